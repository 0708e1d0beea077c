using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Time.Testing;
using Pylo.Platform.Tournament;
using Pylo.Platform.Ui;
using Pylo.Servers;
using TournamentOptions = Pylo.Servers.Tournament.TournamentOptions;

namespace Pylo.Tests.Tournament;

/// <summary>
/// The stand-in's screens connected to the real tournament service: the balance, "the first to
/// play this match", the opponent's checked score coming in on Results, History's states and a
/// leaderboard. Two players play seed 7 (the fixture templates pin it) with the recorded replays.
/// </summary>
[Collection("Game")]
public sealed class ConnectedInterfaceTests : IAsyncLifetime
{
    RunningServer _server = null!;
    readonly FakeTimeProvider _clock = new();
    readonly List<string> _folders = new();

    IDisposable? _singletons;

    public async Task InitializeAsync()
    {
        // Its players run the game's code in this process: no game test, nor a moment of one elsewhere, meanwhile.
        _singletons = GameTest.HoldSingletons();
        _server = await ReferenceServer.TournamentAsync();
    }

    public async Task DisposeAsync()
    {
        try
        {
            if (_server != null) await _server.DisposeAsync();
            foreach (var d in _folders) try { Directory.Delete(d, true); } catch (IOException) { }
        }
        finally { _singletons?.Dispose(); }
    }

    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    /// <summary>One player's "process": a host whose stand-in is the service's client, over the player's own folder and secrets.</summary>
    sealed class Player : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly TournamentPlatform Platform;
        public readonly Listener Listener = new();

        public Player(string url, string folder, string name, ITournamentSecrets secrets, TimeProvider clock)
        {
            var settings = TournamentSettings.Default.ForGame() with { DataFolder = folder, PlayerName = name, ServiceUrl = url, Secrets = secrets };
            Platform = GameTournament.Attach(Host, new TournamentPlatform(settings));
            Platform.Configure(settings, new ConnectedBackend(url, secrets, Path.Combine(folder, TournamentStore.FileName)) { Clock = clock });
        }

        public string Text(string screen, string path) =>
            Platform.Interface!.Canvas!.Transform.Find($"{screen}/Panel/{path}")!.GameObject.GetComponent<Text>()!.Value;

        public void Dispose() => Host.Dispose();
    }

    sealed class Listener : ITournamentListener
    {
        public readonly List<TournamentMatch> Begun = new();
        public void OnMatchWillBegin(TournamentMatch match) => Begun.Add(match);
        public void OnTournamentWillExit() { }
    }

    /// <summary>Steps frames until <paramref name="done"/>: the answers of the network arrive at a frame's start.</summary>
    static void Until(Player p, Func<bool> done, string what) => Waits.StepUntil(() => p.Host.Step(), done, what);

    /// <summary>
    /// Waits until the service stands match <paramref name="id"/> in <paramref name="state"/> (its
    /// worker checks replays in real time), then lets the stand-in's watch ask once (its clock is a
    /// fake one) and steps until the screens show it.
    /// </summary>
    async Task AfterTheService(Player p, ulong id, EntryState state, Func<bool> shown, string what)
    {
        await Waits.AskUntilAsync(async () => (await p.Platform.Backend.StandingsAsync([id], default)).Single().State == state,
            $"the service did not stand match {id} {state}", TimeSpan.FromSeconds(60));
        _clock.Advance(ConnectedBackend.WatchInterval);
        Until(p, shown, what);
    }

    string Folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pylo-connected-" + Guid.NewGuid().ToString("N")[..12]);
        _folders.Add(dir);
        return dir;
    }

    /// <summary>From the lobby: Play points-cup (the second row), through Match found, to the match.</summary>
    TournamentMatch Enter(Player p, Func<string, bool> matchFound)
    {
        p.Platform.Launch(p.Listener);
        // The service's answers come in any order: the balance, the templates' rows.
        Until(p, () => p.Text("Lobby", "Player").Contains("Balance") && p.Platform.Interface!.Lobby!.PlayButton("points-cup") != null, "the lobby shows no balance or no row");
        Assert.Contains("Balance: 100 points, 10.00 cash", p.Text("Lobby", "Player"));
        p.Platform.Interface!.Lobby!.PlayButton("points-cup")!.OnClick?.Invoke();
        Until(p, () => p.Platform.Interface!.ShowingScreen == "MatchFound", "no match was found");
        Assert.True(matchFound(p.Text("MatchFound", "Opponent/Name")), p.Text("MatchFound", "Opponent/Name"));
        Until(p, () => p.Listener.Begun.Count == 1, "the match did not begin");
        return p.Listener.Begun[0];
    }

    [Fact]
    public async Task An_entry_the_balance_cannot_pay_is_refused_and_the_lobby_says_why()
    {
        await using var poor = await ReferenceServer.TournamentAsync(new TournamentOptions { TemplatesFile = ReferenceServer.FixtureTemplates, StartingCashCents = 100 });
        using var p = new Player(poor.BaseAddress, Folder(), "Ada", new MemorySecrets(), _clock);
        p.Platform.Launch(p.Listener);
        Until(p, () => p.Text("Lobby", "Player").Contains("1.00 cash") && p.Platform.Interface!.Lobby!.PlayButton("cash-duel") != null, "the lobby shows no balance or no row");
        p.Platform.Interface!.Lobby!.PlayButton("cash-duel")!.OnClick?.Invoke();
        Until(p, () => p.Platform.EnterProblem != null, "the entry was not refused");
        p.Host.Step();
        Assert.Equal("Lobby", p.Platform.Interface!.ShowingScreen);
        Assert.StartsWith("Entering Cash Duel failed: " + poor.BaseAddress + " refused paying the entry fee: ", p.Text("Lobby", "Player"));
        Assert.Empty(p.Listener.Begun);
    }

    [Fact]
    public async Task Two_players_see_the_balance_the_first_to_play_the_opponents_checked_score_history_and_the_leaderboard()
    {
        var adaSecrets = new MemorySecrets();
        string adaFolder = Folder();
        using (var ada = new Player(_server.BaseAddress, adaFolder, "Ada", adaSecrets, _clock))
        {
            var match = Enter(ada, name => name == "the first to play\nthis match");
            Assert.Equal(7, match.Seed);
            ada.Platform.ReportFinalScore(133680, 180, File.ReadAllText(Fixture("seed7-autoplay.json")));
            Until(ada, () => ada.Platform.Interface!.ShowingScreen == "Results", "Results did not show");
            Assert.Equal("Waiting for the opponent", ada.Text("Results", "ScoreCard/Opponent"));
            // The service's first word on the check may already be in ("· being checked"); the verdict is not.
            Assert.StartsWith("Score submitted", ada.Text("Results", "Status"));
            Assert.DoesNotContain("verified", ada.Text("Results", "Status"));
            await AfterTheService(ada, match.Id!.Value, EntryState.Verified, () => ada.Text("Results", "Status") == "Score submitted · verified", "the service's check did not show");
            Assert.Equal("Waiting…", ada.Text("Results", "Outcome"));
        }

        using (var bob = new Player(_server.BaseAddress, Folder(), "Bob", new MemorySecrets(), _clock))
        {
            var match = Enter(bob, name => name == "Ada");
            Assert.Equal("Ada", Assert.Single(match.Players, p => !p.IsCurrentPlayer).DisplayName);
            bob.Platform.ReportFinalScore(2850, 180, File.ReadAllText(Fixture("seed7-human.json")));
            await AfterTheService(bob, match.Id!.Value, EntryState.Settled, () => bob.Platform.LastResult?.Outcome != null, "the settled match did not show");
            Assert.Equal(("Ada: 133,680", "You lose"), (bob.Text("Results", "ScoreCard/Opponent"), bob.Text("Results", "Outcome")));
            // The fee was taken; the lobby asks for the balance each time it shows.
            bob.Platform.Interface!.ShowLobby();
            Until(bob, () => bob.Text("Lobby", "Player") == "Playing as Bob   ·   Balance: 95 points, 10.00 cash", "the fee is not off the balance");
        }

        using (var ada = new Player(_server.BaseAddress, adaFolder, "Ada", adaSecrets, _clock))
        {
            ada.Platform.Launch(ada.Listener);
            Until(ada, () => ada.Text("Lobby", "Player").Contains("105 points"), "the prize is not in the balance");
            ada.Platform.Interface!.ShowHistory();
            Until(ada, () => ada.Platform.Interface!.Canvas!.Transform.Find("History/Panel/List/Status")?.GameObject.GetComponent<Text>()?.Value == "won",
                "History does not show the settled result");
            var cup = ada.Platform.Templates.Single(t => t.Id == "points-cup");
            ada.Platform.Interface!.ShowLeaderboard(cup);
            Until(ada, () => ada.Text("Leaderboard", "Note").Length == 0, "the leaderboard did not come");
            var cells = ada.Platform.Interface!.Canvas!.Transform.Find("Leaderboard/Panel/List")!.Children
                .Select(c => c.GameObject.GetComponent<Text>()?.Value).Where(v => v != null).ToList();
            Assert.Equal(["1", "Ada", "133,680", "2", "Bob", "2,850"], cells);
        }
    }

    [Fact]
    public void A_service_that_takes_the_connection_but_never_answers_holds_nothing_up_and_the_lobby_says_so()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var held = new List<Socket>();
        _ = Task.Run(async () => { while (true) { var s = await silent.AcceptSocketAsync(); lock (held) held.Add(s); } });
        string url = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}";
        try
        {
            using var p = new Player(url, Folder(), "Ada", new MemorySecrets(), _clock);
            // Configure came back with the sign-in still waiting on the silent service.
            Assert.True(p.Platform.SigningIn);
            p.Platform.Launch(p.Listener);
            Assert.Equal("The tournament service is not answering yet", p.Text("Lobby", "Player"));
            // The requests' deadline passes on the backend's clock: the lobby says why there is nothing.
            _clock.Advance(ConnectedBackend.RequestTimeout);
            Until(p, () => p.Text("Lobby", "Player") == $"Offline: {url} did not answer within 10 s", "the lobby does not say the service is not answering");
            Until(p, () => !p.Platform.SigningIn, "the sign-in did not end");
        }
        finally
        {
            silent.Stop();
            lock (held) foreach (var s in held) s.Close(0);
        }
    }

    [Fact]
    public async Task A_window_closed_mid_match_gives_the_entry_up_and_the_opponent_wins_without_the_deadline()
    {
        using var ada = new ConnectedBackend(_server.BaseAddress, new MemorySecrets(), null);
        var cup = (await ada.TemplatesAsync(default)).Single(t => t.Id == "points-cup");
        var first = await ada.EnterAsync(cup, null, default);
        Assert.True(await ada.SubmitAsync(new ScoreSubmission(first.Id, cup.Id, first.Seed, 2850, 180, File.ReadAllText(Fixture("seed7-human.json"))), default));

        ulong bobsMatch;
        using (var bob = new Player(_server.BaseAddress, Folder(), "Bob", new MemorySecrets(), _clock))
        {
            bobsMatch = Enter(bob, name => name == "Player").Id!.Value;
            // The window closes mid-match (its close button, Alt+F4 and SIGTERM all end here).
            bob.Platform.Shutdown();
        }
        // The service's worker checks Ada's replay in real time.
        EntryStanding standing = null!;
        await Waits.AskUntilAsync(async () => (standing = Assert.Single(await ada.StandingsAsync([first.Id], default))).State == EntryState.Settled,
            "Ada's match did not settle", TimeSpan.FromSeconds(60));
        Assert.Equal((EntryState.Settled, MatchOutcome.Win), (standing.State, standing.Result));
        Assert.Equal(EntryState.Forfeit, Assert.Single(standing.Opponents).State);
        Assert.NotEqual(0UL, bobsMatch);
    }
}
