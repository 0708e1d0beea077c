using System.Numerics;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Physics;

// Joining and leaving the world with the object's active state; forces.
public sealed partial class Rigidbody
{
    Vector3 _pendingForce, _pendingTorque;
    internal bool hasPendingForce;

    protected internal override void OnEnable()
    {
        _physics ??= GameObject.World.Host.GetSystem<PhysicsWorld>();
        BoxCollider.LiveOn(GameObject)?.YieldToBody();
        _physics.AddBody(this);
    }

    protected internal override void OnDisable()
    {
        ClearForce();
        _velocity = _angularVelocity = Vector3.Zero;
        _physics?.RemoveBody(this);
        BoxCollider.LiveOn(GameObject)?.ResumeStatic();
    }

    /// <summary>
    /// Adds a force in newtons, world space, acting through the box centre during the next fixed
    /// step (call it every fixed step for a lasting force). Kinematic bodies and bodies out of the
    /// world ignore it.
    /// </summary>
    public void AddForce(Vector3 force)
    {
        if (body == null) return;
        _pendingForce += force;
        hasPendingForce = true;
    }

    /// <summary>Adds a torque in newton-metres, world space, acting during the next fixed step, like <see cref="AddForce"/>.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (body == null) return;
        _pendingTorque += torque;
        hasPendingForce = true;
    }

    /// <summary>
    /// Hands this step's force and torque to the library before each of its passes. The library
    /// turns forces, like gravity, into velocity at the end of a pass for the next one, so both
    /// act with the same delay and a force of m·g upwards exactly holds a body up.
    /// </summary>
    internal void FeedForce()
    {
        var b = body!;
        if (_isKinematic) return;
        b.Force += (Jitter2.LinearMath.JVector)_pendingForce;
        b.Torque += (Jitter2.LinearMath.JVector)_pendingTorque;
        b.SetActivationState(true);
    }

    internal void ClearForce()
    {
        _pendingForce = _pendingTorque = Vector3.Zero;
        hasPendingForce = false;
    }

    /// <summary>Settings made while out of the world, given to a new body.</summary>
    internal void ApplySettings()
    {
        var b = body!;
        b.Damping = (0f, 0f); // drag is applied by the world with this component's own rates
        b.AffectedByGravity = _useGravity;
        b.SetMassInertia(_mass);
        if (_velocity != Vector3.Zero) b.Velocity = _velocity;
        if (_angularVelocity != Vector3.Zero) b.AngularVelocity = _angularVelocity;
    }

    /// <summary>The object's collider appeared, went away or changed size.</summary>
    internal void ColliderChanged()
    {
        if (body != null) _physics!.Reshape(this);
    }

    /// <summary>The box this body uses now, in world terms.</summary>
    internal Placement ShapePlacement()
    {
        _placementCollider = BoxCollider.LiveOn(GameObject);
        return Placement.Of(Transform, _placementCollider?.Size ?? Vector3.One, _placementCollider?.Center ?? Vector3.Zero);
    }

    /// <summary>The rigid body of an object that is, or is about to be, in the world.</summary>
    internal static Rigidbody? LiveOn(GameObject go)
    {
        foreach (var c in go.components)
            if (c is Rigidbody r && r.IsActiveAndEnabled && !r.IsDestroyPending) return r;
        return null;
    }
}
