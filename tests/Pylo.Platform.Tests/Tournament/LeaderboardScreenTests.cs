/*
 * Checks paging on the leaderboard screen with 40 stored practice scores. The test fills the
 * store, launches, opens the board and steps until its rows arrive. It then plays a small script
 * of keys, wheel turns or button clicks and compares the page, the ranks shown and the page label
 * with the expected page.
 */
using Pylo.Platform.Input;
using Pylo.Platform.Tournament;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tests.Tournament;

public class LeaderboardScreenTests
{
    // 40 counted scores, 18 a page: how each way of turning the page moves it from the first of three.
    [Theory]
    [InlineData("key Down", 1)]
    [InlineData("key PageDown", 1)]
    [InlineData("key Up", 0)]
    [InlineData("wheel down", 1)]
    [InlineData("wheel up", 0)]
    [InlineData("button NextPage", 1)]
    [InlineData("key Down x3", 2)] // stops at the last page
    [InlineData("key Down x2 key Home", 0)]
    public void The_board_pages_by_keys_wheel_and_buttons_down_to_its_last_rank(string how, int page)
    {
        using var f = new TournamentFixture();
        f.Configure();
        var start = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < 40; i++)
        {
            ulong id = 1000 + (ulong)i;
            f.Platform.Store!.InsertMatch(id, "practice", TournamentEnvironment.Sandbox, 7, "{}", start.AddMinutes(i));
            // Scores run from 100 to 4000 with no two alike, so the ranks are 1 to 40 without
            // ties.
            f.Platform.Store.SaveScore(id, 100 * (i + 1), 180, start.AddMinutes(i + 1), $"{{\"match\":{id}}}");
        }
        f.Platform.Launch(f.Listener);
        f.Host.Step();
        f.Platform.Interface!.ShowLeaderboard(f.Platform.Templates.Single(t => t.Id == "practice"));
        var board = (LeaderboardScreen)typeof(TournamentInterface)
            .GetField("_leaderboard", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(f.Platform.Interface)!;
        // The rows are not there as soon as the board opens, so frames are run until some appear.
        // After 20 frames the loop gives up and the checks below fail instead of hanging.
        for (int i = 0; i < 20 && board.Shown.Count == 0; i++) f.Host.Step();
        Assert.Equal((0, 3), board.Page);
        Assert.Equal(Enumerable.Range(1, LeaderboardScreen.PageSize), board.Shown);

        var words = how.Split(' ');
        // The script is read as pairs of device and action, each with an optional count. "key Down
        // x2 key Home" is Down twice, then the extra w++ skips "x2" and the next round starts at
        // the second "key".
        for (int w = 0; w < words.Length; w += 2)
        {
            int times = w + 2 < words.Length && words[w + 2].StartsWith('x') ? int.Parse(words[w + 2][1..], System.Globalization.CultureInfo.InvariantCulture) : 1;
            for (int i = 0; i < times; i++)
                switch (words[w])
                {
                    case "key": f.Press(Enum.Parse<Key>(words[w + 1])); break;
                    case "wheel": f.Host.Script.At(f.Host.NextFrame, s => s.Wheel += words[w + 1] == "down" ? -1 : 1); f.Host.Step(2); break;
                    case "button": f.Click(f.Platform.Interface.Canvas!.Transform.Find($"Leaderboard/Panel/{words[w + 1]}")!.GameObject.GetComponent<Button>()!); break;
                }
            if (times > 1) w++;
        }
        Assert.Equal((page, 3), board.Page);
        int first = page * LeaderboardScreen.PageSize + 1;
        // Page 2 starts at rank 2 * 18 + 1 = 37, and the smaller of 18 and 40 - 37 + 1 = 4 leaves
        // ranks 37 to 40.
        Assert.Equal(Enumerable.Range(first, Math.Min(LeaderboardScreen.PageSize, 40 - first + 1)), board.Shown);
        Assert.Equal("Leaderboard", f.Platform.Interface.ShowingScreen);
        Assert.Equal($"Page {page + 1} of 3", f.Platform.Interface.Canvas!.Transform.Find("Leaderboard/Panel/Page")!.GameObject.GetComponent<Text>()!.Value);
    }
}
