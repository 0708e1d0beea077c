/*
 * Checks the frame-rate overlay: the text it shows, when the rate first appears, and where its
 * plate sits. Each test adds the component through AddCounter, steps the host until a measurement
 * is due, then reads the label line by line. Positions are read only after the UI layout is
 * refreshed.
 */
using Pylo.Platform.Ui;

namespace Pylo.Tests.Ui;

[Collection("Game")]
public class FpsCounterTests : GameTest
{
    BF_FPS_Counter AddCounter(bool deviceInfo, bool lowerLeft)
    {
        // As the start-up does: the settings are written after the component is added.
        var counter = new GameObject("BF_FPS_Counter").AddComponent<BF_FPS_Counter>();
        counter.showDeviceInfo = deviceInfo;
        counter.anchorLowerLeft = lowerLeft;
        return counter;
    }

    [Fact]
    public void Shows_frame_rate_over_real_time_and_memory_at_the_lower_left_on_top()
    {
        Host.Clock.TimeScale = 0; // real time still runs
        var counter = AddCounter(deviceInfo: false, lowerLeft: true);
        Host.Step();
        // One frame is too little to measure, so a placeholder stands where the rate will be.
        Assert.StartsWith("FPS --", counter.Label!.Value);

        // At the host's 60 frames a second this is 33 frames, enough for a first reading. With the
        // time scale at 0, a counter using scaled time would have measured nothing.
        Host.StepSeconds(0.55f);
        Assert.Equal(60f, counter.Fps, 1);
        Assert.True(counter.MemoryMB > 0);
        var lines = counter.Label.Value.Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.Equal("FPS 60.0", lines[0]);
        Assert.Matches(@"^MEM \d+\.\d MB$", lines[1]);

        var canvas = counter.GetComponentInChildren<Canvas>()!;
        Assert.True(canvas.IsRootCanvas);
        Assert.Equal(CanvasRenderMode.ScreenSpace, canvas.RenderMode);
        Assert.Equal(BF_FPS_Counter.SortingOrder, canvas.SortingOrder);

        // The plate hugs the picture's lower-left corner and holds the text.
        Host.GetSystem<UiSystem>().RefreshLayout();
        var plate = counter.Label.Transform.Parent!.GameObject.GetComponent<Image>()!;
        var corners = plate.RectTransform.GetCanvasCorners();
        var whole = canvas.CanvasRect;
        // Corner 0 is the lower left, 16 canvas units in from both edges; the last argument rounds
        // to three decimals.
        Assert.Equal(whole.XMin + 16, corners[0].X, 3);
        Assert.Equal(whole.YMin + 16, corners[0].Y, 3);
        Assert.True(plate.RectTransform.Size.X >= counter.Label.PreferredWidth);
        Assert.True(plate.Color.A is > 0.3f and < 1f);
        // Neither plate nor text may catch the pointer, or the overlay, being on top, would take
        // clicks meant for the game beneath.
        Assert.False(plate.RaycastTarget || counter.Label.RaycastTarget);
    }

    [Fact]
    public void Device_line_only_when_asked_and_upper_left_otherwise()
    {
        var counter = AddCounter(deviceInfo: true, lowerLeft: false);
        Host.StepSeconds(0.6f);
        var lines = counter.Label!.Value.Split('\n');
        // Frame rate and memory come first as before, so the device line is the third.
        Assert.Equal(3, lines.Length);
        Assert.Contains(BF_SystemInfomation.OSName, lines[2]);

        var canvas = counter.GetComponentInChildren<Canvas>()!;
        Host.GetSystem<UiSystem>().RefreshLayout();
        var corners = counter.Label.Transform.Parent!.GetComponent<RectTransform>()!.GetCanvasCorners();
        // Corner 1 is the upper left. Y grows upwards, so the 16 units of margin are taken from
        // YMax.
        Assert.Equal(canvas.CanvasRect.YMax - 16, corners[1].Y, 3);
    }
}
