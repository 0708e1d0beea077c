using Pylo.Platform.Ui;

namespace Pylo.Tests.Match;

/// <summary>The screen's layout: the HUD and the score gains never cover the slide or the tower's top.</summary>
[Collection("Game")]
public class HudLayoutTests : MatchTest
{
    /// <summary>An element's rectangle in picture pixels (y down), moved up by <paramref name="rise"/> canvas units.</summary>
    static Rect PictureRect(Component element, float rise = 0)
    {
        var rt = (RectTransform)element.Transform;
        var canvas = rt.RootCanvas!;
        var pts = rt.GetCanvasCorners().Select(c => canvas.CanvasToPicture(c + new Vector2(0, rise))).ToArray();
        float x0 = pts.Min(p => p.X), x1 = pts.Max(p => p.X), y0 = pts.Min(p => p.Y), y1 = pts.Max(p => p.Y);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The picture-pixel bounds of a box (centre, size) as the in-game camera draws it.</summary>
    static Rect BoxOnPicture(Vector3 centre, Vector3 size)
    {
        var cam = Camera.Main!;
        var pts = BoxMesh.Corners.Select(c => cam.WorldToScreenPoint(centre + c * size)).ToArray();
        float x0 = pts.Min(p => p.X), x1 = pts.Max(p => p.X), y0 = pts.Min(p => p.Y), y1 = pts.Max(p => p.Y);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>The sliding block's bounds at 21 points of its whole path, end to end on its axis.</summary>
    List<Rect> SlidePath()
    {
        var top = Tower.lastCube.Transform;
        bool alongX = Tower.SpawnedCount % 2 == 1;
        var axis = alongX ? Vector3.UnitX : Vector3.UnitZ;
        var rects = new List<Rect>();
        for (int i = 0; i <= 20; i++)
        {
            var at = top.Position + axis * (-2f + i * 0.2f) + new Vector3(0, Tower.scaleY, 0);
            rects.Add(BoxOnPicture(at, Tower.go!.Transform.LocalScale));
        }
        return rects;
    }

    [Fact]
    public void The_slide_and_the_tower_top_stay_clear_of_the_hud_and_the_gains_on_both_axes()
    {
        BeginMatch(Pylo_Enum.ePlayMode.Life1);
        UntilPlay();
        Ui.bestInfoObj.SetActive(true); // both pills, as from the second match on
        Host.Step();
        var hud = new Component[] { Ui.textPlayScore, Ui.textTime, Ui.btnPause, Ui.lifeInfo,
            Ui.stackObj.GetComponent<Image>()!, Ui.bestInfoObj.GetComponent<Image>()! };
        var gains = new List<Rect>();
        foreach (var (label, rise) in new (Component, float)[] { (Ui.textNormalScore, 0), (Ui.textNormalScore, 80),
                     (Ui.perfectScoreAni.Transform.GetComponent<RectTransform>()!, 0), (Ui.perfectScoreAni.Transform.GetComponent<RectTransform>()!, 80) })
            gains.Add(PictureRect(label, rise));

        for (int block = 0; block < 2; block++)
        {
            Assert.True(Host.StepUntil(() => Tower.go != null && Tower.IsSliding && Tower.SpawnedCount == block + 1, 240));
            Host.StepSeconds(1.5f); // the camera has risen to the new top
            var top = Tower.lastCube.Transform;
            var topFace = BoxOnPicture(top.Position, top.LocalScale);
            string axis = block == 0 ? "X" : "Z";
            foreach (var element in hud)
            {
                var r = PictureRect(element);
                Assert.False(Overlap(r, topFace), $"{element.GameObject.Name} covers the tower top ({axis})");
                foreach (var b in SlidePath())
                    Assert.False(Overlap(r, b), $"{element.GameObject.Name} {r} covers the slide along {axis} at {b}");
            }
            foreach (var g in gains)
            {
                Assert.False(Overlap(g, topFace), $"a gain label {g} covers the tower top {topFace} ({axis})");
                Assert.True(g.YMin > topFace.YMax, $"a gain label {g} rises above the tower top {topFace} ({axis})");
                foreach (var b in SlidePath())
                    Assert.False(Overlap(g, b), $"a gain label {g} covers the slide along {axis} at {b}");
            }
            Perfect();
            Host.Step();
        }
    }
}
