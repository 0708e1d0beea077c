/*
 * Carries a colour as HSL, with implicit operators that delegate to Utils so either colour type
 * can be passed for the other.
 */
namespace Pylo;

/// <summary>A colour in hue, saturation, lightness (each 0 to 1) with alpha.</summary>
public struct StackColor
{
    public float h, s, l, a;

    public StackColor(float h, float s, float l, float a) { this.h = h; this.s = s; this.l = l; this.a = a; }

    public StackColor(Color color) { this = Utils.FromColor(color); }

    public static implicit operator Color(StackColor c) => Utils.ToColor(c);
    /// <summary>
    /// A grey comes back with hue and saturation 0.
    /// </summary>
    public static implicit operator StackColor(Color c) => Utils.FromColor(c);

    public override string ToString() => $"HSLA({h:0.###}, {s:0.###}, {l:0.###}, {a:0.###})";
}
