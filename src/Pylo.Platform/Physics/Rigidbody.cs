using System.Numerics;
using Pylo.Platform.Objects;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Pylo.Platform.Physics;

/// <summary>
/// Makes its object a moving body: it falls under gravity, collides with static boxes and other
/// bodies, and the physics world writes its pose to the transform after every fixed step. Its
/// shape is the object's first enabled <see cref="BoxCollider"/> (which then stops being a static
/// box), or a unit box scaled by the transform when there is none. Setting the transform moves
/// the body there. The body leaves the world while this component is disabled or its object is
/// inactive or destroyed, and comes back, at rest where the transform is, when it is enabled again.
/// Units: mass in kilograms, velocities in units/s and rad/s, forces in newtons.
/// </summary>
public sealed partial class Rigidbody : Component
{
    float _mass = 1f;
    bool _useGravity = true;
    bool _isKinematic;
    float _drag;
    float _angularDrag = 0.05f;
    Vector3 _velocity, _angularVelocity;
    PhysicsWorld? _physics;

    internal JBody? body;
    internal int slot = -1;
    internal long stamp;
    internal Placement placement;

    /// <summary>A copy starts outside the world; it joins with a body of its own when it is enabled.</summary>
    protected internal override void OnCloned(CloneContext context)
    {
        _physics = null;
        body = null; slot = -1; stamp = 0; placement = default;
    }

    /// <summary>Mass in kilograms, 1 by default; must be positive and finite.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(Mass), value, "Mass must be positive and finite.");
            _mass = value;
            body?.SetMassInertia(value);
        }
    }

    /// <summary>Whether the world's gravity pulls this body; true by default.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (body == null) return;
            body.AffectedByGravity = value;
            body.SetActivationState(true);
        }
    }

    /// <summary>
    /// A kinematic body is moved only by its transform or its velocity; it pushes dynamic bodies
    /// but nothing pushes it and gravity does not act on it.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (body == null) return;
            body.MotionType = value ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic;
            body.SetActivationState(true);
        }
    }

    /// <summary>Linear drag per second: each step the velocity is scaled by 1 − Drag × dt. 0 by default.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = NonNegative(value, nameof(Drag));
    }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/>. 0.05 by default.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = NonNegative(value, nameof(AngularDrag));
    }

    /// <summary>World-space velocity in units/s.</summary>
    public Vector3 Velocity
    {
        get => body != null ? (Vector3)body.Velocity : _velocity;
        set { _velocity = value; if (body != null) body.Velocity = value; }
    }

    /// <summary>World-space angular velocity in rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? (Vector3)body.AngularVelocity : _angularVelocity;
        set { _angularVelocity = value; if (body != null) body.AngularVelocity = value; }
    }

    /// <summary>True while the body is in the physics world.</summary>
    public bool IsInWorld => body != null;

    /// <summary>True while the body is simulated; false once it has come to rest and fallen asleep.</summary>
    public bool IsAwake => body != null && body.IsActive;

    /// <summary>The box centre in local units (the collider's, else the object's origin).</summary>
    internal Vector3 ShapeCenter => _placementCollider?.Center ?? Vector3.Zero;
    BoxCollider? _placementCollider;

    static float NonNegative(float v, string name) =>
        v >= 0 && float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(name, v, "Must be zero or more and finite.");
}
