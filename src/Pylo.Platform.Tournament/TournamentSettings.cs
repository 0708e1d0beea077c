using System.Collections;
using System.Globalization;

namespace Pylo.Platform.Tournament;

/// <summary>A setting of the stand-in with a value it cannot use; the message names both.</summary>
public class TournamentSettingsException : Exception
{
    public TournamentSettingsException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The stand-in's settings, read from the environment (<see cref="FromEnvironment"/>) and
/// overridable by the game's command line (<see cref="WithEnvironment"/>, <see cref="WithTemplates"/>,
/// or a plain <c>with</c>). The data folder is not one of them: the store lives in
/// <see cref="Hosting.Application.PersistentDataPath"/>, which the game sets.
/// </summary>
public sealed record TournamentSettings
{
    public const string TemplatesVariable = "PYLO_TOURNAMENT_TEMPLATES";
    public const string EnvironmentVariable = "PYLO_TOURNAMENT_ENV";
    public const string PlayerNameVariable = "PYLO_PLAYER_NAME";
    public const string FailSubmitsVariable = "PYLO_TOURNAMENT_FAIL_SUBMITS";
    public const string ServiceUrlVariable = "PYLO_TOURNAMENT_URL";

    /// <summary>A templates file replacing the built-in templates; null for the built-in ones.</summary>
    public string? TemplatesFile { get; init; }

    /// <summary>The setting that named <see cref="TemplatesFile"/>, for its errors: the option or the variable.</summary>
    public string TemplatesSetting { get; init; } = TemplatesVariable;

    public TournamentEnvironment Environment { get; init; } = TournamentEnvironment.Sandbox;

    public string PlayerName { get; init; } = "Player";

    /// <summary>The first this many score submissions of the process fail (tests of the retries).</summary>
    public int FailSubmits { get; init; }

    /// <summary>The folder of tournament.db; null for <see cref="Hosting.Application.PersistentDataPath"/> at <c>Configure</c>.</summary>
    public string? DataFolder { get; init; }

    /// <summary>
    /// The audio bus the interface's menu music plays on and whose volume follows the platform's
    /// music volume: a name of the game's audio configuration ("BusBgm"); null: no bus of its own.
    /// </summary>
    public string? MusicBus { get; init; }

    /// <summary>
    /// The tournament service's base address (http or https, no trailing "/"): the stand-in is
    /// its client (<see cref="ConnectedBackend"/>); null: the embedded backend, offline. Not read
    /// by <see cref="FromEnvironment"/>: only the game's own runs connect (a replay's check never does).
    /// </summary>
    public string? ServiceUrl { get; init; }

    /// <summary>Where a connected stand-in keeps the player's token: the game's encrypted store; null: in memory for the run.</summary>
    public ITournamentSecrets? Secrets { get; init; }

    /// <summary>Every match plays on this seed whatever its template says (a replay's spectator plays that match again); null: as the template says.</summary>
    public long? PinnedSeed { get; init; }

    /// <summary>
    /// The game's text lookup: the text of an interface key (<see cref="TournamentTexts.English"/>)
    /// in the player's language, or null where the game has none (the English text shows).
    /// </summary>
    public Func<string, string?>? Texts { get; init; }

    /// <summary>The game's look, which the interface's screens take (asked as they are built, not at start); null: the engine's default.</summary>
    public Func<Ui.UiPalette>? Palette { get; init; }

    /// <summary>Where History saves a match's replay; null: "replays" in the data folder.</summary>
    public string? ReplayFolder { get; init; }

    public static TournamentSettings Default { get; } = new();

    /// <summary>Reads the PYLO_TOURNAMENT_* and PYLO_PLAYER_NAME variables of <paramref name="env"/> (the process's when null).</summary>
    public static TournamentSettings FromEnvironment(IDictionary? env = null)
    {
        env ??= System.Environment.GetEnvironmentVariables();
        string? Get(string key) => env[key] is string s && s.Length > 0 ? s : null;
        var s = new TournamentSettings();
        if (Get(TemplatesVariable) is { } templates) s = s.WithTemplates(templates, TemplatesVariable);
        if (Get(EnvironmentVariable) is { } e) s = s.WithEnvironment(e, EnvironmentVariable);
        if (Get(PlayerNameVariable) is { } name) s = s with { PlayerName = ParsePlayerName(name, PlayerNameVariable) };
        if (Get(FailSubmitsVariable) is { } fail) s = s with { FailSubmits = ParseFailSubmits(fail, FailSubmitsVariable) };
        return s;
    }

    /// <summary>The environment from "sandbox" or "production" (any case); <paramref name="setting"/> names the source in errors.</summary>
    public TournamentSettings WithEnvironment(string value, string setting = "--tournament-env") =>
        this with { Environment = ParseEnvironment(value, setting) };

    /// <summary>A templates file that must exist; <paramref name="setting"/> names the source in errors.</summary>
    public TournamentSettings WithTemplates(string path, string setting = "--templates")
    {
        if (string.IsNullOrWhiteSpace(path) || path.IndexOf('\0') >= 0)
            throw new TournamentSettingsException($"{setting}: '{path}' is not a file name.");
        var full = Path.GetFullPath(path);
        if (!File.Exists(full)) throw new TournamentSettingsException($"{setting}: no templates file at '{path}'.");
        return this with { TemplatesFile = full, TemplatesSetting = setting };
    }

    public static TournamentEnvironment ParseEnvironment(string value, string setting) =>
        value.Trim().ToLowerInvariant() switch
        {
            "sandbox" => TournamentEnvironment.Sandbox,
            "production" => TournamentEnvironment.Production,
            _ => throw new TournamentSettingsException($"{setting}: '{value}' is neither 'sandbox' nor 'production'."),
        };

    static string ParsePlayerName(string value, string setting)
    {
        var name = value.Trim();
        if (name.Length == 0 || name.Length > 32 || name.Any(char.IsControl))
            throw new TournamentSettingsException($"{setting}: '{value}' is not a display name (1 to 32 printable characters).");
        return name;
    }

    static int ParseFailSubmits(string value, string setting)
    {
        if (!int.TryParse(value.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            throw new TournamentSettingsException($"{setting}: '{value}' is not a whole number of 0 or more.");
        return n;
    }
}
