using System.Globalization;

namespace Pylo.Platform.Tournament;

/// <summary>
/// The local player: an id made once and kept in the store, the display name from the settings,
/// and image addresses whose file names carry what the game reads from them (the flag's file
/// name is the country code).
/// </summary>
public sealed record TournamentProfile(ulong Id, string DisplayName, string FlagUrl, string AvatarUrl)
{
    /// <summary>What the player may spend on entry fees, as a tournament service keeps it; null offline, where no fee is taken.</summary>
    public TournamentBalance? Balance { get; init; }

    public TournamentPlayer AsPlayer() => new(Id, DisplayName, AvatarUrl, FlagUrl, IsCurrentPlayer: true);

    internal static TournamentProfile Make(ulong id, string displayName) =>
        new(id, displayName, FlagFor(CountryCode()), $"avatars/{id % 12:00}.png");

    public static string FlagFor(string countryCode) => $"flags/{countryCode}.png";

    /// <summary>The OS region's two-letter code; "US" when the region is not a country (the invariant culture).</summary>
    internal static string CountryCode()
    {
        try
        {
            var code = RegionInfo.CurrentRegion.TwoLetterISORegionName;
            if (code.Length == 2 && code.All(char.IsAsciiLetterUpper) && code != "IV") return code;
        }
        catch (ArgumentException) { }
        return "US";
    }
}

/// <summary>A player's balance: points and sandbox cash.</summary>
public sealed record TournamentBalance(int Points, decimal Cash);
