using System.Globalization;
using System.Numerics;
using Pylo.Platform.Input;
using Pylo.Platform.Objects;
using Pylo.Platform.Ui;
using static Pylo.Platform.Tournament.TournamentUiKit;

namespace Pylo.Platform.Tournament;

/// <summary>
/// Every match, newest first, a page of <see cref="PageSize"/> at a time: time, template, score
/// (or why it was aborted), status (a submitted score shows its replay check's outcome, and what
/// the backend says of it), and a button that saves the match's replay to a file and says where.
/// Left / Right, Page Up / Page Down, the wheel and the arrow buttons turn the pages; Home goes to
/// the first. Escape and Enter go back.
/// </summary>
sealed class HistoryScreen : TournamentScreen
{
    public const int PageSize = 18;
    const float RowStep = 64, TopRow = 670;

    // Each cell stays inside its box (it wraps, then shrinks to fit), and the boxes do not meet.
    static readonly (string key, float left, float width, TextAnchor align)[] Columns =
    {
        ("Tournament_Time", -460, 170, TextAnchor.MiddleLeft),
        ("Tournament_Template", -280, 250, TextAnchor.MiddleLeft),
        ("Tournament_Score", -20, 170, TextAnchor.MiddleRight),
        ("Tournament_Status", 170, 150, TextAnchor.MiddleLeft),
        ("Tournament_Replay", 335, 125, TextAnchor.MiddleCenter),
    };

    readonly Transform _list;
    readonly Text _empty, _note;
    readonly PageTurner _pages;
    int _asked;

    public HistoryScreen(TournamentInterface ui, Transform parent) : base(ui, "History", parent)
    {
        var panel = PanelCard("Panel", Root.Transform, Vector2.Zero, new Vector2(1000, 1840));
        Heading("Title", panel, T("Tournament_History"), 80, new Vector2(0, 830), new Vector2(920, 100));
        foreach (var (key, left, w, align) in Columns)
            Cell(key, panel, T(key), 30, left, w, 745, Muted, align);
        _list = Stretch("List", panel);
        _empty = Label("Empty", panel, T("Tournament_NoMatches"), 44, new Vector2(0, 400), new Vector2(920, 60), Muted);
        _note = Label("Note", panel, "", 32, new Vector2(0, -515), new Vector2(920, 110), Muted);
        _note.HorizontalOverflow = HorizontalWrapMode.Wrap;
        _pages = new PageTurner(panel, ("Previous", "<"), ("Next", ">"), 56, -640, Turn, (n, of) => F("Tournament_Page", n, of));
        Button("Back", panel, T("Tournament_Back"), new Vector2(0, -790), new Vector2(600, 140), Quiet, () => Ui.ShowLobby(), 56, Ink);
    }

    /// <summary>The page showing, from 0, and how many there are.</summary>
    public (int index, int count) Page => (_pages.Index, _pages.Count);

    /// <summary>The match ids on the page showing, newest first.</summary>
    public IReadOnlyList<ulong> Shown { get; private set; } = Array.Empty<ulong>();

    /// <summary>What the screen last said of a saved replay (where it went, or why it could not).</summary>
    public string Note => _note.Value;

    /// <summary>The save button of a shown match's row (tests and the pointer press it).</summary>
    public Button? ExportButton(ulong id) => _exports.GetValueOrDefault(id);

    readonly Dictionary<ulong, Button> _exports = new();

    static Text Cell(string name, Transform parent, string value, float size, float left, float width, float y, Color color, TextAnchor align)
    {
        var label = Label(name, parent, value, size, new Vector2(left + width / 2, y), new Vector2(width, RowStep - 8), color, align);
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = 16;
        label.ResizeTextMaxSize = size;
        return label;
    }

    /// <summary>Shows the first page (a new visit starts from the newest).</summary>
    public void Refresh()
    {
        _note.Value = "";
        ShowPage(0);
    }

    void Turn(int by) => ShowPage(_pages.Index + by);

    void ShowPage(int index)
    {
        var store = Platform.Store;
        int page = _pages.Show(index, store?.MatchCount() ?? 0, PageSize);
        Build(store?.Recent(PageSize, page * PageSize) ?? Array.Empty<MatchRow>());
    }

    void Build(IReadOnlyList<MatchRow> rows)
    {
        foreach (var child in _list.Children.ToList()) EngineObject.DestroyImmediate(child.GameObject);
        _exports.Clear();
        Shown = rows.Select(r => r.Id).ToList();
        _empty.GameObject.SetActive(rows.Count == 0);
        var names = Platform.Templates.ToDictionary(t => t.Id, t => t.Name);
        var statuses = new Dictionary<ulong, Text>();
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            float y = TopRow - i * RowStep;
            if (i % 2 == 0) Box($"Stripe {i}", _list, new Vector2(0, y), new Vector2(950, RowStep - 6), Card.WithAlpha(0.7f));
            Cell("Time", _list, r.StartedAt.ToLocalTime().ToString("MM-dd HH:mm", CultureInfo.InvariantCulture), 28, Columns[0].left, Columns[0].width, y, Ink, Columns[0].align);
            Cell("Template", _list, names.GetValueOrDefault(r.TemplateId, r.TemplateId), 28, Columns[1].left, Columns[1].width, y, Ink, Columns[1].align);
            Cell("Score", _list, r.Score is { } s ? s.ToString("#,0", CultureInfo.InvariantCulture) : AbortText(r.AbortReason), 28,
                Columns[2].left, Columns[2].width, y, r.Score == null ? Muted : Ink, Columns[2].align);
            var status = Cell("Status", _list, T("Tournament_Status_" + StatusWord(r)), 27, Columns[3].left, Columns[3].width, y, StatusColor(r), Columns[3].align);
            if (r.Status == MatchStatus.Submitted) statuses[r.Id] = status;
            if (r.Replay != null)
            {
                var (_, left, w, _) = Columns[4];
                ulong id = r.Id;
                _exports[id] = Button($"Export {id}", _list, T("Tournament_Export"), new Vector2(left + w / 2, y), new Vector2(w, RowStep - 14),
                    Accent, () => Export(id), 28);
            }
        }
        // What the backend says of each sent score now (a service checks it, then settles the match).
        int asked = ++_asked;
        if (statuses.Count > 0)
            Platform.Standings(statuses.Keys.ToList(), standings =>
            {
                if (asked != _asked) return;
                foreach (var st in standings)
                    if (statuses.TryGetValue(st.EntryId, out var label) && BackendWord(st) is { } word)
                        (label.Value, label.Color) = (T("Tournament_Status_" + word.Item1), word.Item2);
            });
    }

    /// <summary>An abort reason in words: a known one translated, another as it was stored.</summary>
    string AbortText(string? reason)
    {
        var words = (reason ?? "").Replace('_', ' ');
        var key = "Tournament_Abort_" + words;
        return TournamentTexts.English.ContainsKey(key) ? T(key) : words;
    }

    /// <summary>Saves a match's replay (<see cref="TournamentPlatform.ExportReplay"/>) and says where it went.</summary>
    void Export(ulong id)
    {
        var (path, problem) = Platform.ExportReplay(id);
        (_note.Value, _note.Color) = path != null ? (F("Tournament_ReplaySaved", path), Accent) : (F("Tournament_ReplayNotSaved", problem ?? ""), Warn);
    }

    /// <summary>An entry's state where it says more than the history's own word: checked, rejected, or the settled result.</summary>
    internal static (string, Color)? BackendWord(EntryStanding s) => s switch
    {
        { State: EntryState.Settled, Result: MatchOutcome.Win } => ("won", Accent),
        { State: EntryState.Settled, Result: MatchOutcome.Lose } => ("lost", Warn),
        { State: EntryState.Settled, Result: MatchOutcome.Tie } => ("tie", Gold),
        { State: EntryState.Settled } => ("settled", Accent),
        { State: EntryState.Verified } => ("verified", Accent),
        { State: EntryState.Rejected, Reason: { } why } when why.StartsWith("mismatch", StringComparison.Ordinal) => ("mismatch", Warn),
        { State: EntryState.Rejected } => ("rejected", Warn),
        { State: EntryState.Forfeit } => ("forfeit", Warn),
        _ => null,
    };

    /// <summary>One word: "verified", "mismatch" or "unchecked" for a submitted score whose replay was checked, else the status.</summary>
    internal static string StatusWord(MatchRow r) => (r.Status, r.Verification) switch
    {
        (MatchStatus.Submitted, { } v) when v.StartsWith("verified", StringComparison.Ordinal) => "verified",
        (MatchStatus.Submitted, { } v) when v.StartsWith("mismatch", StringComparison.Ordinal) => "mismatch",
        (MatchStatus.Submitted, { }) => "unchecked",
        _ => MatchStatusText.Of(r.Status).Replace('_', ' '),
    };

    static Color StatusColor(MatchRow r) => StatusWord(r) switch
    {
        "mismatch" => Warn,
        "unchecked" => Muted,
        _ => StatusColor(r.Status),
    };

    static Color StatusColor(MatchStatus s) => s switch
    {
        MatchStatus.Submitted => Accent,
        MatchStatus.Pending => Gold,
        MatchStatus.Aborted => Warn,
        _ => Muted,
    };

    public override void OnBack() => Ui.ShowLobby();

    public override void OnKey(Key key)
    {
        switch (key)
        {
            case Key.Enter or Key.KeypadEnter: Ui.ShowLobby(); break;
            case Key.Left or Key.PageUp: Turn(-1); break;
            case Key.Right or Key.PageDown: Turn(1); break;
            case Key.Home: ShowPage(0); break;
        }
    }

    // A turn of the wheel towards the player is the next (older) page, as a list scrolls.
    public override void OnWheel(float notches) => Turn(notches < 0 ? 1 : -1);
}
