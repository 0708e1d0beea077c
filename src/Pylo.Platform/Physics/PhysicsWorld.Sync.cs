using System.Numerics;

namespace Pylo.Platform.Physics;

// Transform ⇄ body synchronisation around each step.
public sealed partial class PhysicsWorld
{
    /// <summary>Static boxes follow their transforms (placed, moved or re-scaled by the game).</summary>
    void SyncStatics()
    {
        foreach (var c in _statics)
            if (c.stamp != Placement.Stamp(c.Transform)) RefreshStatic(c);
    }

    /// <summary>
    /// Bodies whose transform the game changed since the last write-back are teleported there;
    /// fast bodies are swept; bodies given a force are noted for <see cref="FeedForces"/>.
    /// </summary>
    void SyncBodiesIn()
    {
        _forced.Clear();
        float sweepSpeed2 = ContinuousCollision ? ContinuousCollisionSpeed * ContinuousCollisionSpeed : float.PositiveInfinity;
        foreach (var r in _bodies)
        {
            if (r.stamp != Placement.Stamp(r.Transform)) Reshape(r);
            if (r.hasPendingForce) _forced.Add(r);
            var b = r.body!;
            bool sweep = b.IsActive && ((Vector3)b.Velocity).LengthSquared() > sweepSpeed2;
            if (b.EnableCcd != sweep) b.EnableCcd = sweep;
        }
    }

    void FeedForces()
    {
        foreach (var r in _forced) r.FeedForce();
    }

    void ClearForces()
    {
        foreach (var r in _forced) r.ClearForce();
        _forced.Clear();
    }

    void Teleport(Rigidbody r, in Placement p)
    {
        var b = r.body!;
        // Round trips through the transform lose a few ulps; only a real move resets contacts.
        if (Vector3.DistanceSquared(b.Position, p.Center) > 1e-10f) b.Position = p.Center;
        if (MathF.Abs(Quaternion.Dot(b.Orientation, p.Rotation)) < 1f - 1e-7f) b.Orientation = p.Rotation;
        r.placement = p;
        r.stamp = Placement.Stamp(r.Transform);
    }

    /// <summary>Awake bodies: drag, then their pose back to the transform.</summary>
    void WriteBack(float dt)
    {
        foreach (var r in _bodies)
        {
            var b = r.body!;
            if (!b.IsActive) continue;
            ref var data = ref b.Data;
            // Written to the raw state so that drag does not keep a resting body awake.
            if (r.Drag > 0) data.Velocity *= MathF.Max(0f, 1f - r.Drag * dt);
            if (r.AngularDrag > 0) data.AngularVelocity *= MathF.Max(0f, 1f - r.AngularDrag * dt);

            Quaternion q = data.Orientation;
            Vector3 center = data.Position;
            var t = r.Transform;
            var offset = Vector3.Transform(t.LossyScale * r.ShapeCenter, q);
            t.Rotation = q;
            t.Position = center - offset;
            r.placement = r.placement with { Center = center, Rotation = q };
            r.stamp = Placement.Stamp(t);
        }
    }
}
