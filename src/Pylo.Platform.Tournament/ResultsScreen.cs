using System.Globalization;
using System.Numerics;
using Pylo.Platform.Input;
using Pylo.Platform.Objects;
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
        var panel = PanelCard("Panel", Root.Transform, Vector2.Zero, new Vector2(1000, 1700));
        Heading("Title", panel, T("Tournament_Results"), 96, new Vector2(0, 720), new Vector2(920, 120));
        _template = Label("Template", panel, "", 48, new Vector2(0, 610), new Vector2(920, 64), Muted);
        var card = Box("ScoreCard", panel, new Vector2(0, 330), new Vector2(860, 400), Card).Transform;
        Label("YourScore", card, T("Tournament_YourScore"), 42, new Vector2(0, 130), new Vector2(800, 60), Muted);
        _score = Heading("Score", card, "", 160, new Vector2(0, -10), new Vector2(800, 190));
        _opponent = Label("Opponent", card, "", 40, new Vector2(0, -150), new Vector2(800, 60), Ink);
        _outcome = Heading("Outcome", panel, "", 100, new Vector2(0, 10), new Vector2(920, 130), Accent);
        _status = Label("Status", panel, "", 38, new Vector2(0, -150), new Vector2(880, 110), Muted);
        _status.HorizontalOverflow = HorizontalWrapMode.Wrap;
        Button("PlayAgain", panel, T("Tournament_PlayAgain"), new Vector2(0, -430), new Vector2(640, 150), Accent, PlayAgain, 56);
        Button("Lobby", panel, T("Tournament_ToLobby"), new Vector2(0, -620), new Vector2(640, 150), Quiet, () => Ui.ShowLobby(), 56, Ink);
    }

    /// <summary>The result showing (or shown last).</summary>
    public MatchResult? Showing => _result;

    public void Set(MatchResult r)
    {
        _result = r;
        _template.Value = r.Match.Name;
        _score.Value = Number(r.Score);
        // Whoever entered after the player is known from the backend's standing only.
        var rival = r.Match.Players.FirstOrDefault(p => !p.IsCurrentPlayer) ?? r.Opponent?.Player;
        bool headToHead = Platform.Templates.FirstOrDefault(t => t.Id == r.Match.TemplateId) is { Players: >= 2 };
        if (rival == null && headToHead)
        {
            // Nobody has entered this match yet: the score waits for its opponent.
            _opponent.Value = T("Tournament_WaitingForOpponent");
            (_outcome.Value, _outcome.Color) = r.Counts ? (T("Tournament_Waiting"), Muted) : (T("Tournament_NotCounted"), Warn);
        }
        else if (rival == null)
        {
            // A practice has nobody to beat but the player's own best.
            _opponent.Value = r.OpponentScore is { } own ? F("Tournament_YourBest", Number(own)) : T("Tournament_FirstScore");
            int before = r.OpponentScore ?? -1;
            // A first score of 0 beats nothing: it is no best to celebrate.
            (_outcome.Value, _outcome.Color) = !r.Counts ? (T("Tournament_NotCounted"), Warn)
                : before < 0 && r.Score <= 0 ? ("", Muted)
                : r.Score > before ? (T("Tournament_NewBest"), Accent) : r.Score < before ? (T("Tournament_BelowBest"), Muted) : (T("Tournament_EqualsBest"), Gold);
        }
        else
        {
            bool gone = r.Opponent is { State: EntryState.Forfeit or EntryState.Rejected };
            _opponent.Value = r.OpponentScore is { } theirs ? F("Tournament_RivalScore", rival.DisplayName, Number(theirs))
                : gone ? F("Tournament_RivalGone", rival.DisplayName)
                : F("Tournament_RivalPlaying", rival.DisplayName);
            var outcome = !r.Counts ? (MatchOutcome?)null
                : r.Outcome is { } settled ? settled
                : r.OpponentScore is { } best ? (r.Score > best ? MatchOutcome.Win : r.Score < best ? MatchOutcome.Lose : MatchOutcome.Tie)
                : gone ? MatchOutcome.Win
                : null;
            (_outcome.Value, _outcome.Color) = !r.Counts ? (T("Tournament_NotCounted"), Warn) : outcome switch
            {
                MatchOutcome.Win => (T("Tournament_Win"), Accent),
                MatchOutcome.Lose => (T("Tournament_Lose"), Warn),
                MatchOutcome.Tie => (T("Tournament_Tie"), Gold),
                _ => (T("Tournament_Waiting"), Muted),
            };
        }
        (_status.Value, _status.Color) = r switch
        {
            { Counts: false, Check: { } why } when !why.StartsWith("mismatch", StringComparison.Ordinal) => (F("Tournament_ReplayRefused", why), Warn),
            { Counts: false } => (F("Tournament_ReplayRefused", "mismatch"), Warn),
            { Submitted: true, Check: { } check } when check.StartsWith("verified", StringComparison.Ordinal) => (T("Tournament_SubmittedVerified"), Muted),
            { Submitted: true, Standing: EntryState.Submitted } => (T("Tournament_SubmittedChecking"), Muted),
            { Submitted: true } => (T("Tournament_Submitted"), Muted),
            { Saved: true } => (T("Tournament_SavedWillResend"), Warn),
            _ => (T("Tournament_NotSaved"), Warn),
        };
    }

    static string Number(int n) => n.ToString("#,0", CultureInfo.InvariantCulture);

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
