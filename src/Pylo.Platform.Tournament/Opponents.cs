using System.Globalization;

namespace Pylo.Platform.Tournament;

/// <summary>Made-up opponents for templates of two or more players.</summary>
static class Opponents
{
    static readonly (string name, string country)[] Pool =
    {
        ("Mika", "FI"), ("Ayaan", "IN"), ("Lucía", "ES"), ("Kenji", "JP"), ("Amara", "NG"),
        ("Jonas", "DE"), ("Chloé", "FR"), ("Rafael", "BR"), ("Sung-min", "KR"), ("Olivia", "CA"),
    };

    public static IEnumerable<TournamentPlayer> Pick(int count, Random random)
    {
        int start = random.Next(Pool.Length);
        for (int i = 0; i < count; i++)
        {
            var (name, country) = Pool[(start + i) % Pool.Length];
            if (i >= Pool.Length) name += $" {i / Pool.Length + 1}";
            ulong id = TournamentStore.NonZeroRandom();
            yield return new TournamentPlayer(id, name, $"avatars/{id % 12:00}.png", TournamentProfile.FlagFor(country), IsCurrentPlayer: false);
        }
    }
}
