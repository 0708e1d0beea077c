using System.Numerics;
using Jitter2;
using Pylo.Platform.Hosting;

namespace Pylo.Platform.Physics;

/// <summary>
/// The host's rigid-body world (Jitter2), reached with <c>host.GetSystem&lt;PhysicsWorld&gt;()</c>;
/// <see cref="BoxCollider"/> and <see cref="Rigidbody"/> components register themselves.
/// It steps once per fixed step (0.02 s of scaled time, so time scale 0 freezes it), after the
/// components' fixed hooks: first static boxes follow their transforms and moved dynamic bodies
/// are teleported, then the world steps, then every awake dynamic body's pose is written back
/// to its transform. Lengths in world units, time in seconds.
/// </summary>
public sealed partial class PhysicsWorld : FrameSystem
{
    readonly World _world = new();
    readonly List<BoxCollider> _statics = new();
    readonly List<Rigidbody> _bodies = new();

    /// <summary>Runs early in the fixed step so later systems see this step's poses.</summary>
    public override int Order => -100;

    /// <summary>Acceleration of bodies that use gravity, in units/s²; (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>
    /// Sub-steps per fixed step. Four turns the 0.02 s step into 5 ms solver steps, which keeps
    /// 0.15-high blocks from sinking into each other and lets a piece tip over an edge smoothly.
    /// </summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value;
    }

    /// <summary>Contact solver and velocity relaxation iterations per sub-step.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = value;
    }

    /// <summary>
    /// Sweep moving bodies between steps (on by default, for bodies added afterwards): one
    /// collision pass per 0.02 s step lets a body faster than about 7 units/s pass through a
    /// 0.15-high block, which a piece falling from a tall tower reaches in under a second.
    /// </summary>
    public bool ContinuousCollision { get; set; } = true;

    /// <summary>Use the library's worker threads for a step (off by default: hosts in tests run side by side).</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Bodies in the world: static boxes plus dynamic and kinematic bodies.</summary>
    public int BodyCount => StaticBodyCount + _bodies.Count;

    /// <summary>Static boxes in the world (colliders without a rigid body, with some volume).</summary>
    public int StaticBodyCount { get; private set; }

    /// <summary>Dynamic and kinematic bodies in the world.</summary>
    public int DynamicBodyCount => _bodies.Count;

    /// <summary>Dynamic bodies that are not asleep.</summary>
    public int AwakeBodyCount
    {
        get
        {
            int n = 0;
            foreach (var b in _bodies) if (b.body!.IsActive) n++;
            return n;
        }
    }

    /// <summary>Fixed steps simulated so far.</summary>
    public long StepCount { get; private set; }

    internal World Jitter => _world;

    protected internal override void Initialize()
    {
        _world.SubstepCount = 4;
        _world.SolverIterations = (6, 2);
    }

    protected internal override void FixedStep(float dt)
    {
        if (_world.IsDisposed || dt <= 0) return;
        SyncStatics();
        SyncBodiesIn(dt);
        _world.Step(dt, MultiThreaded);
        WriteBack(dt);
        StepCount++;
    }

    public override void Dispose()
    {
        _statics.Clear();
        _bodies.Clear();
        if (!_world.IsDisposed) _world.Dispose();
    }
}
