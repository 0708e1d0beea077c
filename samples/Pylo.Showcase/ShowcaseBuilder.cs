using System.Numerics;
using Pylo.Platform;
using Pylo.Platform.Objects;
using Pylo.Platform.Physics;
using Pylo.Platform.Rendering;
using Pylo.Platform.Tweens;

namespace Pylo.Showcase;

/// <summary>
/// The picture shown until the game's own scenes are in: a tower of flat-shaded blocks on a
/// podium under the isometric orthographic camera, a gradient sky, one block sliding above the
/// tower and one cut-off piece tumbling away.
/// </summary>
public static class ShowcaseBuilder
{
    public const string SceneName = "Showcase";

    /// <summary>Height of a block and of a floor, world units.</summary>
    public const float FloorHeight = 0.15f;

    static readonly Color[] Palette =
    {
        Color.FromHex("#FF8A65"), Color.FromHex("#FFC15E"), Color.FromHex("#9BE08C"),
        Color.FromHex("#4FD1C5"), Color.FromHex("#6FA8FF"), Color.FromHex("#B388FF"),
    };

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        const int floors = 14;
        var camera = AddCamera(new Vector3(0, floors * FloorHeight - 0.6f, 0));
        AddBackground(camera);
        AddPodium();
        var (topPos, topScale) = AddTower(floors);
        var sliding = BlockColor(floors + 1);
        AddSlidingBlock(topPos + new Vector3(0, FloorHeight, 0), topScale, sliding);
        // The overhang of the last placement, cut off the top block's +x side.
        var cut = new Vector3(0.32f, FloorHeight, topScale.Z);
        var piecePos = new Vector3(topPos.X + topScale.X / 2 + cut.X / 2, topPos.Y, topPos.Z);
        AddFallingPiece(piecePos, cut, BlockColor(floors), new Vector3(1.6f, 1.2f, 0.4f));
        AddIntroFade();
    }

    /// <summary>The orthographic camera looking down at <paramref name="target"/> from the diagonal.</summary>
    public static Camera AddCamera(Vector3 target)
    {
        var go = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 3.6f;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 100f;
        cam.BackgroundColor = Color.FromHex("#1E2A4A");
        go.Transform.Rotation = Mathf.Euler(30f, 45f, 0f);
        go.Transform.Position = target - go.Transform.Forward * 30f;
        return cam;
    }

    public static GradientBackdrop AddBackground(Camera camera)
    {
        var material = new Material("Background", Color.FromHex("#22305C"));
        material.SetColor("_Color2", Color.FromHex("#F6B9A6"));
        var bg = new GameObject("Background").AddComponent<GradientBackdrop>();
        bg.Material = material;
        bg.Camera = camera;
        return bg;
    }

    static void AddPodium()
    {
        // Its top sits under the start block, whose centre is at height 0.
        AddBlock("Podium", new Vector3(0, -FloorHeight / 2 - 1.5f, 0), new Vector3(1.6f, 3f, 1.6f), Color.FromHex("#3B4B7A"));
    }

    /// <summary>Stacks <paramref name="floors"/> blocks above the start block, trimmed as a few imperfect placements would; returns the top block's centre and size.</summary>
    static (Vector3 Position, Vector3 Scale) AddTower(int floors)
    {
        var pos = Vector3.Zero;
        var scale = new Vector3(1f, FloorHeight, 1f);
        AddBlock("CubeStart", pos, scale, BlockColor(0));
        // Offsets of the imperfect placements (0 = perfect), alternating between the X and Z axes.
        float[] miss = { 0, 0.06f, 0, -0.08f, 0, 0, 0.05f, 0, -0.04f, 0, 0.07f, 0, 0, -0.05f };
        for (int n = 1; n <= floors; n++)
        {
            float o = miss[(n - 1) % miss.Length];
            var shift = n % 2 == 0 ? new Vector3(o, 0, 0) : new Vector3(0, 0, o);
            scale -= new Vector3(MathF.Abs(shift.X), 0, MathF.Abs(shift.Z));
            pos += new Vector3(shift.X / 2, FloorHeight, shift.Z / 2);
            AddBlock($"Cube_{n}", pos, scale, BlockColor(n));
        }
        return (pos, scale);
    }

    /// <summary>The next block, sliding along X above the tower.</summary>
    public static GameObject AddSlidingBlock(Vector3 center, Vector3 scale, Color color)
    {
        var go = AddBlock("Sliding", center - new Vector3(1.7f, 0, 0), scale, color);
        go.Transform.DOMoveX(center.X + 1.7f, 1.6f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        return go;
    }

    /// <summary>
    /// A cut-off piece that falls away from the tower, starting at <paramref name="center"/>
    /// with <paramref name="velocity"/> (world units per second), under physics; it starts over
    /// once it has left the picture.
    /// </summary>
    public static GameObject AddFallingPiece(Vector3 center, Vector3 scale, Color color, Vector3 velocity)
    {
        var go = AddBlock("CutPiece", center, scale, color);
        var body = go.AddComponent<Rigidbody>();
        body.Velocity = velocity;
        var loop = go.AddComponent<RestartWhenGone>();
        loop.StartPosition = center;
        loop.Velocity = velocity;
        return go;
    }

    /// <summary>The picture fades in from a dark foreground tint.</summary>
    static void AddIntroFade()
    {
        var foreground = new Material("Foreground");
        var overlay = new GameObject("Foreground").AddComponent<ScreenOverlay>();
        overlay.Material = foreground;
        var from = Color.FromHex("#0B1022");
        foreground.SetColor("_Color2", from);
        foreground.DOColor(from.WithAlpha(0f), "_Color2", 0.35f);
    }

    static GameObject AddBlock(string name, Vector3 center, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshRenderer>().Material.Color = color;
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>Colour of floor <paramref name="n"/>: a walk along the palette, four floors per step.</summary>
    public static Color BlockColor(int n)
    {
        const int step = 4;
        int i = n / step;
        float t = n % step / (float)step;
        return Color.Lerp(Palette[i % Palette.Length], Palette[(i + 1) % Palette.Length], t);
    }
}
