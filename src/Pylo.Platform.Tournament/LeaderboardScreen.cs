using System.Globalization;
using System.Numerics;
using Pylo.Platform.Input;
using Pylo.Platform.Objects;
using Pylo.Platform.Ui;
using static Pylo.Platform.Tournament.TournamentUiKit;

namespace Pylo.Platform.Tournament;

/// <summary>
/// A template's leaderboard: the best counted score of each player, best first, a page of
/// <see cref="PageSize"/> at a time, the player's own rows marked. Left and Right (or the arrows
/// beside the name) move to the previous and next template; Up / Down, Page Up / Page Down, the
/// wheel and the page buttons turn the pages, Home goes to the first; Escape and Enter go back to
/// the lobby.
/// </summary>
sealed class LeaderboardScreen : TournamentScreen
{
    public const int PageSize = 18;
    const float RowStep = 64;

    readonly Text _template, _note;
    readonly PageTurner _pages;
    readonly Transform _list;
    IReadOnlyList<LeaderboardRow> _rows = Array.Empty<LeaderboardRow>();
    int _index;
    int _asked;

    public LeaderboardScreen(TournamentInterface ui, Transform parent) : base(ui, "Leaderboard", parent)
    {
        var panel = PanelCard("Panel", Root.Transform, Vector2.Zero, new Vector2(1000, 1840));
        Heading("Title", panel, T("Tournament_Leaderboard"), 80, new Vector2(0, 830), new Vector2(920, 100));
        Button("Previous", panel, "<", new Vector2(-420, 720), new Vector2(110, 100), Quiet, () => Move(-1), 56, Ink);
        _template = Label("Template", panel, "", 52, new Vector2(0, 720), new Vector2(700, 80), Gold);
        Button("Next", panel, ">", new Vector2(420, 720), new Vector2(110, 100), Quiet, () => Move(1), 56, Ink);
        Label("Rank", panel, "#", 30, new Vector2(-420, 630), new Vector2(80, 44), Muted, TextAnchor.MiddleLeft);
        Label("Player", panel, T("Tournament_Player"), 30, new Vector2(-120, 630), new Vector2(500, 44), Muted, TextAnchor.MiddleLeft);
        Label("Score", panel, T("Tournament_Score"), 30, new Vector2(340, 630), new Vector2(220, 44), Muted, TextAnchor.MiddleRight);
        _list = Stretch("List", panel);
        _note = Label("Note", panel, "", 44, new Vector2(0, 300), new Vector2(920, 140), Muted);
        _note.HorizontalOverflow = HorizontalWrapMode.Wrap;
        _pages = new PageTurner(panel, ("PreviousPage", "\u25B2"), ("NextPage", "\u25BC"), 48, -640, Turn, (n, of) => F("Tournament_Page", n, of));
        Button("Back", panel, T("Tournament_Back"), new Vector2(0, -790), new Vector2(600, 140), Quiet, () => Ui.ShowLobby(), 56, Ink);
    }

    /// <summary>The template shown, by id.</summary>
    public string? TemplateId { get; private set; }

    /// <summary>The page showing, from 0, and how many there are.</summary>
    public (int index, int count) Page => (_pages.Index, _pages.Count);

    /// <summary>The ranks on the page showing.</summary>
    public IReadOnlyList<int> Shown { get; private set; } = Array.Empty<int>();

    /// <summary>Shows <paramref name="template"/>'s board: "Loading…" until the backend answers.</summary>
    public void Set(MatchTemplate template)
    {
        var all = Platform.Templates;
        _index = Math.Max(0, all.ToList().FindIndex(t => t.Id == template.Id));
        TemplateId = template.Id;
        _template.Value = template.Name;
        _rows = Array.Empty<LeaderboardRow>();
        ShowPage(0);
        _note.Value = T("Tournament_Loading");
        int asked = ++_asked;
        Platform.Leaderboard(template.Id, rows =>
        {
            if (asked == _asked) Show(rows);
        });
    }

    void Show(IReadOnlyList<LeaderboardRow>? rows)
    {
        _note.Value = rows == null ? (Platform.BackendProblem is { } p ? F("Tournament_BoardUnreadableWhy", p) : T("Tournament_BoardUnreadable"))
            : rows.Count == 0 ? T("Tournament_BoardEmpty") : "";
        _rows = rows ?? Array.Empty<LeaderboardRow>();
        ShowPage(0);
    }

    void Turn(int by) => ShowPage(_pages.Index + by);

    void ShowPage(int index)
    {
        int shown = _pages.Show(index, _rows.Count, PageSize);
        foreach (var child in _list.Children.ToList()) EngineObject.DestroyImmediate(child.GameObject);
        var page = _rows.Skip(shown * PageSize).Take(PageSize).ToList();
        Shown = page.Select(r => r.Rank).ToList();
        string me = Platform.Profile.DisplayName;
        for (int i = 0; i < page.Count; i++)
        {
            var r = page[i];
            float y = 560 - i * RowStep;
            bool mine = r.DisplayName == me;
            if (mine || i % 2 == 0) Box($"Stripe {i}", _list, new Vector2(0, y), new Vector2(950, RowStep - 6), mine ? Quiet : Card.WithAlpha(0.7f));
            var ink = r.Rank == 1 ? Gold : Ink;
            Label("Rank", _list, r.Rank.ToString(CultureInfo.InvariantCulture), 34, new Vector2(-420, y), new Vector2(80, RowStep - 10), ink, TextAnchor.MiddleLeft);
            Label("Player", _list, r.DisplayName, 34, new Vector2(-120, y), new Vector2(500, RowStep - 10), ink, TextAnchor.MiddleLeft);
            Label("Score", _list, r.Score.ToString("#,0", CultureInfo.InvariantCulture), 34, new Vector2(340, y), new Vector2(220, RowStep - 10), ink, TextAnchor.MiddleRight);
        }
    }

    void Move(int by)
    {
        var all = Platform.Templates;
        if (all.Count == 0) return;
        Set(all[((_index + by) % all.Count + all.Count) % all.Count]);
    }

    public override void OnBack() => Ui.ShowLobby();

    public override void OnKey(Key key)
    {
        switch (key)
        {
            case Key.Left: Move(-1); break;
            case Key.Right: Move(1); break;
            case Key.Up or Key.PageUp: Turn(-1); break;
            case Key.Down or Key.PageDown: Turn(1); break;
            case Key.Home: ShowPage(0); break;
            case Key.Enter or Key.KeypadEnter: Ui.ShowLobby(); break;
        }
    }

    // A turn of the wheel towards the player goes down the board, as a list scrolls.
    public override void OnWheel(float notches) => Turn(notches < 0 ? 1 : -1);
}
