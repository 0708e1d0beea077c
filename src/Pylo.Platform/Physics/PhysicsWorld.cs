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
    readonly List<Rigidbody> _forced = new();

    /// <summary>Runs early in the fixed step so later systems see this step's poses.</summary>
    public override int Order => -100;

    /// <summary>Acceleration of bodies that use gravity, in units/s²; (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Solver sub-steps per collision pass (1 by default).</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value;
    }

    /// <summary>
    /// Library steps, each with its own collision detection, per fixed step; 2 by default, so the
    /// library steps 0.01 s at a time (it is made for steps of 1/60 s or less). Finding contacts
    /// twice a step keeps a 0.15-high piece that lands on a block from sinking in and being thrown
    /// out sideways, which one pass with four solver sub-steps still did now and then, and it
    /// costs less than those sub-steps.
    /// </summary>
    public int CollisionPasses
    {
        get => _passes;
        set => _passes = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(CollisionPasses), value, "At least one pass.");
    }
    int _passes = 2;

    /// <summary>Contact solver and velocity relaxation iterations per sub-step.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = value;
    }

    /// <summary>
    /// Sweep fast bodies through each step (on by default). Without it a body faster than about
    /// 8 units/s (a fall of some 3 units) can pass through a 0.15-high block between two
    /// collision passes. Sweeping costs several times a plain pass, so it is switched on per body
    /// only while it is faster than <see cref="ContinuousCollisionSpeed"/>; many fast bodies
    /// landing together make the steps of that moment several times dearer.
    /// </summary>
    public bool ContinuousCollision { get; set; } = true;

    /// <summary>Speed in units/s above which a body is swept, when <see cref="ContinuousCollision"/> is on; 4 by default.</summary>
    public float ContinuousCollisionSpeed { get; set; } = 4f;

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
        _world.SubstepCount = 1;
        _world.SolverIterations = (6, 2);
        // Pairs closing slower than this (units/s) are not swept: they move under 0.02 units a
        // pass, far less than half a block's height.
        _world.CcdVelocityThreshold = 2f;
    }

    /// <summary>
    /// False: bodies stand still (a replay's check, where only the tower and the score matter and
    /// nothing that falls can touch them). The library then holds no bodies at all: every box
    /// and body leaves it, and those enabled later never join, since keeping them in its
    /// broadphase would cost most of such a run. A world once stopped stays stopped.
    /// </summary>
    /// <exception cref="InvalidOperationException">Set true again after it was set false.</exception>
    public bool Simulating
    {
        get => _simulating;
        set
        {
            if (value == _simulating) return;
            if (value) throw new InvalidOperationException("A physics world that was stopped cannot simulate again: its bodies have left it.");
            _simulating = false;
            LetGoOfAll(removeFromLibrary: true);
        }
    }
    bool _simulating = true;

    protected internal override void FixedStep(float dt)
    {
        if (_world.IsDisposed || dt <= 0 || !_simulating) return;
        // Static boxes alone never move anything: skip the step (they are synced when a body joins).
        if (_bodies.Count == 0) return;
        SyncStatics();
        SyncBodiesIn();
        for (int i = 0; i < _passes; i++)
        {
            FeedForces();
            _world.Step(dt / _passes, MultiThreaded);
        }
        ClearForces();
        WriteBack(dt);
        StepCount++;
    }

    /// <summary>Frees the library's world; components still registered are let go of, not removed one by one.</summary>
    public override void Dispose()
    {
        LetGoOfAll(removeFromLibrary: false); // the library goes as a whole
        if (!_world.IsDisposed) _world.Dispose();
    }

    void LetGoOfAll(bool removeFromLibrary)
    {
        foreach (var c in _statics)
        {
            if (removeFromLibrary && c.body != null && !_world.IsDisposed) _world.Remove(c.body);
            c.slot = -1; c.body = null;
        }
        foreach (var r in _bodies)
        {
            if (removeFromLibrary && r.body != null && !_world.IsDisposed) _world.Remove(r.body);
            r.slot = -1; r.body = null;
        }
        _statics.Clear();
        _bodies.Clear();
        _forced.Clear();
        StaticBodyCount = 0;
    }
}
