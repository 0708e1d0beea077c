/*
 * Checks how tournament templates and settings are read, and how bad input is refused. Templates
 * come from the built-in set when no path is given, otherwise from a JSON file; settings come from
 * a table of environment variables passed in by the test, so the real environment is not touched.
 * The failure tests look for parts of the message, because it has to lead the user to the file,
 * entry, field or setting at fault.
 */
using System.Collections;
using Pylo.Platform.Tests.Storage;
using Pylo.Platform.Tournament;

namespace Pylo.Platform.Tests.Tournament;

public class SettingsAndTemplatesTests
{
    [Fact]
    public void Built_in_templates_are_the_four_lobby_entries()
    {
        var t = TournamentTemplates.Load(null);
        Assert.Equal(new[] { "practice", "points-cup", "cash-duel", "daily-tower" }, t.Select(x => x.Id));
        Assert.Equal(new[] { "Free", "5 pts", "$1.50", "Free" }, t.Select(TournamentTemplates.EntryText));
        Assert.Equal(new[] { 1, 2, 2, 2 }, t.Select(x => x.Players));
        // Only daily-tower carries a fixed seed; the other three leave it null.
        Assert.Equal(new long?[] { null, null, null, 20261224 }, t.Select(x => x.Seed));
        Assert.Equal("cup", t[1].GameParameters["mode"]);
    }

    [Fact]
    public void A_templates_file_replaces_the_built_in_set()
    {
        using var folder = new TempFolder();
        var file = folder.File("t.json");
        // Fields left out here, such as entryCash and isCash, are optional, and a negative seed is
        // accepted.
        File.WriteAllText(file, """[{ "id": "solo", "name": "Solo", "players": 1, "entryPoints": 0, "seed": -5, "gameParameters": { "a": "b" } }]""");
        var settings = TournamentSettings.FromEnvironment(new Hashtable { [TournamentSettings.TemplatesVariable] = file });
        // Exactly one template comes back, so the file's entries stand in place of the four
        // built-in ones and are not added to them.
        var t = Assert.Single(TournamentTemplates.Load(settings.TemplatesFile));
        Assert.Equal(("solo", -5L, "Free", "b"), (t.Id, t.Seed!.Value, TournamentTemplates.EntryText(t), t.GameParameters["a"]));
    }

    /// <summary>
    /// Each row pairs a file's text with a piece of the message it must cause. Entries are counted
    /// from 0, and the id is added once it is known: the first row has none and gives "entry 0",
    /// the second gives "entry 0 ('a')". Unknown fields are refused as well, so a misspelt "seeed"
    /// is reported rather than ignored.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { """[{ "name": "A", "players": 1 }]""", "entry 0, field 'id'" },
        { """[{ "id": "a", "players": 1 }]""", "entry 0 ('a'), field 'name'" },
        { """[{ "id": "a", "name": "A", "players": 0 }]""", "entry 0 ('a'), field 'players'" },
        { """[{ "id": "a", "name": "A" }]""", "entry 0 ('a'), field 'players' is missing" },
        { """[{ "id": "a", "name": "A", "players": 1 }, { "id": "a", "name": "B", "players": 1 }]""", "entry 1 ('a'), field 'id'" },
        { """[{ "id": "a", "name": "A", "players": 1, "entryPoints": -1 }]""", "field 'entryPoints'" },
        { """[{ "id": "a", "name": "A", "players": 1, "entryCash": -0.5 }]""", "field 'entryCash'" },
        { """[{ "id": "a", "name": "A", "players": 1, "isCash": "yes" }]""", "field 'isCash'" },
        { """[{ "id": "a", "name": "A", "players": 1, "seed": 1.5 }]""", "field 'seed'" },
        { """[{ "id": "a", "name": "A", "players": 1, "gameParameters": { "k": 3 } }]""", "field 'gameParameters.k'" },
        { """[{ "id": "a", "name": "A", "players": 1, "seeed": 3 }]""", "field 'seeed' is not a template field" },
        { """[{ "id": "a", "name": "A", "players": 1 }, 7]""", "entry 1 must be an object" },
        { """{ "id": "a" }""", "must be an array" },
        { """[]""", "at least one template" },
        { """[{ "id": "a", """, "not valid JSON" },
    };

    [Theory, MemberData(nameof(Malformed))]
    public void A_malformed_templates_file_is_refused_naming_entry_and_field(string json, string expected)
    {
        using var folder = new TempFolder();
        var file = folder.File("bad.json");
        File.WriteAllText(file, json);
        var e = Assert.Throws<TournamentSettingsException>(() => TournamentTemplates.Load(file));
        Assert.Contains(expected, e.Message);
        // The path must be in the message too, whatever the fault was.
        Assert.Contains(file, e.Message);
    }

    [Fact]
    public void Settings_come_from_the_environment_and_bad_values_name_the_setting()
    {
        var s = TournamentSettings.FromEnvironment(new Hashtable
        {
            [TournamentSettings.EnvironmentVariable] = "Production",
            [TournamentSettings.PlayerNameVariable] = " Ada ",
            [TournamentSettings.FailSubmitsVariable] = "2",
        });
        // The spaces around the name are trimmed, and the setting that was not given stays null.
        Assert.Equal((TournamentEnvironment.Production, "Ada", 2, (string?)null), (s.Environment, s.PlayerName, s.FailSubmits, s.TemplatesFile));
        Assert.Equal(TournamentSettings.Default, TournamentSettings.FromEnvironment(new Hashtable()));
        // Lower case is accepted for the environment's name. The result is read from the returned
        // settings, as s itself is used again below.
        Assert.Equal(TournamentEnvironment.Sandbox, s.WithEnvironment("sandbox").Environment);

        // One bad value at a time: an unknown environment, a negative count, a count that is no
        // number, a file that does not exist and a name of 40 characters, which is too long.
        foreach (var (key, value) in new[]
                 {
                     (TournamentSettings.EnvironmentVariable, "staging"),
                     (TournamentSettings.FailSubmitsVariable, "-1"),
                     (TournamentSettings.FailSubmitsVariable, "many"),
                     (TournamentSettings.TemplatesVariable, "/no/such/templates.json"),
                     (TournamentSettings.PlayerNameVariable, new string('x', 40)),
                 })
        {
            var e = Assert.Throws<TournamentSettingsException>(() => TournamentSettings.FromEnvironment(new Hashtable { [key] = value }));
            Assert.Contains(key, e.Message);
            // The message must quote the refused value in full, even the 40-character name.
            Assert.Contains(value, e.Message);
        }
        var cli = Assert.Throws<TournamentSettingsException>(() => s.WithEnvironment("live"));
        // A bad value given this way is reported under the command-line option's name, not the
        // environment variable's.
        Assert.Contains("--tournament-env", cli.Message);
    }
}
