/*
 * Checks the tournament rules over HTTP: pairing, settlement, fees and prizes, refusals,
 * deadlines, and start-up with a broken templates file. A typical test calls Start, registers
 * players with TournamentClient, enters them into a template, submits replays from Fixtures and
 * reads the entries back. Replays are verified by a background worker, so a test waits with
 * WaitForAsync where a state hangs on a verdict and asserts directly where the request itself sets
 * it. Balances build up within a test, so adding or moving an entry changes the amounts expected
 * further down.
 */
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Pylo.Servers.Tournament;

namespace Pylo.Servers.Tests;

/// <summary>The tournament service on a real server (a fresh SQLite file, 127.0.0.1, port 0), its replays checked by the game's own verifier.</summary>
public sealed class TournamentTests
{
    /// <summary>
    /// A test that passes a FakeTimeProvider moves deadlines and days itself. With workers at 0 the
    /// server verifies nothing, so a submitted entry gets no verdict and waiting for one would not
    /// succeed.
    /// </summary>
    static Task<RunningServer> Start(TimeProvider? time = null, int workers = 1) =>
        ReferenceServer.TournamentAsync(new TournamentOptions { TemplatesFile = ReferenceServer.FixtureTemplates, Workers = workers }, time);

    /// <summary>
    /// Follows one match from the first entry to the leaderboard. Ada's replay scores 133680 and
    /// Bob's 2850, so winner, prize and board order can come out only one way.
    /// </summary>
    [Fact]
    public async Task Two_players_meet_on_one_seed_and_both_see_the_settled_result()
    {
        await using var server = await Start();
        var ada = await TournamentClient.RegisterAsync(server.BaseAddress, "Ada <b>&</b>");
        var bob = await TournamentClient.RegisterAsync(server.BaseAddress, "Bob");

        // The order of entering matters: Ada's entry opens a match and has nobody to meet, then
        // Bob's joins that match and turns both entries to paired.
        var first = await ada.EnterAsync("points-cup");
        Assert.Equal("open", first.State());
        Assert.Empty(first["opponents"]!.AsArray());
        var second = await bob.EnterAsync("points-cup");
        Assert.Equal("paired", second.State());
        Assert.Equal(first["matchId"]!.GetValue<long>(), second["matchId"]!.GetValue<long>());
        // The fixture replays belong to this seed; the forged-replay test below shows one with its
        // seed changed to 8 being turned away.
        Assert.Equal(7, second["seed"]!.GetValue<long>());
        Assert.Equal("Ada <b>&</b>", second["opponents"]![0]!["displayName"]!.GetValue<string>());
        Assert.Equal("paired", (await ada.EntryAsync(first.Id())).State());

        Assert.Equal("submitted", (await ada.SubmitAsync(first.Id(), Fixtures.AutoPlay)).State());
        // Not yet verified: the opponent sees no score.
        Assert.Null((await bob.EntryAsync(second.Id()))["opponents"]![0]!["score"]);
        await bob.SubmitAsync(second.Id(), Fixtures.Human);

        // A match settles only after both replays have a verdict, which the worker reaches in its
        // own time, hence a wait on each side before the results are compared.
        var adaSees = await ada.WaitForAsync(first.Id(), "settled");
        var bobSees = await bob.WaitForAsync(second.Id(), "settled");
        Assert.Equal(("win", "lose"), (adaSees["result"]!.GetValue<string>(), bobSees["result"]!.GetValue<string>()));
        Assert.Equal("verified: score=133680 placements=669", adaSees["reason"]!.GetValue<string>());
        Assert.Equal(2850, adaSees["opponents"]![0]!["score"]!.GetValue<long>());
        Assert.Equal(133680, bobSees["opponents"]![0]!["score"]!.GetValue<long>());
        Assert.Equal(10, adaSees["prize"]!["points"]!.GetValue<long>());
        // Both start with 100 points and pay 5 to enter. Ada adds the prize of 10, so 100 - 5 + 10
        // = 105; Bob is left with 100 - 5 = 95.
        Assert.Equal(105, (await ada.Call("GET", "/me")).body!["balance"]!["points"]!.GetValue<long>());
        Assert.Equal(95, (await bob.Call("GET", "/me")).body!["balance"]!["points"]!.GetValue<long>());
        // A submission is taken once.
        var (again, _) = await ada.Call("POST", $"/entries/{first.Id()}/submission",
            new JsonObject { ["score"] = 133680, ["replay"] = JsonNode.Parse(Fixtures.AutoPlay) });
        // The score and replay are the ones accepted before, so the conflict comes from the
        // entry's state and not from what was sent.
        Assert.Equal(HttpStatusCode.Conflict, again);

        var (_, board) = await ada.Call("GET", "/leaderboards/points-cup");
        var rows = board!["entries"]!.AsArray();
        Assert.Equal(["Ada <b>&</b>", "Bob"], rows.Select(r => r!["displayName"]!.GetValue<string>()));
        var (_, page, _) = await Calls.Send("GET", server.BaseAddress + "/");
        // JSON carries the display name as typed, so the page has to encode it on output. The
        // first check proves the row is there in encoded form, the second that the raw markup
        // appears nowhere else on the page.
        Assert.Contains("<td>Ada &lt;b&gt;&amp;&lt;/b&gt;</td><td>133680</td>", page);
        Assert.DoesNotContain("<b>&</b>", page);
    }

    /// <summary>
    /// Covers two kinds of rejection: one found only by playing the replay again in the worker, and
    /// one found at submission by comparing fields.
    /// </summary>
    [Fact]
    public async Task A_forged_replay_is_rejected_and_never_counted()
    {
        await using var server = await Start();
        var ada = await TournamentClient.RegisterAsync(server.BaseAddress, "Ada");
        var mallory = await TournamentClient.RegisterAsync(server.BaseAddress, "Mallory");
        var honest = await ada.EnterAsync("points-cup");
        var forger = await mallory.EnterAsync("points-cup");

        // The human-like player's match claimed as 50,000 more: every field agrees with itself, only the play does not.
        var forged = Fixtures.With(Fixtures.Human, o =>
        {
            // The claim rises from 2850 to 52850, and the last running score must rise with it; if
            // the two disagreed, the replay could be refused without being played and the verifier
            // would go untested.
            o["score"] = o["score"]!.GetValue<int>() + 50000;
            var after = o["scoreAfterTap"]!.AsArray();
            after[after.Count - 1] = after[after.Count - 1]!.GetValue<int>() + 50000;
        });
        await mallory.SubmitAsync(forger.Id(), forged);
        await ada.SubmitAsync(honest.Id(), Fixtures.Human);

        var rejected = await mallory.WaitForAsync(forger.Id(), "rejected");
        // The pattern leaves the placement number open and fixes only that the mismatch is in the
        // score.
        Assert.Matches("^mismatch: placement [0-9]+ .*score", rejected["reason"]!.GetValue<string>());
        var won = await ada.WaitForAsync(honest.Id(), "settled");
        Assert.Equal("win", won["result"]!.GetValue<string>());
        Assert.Equal("rejected", won["opponents"]![0]!["state"]!.GetValue<string>());
        Assert.Null(won["opponents"]![0]!["score"]);
        // The rejected entry still gets a result, because the match settles as soon as the honest
        // score is verified.
        Assert.Equal("lose", (await mallory.EntryAsync(forger.Id()))["result"]!.GetValue<string>());
        var (_, board) = await ada.Call("GET", "/leaderboards/points-cup");
        // The forged 52850 would have ranked above Ada's 2850, so a board with her name alone
        // shows that rejected scores are left out.
        Assert.Equal(["Ada"], board!["entries"]!.AsArray().Select(r => r!["displayName"]!.GetValue<string>()));

        // Plainly not this entry's: another seed, or a score that is not the replay's. Rejected without a check.
        var third = await mallory.EnterAsync("points-cup");
        // Two entries are needed because each takes a single submission. Both rejections are read
        // from the reply to the submission, with no waiting.
        var fourth = await mallory.EnterAsync("points-cup");
        Assert.Equal("rejected", (await mallory.SubmitAsync(third.Id(), Fixtures.With(Fixtures.Human, o => o["seed"] = 8))).State());
        // Only the score sent beside the replay is changed; the replay still says 2850, and the
        // reason quotes both numbers.
        var lied = await mallory.SubmitAsync(fourth.Id(), Fixtures.Human, score: 99999);
        Assert.Equal(("rejected", "the submitted score 99999 is not the replay's score 2850"), (lied.State(), lied["reason"]!.GetValue<string>()));
    }

    [Fact]
    public async Task Tokens_names_and_fees_are_checked()
    {
        // No verdict is needed here, so no worker runs and nothing but the requests below changes
        // an entry.
        await using var server = await Start(workers: 0);
        var url = server.BaseAddress;
        var ada = await TournamentClient.RegisterAsync(url, "Ada");
        var bob = await TournamentClient.RegisterAsync(url, "Bob");
        var entry = await ada.EnterAsync("points-cup");

        // The paths include one that names a real entry, so the 401 must come from the token and
        // not from a missing entry. An empty token and Ada's own token with one character added
        // are both refused.
        foreach (var (method, path) in new[] { ("GET", "/me"), ("POST", "/entries"), ("GET", "/entries"), ("GET", $"/entries/{entry.Id()}") })
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await ada.Call(method, path, new JsonObject(), token: "")).status);
            Assert.Equal(HttpStatusCode.Unauthorized, (await ada.Call(method, path, new JsonObject(), token: ada.Token + "x")).status);
        }
        // Bob's token is valid, so he is known but not allowed: 403 here, where a bad token gives
        // 401.
        Assert.Equal(HttpStatusCode.Forbidden, (await bob.Call("GET", $"/entries/{entry.Id()}")).status);
        var (status, body) = await bob.Call("POST", $"/entries/{entry.Id()}/submission",
            new JsonObject { ["score"] = 2850, ["replay"] = JsonNode.Parse(Fixtures.Human) });
        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.Equal($"entry {entry.Id()} is another player's", body!["error"]!.GetValue<string>());
        // Bob's replay would have suited the entry, so its still being open shows that ownership
        // is checked before anything is stored.
        Assert.Equal("open", (await ada.EntryAsync(entry.Id())).State());
        // Searches the header values of the requests the server recorded, so that a token sent
        // with a call does not end up in that record.
        Assert.DoesNotContain(server.Requests, r => r.Headers.Values.Any(v => v.Contains(ada.Token, StringComparison.Ordinal)));

        foreach (var (name, ok) in new (string, bool)[] { ("", false), ("   ", false), (new string('x', 25), false), ("a\u0007b", false),
                     ("tab\there", false), (new string('x', 24), true), ("Zoë 🙂", true) })
        {
            // Registering needs no token. Empty, blank and control-character names are refused,
            // and the length limit lies between 24, accepted, and 25, refused; letters outside
            // ASCII and emoji pass.
            var (s, b) = await ada.Call("POST", "/players", new JsonObject { ["displayName"] = name }, token: "");
            Assert.True(ok ? s == HttpStatusCode.Created : s == HttpStatusCode.BadRequest && b!["error"] != null, $"'{name}': {s}");
        }

        // $10.00 pays six entries of $1.50; the seventh is refused and takes nothing.
        for (int i = 0; i < 6; i++) await bob.EnterAsync("cash-duel");
        (status, body) = await bob.Call("POST", "/entries", new JsonObject { ["templateId"] = "cash-duel" });
        Assert.Equal(HttpStatusCode.PaymentRequired, status);
        Assert.Equal("the entry fee is 1.50; the balance is 1.00", body!["error"]!.GetValue<string>());
        // Six fees take 9.00 from 10.00, and the refused seventh must leave the remaining 1.00
        // untouched.
        Assert.Equal(1.0, (await bob.Call("GET", "/me")).body!["balance"]!["cash"]!.GetValue<double>());
        Assert.Equal(HttpStatusCode.NotFound, (await bob.Call("POST", "/entries", new JsonObject { ["templateId"] = "nope" })).status);

        // A retried entry request is the same entry.
        var once = await ada.EnterAsync("points-cup", clientRef: "retry-1");
        var twice = await ada.EnterAsync("points-cup", clientRef: "retry-1");
        Assert.Equal(once.Id(), twice.Id());
        // Ada has sent three entry requests but paid for two entries, the first one and retry-1:
        // 100 - 5 - 5 = 90.
        Assert.Equal(90, (await ada.Call("GET", "/me")).body!["balance"]!["points"]!.GetValue<long>());

        var (_, templates) = await ada.Call("GET", "/templates");
        Assert.Equal(["practice", "points-cup", "cash-duel", "daily-tower"], templates!.AsArray().Select(t => t!["id"]!.GetValue<string>()));
        // The same shape as the game's templates file: the game's own loader reads it.
        var parsed = Pylo.Platform.Tournament.TournamentTemplates.Parse(templates.ToJsonString(), "served");
        // Index 2 is cash-duel in the order asserted above, so reordering the fixture templates
        // breaks this line too.
        Assert.Equal(1.5f, parsed[2].EntryCash);
    }

    [Fact]
    public async Task A_player_gives_up_only_their_own_open_entry_and_the_opponent_wins_without_the_deadline()
    {
        await using var server = await Start();
        var ada = await TournamentClient.RegisterAsync(server.BaseAddress, "Ada");
        var bob = await TournamentClient.RegisterAsync(server.BaseAddress, "Bob");
        var a = await ada.EnterAsync("points-cup");
        var b = await bob.EnterAsync("points-cup");
        // Ada submits before Bob gives up, so once he does, her verdict is all the match still
        // waits for.
        await ada.SubmitAsync(a.Id(), Fixtures.Human);

        // Only the entry's own player, with their token: another's is 403, none 401.
        Assert.Equal(HttpStatusCode.Forbidden, (await ada.Call("POST", $"/entries/{b.Id()}/forfeit")).status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await bob.Call("POST", $"/entries/{b.Id()}/forfeit", token: "not-a-token")).status);
        Assert.Equal(HttpStatusCode.NotFound, (await bob.Call("POST", "/entries/999999/forfeit")).status);
        // None of the refused calls may have changed the entry, or the real forfeit below would
        // prove nothing.
        Assert.Equal("paired", (await bob.EntryAsync(b.Id())).State());

        var (status, given) = await bob.Call("POST", $"/entries/{b.Id()}/forfeit");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(("forfeit", "given up by the player"), (given!["state"]!.GetValue<string>(), given["reason"]!.GetValue<string>()));
        Assert.Equal(HttpStatusCode.OK, (await bob.Call("POST", $"/entries/{b.Id()}/forfeit")).status); // a retry is safe
        // The opponent's verified score settles the match at once: a win, and the forfeit a loss.
        Assert.Equal("win", (await ada.WaitForAsync(a.Id(), "settled"))["result"]!.GetValue<string>());
        // Giving up sets only Bob's state; his result arrives when Ada's verdict settles the
        // match, so it is read after her wait.
        Assert.Equal("lose", (await bob.EntryAsync(b.Id()))["result"]!.GetValue<string>());
        // A submitted entry is not given up.
        Assert.Equal(HttpStatusCode.Conflict, (await ada.Call("POST", $"/entries/{a.Id()}/forfeit")).status);
    }

    [Fact]
    public async Task Deadlines_forfeit_days_reseed_and_a_one_player_entry_settles_alone()
    {
        // The start at 22:00 UTC is chosen for the day changes below: advancing 24 hours and a
        // second gives 22:00:01 on the 26th, one more hour stays on that day, and 23 more reach
        // 22:00:01 on the 27th.
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 25, 22, 0, 0, TimeSpan.Zero));
        await using var server = await Start(time);
        var ada = await TournamentClient.RegisterAsync(server.BaseAddress, "Ada");
        var bob = await TournamentClient.RegisterAsync(server.BaseAddress, "Bob");
        var cyd = await TournamentClient.RegisterAsync(server.BaseAddress, "Cyd");

        var a = await ada.EnterAsync("points-cup");
        var b = await bob.EnterAsync("points-cup");
        await ada.SubmitAsync(a.Id(), Fixtures.Human);
        // Ada's verdict must be in before the clock jumps, so that the deadline finds one verified
        // score and one missing replay.
        await ada.WaitForAsync(a.Id(), "verified");
        time.Advance(TimeSpan.FromHours(24) + TimeSpan.FromSeconds(1));
        // No wait is needed: the first read after the deadline already shows the forfeit and its
        // result.
        var late = await bob.EntryAsync(b.Id());
        Assert.Equal(("forfeit", "lose"), (late.State(), late["result"]!.GetValue<string>()));
        Assert.Equal("win", (await ada.EntryAsync(a.Id()))["result"]!.GetValue<string>());
        var (status, _) = await bob.Call("POST", $"/entries/{b.Id()}/submission", new JsonObject { ["score"] = 2850, ["replay"] = JsonNode.Parse(Fixtures.Human) });
        Assert.Equal(HttpStatusCode.Conflict, status);

        // The daily template: one seed for the day, paired within it; the next UTC day is a new seed.
        var d1 = await ada.EnterAsync("daily-tower");
        var d2 = await bob.EnterAsync("daily-tower");
        Assert.Equal((20261226L, "2026-12-26"), (d1["seed"]!.GetValue<long>(), d1["day"]!.GetValue<string>()));
        Assert.Equal(d1["matchId"]!.GetValue<long>(), d2["matchId"]!.GetValue<long>());
        time.Advance(TimeSpan.FromHours(1));
        var d3 = await cyd.EnterAsync("daily-tower");
        Assert.Equal(20261226L, d3["seed"]!.GetValue<long>());
        time.Advance(TimeSpan.FromHours(23));
        var d4 = await cyd.EnterAsync("daily-tower");
        Assert.Equal(20261227L, d4["seed"]!.GetValue<long>());
        // Cyd's earlier entry must not be carried over, since players of one match share a seed
        // and the two days have different ones.
        Assert.NotEqual(d3["matchId"]!.GetValue<long>(), d4["matchId"]!.GetValue<long>());
        // Its deadline is the template's (two hours): the day-one entries nobody submitted are forfeit by now.
        Assert.Equal("forfeit", (await ada.EntryAsync(d1.Id())).State());

        // Equal verified scores tie: each gets its own fee back.
        var t1 = await bob.EnterAsync("points-cup");
        var t2 = await cyd.EnterAsync("points-cup");
        await bob.SubmitAsync(t1.Id(), Fixtures.Human);
        await cyd.SubmitAsync(t2.Id(), Fixtures.Human);
        var tie = await cyd.WaitForAsync(t2.Id(), "settled");
        Assert.Equal(("tie", 5L), (tie["result"]!.GetValue<string>(), tie["prize"]!["points"]!.GetValue<long>()));
        Assert.Equal("tie", (await bob.WaitForAsync(t1.Id(), "settled"))["result"]!.GetValue<string>());
        // The tie gives back the 5 points paid, 100 - 5 + 5 = 100, so Cyd's two daily entries cost
        // no points.
        Assert.Equal(100, (await cyd.Call("GET", "/me")).body!["balance"]!["points"]!.GetValue<long>());

        var solo = await cyd.EnterAsync("practice");
        Assert.Empty(solo["opponents"]!.AsArray());
        // The fixture was recorded for another template, so its template field has to name the one
        // entered.
        await cyd.SubmitAsync(solo.Id(), Fixtures.With(Fixtures.Human, o => o["template"] = "practice"));
        // Accepting rejected as well ends the wait on a bad verdict, and the next assertion then
        // reports the state.
        var done = await cyd.WaitForAsync(solo.Id(), "settled", "rejected");
        Assert.Equal("settled", done.State());
        // With no opponent there is nothing to win or lose, so a settled solo entry has no result.
        Assert.Null(done["result"]);
    }

    /// <summary>
    /// The cases are a wrongly typed game parameter, a player count of zero and a root that is not
    /// an array. The zero count is reported with the entry's index as well as its id.
    /// </summary>
    [Theory]
    [InlineData("""[{"id":"x","name":"X","players":2,"gameParameters":{"deadlineHours":"soon"}}]""", "entry 'x', field 'gameParameters.deadlineHours'")]
    [InlineData("""[{"id":"x","name":"X","players":0}]""", "entry 0 ('x'), field 'players'")]
    [InlineData("""{"id":"x"}""", "must be an array")]
    public async Task A_bad_templates_file_stops_the_server_and_the_worker_naming_the_entry_and_field(string json, string named)
    {
        var dir = Directory.CreateTempSubdirectory("pylo-bad-templates-").FullName;
        try
        {
            var file = Path.Combine(dir, "templates.json");
            File.WriteAllText(file, json);
            // The server and the stand-alone worker each load the templates, so both are started
            // on the same bad file, with a database each.
            string[][] runs = [["--urls", "http://127.0.0.1:0", "--db", Path.Combine(dir, "s.db"), "--templates", file], ["worker", "--db", Path.Combine(dir, "w.db"), "--templates", file]];
            foreach (var args in runs)
            {
                await using var s = ReferenceServer.StartProcess(args);
                Assert.Equal(2, await s.ExitCodeAsync());
                // Exactly one error line is allowed, so a stack trace printed beside the message
                // would fail the test.
                Assert.Contains(named, Assert.Single(s.Errors));
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
