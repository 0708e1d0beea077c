using System.Numerics;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Physics;

/// <summary>
/// A box's world placement as the physics world sees it: the box centre, rotation and full
/// extents (world units), taken from a transform and a local size and centre.
/// </summary>
internal readonly record struct Placement(Vector3 Center, Quaternion Rotation, Vector3 Extents)
{
    /// <summary>Below this full extent (world units) a box has no volume to collide with.</summary>
    public const float MinExtent = 1e-4f;

    public static Placement Of(Transform t, Vector3 size, Vector3 center)
    {
        var scale = t.LossyScale;
        return new Placement(t.TransformPoint(center), t.Rotation, Vector3.Abs(scale * size));
    }

    public bool IsDegenerate =>
        !(Extents.X >= MinExtent && Extents.Y >= MinExtent && Extents.Z >= MinExtent) ||
        !float.IsFinite(Center.X + Center.Y + Center.Z + Extents.X + Extents.Y + Extents.Z) ||
        !float.IsFinite(Rotation.X + Rotation.Y + Rotation.Z + Rotation.W);

    /// <summary>
    /// A cheap change detector: the sum of the local-change counters up the parent chain, mixed
    /// with the depth and the parent's identity. Counters only grow, so any local change anywhere
    /// in the chain changes the stamp; a false alarm only costs a pose comparison.
    /// </summary>
    public static long Stamp(Transform t)
    {
        long sum = 0;
        int depth = 0;
        for (var p = t; p != null; p = p.Parent) { sum += p.version; depth++; }
        int parent = t.Parent == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t.Parent);
        return (sum << 16) ^ ((long)depth << 8) ^ ((long)parent << 32);
    }
}
