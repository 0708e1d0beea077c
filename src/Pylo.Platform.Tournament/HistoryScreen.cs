using System.Globalization;
using System.Numerics;
using Pylo.Platform.Input;
using Pylo.Platform.Objects;
using Pylo.Platform.Ui;
using static Pylo.Platform.Tournament.TournamentUiKit;

namespace Pylo.Platform.Tournament;

/// <summary>
/// The last 20 matches, newest first: time, template, match id (in full: what export-replay takes),
/// seed, score (or why it was aborted) and status, where a submitted score shows its replay check's
/// outcome instead (it is only checked once submitted). Escape and Enter go back.
/// </summary>
sealed class HistoryScreen : TournamentScreen
{
    public const int Count = 20;
    const float RowStep = 64;
    static readonly (string caption, float x, float width, TextAnchor align)[] Columns =
    {
        ("Time", -465, 150, TextAnchor.MiddleLeft),
        ("Template", -310, 175, TextAnchor.MiddleLeft),
        ("Match", -130, 265, TextAnchor.MiddleLeft),
        ("Seed", 140, 110, TextAnchor.MiddleLeft),
        ("Score", 230, 120, TextAnchor.MiddleRight),
        ("Status", 360, 115, TextAnchor.MiddleLeft),
    };

    readonly Transform _list;
    readonly Text _empty;

    public HistoryScreen(TournamentInterface ui, Transform parent) : base(ui, "History", parent)
    {
        var panel = Box("Panel", Root.Transform, Vector2.Zero, new Vector2(1000, 1840), Panel).Transform;
        Label("Title", panel, "History", 80, new Vector2(0, 830), new Vector2(920, 100));
        foreach (var (caption, x, w, align) in Columns)
            Label(caption, panel, caption, 30, ColumnCentre(x, w, 740), new Vector2(w, 44), Muted, align);
        _list = Stretch("List", panel);
        _empty = Label("Empty", panel, "No matches yet.", 44, new Vector2(0, 400), new Vector2(920, 60), Muted);
        Button("Back", panel, "Back", new Vector2(0, -790), new Vector2(600, 140), Quiet, () => Ui.ShowLobby(), 56, Ink);
    }

    static Vector2 ColumnCentre(float left, float width, float y) => new(left + width / 2, y);

    public void Refresh()
    {
        foreach (var child in _list.Children.ToList()) EngineObject.DestroyImmediate(child.GameObject);
        var rows = Platform.Store?.Recent(Count) ?? Array.Empty<MatchRow>();
        _empty.GameObject.SetActive(rows.Count == 0);
        var names = Platform.Templates.ToDictionary(t => t.Id, t => t.Name);
        var statuses = new Dictionary<ulong, Text>();
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            float y = 670 - i * RowStep;
            if (i % 2 == 0) Box($"Stripe {i}", _list, new Vector2(0, y), new Vector2(950, RowStep - 6), Card.WithAlpha(0.7f));
            string[] cells =
            {
                r.StartedAt.ToLocalTime().ToString("MM-dd HH:mm", CultureInfo.InvariantCulture),
                names.GetValueOrDefault(r.TemplateId, r.TemplateId),
                r.Id.ToString(CultureInfo.InvariantCulture),
                r.Seed.ToString(CultureInfo.InvariantCulture),
                r.Score is { } s ? s.ToString("#,0", CultureInfo.InvariantCulture) : (r.AbortReason ?? "").Replace('_', ' '),
                StatusWord(r),
            };
            for (int c = 0; c < Columns.Length; c++)
            {
                var (_, x, w, align) = Columns[c];
                var color = c == 5 ? StatusColor(r) : c == 4 && r.Score == null ? Muted : Ink;
                int size = c == 2 ? 22 : c == 5 ? 27 : 28;
                var label = Label(Columns[c].caption, _list, cells[c], size, ColumnCentre(x, w, y), new Vector2(w, RowStep - 10), color, align);
                label.HorizontalOverflow = HorizontalWrapMode.Overflow;
                if (c == 5 && r.Status == MatchStatus.Submitted) statuses[r.Id] = label;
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
                        (label.Value, label.Color) = word;
            });
    }

    int _asked;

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
        if (key is Key.Enter or Key.KeypadEnter) Ui.ShowLobby();
    }
}
