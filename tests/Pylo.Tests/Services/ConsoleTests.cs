using Pylo.Platform.Input;
using DevConsole = BaseFrame.Console;

namespace Pylo.Tests.Services;

[Collection("Game")]
public class ConsoleTests : GameTest
{
    [Fact]
    public void Keeps_the_latest_messages_even_with_log_output_off()
    {
        var c = new GameObject("Console").AddComponent<DevConsole>();
        Log.Enabled = false;
        for (int i = 0; i < 201; i++) Log.Info("m" + i);
        Log.Warning("w");
        Assert.Equal(200, c.Logs.Count);
        Assert.Equal("m2", c.Logs[0].message);
        Assert.Equal(DevConsole.LogType.Warning, c.Logs[^1].type);
        c.Enabled = false;
        Log.Info("ignored");
        Assert.Equal("w", c.Logs[^1].message);
    }

    [Fact]
    public void Collapse_merges_only_neighbours_and_the_key_toggles()
    {
        var c = new GameObject("Console").AddComponent<DevConsole>();
        foreach (var m in new[] { "A", "A", "B", "A" }) c.HandleLog(m, "", DevConsole.LogType.Log);
        c.IsCollapsed = true;
        Assert.Equal(new[] { "A", "B", "A" }, c.VisibleLogs().Select(l => l.message));
        Host.Script.Key(Host.NextFrame, Key.BackQuote);
        Host.Step();
        Assert.True(c.IsShown);
        Host.Script.Key(Host.NextFrame + 1, Key.BackQuote);
        Host.Step(2);
        Assert.False(c.IsShown);
    }
}
