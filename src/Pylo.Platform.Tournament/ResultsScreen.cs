using System.Globalization;
using System.Numerics;
using Pylo.Platform.Objects;
using Pylo.Platform.Input;
using Pylo.Platform.Ui;
using static Pylo.Platform.Tournament.TournamentUiKit;

namespace Pylo.Platform.Tournament;

/// <summary>
/// Results: the player's score against the opponent's (a practice bot's is what it played on the
/// same seed; "still playing" until it has), or in a practice against the player's own best; win /
/// lose / tie, whether the score went out, and "Not counted" once its replay check says mismatch.
/// Play again and Lobby.
/// Enter is Play again; Escape is Lobby.
/// </summary>
sealed class ResultsScreen : TournamentScreen
{
    readonly Text _template, _score, _opponent, _outcome, _status;
    MatchResult? _result;

    public ResultsScreen(TournamentInterface ui, Transform parent) : base(ui, "Results", parent)
    {
        var panel = Box("Panel", Root.Transform, Vector2.Zero, new Vector2(1000, 1700), Panel).Transform;
        Label("Title", panel, "Results", 96, new Vector2(0, 720), new Vector2(920, 120));
        _template = Label("Template", panel, "", 48, new Vector2(0, 610), new Vector2(920, 64), Muted);
        var card = Box("ScoreCard", panel, new Vector2(0, 330), new Vector2(860, 400), Card).Transform;
        Label("YourScore", card, "Your score", 42, new Vector2(0, 130), new Vector2(800, 60), Muted);
        _score = Label("Score", card, "", 160, new Vector2(0, -10), new Vector2(800, 190));
        _opponent = Label("Opponent", card, "", 40, new Vector2(0, -150), new Vector2(800, 60), Ink);
        _outcome = Label("Outcome", panel, "", 100, new Vector2(0, 10), new Vector2(920, 130), Accent);
        _status = Label("Status", panel, "", 38, new Vector2(0, -150), new Vector2(880, 110), Muted);
        _status.HorizontalOverflow = HorizontalWrapMode.Wrap;
        Button("PlayAgain", panel, "Play again", new Vector2(0, -430), new Vector2(640, 150), Accent, PlayAgain, 56);
        Button("Lobby", panel, "Lobby", new Vector2(0, -620), new Vector2(640, 150), Quiet, () => Ui.ShowLobby(), 56, Ink);
    }

    /// <summary>The result showing (or shown last).</summary>
    public MatchResult? Showing => _result;

    public void Set(MatchResult r)
    {
        _result = r;
        _template.Value = r.Match.Name;
        _score.Value = Points(r.Score);
        // Whoever entered after the player is known from the backend's standing only.
        var rival = r.Match.Players.FirstOrDefault(p => !p.IsCurrentPlayer) ?? r.Opponent?.Player;
        bool headToHead = Platform.Templates.FirstOrDefault(t => t.Id == r.Match.TemplateId) is { Players: >= 2 };
        if (rival == null && headToHead)
        {
            // Nobody has entered this match yet: the score waits for its opponent.
            _opponent.Value = "Waiting for the opponent";
            (_outcome.Value, _outcome.Color) = r.Counts ? ("Waiting…", Muted) : ("Not counted", Warn);
        }
        else if (rival == null)
        {
            // A practice has nobody to beat but the player's own best.
            _opponent.Value = r.OpponentScore is { } own ? $"Your best here: {Points(own)}" : "Your first score here.";
            int before = r.OpponentScore ?? -1;
            // A first score of 0 beats nothing: it is no best to celebrate.
            (_outcome.Value, _outcome.Color) = !r.Counts ? ("Not counted", Warn)
                : before < 0 && r.Score <= 0 ? ("", Muted)
                : r.Score > before ? ("New best!", Accent) : r.Score < before ? ("Below your best", Muted) : ("Equals your best", Gold);
        }
        else
        {
            bool gone = r.Opponent is { State: EntryState.Forfeit or EntryState.Rejected };
            _opponent.Value = r.OpponentScore is { } theirs ? $"{rival.DisplayName}: {Points(theirs)}"
                : gone ? $"{rival.DisplayName} did not finish"
                : $"{rival.DisplayName} is still playing…";
            (_outcome.Value, _outcome.Color) = !r.Counts ? ("Not counted", Warn)
                : r.Outcome is { } settled ? settled switch { MatchOutcome.Win => ("You win!", Accent), MatchOutcome.Lose => ("You lose", Warn), _ => ("Tie", Gold) }
                : r.OpponentScore is { } best ? (r.Score > best ? ("You win!", Accent) : r.Score < best ? ("You lose", Warn) : ("Tie", Gold))
                : gone ? ("You win!", Accent)
                : ("Waiting…", Muted);
        }
        (_status.Value, _status.Color) = r switch
        {
            { Counts: false, Check: { } why } when !why.StartsWith("mismatch", StringComparison.Ordinal) => ($"Your replay did not check out ({why}): this score does not count.", Warn),
            { Counts: false } => ("Your replay did not check out (mismatch): this score does not count.", Warn),
            { Submitted: true, Check: { } check } when check.StartsWith("verified", StringComparison.Ordinal) => ("Score submitted · verified", Muted),
            { Submitted: true, Standing: EntryState.Submitted } => ("Score submitted · being checked", Muted),
            { Submitted: true } => ("Score submitted", Muted),
            { Saved: true } => ("Your score is saved and will be sent again.", Warn),
            _ => ("Your score could not be saved.", Warn),
        };
    }

    static string Points(int n) => n.ToString("#,0", CultureInfo.InvariantCulture);

    void PlayAgain()
    {
        var template = _result == null ? null : Platform.Templates.FirstOrDefault(t => t.Id == _result.Match.TemplateId);
        if (template != null) Platform.Play(template); else Ui.ShowLobby();
    }

    public override void OnBack() => Ui.ShowLobby();

    public override void OnKey(Key key)
    {
        if (key is Key.Enter or Key.KeypadEnter) PlayAgain();
    }
}
