using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Pylo.Platform.Physics;

// Joining and leaving the world; the components call these from their enable/disable hooks.
public sealed partial class PhysicsWorld
{
    internal void AddStatic(BoxCollider c)
    {
        if (c.slot >= 0 || _world.IsDisposed || !_simulating) return;
        c.slot = _statics.Count;
        _statics.Add(c);
        RefreshStatic(c);
    }

    internal void RemoveStatic(BoxCollider c)
    {
        if (c.slot < 0) return;
        DropStaticBody(c);
        var last = _statics[^1];
        _statics[c.slot] = last;
        last.slot = c.slot;
        _statics.RemoveAt(_statics.Count - 1);
        c.slot = -1;
    }

    /// <summary>Brings a static box in line with its transform and size (made, reshaped, moved or dropped).</summary>
    internal void RefreshStatic(BoxCollider c)
    {
        c.stamp = Placement.Stamp(c.Transform);
        var p = Placement.Of(c.Transform, c.Size, c.Center);
        if (p.IsDegenerate) { DropStaticBody(c); return; }
        if (c.body == null)
        {
            c.body = MakeBody(p, MotionType.Static);
            c.body.Tag = c;
            StaticBodyCount++;
        }
        else
        {
            if (!SameExtents(c.placement.Extents, p.Extents))
                SetBox(c.body, p.Extents, MassInertiaUpdateMode.Preserve);
            // Reshaping, moving or removing a static body wakes the bodies resting on it.
            if (c.placement.Center != p.Center) c.body.Position = p.Center;
            if (c.placement.Rotation != p.Rotation) c.body.Orientation = p.Rotation;
        }
        c.placement = p;
    }

    void DropStaticBody(BoxCollider c)
    {
        if (c.body == null) return;
        _world.Remove(c.body);
        c.body = null;
        StaticBodyCount--;
    }

    internal void AddBody(Rigidbody r)
    {
        if (r.slot >= 0 || _world.IsDisposed || !_simulating) return;
        var p = r.ShapePlacement();
        var b = MakeBody(p, r.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic);
        b.Tag = r;
        r.body = b;
        r.placement = p;
        r.stamp = Placement.Stamp(r.Transform);
        r.ApplySettings();
        r.slot = _bodies.Count;
        _bodies.Add(r);
    }

    internal void RemoveBody(Rigidbody r)
    {
        if (r.slot < 0) return;
        _world.Remove(r.body!);
        r.body = null;
        var last = _bodies[^1];
        _bodies[r.slot] = last;
        last.slot = r.slot;
        _bodies.RemoveAt(_bodies.Count - 1);
        r.slot = -1;
    }

    /// <summary>Gives a body a new box after its collider or scale changed.</summary>
    internal void Reshape(Rigidbody r)
    {
        if (r.body == null) return;
        var p = r.ShapePlacement();
        if (!SameExtents(r.placement.Extents, p.Extents))
        {
            SetBox(r.body, p.Extents, MassInertiaUpdateMode.Preserve);
            r.body.SetMassInertia(r.Mass);
        }
        Teleport(r, p);
    }

    JBody MakeBody(in Placement p, MotionType type)
    {
        var b = _world.CreateRigidBody();
        b.AddShape(new BoxShape(Safe(p.Extents)), MassInertiaUpdateMode.Update);
        b.MotionType = type;
        b.Position = p.Center;
        b.Orientation = p.Rotation;
        return b;
    }

    static void SetBox(JBody b, Vector3 extents, MassInertiaUpdateMode mode)
    {
        b.ClearShapes(mode);
        b.AddShape(new BoxShape(Safe(extents)), mode);
    }

    /// <summary>A moving body needs some volume for its mass and inertia (0.001 units per side at least).</summary>
    static Vector3 Safe(Vector3 extents) => Vector3.Max(extents, new Vector3(1e-3f));

    static bool SameExtents(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-12f;
}
