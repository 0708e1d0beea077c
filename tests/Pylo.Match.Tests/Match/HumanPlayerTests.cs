using System.Text.RegularExpressions;

namespace Pylo.Tests.Match;

/// <summary>The human-like player: whole matches headless, seeded, through the real key path.</summary>
[Collection("Game")]
public class HumanPlayerTests : GameTest
{
    public sealed record Result(int Score, int Placements, int Perfect, int Falls, int Seconds, bool SecondChance = false);

    static Result Parse(string line)
    {
        var m = Regex.Match(line, @"score=(\d+) placements=(\d+) perfect=(\d+) falls=(\d+) seconds=(\d+)$");
        Assert.True(m.Success, line);
        int G(int i) => int.Parse(m.Groups[i].Value);
        return new Result(G(1), G(2), G(3), G(4), G(5));
    }

    /// <summary>One match on a fresh host and fresh singletons; the host rethrows any error of the game's code.</summary>
    static string Play(long seed, Pylo_Enum.ePlayMode mode, float skill = HumanPlayer.Profile.DefaultSkill) => PlayWatched(seed, mode, skill).Line;

    static (string Line, bool SecondChance) PlayWatched(long seed, Pylo_Enum.ePlayMode mode, float skill = HumanPlayer.Profile.DefaultSkill)
    {
        ResetSingletons();
        BF_PrefsStore.Configure(new PrefsSettings(), new MemoryPrefsBackend());
        MatchLaunch.Human = new HumanPlayer.Profile(skill);
        using var host = new HeadlessHost();
        bool announced = false;
        host.FrameEnded += () => announced |= HeadlessMatch.Screen?.secondChanceAni.GameObject.ActiveSelf == true;
        return (HeadlessMatch.Play(host, seed, mode, autoPlay: false), announced);
    }

    List<Result> PlayMany(int count, Pylo_Enum.ePlayMode mode)
    {
        Host.Dispose(); // each match makes its own host
        var (results, errors) = PlayClean(count, mode);
        Assert.Empty(errors);
        return results;
    }

    /// <summary>Matches on seeds 1 to <paramref name="count"/>, and the error lines logged meanwhile.</summary>
    public static (List<Result> Results, List<string> Errors) PlayClean(int count, Pylo_Enum.ePlayMode mode)
    {
        var errors = new List<string>();
        // No statistics server listens here: its refused reports are expected, anything else is not.
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error && !message.StartsWith(CorvelGames.Analytics.Analytics.BeginPath, StringComparison.Ordinal) && !message.StartsWith(CorvelGames.Analytics.Analytics.EndPath, StringComparison.Ordinal))
                errors.Add(message);
        }
        Log.Written += OnLog;
        try
        {
            var results = Enumerable.Range(1, count).Select(seed =>
            {
                var (line, second) = PlayWatched(seed, mode);
                return Parse(line) with { SecondChance = second };
            }).ToList();
            return (results, errors);
        }
        finally { Log.Written -= OnLog; }
    }

    /// <summary>A child process's part of <see cref="HumanPlayerHundredTests"/>: the matches, as <see cref="PlayClean"/>.</summary>
    public static (List<Result> Results, List<string> Errors) PlayInChild(string[] args) =>
        PlayClean(int.Parse(args[0]), Enum.Parse<Pylo_Enum.ePlayMode>(args[1]));

    internal static void AssertLikeAPlayer(List<Result> results, Pylo_Enum.ePlayMode mode)
    {
        int lives = (int)mode;
        Assert.All(results, r => Assert.InRange(r.Score, 100 * r.Placements + 100 * r.Perfect, 200 * r.Placements));
        Assert.Contains(results, r => r.Placements > r.Perfect);           // cuts
        Assert.Contains(results, r => r.Falls == lives && r.Seconds < 180); // out of lives before time's up
        // Every fall but the last is followed by another round: with two lives a match that ends by
        // falling has played its second chance.
        Assert.All(results.Where(r => r.Seconds < 180), r => Assert.Equal(lives, r.Falls));
        // The second chance is announced exactly when a fall leaves a life.
        Assert.All(results, r => Assert.Equal(lives > 1 && r.Falls >= 1, r.SecondChance));
    }

    [Theory]
    [InlineData(Pylo_Enum.ePlayMode.Life1)]
    [InlineData(Pylo_Enum.ePlayMode.Life2)]
    public void Ten_seeded_matches_play_clean_with_cuts_misses_and_early_ends(Pylo_Enum.ePlayMode mode) =>
        AssertLikeAPlayer(PlayMany(10, mode), mode);

    [Fact]
    public void A_seed_and_skill_play_the_same_match_and_skill_shows()
    {
        Host.Dispose();
        var first = Play(42, Pylo_Enum.ePlayMode.Life2, 0.9f);
        Assert.Equal(first, Play(42, Pylo_Enum.ePlayMode.Life2, 0.9f));
        int Placed(float skill) => Enumerable.Range(1, 4).Sum(s => Parse(Play(s, Pylo_Enum.ePlayMode.Life1, skill)).Placements);
        Assert.True(Placed(0.9f) > 2 * Placed(0.1f));
    }

    [Theory]
    [InlineData("human", 0.5f)]
    [InlineData("human:0", 0f)]
    [InlineData("human:1", 1f)]
    [InlineData("human:0.75", 0.75f)]
    [InlineData("human:1.5", null)]
    [InlineData("human:-0.1", null)]
    [InlineData("human:x", null)]
    [InlineData("robot", null)]
    [InlineData("human:", null)]
    public void Player_option_reads_a_skill_from_0_to_1(string text, float? skill) =>
        Assert.Equal(skill, HumanPlayer.Profile.Parse(text)?.Skill);

    [Theory]
    [InlineData("--player human", "Pylo match")]
    [InlineData("--match --autoplay --player human", "exclude")]
    [InlineData("--match --player human:2", "SKILL")]
    public void Player_option_is_checked(string line, string message)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(message, e.Message);
    }
}

/// <summary>
/// A hundred seeded matches of the human-like player for each mode, each hundred in a child process
/// of its own (fresh singletons there), so they run side by side and beside the game collection.
/// </summary>
[Trait("Category", "Soak")]
public class HumanPlayerHundredTests
{
    [Theory]
    [InlineData(Pylo_Enum.ePlayMode.Life1)]
    [InlineData(Pylo_Enum.ePlayMode.Life2)]
    public void A_hundred_seeded_matches_play_clean(Pylo_Enum.ePlayMode mode)
    {
        var (results, errors) = ChildRun.Call<(List<HumanPlayerTests.Result>, List<string>)>(
            typeof(HumanPlayerTests), nameof(HumanPlayerTests.PlayInChild), TimeSpan.FromMinutes(5), "100", mode.ToString());
        Assert.Empty(errors);
        HumanPlayerTests.AssertLikeAPlayer(results, mode);
    }
}
