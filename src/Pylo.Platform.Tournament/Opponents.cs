using System.Globalization;

namespace Pylo.Platform.Tournament;

/// <summary>The embedded backend's opponents: practice bots, named as bots with the skill they play at.</summary>
static class Opponents
{
    /// <summary>"Practice bot (skill 0.5)"; <paramref name="number"/> tells bots of one match apart.</summary>
    public static string BotName(float skill, int? number = null) =>
        string.Format(CultureInfo.InvariantCulture, "Practice bot{0} (skill {1:0.##})", number is { } n ? $" {n}" : "", skill);

    public static TournamentPlayer Bot(float skill, int? number = null)
    {
        ulong id = TournamentStore.NonZeroRandom();
        // A bot has no country: its flag is none.
        return new TournamentPlayer(id, BotName(skill, number), "avatars/bot.png", "", IsCurrentPlayer: false, IsBot: true);
    }
}
