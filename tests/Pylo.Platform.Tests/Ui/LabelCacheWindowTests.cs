using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Rendering;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tests.Ui;

[Collection("Window")]
public class LabelCacheWindowTests
{
    /// <summary>
    /// Each glyph drawn again beneath itself, offset and dark, in <see cref="Copies"/> directions:
    /// four make an outline, the kind of mesh the cache keeps; one a shadow, which it leaves alone.
    /// </summary>
    sealed class Shade : Component, IMeshEffect
    {
        public int Copies = 4;
        static readonly Vector2[] Offsets = { new(6, -6), new(-6, 6), new(6, 6), new(-6, -6) };

        public void ModifyMesh(UiMesh mesh)
        {
            var original = mesh.Vertices.ToArray();
            mesh.Clear();
            for (int pass = 0; pass <= Copies; pass++)
                for (int i = 0; i + 3 < original.Length; i += 4)
                {
                    UiVertex V(UiVertex v) => pass < Copies ? new(v.Position + Offsets[pass], v.Uv, new Color(0, 0, 0, 0.6f * v.Color.A)) : v;
                    mesh.AddQuad(V(original[i]), V(original[i + 1]), V(original[i + 2]), V(original[i + 3]));
                }
        }
    }

    [WindowFact]
    public void A_still_outlined_label_is_shown_from_its_texture_and_a_changed_one_is_drawn_anew()
    {
        using var host = new WindowHost("label cache test", 540, 960, multisample: false);
        var canvas = new GameObject("ui", new RectTransform()).AddComponent<Canvas>();
        var back = GameObject.Create<RectTransform>("back", canvas.Transform).AddComponent<Image>();
        back.RectTransform.SetStretch();
        back.Color = new Color(0.2f, 0.5f, 0.8f);
        var label = GameObject.Create<RectTransform>("label", canvas.Transform).AddComponent<Text>();
        label.RectTransform.SizeDelta = new Vector2(1000, 300);
        label.RectTransform.AnchoredPosition = new Vector2(0, 300);
        label.Value = "PYLO"; label.FontSize = 200; label.Alignment = TextAnchor.MiddleCenter;
        label.Color = new Color(1, 1, 1, 0.9f);
        label.KeepAsPicture = true;
        label.AddComponent<Shade>();
        var moving = GameObject.Create<RectTransform>("moving", canvas.Transform).AddComponent<Text>();
        moving.RectTransform.SizeDelta = new Vector2(600, 120);
        moving.RectTransform.AnchoredPosition = new Vector2(0, -400);
        moving.Value = "moves"; moving.FontSize = 80; moving.Alignment = TextAnchor.MiddleCenter;
        moving.KeepAsPicture = true;
        moving.AddComponent<Shade>();
        var shadowed = GameObject.Create<RectTransform>("shadowed", canvas.Transform).AddComponent<Text>();
        shadowed.RectTransform.SizeDelta = new Vector2(600, 120);
        shadowed.RectTransform.AnchoredPosition = new Vector2(0, 100);
        shadowed.Value = "still"; shadowed.FontSize = 80; shadowed.Alignment = TextAnchor.MiddleCenter;
        shadowed.KeepAsPicture = true;
        shadowed.AddComponent<Shade>().Copies = 1;
        var cache = host.GetSystem<UiSystem>().Labels;

        var paths = Enumerable.Range(0, 8).Select(i => Path.Combine(Path.GetTempPath(), $"pylo-labels-{Guid.NewGuid():N}-{i}.png")).ToArray();
        var built = new int[8];
        host.RequestScreenshot(paths[1]);
        try
        {
            host.Run(7, frame =>
            {
                built[frame] = cache.BuiltCount;
                // The second label moves a pixel every frame: it never holds still.
                moving.RectTransform.AnchoredPosition = new Vector2(frame, -400);
                if (frame == 3) label.Value = "PYLA";
                if (frame < 7) host.RequestScreenshot(paths[frame + 1]);
            });
            var shots = paths.Skip(1).Select(p => ImageCodec.Decode(File.ReadAllBytes(p))).Prepend(null!).ToArray();
            Assert.Equal(1, built[3]);
            Assert.Equal(0, built[4]); // the new text is drawn directly, its old picture out of date
            Assert.Equal(1, built[6]);
            // Frame 1 draws the label directly, later frames make its texture and draw from it: the
            // same picture but for rounding, the frame that makes the texture too.
            for (int f = 2; f <= 3; f++) Assert.True(MaxDifference(shots[1], shots[f]) <= 4f / 255, $"frame {f}: the cached label differs from the drawn one");
            Assert.True(MaxDifference(shots[3], shots[4]) > 0.5f, "the changed label was not drawn anew");
            for (int f = 5; f <= 7; f++) Assert.True(MaxDifference(shots[4], shots[f]) <= 4f / 255, $"frame {f}: the changed label's picture differs from the drawn one");
            // What is drawn after a label's texture is made still shows: the moving label, every frame.
            for (int f = 1; f <= 7; f++) Assert.True(Marked(shots[f], back.Color) > 100, $"frame {f}: the moving label is missing");
        }
        finally { foreach (var p in paths) if (Environment.GetEnvironmentVariable("PYLO_KEEP_SHOTS") == null) File.Delete(p); else Console.WriteLine(p); }
    }

    /// <summary>Pixels of the lower half, where the moving label is, that are not the background.</summary>
    static int Marked(Texture shot, Color background)
    {
        int n = 0;
        for (int y = shot.Height / 2; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var c = shot.GetPixel(x, y);
                if (MathF.Abs(c.R - background.R) + MathF.Abs(c.G - background.G) + MathF.Abs(c.B - background.B) > 0.1f) n++;
            }
        return n;
    }

    /// <summary>The largest channel difference between two pictures over the upper half, where the still label is.</summary>
    static float MaxDifference(Texture a, Texture b)
    {
        float max = 0;
        for (int y = 0; y < a.Height / 2; y++)
            for (int x = 0; x < a.Width; x++)
            {
                Color p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                max = MathF.Max(max, MathF.Max(MathF.Abs(p.R - q.R), MathF.Max(MathF.Abs(p.G - q.G), MathF.Abs(p.B - q.B))));
            }
        return max;
    }
}
