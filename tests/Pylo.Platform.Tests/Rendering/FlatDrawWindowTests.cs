using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Rendering;
using Raylib_cs;
using Color = Pylo.Platform.Color;
using Material = Pylo.Platform.Rendering.Material;

namespace Pylo.Platform.Tests.Rendering;

/// <summary>Backdrops and boxes draw their vertex colours without a texture: the picture must not change for it.</summary>
[Collection("Window")]
public class FlatDrawWindowTests
{
    static Color Of(Raylib_cs.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    static void Near(Color expected, Color actual, string where, float levels = 2f)
    {
        float tol = levels / 255f + 1e-4f; // the gradient is 8-bit colours interpolated
        Assert.True(MathF.Abs(expected.R - actual.R) <= tol && MathF.Abs(expected.G - actual.G) <= tol && MathF.Abs(expected.B - actual.B) <= tol,
            $"{where}: expected {expected}, got {actual}");
    }

    /// <summary>A camera looking along +z at the origin, 48 pixels a unit in a 270 × 480 window, over a two-colour backdrop.</summary>
    static GradientBackdrop Sky()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var bg = new GameObject("bg").AddComponent<GradientBackdrop>();
        bg.Material.SetColor("_Color", new Color(0.1f, 0.2f, 0.6f));
        bg.Material.SetColor("_Color2", new Color(1f, 0.6f, 0.2f));
        return bg;
    }

    [WindowFact]
    public void The_backdrop_and_a_box_face_show_the_colours_they_are_given()
    {
        using var host = new WindowHost("flat draw test", 270, 480, multisample: false);
        var bg = Sky();
        // A box whose face towards the camera fills the picture's middle.
        var box = new GameObject("box").AddComponent<MeshRenderer>();
        box.Transform.LocalScale = new Vector3(2, 2, 2);
        box.SharedMaterial = new Material("Box", new Color(0.8f, 0.4f, 0.2f));

        var rows = new Dictionary<int, Color>();
        Color face = default;
        host.BeforePresent = () =>
        {
            var shot = Raylib.LoadImageFromScreen();
            foreach (int y in new[] { 2, 60, 119, 180, 240, 300, 361, 420, 477 }) rows[y] = Of(Raylib.GetImageColor(shot, 8, y));
            face = Of(Raylib.GetImageColor(shot, 135, 240));
            Raylib.UnloadImage(shot);
        };
        host.Run(4); // the first frames draw with the default shader, the last ones with the flat one

        // Window row y is at height 1 - (y + 0.5) / 480 of the viewport, as the stretched texture had it.
        foreach (var (y, seen) in rows) Near(bg.ColorAt(1f - (y + 0.5f) / 480f), seen, $"row {y}");
        Near(BoxMesh.FaceColor(box.SharedMaterial.Color, -Vector3.UnitZ), face, "box face");
        Assert.NotEqual(rows[240], face);
    }

    /// <summary>
    /// The shade drawn with the scene: the backdrop's rows and a box reaching into it must look as
    /// they would with the fade blended over them, and what lies below it as without.
    /// </summary>
    [WindowFact]
    public void The_scene_shade_darkens_the_backdrop_and_a_box_in_its_rows_as_a_fade_over_them_would()
    {
        using var host = new WindowHost("scene shade test", 270, 480, multisample: false);
        var bg = Sky();
        // A tall box down the middle, from above the picture to below the shade; and a translucent one across it.
        var box = new GameObject("box").AddComponent<MeshRenderer>();
        box.Transform.Position = new Vector3(0, 2, 0);
        box.Transform.LocalScale = new Vector3(1, 8, 1);
        box.SharedMaterial = new Material("Box", new Color(0.8f, 0.8f, 0.7f));
        var glass = new GameObject("glass").AddComponent<MeshRenderer>();
        glass.Transform.Position = new Vector3(-1.5f, 4, 0);
        glass.Transform.LocalScale = new Vector3(1, 1, 1);
        glass.SharedMaterial = new Material("Glass", new Color(0.2f, 0.9f, 0.3f, 0.5f));
        var shade = new GameObject("shade").AddComponent<SceneShade>();
        shade.Color = new Color(0.02f, 0.03f, 0.08f, 0.5f);
        shade.Depth = 0.5f;
        shade.Power = 1.6f;

        int[] ys = { 1, 30, 60, 100, 150, 200, 239, 300, 400 };
        var rows = new Dictionary<int, Color>();
        var faces = new Dictionary<int, Color>();
        Color glassSeen = default;
        host.BeforePresent = () =>
        {
            var shot = Raylib.LoadImageFromScreen();
            foreach (int y in ys) { rows[y] = Of(Raylib.GetImageColor(shot, 8, y)); faces[y] = Of(Raylib.GetImageColor(shot, 135, y)); }
            int gx = (int)(135 - 1.5f * 48), gy = 240 - 4 * 48;
            glassSeen = Of(Raylib.GetImageColor(shot, gx, gy));
            Raylib.UnloadImage(shot);
        };
        host.Run(4);

        var band = host.GetSystem<RenderSystem>().Band!.Value;
        Assert.Equal((0f, 240f), (band.Top, band.Height));
        var faceColor = BoxMesh.FaceColor(box.SharedMaterial.Color, -Vector3.UnitZ);
        foreach (int y in ys)
        {
            var sky = bg.ColorAt(1f - (y + 0.5f) / 480f);
            // The bands follow the curve to within a level; 8-bit colours interpolated add two.
            Near(band.Over(sky, y + 0.5f), rows[y], $"backdrop row {y}", levels: 3f);
            if (y <= 300) Near(band.Over(faceColor, y + 0.5f), faces[y], $"box face row {y}");
        }
        Near(faceColor, faces[300], "box face below the shade");
        Assert.NotEqual(faces[1], faces[200]);
        // Translucent over the backdrop, both under the shade: the fade over the blend.
        float gy0 = 240 - 4 * 48 + 0.5f;
        var over = Blend(BoxMesh.FaceColor(glass.SharedMaterial.Color, -Vector3.UnitZ), bg.ColorAt(1f - gy0 / 480f));
        Near(band.Over(over, gy0), glassSeen, "translucent box in the shade", levels: 3f);
    }

    /// <summary>A tint over the scene takes the shade in its rows as the pixels beneath it do: the fade over the tinted picture.</summary>
    [WindowFact]
    public void A_tint_under_the_scene_shade_is_darkened_with_what_it_covers()
    {
        using var host = new WindowHost("scene shade tint test", 270, 480, multisample: false);
        var bg = Sky();
        var tint = new GameObject("tint").AddComponent<ScreenOverlay>();
        tint.Material.SetColor("_Color2", new Color(0.9f, 0.2f, 0.5f, 0.4f));
        var shade = new GameObject("shade").AddComponent<SceneShade>();
        shade.Color = new Color(0.02f, 0.03f, 0.08f, 0.6f);
        shade.Depth = 0.5f;
        int[] ys = { 1, 50, 120, 200, 260, 400 };
        var rows = new Dictionary<int, Color>();
        host.BeforePresent = () =>
        {
            var shot = Raylib.LoadImageFromScreen();
            foreach (int y in ys) rows[y] = Of(Raylib.GetImageColor(shot, 100, y));
            Raylib.UnloadImage(shot);
        };
        host.Run(4);

        var band = host.GetSystem<RenderSystem>().Band!.Value;
        foreach (int y in ys)
            Near(band.Over(Blend(tint.Color, bg.ColorAt(1f - (y + 0.5f) / 480f)), y + 0.5f), rows[y], $"row {y}", levels: 3f);
    }

    static Color Blend(Color src, Color dst) =>
        new(src.R * src.A + dst.R * (1 - src.A), src.G * src.A + dst.G * (1 - src.A), src.B * src.A + dst.B * (1 - src.A), 1f);

    [Fact]
    public void The_shade_takes_the_canvas_groups_above_it_and_shows_nothing_at_no_strength()
    {
        using var host = new HeadlessHost();
        var outer = new GameObject("outer");
        var group = outer.AddComponent<Pylo.Platform.Ui.CanvasGroup>();
        var inner = new GameObject("inner");
        inner.Transform.SetParent(outer.Transform);
        var shade = inner.AddComponent<SceneShade>();
        shade.Color = new Color(0f, 0f, 0f, 0.5f);
        shade.Depth = 0.25f;
        group.Alpha = 0.5f;
        Assert.Equal((10f, 240f, 0.25f), shade.BandFor(10f, 960f) is { } b ? (b.Top, b.Height, b.Strength) : default);
        group.Alpha = 0f;
        Assert.Null(shade.BandFor(10f, 960f));
        group.Alpha = 1f;
        shade.Depth = 0f;
        Assert.Null(shade.BandFor(10f, 960f));
    }
}
