/*
 * Plays matches through a tournament service started for the test, then asks that service, through
 * a ConnectedBackend made by the test, how it stands the entry. One test runs each player as a
 * game process with its own data folder; another restarts in-process hosts over one folder while
 * the service goes away and comes back; the last gives the game malformed addresses. The
 * preference store is shared by the whole process, so the test that points it at a player's folder
 * must set it back.
 */
using System.Text;
using System.Text.RegularExpressions;
using Pylo.Platform.Tournament;
using Pylo.Servers;
using TournamentOptions = Pylo.Servers.Tournament.TournamentOptions;

namespace Pylo.Tests.Tournament;

/// <summary>
/// The game as the tournament service's client, against the real server (a fresh SQLite file,
/// 127.0.0.1, port 0) whose worker checks every replay with the game's own verifier.
/// </summary>
[Collection("Game")]
public sealed class ConnectedTournamentTests : GameTest
{
    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    /// <summary>
    /// Twelve hex digits of a new GUID keep folders of parallel or earlier runs apart. The caller
    /// deletes the folder.
    /// </summary>
    static string TempFolder(string what)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"pylo-{what}-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public async Task Two_players_with_their_own_data_folders_meet_on_one_seed_and_both_see_the_settled_result()
    {
        await using var server = await ReferenceServer.TournamentAsync(new TournamentOptions());
        string ada = TempFolder("ada"), bob = TempFolder("bob");
        try
        {
            var first = Run(server.BaseAddress, ada, "Ada", "--autoplay");
            Assert.Matches(@"^seed=(\d+) score=(\d+) .* check=verified opponent=waiting$", first);
            // Run returns when its process has exited, so Ada's entry is already checked and
            // waiting when Bob enters. The "lose" expected below relies on this player scoring
            // less than --autoplay.
            var second = Run(server.BaseAddress, bob, "Bob", "--player", "human:0.5");
            // The seed is not fixed in this test, so it is read from Ada's line and then expected
            // in Bob's.
            string seed = Regex.Match(first, @"^seed=(\d+)").Groups[1].Value, adaScore = Regex.Match(first, @" score=(\d+)").Groups[1].Value;
            // The second player plays the first one's seed and sees their name and checked score.
            Assert.StartsWith($"seed={seed} ", second);
            Assert.Contains($" check=settled opponent=settled opponent-name=\"Ada\" opponent-state=settled opponent-score={adaScore} result=lose", second);
            string bobScore = Regex.Match(second, @" score=(\d+)").Groups[1].Value;

            // The first player's own data folder: the same registration, the match settled.
            BF_PrefsStore.Configure(new PrefsSettings(), PlatformPrefsBackend.Open(ada));
            // PrefsSecrets reads the preference store configured just above, so that line must
            // come first: the backend then signs in with what Ada's own process left in her
            // folder.
            using var backend = new ConnectedBackend(server.BaseAddress, new PrefsSecrets(), Path.Combine(ada, TournamentStore.FileName));
            Assert.Equal("Ada", (await backend.SignInAsync("Ada", default)).DisplayName);
            ulong id;
            // Single also proves that the run recorded one match and no more; its id is what the
            // service is asked about.
            using (var store = TournamentStore.OpenIn(ada)) id = Assert.Single(store.Recent(10)).Id;
            var standing = Assert.Single(await backend.StandingsAsync([id], default));
            Assert.Equal((EntryState.Settled, MatchOutcome.Win), (standing.State, standing.Result));
            var rival = Assert.Single(standing.Opponents);
            Assert.Equal(("Bob", int.Parse(bobScore)), (rival.Player.DisplayName, rival.Score));
            // 100 points to start with, 5 paid as the entry fee, 10 won as the prize: 105.
            Assert.Equal(100 - 5 + 10, (await backend.BalanceAsync(default))!.Points);

            // The token is a secret: enciphered in the preference file, nowhere in the clear.
            string token = new PrefsSecrets().Read("KEY_TOURNAMENT_TOKEN " + server.BaseAddress)!;
            // The length is checked first, so that the search below looks for a string that could
            // not turn up by chance.
            Assert.True(token.Length >= 40);
            // Binary files are searched as well: decoding as UTF-8 spoils invalid bytes but leaves
            // plain ASCII text readable, so a token written in the clear would be found.
            foreach (var file in Directory.EnumerateFiles(ada, "*", SearchOption.AllDirectories))
                Assert.DoesNotContain(token, Encoding.UTF8.GetString(File.ReadAllBytes(file)));
        }
        finally
        {
            // Otherwise later tests in this process would go on using the preferences in Ada's
            // folder, which is deleted next.
            BF_PrefsStore.Configure(new PrefsSettings(), new MemoryPrefsBackend());
            foreach (var d in new[] { ada, bob }) try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }

    /// <summary>One headless match through the service in a process of its own; its one result line.</summary>
    static string Run(string url, string data, string name, params string[] player)
    {
        var (code, stdout, stderr) = PyloProcess.RunWith(
            new Dictionary<string, string?> { ["PYLO_PLAYER_NAME"] = name, ["PYLO_TOURNAMENT_URL"] = url }, data,
            ["match", "--headless", .. player, "--template", "points-cup"]);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        // Looks for the word itself, in either case and in both outputs, so even a message that
        // only mentions a token fails.
        Assert.DoesNotContain("token", stdout + stderr, StringComparison.OrdinalIgnoreCase);
        return stdout.Trim();
    }

    [Fact]
    public async Task A_score_sent_while_the_service_is_down_stays_pending_and_goes_out_once_at_the_next_start()
    {
        string serverData = TempFolder("service"), data = TempFolder("player");
        // The database file lies outside the server's lifetime: the second server opens it again
        // with these options and still knows the player and the entry.
        var options = new ServerOptions
        {
            DbPath = Path.Combine(serverData, "servers.db"),
            Tournament = new TournamentOptions { TemplatesFile = Fixture("templates.json") },
        };
        // Shared by the hosts and the backend below, so each start signs in as the same player.
        var secrets = new MemorySecrets();
        var settings = TournamentSettings.Default.ForGame() with { DataFolder = data, PlayerName = "Ada", Secrets = secrets };
        var sent = new List<string>();
        void OnLog(LogLevel level, string message) { if (message.Contains("was sent")) lock (sent) sent.Add(message); }
        Log.Written += OnLog;
        try
        {
            var server = await ReferenceServer.StartAsync(options);
            string url = server.BaseAddress;
            settings = settings with { ServiceUrl = url };
            ulong id;
            using (var host = new HeadlessHost())
            {
                var platform = GameTournament.Attach(host, GameTournament.Configured(settings));
                var listener = new Listener();
                platform.LaunchMatch(listener, "points-cup", null);
                // The service's answer is handed over at the start of a frame after it came.
                StepUntil(host, () => listener.Began.Task.IsCompleted);
                Assert.Equal(7, (await listener.Began.Task).Seed);
                id = platform.CurrentMatch!.Id!.Value;

                // The order matters: the match must have begun, since its id and seed come from
                // the service, and the score must not yet be reported, so that sending it fails.
                await server.DisposeAsync(); // the service goes down mid-match
                platform.ReportFinalScore(133680, 180, File.ReadAllText(Fixture("seed7-autoplay.json")));
                StepUntil(host, () => platform.LastResult != null);
                // Not submitted but saved: the score is now only in the player's own store, where
                // the next start finds it.
                Assert.Equal((false, true), (platform.LastResult!.Submitted, platform.LastResult.Saved));
                Assert.Equal(MatchStatus.Pending, platform.Store!.Match(id)!.Status);
            }

            // An offline start leaves it for the service it was entered with.
            using (var host = new HeadlessHost())
            {
                var offline = GameTournament.Attach(host, GameTournament.Configured(settings with { ServiceUrl = null }));
                // Ten frames give the offline start room to send or drop the score; its status and
                // the service address stored with it must both be unchanged.
                host.Step(10);
                Assert.Equal((MatchStatus.Pending, url), (offline.Store!.Match(id)!.Status, offline.Store.ServiceOf(id)));
            }

            // The next start, with the service back at its address: the score goes out and counts.
            await using var again = await ReferenceServer.StartAsync(options with { Url = url });
            // The first start sends the pending score; the second opens the same store with the
            // match already submitted.
            for (int start = 0; start < 2; start++)
            {
                using var host = new HeadlessHost();
                var platform = GameTournament.Attach(host, GameTournament.Configured(settings));
                StepUntil(host, () => platform.Store!.Match(id)!.Status == MatchStatus.Submitted);
            }
            // Over both starts the log may tell of one sending; a second line would mean that the
            // score went out twice.
            Assert.Single(sent);

            using var backend = new ConnectedBackend(url, secrets, Path.Combine(data, TournamentStore.FileName));
            await backend.SignInAsync("Ada", default);
            // The service's worker plays the replay again in a process of its own; its verdict comes in a second or so.
            EntryStanding standing = null!;
            // Waits for any state other than Submitted, so a rejected replay fails at once on the
            // assertion below, with its state, and not after a minute.
            await Waits.AskUntilAsync(async () => (standing = (await backend.StandingsAsync([id], default)).Single()).State != EntryState.Submitted,
                "the service did not check the replay", TimeSpan.FromSeconds(60));
            Assert.Equal(EntryState.Verified, standing.State);
            Assert.Equal("verified: score=133680 placements=669", standing.Reason);
        }
        finally
        {
            Log.Written -= OnLog;
            foreach (var d in new[] { serverData, data }) try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }

    /// <summary>Steps frames until <paramref name="done"/>, while answers from the network come in.</summary>
    static void StepUntil(HeadlessHost host, Func<bool> done) => Waits.StepUntil(() => host.Step(), done, "no answer came");

    sealed class Listener : ITournamentListener
    {
        /// <summary>
        /// The match begins inside a host step; with this option code awaiting the task does not
        /// run inside that callback.
        /// </summary>
        public readonly TaskCompletionSource<TournamentMatch> Began = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public void OnMatchWillBegin(TournamentMatch match) => Began.TrySetResult(match);
        public void OnTournamentWillExit() { }
    }

    /// <summary>
    /// The addresses have a scheme other than HTTP, a trailing slash, and no scheme. The last
    /// column is the option or variable that the error must name.
    /// </summary>
    [Theory]
    [InlineData("--tournament-url", "ftp://127.0.0.1:1", "--tournament-url")]
    [InlineData("--tournament-url", "http://127.0.0.1:1/", "--tournament-url")]
    [InlineData(null, "127.0.0.1:1554", "PYLO_TOURNAMENT_URL")]
    public void A_malformed_service_address_exits_2_naming_it(string? option, string value, string named)
    {
        // A null option sends the value through the environment. Otherwise the variable is given
        // as null, so that only the option carries the address.
        var env = new Dictionary<string, string?> { ["PYLO_TOURNAMENT_URL"] = option == null ? value : null };
        string[] args = option == null ? ["match", "--headless", "--autoplay"] : ["match", "--headless", "--autoplay", option, value];
        var (code, _, err) = PyloProcess.RunWith(env, null, args);
        Assert.Equal(2, code);
        Assert.Contains(named, err);
    }
}
