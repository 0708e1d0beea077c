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

    static void Near(Color expected, Color actual, string where)
    {
        const float tol = 2f / 255f + 1e-4f; // the gradient is 8-bit colours interpolated
        Assert.True(MathF.Abs(expected.R - actual.R) <= tol && MathF.Abs(expected.G - actual.G) <= tol && MathF.Abs(expected.B - actual.B) <= tol,
            $"{where}: expected {expected}, got {actual}");
    }

    [WindowFact]
    public void The_backdrop_and_a_box_face_show_the_colours_they_are_given()
    {
        using var host = new WindowHost("flat draw test", 270, 480, multisample: false);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var bg = new GameObject("bg").AddComponent<GradientBackdrop>();
        bg.Material.SetColor("_Color", new Color(0.1f, 0.2f, 0.6f));
        bg.Material.SetColor("_Color2", new Color(1f, 0.6f, 0.2f));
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
}
