using Pylo.Platform.Hosting;
using Pylo.Platform.Tournament;

namespace Pylo.Platform.Tests.Tournament;

/// <summary>The stand-in is its host's: nothing of one host's stand-in reaches the next host's.</summary>
public class OwnershipTests
{
    [Fact]
    public void A_new_host_has_a_new_stand_in_and_the_old_one_closed_with_its_host()
    {
        using var f = new TournamentFixture();
        f.Configure(failSubmits: 1);
        var first = f.Platform;
        Assert.Same(first, TournamentPlatform.Current);
        // These values all differ from the defaults checked further down, so anything carried over
        // to the next host would show.
        first.MenuMusic = "bgm_menu.mp3";
        first.MusicVolume = 0.3f;
        first.Environment = TournamentEnvironment.Production;
        first.ReplayVerifier = (_, _) => { };
        first.LaunchMatch(f.Listener, "points-cup", 5);
        ulong id = first.CurrentMatch!.Id!.Value;

        f.Host.Dispose();
        Assert.Null(first.Store); // the host closed it, and recorded the match it left
        using (var store = TournamentStore.OpenIn(f.Folder.Path))
            Assert.Equal((MatchStatus.Aborted, "closed"), (store.Match(id)!.Status, store.Match(id)!.AbortReason));

        using var next = new HeadlessHost();
        var fresh = TournamentPlatform.Current;
        Assert.NotSame(first, fresh);
        Assert.Same(fresh, next.GetSystem<TournamentPlatform>());
        // The casts give the nulls a type, so that the two tuples can be compared.
        Assert.Equal((false, (long?)null, (TournamentMatch?)null, (MatchResult?)null), (fresh.IsMatchInProgress, fresh.MatchSeed, fresh.CurrentMatch, fresh.LastResult));
        Assert.Equal(("", 1f, 1f, TournamentEnvironment.Sandbox), (fresh.MenuMusic, fresh.MusicVolume, fresh.SoundEffectsVolume, fresh.Environment));
        Assert.Equal((null, null, (string?)null), (fresh.Store, fresh.ReplayVerifier, fresh.Settings.MusicBus));
        Assert.False(fresh.IsInterfaceShowing);
    }

    [Fact]
    public void A_stand_in_configured_before_its_host_works_once_the_host_has_it()
    {
        using var folder = new TempFolder();
        var platform = new TournamentPlatform();
        platform.Configure(new TournamentSettings { DataFolder = folder.Path });
        // Configuring opens the store at once, without waiting for a host.
        Assert.NotNull(platform.Store);
        using var host = new HeadlessHost();
        host.AddSystem(platform);
        var listener = new Listener();
        platform.Launch(listener);
        Assert.True(platform.IsInterfaceShowing);
        platform.LaunchMatch(listener, "practice", 3);
        platform.ReportFinalScore(10, 5);
        Assert.Equal("Results", platform.Interface!.ShowingScreen);
        Assert.Equal(MatchStatus.Submitted, platform.Store!.Recent(1).Single().Status);
    }
}
