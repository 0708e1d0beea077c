using System.Text.Json.Nodes;
using BF;
using Pylo.Platform.Tournament;

namespace Pylo;

/// <summary>
/// <c>verify-worker</c>: the replay verifier as a long-lived process for the tournament server.
/// It reads one replay (its JSON text on one line) a line from standard input and writes one
/// verdict a line to standard output, each on its own (the rules alone need no game state; the whole
/// game, with a frame rate asked for, plays each from fresh game state), until standard input ends:
/// <c>{"verdict":"verified"|"mismatch"|"invalid","line":"...","score":N,"placements":N,"end":"..."}</c>
/// (score, placements and end are the re-played match's; absent for "invalid"). Every check is
/// <see cref="ReplayVerifier.VerifyIsolated"/>, the very one <c>verify-replay</c> runs. A replay the
/// game throws on gets an "invalid" verdict, and the process exits 3 after it (its state may be spoilt).
/// </summary>
public static class VerifyWorker
{
    /// <summary>Longest line taken, in characters: the server takes no replay above 64 KiB.</summary>
    const int MaxLine = 256 * 1024;

    public static int Run(TextReader stdin, TextWriter stdout, float? frameDelta)
    {
        BF_PrefsStore.TellOnStandardError = false;
        IReadOnlyList<MatchTemplate>? templates = null; // read at the first replay that needs them, then kept
        var buffer = new System.Text.StringBuilder();
        while (ReadLine(stdin, buffer) is { } line)
        {
            if (line.Length > MaxLine)
            {
                // No line of the server's is this long: the input is not one replay a line, and reading on
                // to its end could take for ever (an endless stream) — say so and stop.
                stdout.WriteLine(Invalid($"the replay is longer than {MaxLine} characters; no more input is read"));
                stdout.Flush();
                return 3;
            }
            if (line.Trim().Length == 0) continue;
            string verdict;
            bool stop = false;
            try { verdict = Verdict(line, frameDelta, () => templates ??= ReplayVerifier.SettingsTemplates()); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The game's state may be half changed: this replay's verdict, then a fresh process for the next.
                verdict = Invalid($"the replay could not be played: {e.GetType().Name}: {e.Message}");
                stop = true;
            }
            stdout.WriteLine(verdict);
            stdout.Flush();
            if (stop) return 3;
        }
        return 0;
    }

    /// <summary>
    /// The next line without its end (a "\n", or "\r\n"), or null at the end of the input; a line past
    /// <see cref="MaxLine"/> is cut there, one character over, so that no line is held whole however long.
    /// </summary>
    static string? ReadLine(TextReader reader, System.Text.StringBuilder line)
    {
        line.Clear();
        int c;
        while ((c = reader.Read()) >= 0 && c != '\n')
        {
            line.Append((char)c);
            if (line.Length > MaxLine) return line.ToString();
        }
        if (c < 0 && line.Length == 0) return null;
        if (line.Length > 0 && line[^1] == '\r') line.Length--;
        return line.ToString();
    }

    /// <summary>One verdict line for one replay text.</summary>
    /// <param name="templates">Gives the match templates (the worker's, read once), or null to read them from the settings.</param>
    public static string Verdict(string text, float? frameDelta = null, Func<IReadOnlyList<MatchTemplate>>? templates = null)
    {
        if (text.Length > MaxLine) return Invalid($"the replay is longer than {MaxLine} characters");
        Replay replay;
        try { replay = ReplayCommands.ParseOfThisVersion(text); }
        catch (ReplayFormatException e) { return Invalid(e.Message); }
        // The whole game's check plays on the process's game state: fresh for each replay.
        bool game = ReplayVerifier.PlaysWholeGame(frameDelta);
        if (game) GameState.ResetAll();
        try
        {
            ReplayVerifier.Outcome outcome;
            try { outcome = ReplayVerifier.VerifyIsolated(replay, frameDelta, game ? null : templates?.Invoke()); }
            catch (ReplayFormatException e) { return Invalid(e.Message); }
            var played = outcome.Played;
            return new JsonObject
            {
                ["verdict"] = outcome.ExitCode == 0 ? "verified" : "mismatch",
                ["line"] = outcome.Line,
                ["score"] = played.Score,
                ["placements"] = played.Placements,
                ["end"] = played.End,
            }.ToJsonString();
        }
        finally { if (game) GameState.ResetAll(); }
    }

    static string Invalid(string why) => new JsonObject { ["verdict"] = "invalid", ["line"] = why }.ToJsonString();
}
