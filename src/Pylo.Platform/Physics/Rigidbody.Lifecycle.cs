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
        hasPendingForce = false;
        _pendingForce = _pendingTorque = Vector3.Zero;
        _velocity = _angularVelocity = Vector3.Zero;
        _physics?.RemoveBody(this);
        BoxCollider.LiveOn(GameObject)?.ResumeStatic();
    }

    /// <summary>Adds a force in newtons, world space, acting through the centre during the next fixed step.</summary>
    public void AddForce(Vector3 force)
    {
        if (body == null) return;
        _pendingForce += force;
        hasPendingForce = true;
    }

    /// <summary>Adds a torque in newton-metres, world space, acting during the next fixed step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (body == null) return;
        _pendingTorque += torque;
        hasPendingForce = true;
    }

    internal void ApplyPendingForce(float dt)
    {
        var b = body!;
        if (!_isKinematic)
        {
            ref var data = ref b.Data;
            data.Velocity += (Jitter2.LinearMath.JVector)(_pendingForce * (dt / _mass));
            data.AngularVelocity += Jitter2.LinearMath.JVector.Transform(_pendingTorque * dt, data.InverseInertiaWorld);
            b.SetActivationState(true);
        }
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
        placementCollider = BoxCollider.LiveOn(GameObject);
        return Placement.Of(Transform, placementCollider?.Size ?? Vector3.One, placementCollider?.Center ?? Vector3.Zero);
    }

    /// <summary>The rigid body of an object that is, or is about to be, in the world.</summary>
    internal static Rigidbody? LiveOn(GameObject go)
    {
        foreach (var c in go.components)
            if (c is Rigidbody r && r.IsActiveAndEnabled && !r.IsDestroyPending) return r;
        return null;
    }
}
