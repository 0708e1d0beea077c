using Pylo.Platform.Input;
using Pylo.Platform.Tournament;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tests.Tournament;

public class HistoryAndMatchFoundTests
{
    /// <summary>A stand-in whose store holds <paramref name="count"/> matches, one a minute, every one with a replay.</summary>
    static TournamentFixture WithMatches(int count)
    {
        // Match i gets id 1000 + i and score 100 * i, so 40 matches run from 1000 to 1039 with the
        // highest id the newest. Tests derive the ids they expect from this numbering.
        var f = new TournamentFixture();
        f.Configure();
        var start = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < count; i++)
        {
            ulong id = 1000 + (ulong)i;
            f.Platform.Store!.InsertMatch(id, "practice", TournamentEnvironment.Sandbox, 7, "{}", start.AddMinutes(i));
            f.Platform.Store.SaveScore(id, 100 * i, 180, start.AddMinutes(i + 1), $"{{\"match\":{id}}}");
        }
        f.Platform.Launch(f.Listener);
        f.Host.Step();
        f.Platform.Interface!.ShowHistory();
        f.Host.Step();
        return f;
    }

    /// <summary>
    /// The screen is a private field, so it is read by reflection with the field's name as a
    /// string. Renaming _history still compiles, but every caller then fails here with a null
    /// reference.
    /// </summary>
    static HistoryScreen History(TournamentFixture f) =>
        (HistoryScreen)typeof(TournamentInterface).GetField("_history", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(f.Platform.Interface)!;

    static Button Find(TournamentFixture f, string path) =>
        f.Platform.Interface!.Canvas!.Transform.Find($"History/Panel/{path}")!.GameObject.GetComponent<Button>()!;

    // How each way of turning the page moves it, from the first of three pages (40 matches, 18 a page).
    [Theory]
    [InlineData("key Right", 1)]
    [InlineData("key PageDown", 1)]
    [InlineData("key Left", 0)]
    [InlineData("wheel down", 1)]
    [InlineData("wheel up", 0)]
    [InlineData("button Next", 1)]
    [InlineData("button Previous", 0)]
    [InlineData("key Right x3", 2)] // stops at the last page
    public void History_pages_by_keys_wheel_and_buttons(string how, int page)
    {
        using var f = WithMatches(40);
        var h = History(f);
        Assert.Equal((0, 3), h.Page);
        Assert.Equal(1039UL, h.Shown[0]); // newest first
        var parts = how.Split(' ');
        // "key Right x3" splits into three parts and the digits after the x give 3 turns; with two
        // parts the turn is made once. Three turns from page 0 would pass the end, so that case
        // shows the page stopping at 2.
        int times = parts.Length > 2 ? int.Parse(parts[2][1..], System.Globalization.CultureInfo.InvariantCulture) : 1;
        for (int i = 0; i < times; i++)
            switch (parts[0])
            {
                case "key": f.Press(Enum.Parse<Key>(parts[1])); break;
                // A negative wheel value scrolls down. The change is scripted for the coming
                // frame, so the host must step before the page can have moved.
                case "wheel": f.Host.Script.At(f.Host.NextFrame, s => s.Wheel += parts[1] == "down" ? -1 : 1); f.Host.Step(2); break;
                case "button": f.Click(Find(f, parts[1])); break;
            }
        Assert.Equal((page, 3), h.Page);
        // With 18 a page, 40 matches fill pages of 18, 18 and 4. The first ids are 1039, 1021 and
        // 1003, so the last page holds 1003 down to 1000.
        Assert.Equal(page < 2 ? HistoryScreen.PageSize : 40 - 2 * HistoryScreen.PageSize, h.Shown.Count);
        Assert.Equal(1039UL - (ulong)(page * HistoryScreen.PageSize), h.Shown[0]);
        Assert.Equal("History", f.Platform.Interface!.ShowingScreen);
    }

    [Fact]
    public void A_rows_save_button_writes_its_replay_to_the_replay_folder_and_says_where()
    {
        using var f = WithMatches(3);
        var h = History(f);
        f.Click(h.ExportButton(1001)!);
        var file = Path.Combine(f.Folder.Path, "replays", "pylo-replay-1001.json");
        // The file holds the stored replay text plus one closing line break.
        Assert.Equal("{\"match\":1001}\n", File.ReadAllText(file));
        Assert.Equal($"Replay saved to {file}", h.Note);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!, "*.part"));

        // A folder that cannot be made (a file in its place) is said on screen; nothing is thrown.
        File.Delete(file);
        // This delete is not recursive and throws on a folder with anything in it, which is why
        // the replay is removed first. It also fails if the export left another file behind.
        Directory.Delete(Path.GetDirectoryName(file)!);
        File.WriteAllText(Path.GetDirectoryName(file)!, "not a folder");
        f.Click(h.ExportButton(1002)!);
        Assert.StartsWith("The replay could not be saved: ", h.Note);
    }

    [Theory]
    [InlineData("practice", "Practice: no entry fee, no prize")]
    [InlineData("points-cup", "Entry fee: 5 points\nPrize for the winner: 10 points")]
    [InlineData("cash-duel", "Entry fee: $1.50\nPrize for the winner: $3.00")]
    [InlineData("daily-tower", "Free entry · for the leaderboard")]
    public void Match_found_shows_the_stakes_in_words_and_no_seed_parameter_or_country(string template, string stakes)
    {
        using var f = new TournamentFixture();
        f.Configure();
        f.Platform.Launch(f.Listener);
        f.Host.Step();
        f.Click(f.Platform.Interface!.Lobby!.PlayButton(template)!);
        Assert.Equal("MatchFound", f.Platform.Interface.ShowingScreen);
        var texts = f.Platform.Interface.Canvas!.Transform.Find("MatchFound")!.GameObject.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        // The list is searched for a whole label, so both lines of the stakes must sit in one Text
        // with the line break between them.
        Assert.Contains(stakes, texts);
        var all = string.Join("\n", texts);
        var t = f.Platform.Templates.Single(x => x.Id == template);
        // Case is ignored and any part of a word counts, so a label that merely contains "mode" or
        // "seed" fails the test, a template's name included.
        Assert.DoesNotContain("Seed", all, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("mode", all, StringComparison.OrdinalIgnoreCase);
        foreach (var (k, v) in t.GameParameters) Assert.DoesNotContain($"{k}: {v}", all);
        // Splitting into words makes this look for "US" standing alone; the same letters inside a
        // longer word pass.
        Assert.DoesNotContain("US", all.Split('\n', ' '));
        Assert.Contains(t.Name, texts);
    }
}
