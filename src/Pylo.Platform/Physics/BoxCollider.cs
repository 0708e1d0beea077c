using System.Numerics;
using Pylo.Platform.Objects;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Pylo.Platform.Physics;

/// <summary>
/// A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local units
/// (world extents = |LossyScale × Size|). Without a <see cref="Rigidbody"/> on the same object it
/// is a static box that follows its transform whenever the game moves, turns or re-scales it;
/// with one, it is that body's shape. It leaves the world while disabled, deactivated or
/// destroyed. A box with no volume (a zero scale) collides with nothing.
/// </summary>
public sealed class BoxCollider : Component
{
    Vector3 _size = Vector3.One;
    Vector3 _center;
    PhysicsWorld? _physics;
    bool _live;

    internal JBody? body;
    internal int slot = -1;
    internal long stamp;
    internal Placement placement;

    /// <summary>A copy starts outside the world; it joins with a body of its own when it is enabled.</summary>
    protected internal override void OnCloned(CloneContext context)
    {
        _physics = null; _live = false;
        body = null; slot = -1; stamp = 0; placement = default;
    }

    /// <summary>Full extents in local units; (1, 1, 1) by default.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; Changed(); }
    }

    /// <summary>Centre of the box in local units; (0, 0, 0) by default.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    /// <summary>True while this collider is a static box of its own (no rigid body on the object).</summary>
    public bool IsStatic => slot >= 0;

    /// <summary>Enabled and active, and not being torn down.</summary>
    internal bool IsLive => _live && !IsDestroyPending;

    protected internal override void OnEnable()
    {
        _live = true;
        _physics ??= GameObject.World.Host.GetSystem<PhysicsWorld>();
        var rb = Rigidbody.LiveOn(GameObject);
        if (rb != null) rb.ColliderChanged();
        else _physics.AddStatic(this);
    }

    protected internal override void OnDisable()
    {
        _live = false;
        _physics?.RemoveStatic(this);
        if (GameObject.ActiveInHierarchy && !GameObject.IsDestroyPending) Rigidbody.LiveOn(GameObject)?.ColliderChanged();
    }

    /// <summary>A rigid body on this object takes the box over.</summary>
    internal void YieldToBody() => _physics?.RemoveStatic(this);

    /// <summary>The object's rigid body went away: become a static box again.</summary>
    internal void ResumeStatic()
    {
        if (IsLive && GameObject.ActiveInHierarchy) _physics?.AddStatic(this);
    }

    void Changed()
    {
        if (IsStatic) _physics!.RefreshStatic(this);
        else if (IsLive) Rigidbody.LiveOn(GameObject)?.ColliderChanged();
    }

    /// <summary>The first collider of an object that is in use.</summary>
    internal static BoxCollider? LiveOn(GameObject go)
    {
        foreach (var c in go.components) if (c is BoxCollider b && b.IsLive) return b;
        return null;
    }
}
