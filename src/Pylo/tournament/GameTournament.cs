using Pylo.Platform.Hosting;
using Pylo.Platform.Tournament;

namespace Pylo;

/// <summary>
/// The game's side of the tournament stand-in: what of the game's own the stand-in must use (the
/// music bus its menu music plays on, the texts in the player's language, the look), and the one
/// way a stand-in is made for a host.
/// </summary>
public static class GameTournament
{
    /// <summary><paramref name="settings"/> with the game's names in them.</summary>
    public static TournamentSettings ForGame(this TournamentSettings settings) =>
        settings with { MusicBus = nameof(BF_Enum.eSound.BusBgm), Texts = Text, Palette = Pylo.Blueprints.UiKit.Palette };

    /// <summary>The interface's texts live in the game's table as "Lobby/" + key; null for a key the table lacks.</summary>
    public static string? Text(string key)
    {
        var localizer = BF_Localization.Instance.Localizer;
        var term = Pylo.Platform.Localization.TranslationTable.TermOf(nameof(BF_Localization.eTextCategory.Lobby), key);
        return localizer.Table.Contains(term) ? localizer.Translate(term) : null;
    }

    /// <summary>A stand-in in memory with the game's names, owned by <paramref name="host"/> (the game's tests and runs without a store).</summary>
    public static TournamentPlatform Attach(EngineHost host) => Attach(host, new TournamentPlatform(TournamentSettings.Default.ForGame()));

    /// <summary>Hands <paramref name="platform"/> (configured before the host, or not) to <paramref name="host"/>, which owns it from now on.</summary>
    public static TournamentPlatform Attach(EngineHost host, TournamentPlatform platform)
    {
        host.AddSystem(platform);
        return platform;
    }

    /// <summary>A stand-in configured with <paramref name="settings"/> and the game's names, not yet owned by a host.</summary>
    public static TournamentPlatform Configured(TournamentSettings settings)
    {
        var platform = new TournamentPlatform(settings.ForGame());
        platform.Configure(settings.ForGame());
        return platform;
    }
}
