/*
 * Stores a colour in four bytes and converts implicitly to the float Color by dividing each
 * component by 255, so it can be passed wherever a Color is expected.
 */
namespace Pylo.Platform;

/// <summary>A colour with 8-bit components.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a) { R = r; G = g; B = b; A = a; }

    public static implicit operator Color(Color32 c) => Color.FromBytes(c.R, c.G, c.B, c.A);

    public bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override string ToString() => $"RGBA32({R}, {G}, {B}, {A})";
}
