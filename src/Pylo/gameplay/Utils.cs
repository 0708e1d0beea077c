namespace Pylo;

/// <summary>
/// The tower's colours: random bright block colours and dark foreground colours in HSL, and the
/// HSL/RGB conversions. The draws order is part of a match's determinism (see the tower).
/// </summary>
public static partial class Utils
{
    /// <summary>Kept for completeness; nothing draws from it.</summary>
    public static System.Random Random = new();
    // The engine's own generator, not seeded by the match: only the hue choice and walker state.
    static readonly System.Random EngineRandom = new();

    public static float Hue;
    public static float Saturation;
    public static float Brightness;
    public static Vector2 SaturationMinMax;
    public static Vector2 BrightnessMinMax;
    public static float Increase = 0.1f;
    public static int CurrentState;
    public static List<float>? ColorList;

    /// <summary>The colour state before the first <see cref="InitColor"/>, as a new process starts.</summary>
    internal static void ResetForTests()
    {
        Random = new();
        Hue = Saturation = Brightness = 0;
        SaturationMinMax = BrightnessMinMax = default;
        Increase = 0.1f;
        CurrentState = 0;
        ColorList = null;
    }

    static readonly float[] Hues = { 0.1666f, 0.2777f, 0.5f, 0.6666f, 0.8333f, 1.0f };

    /// <summary>The palette walker's start; its saturation and brightness come from the tower's draws (<see cref="Rules.TowerStart"/>).</summary>
    public static void InitColor(float saturationDraw, float brightnessDraw)
    {
        ColorList = new List<float>(Hues);
        Hue = ColorList[EngineRandom.Next(0, 6)];
        Saturation = saturationDraw * 0.8f + 0.2f;
        Brightness = brightnessDraw * 0.5f + 0.5f;
        SaturationMinMax = new Vector2(0, 1);
        BrightnessMinMax = new Vector2(0.5f, 1);
        CurrentState = EngineRandom.Next(0, 4);
        Log.Info("!!!!!!!!!!!!! Init Color !!!!!!!!!!!!!!!");
    }

    /// <summary>A drawn block colour: its hue and saturation, lightness from 0.5 to 1.</summary>
    public static Color ToColor(Rules.DrawnColour c) => ToColor(new StackColor(c.H, c.S, 0.5f + 0.5f * c.V, 1f));

    /// <summary>One of the six hues at saturation 0.8, lightness 0.1.</summary>
    public static Color DarkColor(int hue) => ToColor(new StackColor(Hues[hue], 0.8f, 0.1f, 1f));

    public static float RandomRange(float min, float max) => min + (max - min) * BF_Util.RandomRangeValue();
    public static float RandomValue() => BF_Util.RandomRangeValue();
    public static bool IsEqual(Color c, Color d) => c.R == d.R && c.G == d.G && c.B == d.B && c.A == d.A;

    public static int ExceptRandom(int exceptNumber)
    {
        int n;
        do n = EngineRandom.Next(0, 4); while (n == exceptNumber);
        return n;
    }

    public static Color ToColor(StackColor c)
    {
        float L = c.l <= 0 ? 0.001f : c.l >= 1 ? 0.999f : c.l;
        float r, g, b;
        if (c.s == 0)
        {
            r = g = b = c.l;
        }
        else
        {
            float q = L < 0.5f ? (1 + c.s) * L : c.s + L - c.s * L;
            float p = 2 * L - q;
            r = GetRGB(p, q, c.h + 1f / 3f);
            g = GetRGB(p, q, c.h);
            b = GetRGB(p, q, c.h - 1f / 3f);
        }
        return new Color(r, g, b, c.a);
    }

    static float GetRGB(float p, float q, float t)
    {
        if (t < 0) t += 1;
        if (t > 1) t -= 1;
        if (6 * t < 1) return p + (q - p) * 6 * t;
        if (2 * t < 1) return q;
        if (3 * t < 2) return p + (q - p) * (2f / 3f - t) * 6;
        return p;
    }

    public static StackColor FromColor(Color color)
    {
        float r = color.R, g = color.G, b = color.B;
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        float h, s, l = (max + min) / 2;
        if (max == min)
        {
            h = s = 0;
        }
        else
        {
            float d = max - min;
            s = l > 0.5f ? d / (2 - max - min) : d / (max + min);
            if (max == r) h = (g - b) / d + (g < b ? 6 : 0);
            else if (max == g) h = (b - r) / d + 2;
            else h = (r - g) / d + 4;
            h /= 6;
        }
        return new StackColor(h, s, l, color.A);
    }
}
