using System.Globalization;

namespace Pylo.Platform.Tournament;

/// <summary>The embedded backend's opponents: practice bots, named as bots with the skill they play at.</summary>
static class Opponents
{
    /// <summary>"Practice bot (skill 0.5)" in the player's language; <paramref name="number"/> tells bots of one match apart.</summary>
    public static string BotName(float skill, int? number = null, TournamentSettings? settings = null) =>
        string.Format(CultureInfo.InvariantCulture, TournamentTexts.Of(settings ?? TournamentSettings.Default, "Tournament_PracticeBot"),
            number is { } n ? $" {n}" : "", skill.ToString("0.##", CultureInfo.InvariantCulture));

    public static TournamentPlayer Bot(float skill, int? number = null, TournamentSettings? settings = null)
    {
        ulong id = TournamentStore.NonZeroRandom();
        // A bot has no country: its flag is none.
        return new TournamentPlayer(id, BotName(skill, number, settings), "avatars/bot.png", "", IsCurrentPlayer: false, IsBot: true);
    }
}
