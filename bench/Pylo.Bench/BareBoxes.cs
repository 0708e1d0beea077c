using System.Numerics;
using Pylo.Platform;
using Raylib_cs;
using Color = Pylo.Platform.Color;

namespace Pylo.Bench;

/// <summary>
/// The bare Raylib loop the engine's frames are measured against: 400 boxes (300 stacked, 100
/// falling), axis-aligned, with Raylib's own orthographic camera and DrawCube, on a cleared screen.
/// </summary>
sealed class BareBoxes
{
    public const int Stacked = 300, Falling = 100;
    public const float Floor = 0.15f, OrthographicSize = 26f;

    /// <summary>The camera's look: from 30° above, 45° round, at the middle of the stack.</summary>
    public static readonly Quaternion Rotation = Mathf.Euler(30, 45, 0);
    public static readonly Vector3 Target = new(0, Stacked * Floor / 2, 0);
    public static Vector3 CameraPosition => Target - Vector3.Transform(Vector3.UnitZ, Rotation) * 100f;

    /// <summary>Every box's start, size, colour and falling speed (0: stacked); the same for every run.</summary>
    public static List<(Vector3 Pos, Vector3 Size, Color Color, float Speed)> Boxes()
    {
        var rng = new Random(1);
        var boxes = new List<(Vector3 Pos, Vector3 Size, Color Color, float Speed)>();
        for (int i = 0; i < Stacked; i++)
            boxes.Add((new Vector3(0, i * Floor, 0), new Vector3(1, Floor, 1), Color.Lerp(Color.FromHex("#FF8A65"), Color.FromHex("#6FA8FF"), i / (float)Stacked), 0));
        for (int i = 0; i < Falling; i++)
            boxes.Add((new Vector3(rng.NextSingle() * 8 - 4, rng.NextSingle() * Stacked * Floor, rng.NextSingle() * 8 - 4),
                new Vector3(0.3f, Floor, 0.8f), Color.FromHex("#9BE08C"), 1f + rng.NextSingle() * 3f));
        return boxes;
    }

    readonly List<(Vector3 Pos, Vector3 Size, Color Color, float Speed)> _boxes = Boxes();
    readonly Vector3[] _pos;
    readonly Raylib_cs.Color[] _colors;
    readonly Camera3D _camera = new()
    {
        Position = CameraPosition,
        Target = Target,
        Up = Vector3.UnitY,
        FovY = OrthographicSize * 2f,
        Projection = CameraProjection.Orthographic,
    };

    public BareBoxes()
    {
        _pos = _boxes.Select(b => b.Pos).ToArray();
        _colors = _boxes.Select(b => { var (r, g, bl, a) = b.Color.ToBytes(); return new Raylib_cs.Color(r, g, bl, a); }).ToArray();
    }

    /// <summary>One frame: the falling boxes fall a sixtieth of a second, then clear, 400 × DrawCube, present.</summary>
    public void Frame()
    {
        for (int i = Stacked; i < _pos.Length; i++)
        {
            _pos[i].Y -= _boxes[i].Speed / 60f;
            if (_pos[i].Y < -2f) _pos[i].Y = Stacked * Floor;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginMode3D(_camera);
        for (int i = 0; i < _pos.Length; i++) Raylib.DrawCube(_pos[i], _boxes[i].Size.X, _boxes[i].Size.Y, _boxes[i].Size.Z, _colors[i]);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }
}
