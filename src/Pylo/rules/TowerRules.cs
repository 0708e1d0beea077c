using Pylo.Platform.Tweens;

namespace Pylo.Rules;

/// <summary>How a stopped block came down on the top block.</summary>
public enum Landing { Perfect, Cut, Miss }

/// <summary>When a spawned block turns the tower's colour: the run's first block, every <see cref="TowerRules.StepColor"/>th, or neither.</summary>
public enum ColourTurn { None, FirstOfRun, Next }

/// <summary>A colour drawn from the match's generator, in the order drawn: hue, saturation, value.</summary>
public readonly record struct DrawnColour(float H, float S, float V);

/// <summary>What a tower reset drew: the palette's saturation and brightness, then the first two block colours.</summary>
public readonly record struct TowerStart(float PaletteSaturation, float PaletteBrightness, DrawnColour From, DrawnColour To);

/// <summary>
/// A block put above the tower: its number in the run, where it starts, its slide's length in
/// seconds, the colour it drew (when <see cref="Turn"/> says so) and the background fade it starts
/// (the dark hue's index, or null when a fade still runs).
/// </summary>
public readonly record struct Spawn(int Index, Vector3 Position, Vector3 Scale, float Duration, ColourTurn Turn, DrawnColour Colour, int? FadeDarkHue);

/// <summary>
/// Where a stopped block came down: the landing, the block where it stood when stopped (after a
/// perfect snap), the new top block (unchanged by a miss), and the cut-off piece (none when perfect or missed).
/// </summary>
public readonly record struct Placement(Landing Landing, Vector3 Stopped, Vector3 TopPosition, Vector3 TopScale, Vector3 PiecePosition, Vector3 PieceScale, float RateX, float RateZ);

/// <summary>
/// The tower's rules: a block slides alternately along X and Z above the top block; stopped, the
/// overlap stays as the new top and the overhang is cut off; within the tolerance it snaps on
/// whole; off the top it misses. Also every draw the tower makes on the match's generator, in
/// order, since each one moves every later draw: the colours, the background fade's dark hue and
/// the speed change every five blocks. Positions are the world's (the tower stands at the origin).
/// </summary>
public sealed class TowerRules
{
    /// <summary>Seconds a background fade lasts; blocks spawned meanwhile leave the background alone.</summary>
    public const float BackgroundFade = 5f;

    readonly Func<float> _draw;
    readonly float _fixedDelta;

    public TowerRules(Func<float> draw, float fixedDelta)
    {
        _draw = draw;
        _fixedDelta = fixedDelta;
    }

    /// <summary>A block's height.</summary>
    public float ScaleY { get; set; } = 0.15f;
    /// <summary>Blocks between colour turns.</summary>
    public int StepColor { get; set; } = 4;
    /// <summary>Largest offset along the slide that still snaps on whole.</summary>
    public float PerfectTolerance { get; set; } = 0.07f;
    /// <summary>Slide duration in seconds for the first five blocks.</summary>
    public float StartSpeed { get; set; } = 2.0f;
    /// <summary>Shortest slide duration in seconds.</summary>
    public float LimitSpeed { get; set; } = 0.4f;

    public Vector3 TopPosition { get; private set; }
    public Vector3 TopScale { get; private set; }
    /// <summary>Blocks spawned in this run.</summary>
    public int Count { get; private set; }
    /// <summary>The last placement snapped on whole.</summary>
    public bool Perfect { get; private set; }
    /// <summary>The kept share of the last placed block along X and Z.</summary>
    public float RateX { get; private set; }
    public float RateZ { get; private set; }

    int _cubeStep5;
    float _addCubeSpeed;
    // Judged on the tower's step clock, across runs: whether a fade runs decides a draw.
    int _fadeEndStep = int.MinValue;

    /// <summary>A block slides (spawned, not yet stopped).</summary>
    public bool Sliding { get; private set; }
    Vector3 _slideFrom, _slideScale;
    float _slideStart, _slideEnd, _slideDuration;

    /// <summary>The sliding block moves along X (else along Z).</summary>
    public bool AlongX => Count % 2 == 1;

    /// <summary>Slide duration for block <paramref name="n"/> before the random offset.</summary>
    public float BaseDuration(int n) => StartSpeed - 0.04f * StartSpeed * (n / 5);

    /// <summary>A new tower on the start block; draws the palette and the first two colours.</summary>
    public TowerStart Reset()
    {
        Sliding = false;
        TopPosition = Vector3.Zero;
        TopScale = new Vector3(1, ScaleY, 1);
        float saturation = _draw(), brightness = _draw();
        var from = DrawColour();
        return new TowerStart(saturation, brightness, from, DrawColour());
    }

    /// <summary>A run begins on the current tower: the speed starts over.</summary>
    public void BeginRun()
    {
        Count = 0;
        _cubeStep5 = 0;
        _addCubeSpeed = 0;
        Sliding = false;
    }

    /// <summary>Puts the next block above the tower; <paramref name="step"/> is the step its slide counts from.</summary>
    public Spawn SpawnBlock(int step)
    {
        int n = Count;
        var turn = n == 0 ? ColourTurn.FirstOfRun : n % StepColor == 0 ? ColourTurn.Next : ColourTurn.None;
        var colour = turn == ColourTurn.None ? default : DrawColour();
        int? dark = null;
        if (step >= _fadeEndStep)
        {
            _fadeEndStep = step + (int)MathF.Round(BackgroundFade / _fixedDelta);
            dark = DrawInt(0, 6);
        }

        var p = TopPosition;
        var position = n % 2 == 0
            ? new Vector3(p.X - 2, ScaleY * (n + 1), p.Z)
            : new Vector3(p.X, ScaleY * (n + 1), p.Z + 2);

        int s = n / 5;
        float d = BaseDuration(n);
        if (_cubeStep5 < s)
        {
            _cubeStep5 = s;
            if (s >= 1)
                _addCubeSpeed = s % 2 == 1
                    ? DrawRange(-0.05f * StartSpeed, 0f)
                    : DrawRange(0f, 0.05f * StartSpeed);
        }
        d += _addCubeSpeed;
        if (d < LimitSpeed) d = LimitSpeed;

        Count = n + 1;
        _slideFrom = position;
        _slideScale = TopScale;
        bool alongX = Count % 2 == 1;
        _slideStart = alongX ? position.X : position.Z;
        _slideEnd = alongX ? 2f : -2f;
        _slideDuration = Math.Max(0f, d);
        Sliding = true;
        return new Spawn(n, position, TopScale, d, turn, colour, dark);
    }

    /// <summary>
    /// The sliding block <paramref name="seconds"/> into its slide: eased in and out, there and
    /// back for ever. Single-precision seconds, as the slide has always been evaluated.
    /// </summary>
    public Vector3 SlideAt(double seconds)
    {
        double p = (float)Math.Max(0, seconds);
        float e;
        if (_slideDuration <= 0) e = 1f;
        else
        {
            double q = p / _slideDuration;
            double leg = Math.Floor(q);
            float t = (float)(q - leg);
            if (((long)leg & 1) == 1) t = 1f - t;
            e = EaseFunctions.Evaluate(Ease.InOutQuad, t);
        }
        float v = _slideStart + (_slideEnd - _slideStart) * e;
        var at = _slideFrom;
        if (AlongX) at.X = v; else at.Z = v;
        return at;
    }

    /// <summary>Stops the sliding block at <paramref name="at"/> and places it: a snap, a cut or a miss.</summary>
    public Placement Place(Vector3 at)
    {
        Sliding = false;
        var o = at - TopPosition;
        Perfect = false;
        float onAxis = AlongX ? MathF.Abs(o.X) : MathF.Abs(o.Z);
        if (onAxis < PerfectTolerance)
        {
            Perfect = true;
            at = new Vector3(TopPosition.X, at.Y, TopPosition.Z);
            o = at - TopPosition;
        }

        var scale = _slideScale;
        if (MathF.Abs(o.Z) > scale.Z || MathF.Abs(o.X) > scale.X)
            return new Placement(Landing.Miss, at, TopPosition, TopScale, default, default, RateX, RateZ);

        var newScale = TopScale - new Vector3(MathF.Abs(o.X), 0, MathF.Abs(o.Z));
        var newPosition = TopPosition + new Vector3(o.X / 2, ScaleY, o.Z / 2);
        TopPosition = newPosition;
        TopScale = newScale;
        RateX = newScale.X / scale.X;
        RateZ = newScale.Z / scale.Z;
        if (Perfect) return new Placement(Landing.Perfect, at, newPosition, newScale, default, default, RateX, RateZ);

        var (piecePosition, pieceScale) = AlongX
            ? (newPosition + new Vector3(Sign(o.X) * scale.X / 2, 0, 0), new Vector3(MathF.Abs(o.X), newScale.Y, newScale.Z))
            : (newPosition + new Vector3(0, 0, Sign(o.Z) * scale.Z / 2), new Vector3(newScale.X, newScale.Y, MathF.Abs(o.Z)));
        return new Placement(Landing.Cut, at, newPosition, newScale, piecePosition, pieceScale, RateX, RateZ);
    }

    /// <summary>The slide ends without a placement (the run ended under it).</summary>
    public void StopSlide() => Sliding = false;

    /// <summary>A placement's points: 100 for the floor plus the kept area in tenths along each axis multiplied (0 to 100).</summary>
    /// <remarks>Each tenth is rounded half to even after a single-precision multiply, so 0.25 keeps 2 and 0.75 keeps 8.</remarks>
    public static int PlacementScore(float rateX, float rateZ)
    {
        float x10 = rateX * 10f, z10 = rateZ * 10f;
        int kx = (int)MathF.Round(x10, MidpointRounding.ToEven);
        int kz = (int)MathF.Round(z10, MidpointRounding.ToEven);
        return Pylo_Constant.SCORE_FLOOR + kx * kz * Pylo_Constant.SCORE_AREA_BONUS;
    }

    DrawnColour DrawColour()
    {
        float h = _draw(), s = _draw(), v = _draw();
        return new DrawnColour(h, s, v);
    }

    float DrawRange(float min, float max) => (max - min) * _draw() + min;

    int DrawInt(int min, int max) => (int)(_draw() * (float)(max - min)) + min;

    static float Sign(float v) => v >= 0 ? 1f : -1f;
}
