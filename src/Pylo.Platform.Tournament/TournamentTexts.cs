/*
 * Supplies the interface's wording by looking a key up in the game's own texts first and in the
 * built-in English table second. Of makes that choice for a plain text, and Format calls it and
 * then fills in the arguments. Nothing is cached and the table is filled once, so the result
 * depends only on the settings, the key, the arguments and, in Format, the current culture. A key
 * added to the interface should get an English entry too, or the raw key is what the player sees.
 */
using System.Globalization;

namespace Pylo.Platform.Tournament;

/// <summary>
/// The interface's texts by key, in English. The game may supply the player's language through
/// <see cref="TournamentSettings.Texts"/> (the engine cannot see the game's translation table);
/// a key it has no text for shows the English one here. Texts with "{0}" take arguments.
/// </summary>
public static class TournamentTexts
{
    /// <summary>Every key the interface asks for, with its English text.</summary>
    public static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Tournament_Lobby"] = "Tournaments",
        ["Tournament_Sandbox"] = "Sandbox",
        ["Tournament_Production"] = "Production",
        ["Tournament_PlayingAs"] = "Playing as {0}",
        ["Tournament_Balance"] = "Playing as {0}   ·   Balance: {1}, {2} cash",
        ["Tournament_Offline"] = "Offline: {0}",
        ["Tournament_NotAnswering"] = "The tournament service is not answering yet",
        ["Tournament_Sound"] = "Sound",
        ["Tournament_Music"] = "Music",
        ["Tournament_Effects"] = "Effects",
        ["Tournament_History"] = "History",
        ["Tournament_Leaderboard"] = "Leaderboard",
        ["Tournament_Back"] = "Back",
        ["Tournament_Play"] = "Play",
        ["Tournament_Free"] = "Free",
        ["Tournament_PointsOne"] = "{0} point",
        ["Tournament_PointsMany"] = "{0} points",
        ["Tournament_PlayersOne"] = "{0} player",
        ["Tournament_PlayersMany"] = "{0} players",
        ["Tournament_MatchFound"] = "Match found",
        ["Tournament_Versus"] = "vs",
        ["Tournament_You"] = "You",
        ["Tournament_FirstToPlay"] = "the first to play\nthis match",
        ["Tournament_Opponents"] = "{0} opponents",
        ["Tournament_SameSeed"] = "plays your tower",
        ["Tournament_PracticeStakes"] = "Practice: no entry fee, no prize",
        ["Tournament_FreeStakes"] = "Free entry · for the leaderboard",
        ["Tournament_Stakes"] = "Entry fee: {0}\nPrize for the winner: {1}",
        ["Tournament_PracticeBot"] = "Practice bot{0} (skill {1})",
        ["Tournament_Starting"] = "Starting…",
        ["Tournament_Results"] = "Results",
        ["Tournament_YourScore"] = "Your score",
        ["Tournament_WaitingForOpponent"] = "Waiting for the opponent",
        ["Tournament_Waiting"] = "Waiting…",
        ["Tournament_NotCounted"] = "Not counted",
        ["Tournament_YourBest"] = "Your best here: {0}",
        ["Tournament_FirstScore"] = "Your first score here.",
        ["Tournament_NewBest"] = "New best!",
        ["Tournament_BelowBest"] = "Below your best",
        ["Tournament_EqualsBest"] = "Equals your best",
        ["Tournament_RivalScore"] = "{0}: {1}",
        ["Tournament_RivalGone"] = "{0} did not finish",
        ["Tournament_RivalPlaying"] = "{0} is still playing…",
        ["Tournament_Win"] = "You win!",
        ["Tournament_Lose"] = "You lose",
        ["Tournament_Tie"] = "Tie",
        ["Tournament_ReplayRefused"] = "Your replay did not check out ({0}): this score does not count.",
        ["Tournament_SubmittedVerified"] = "Score submitted · verified",
        ["Tournament_SubmittedChecking"] = "Score submitted · being checked",
        ["Tournament_Submitted"] = "Score submitted",
        ["Tournament_SavedWillResend"] = "Your score is saved and will be sent again.",
        ["Tournament_NotSaved"] = "Your score could not be saved.",
        ["Tournament_PlayAgain"] = "Play again",
        ["Tournament_ToLobby"] = "Lobby",
        ["Tournament_Time"] = "Time",
        ["Tournament_Template"] = "Match",
        ["Tournament_Score"] = "Score",
        ["Tournament_Status"] = "Status",
        ["Tournament_Replay"] = "Replay",
        ["Tournament_Export"] = "Save",
        ["Tournament_NoMatches"] = "No matches yet.",
        ["Tournament_Page"] = "Page {0} of {1}",
        ["Tournament_ReplaySaved"] = "Replay saved to {0}",
        ["Tournament_ReplayNotSaved"] = "The replay could not be saved: {0}",
        ["Tournament_Player"] = "Player",
        ["Tournament_Loading"] = "Loading…",
        ["Tournament_BoardUnreadable"] = "The leaderboard cannot be read now.",
        ["Tournament_BoardUnreadableWhy"] = "The leaderboard cannot be read now: {0}",
        ["Tournament_BoardEmpty"] = "No counted scores yet: be the first!",
        ["Tournament_Status_verified"] = "verified",
        ["Tournament_Status_mismatch"] = "mismatch",
        ["Tournament_Status_unchecked"] = "unchecked",
        ["Tournament_Status_submitted"] = "submitted",
        ["Tournament_Status_pending"] = "pending",
        ["Tournament_Status_aborted"] = "aborted",
        ["Tournament_Status_in progress"] = "in progress",
        ["Tournament_Status_won"] = "won",
        ["Tournament_Status_lost"] = "lost",
        ["Tournament_Status_tie"] = "tie",
        ["Tournament_Status_settled"] = "settled",
        ["Tournament_Status_rejected"] = "rejected",
        ["Tournament_Status_forfeit"] = "forfeit",
        ["Tournament_Abort_not finished"] = "not finished",
        ["Tournament_Abort_closed"] = "closed",
    };

    /// <summary>The text of <paramref name="key"/>: the game's, else the English one, else the key.</summary>
    public static string Of(TournamentSettings settings, string key)
    {
        // The pattern fails for a missing delegate, a null result and an empty string alike, so
        // these three cases go on to the English text. A text of blanks has a length above 0 and
        // is shown as it is. The delegate is asked again on each call, so a language change in the
        // game takes effect at the next lookup; an exception it throws reaches the caller.
        if (settings.Texts?.Invoke(key) is { Length: > 0 } text) return text;
        // The key must match exactly, case and spaces included: "Tournament_Status_in progress" is
        // found, while the same key with an underscore for the space would come back as its own
        // text.
        return English.TryGetValue(key, out var en) ? en : key;
    }

    /// <summary><see cref="Of"/> with its "{0}"… filled in; a game's text with broken braces falls back to English.</summary>
    public static string Format(TournamentSettings settings, string key, params object[] args)
    {
        // The current culture shapes numbers among the arguments, so 1.5 appears as "1,5" under a
        // German culture. A FormatException comes from a malformed brace and also from a
        // placeholder without an argument, such as "{2}" when two are passed. Surplus arguments
        // are ignored, so a translation may leave a placeholder out.
        try { return string.Format(CultureInfo.CurrentCulture, Of(settings, key), args); }
        catch (FormatException) { return string.Format(CultureInfo.CurrentCulture, English.GetValueOrDefault(key, key), args); }
    }
}
