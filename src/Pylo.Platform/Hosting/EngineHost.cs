using System.Collections.Concurrent;
using Pylo.Platform.Input;
using Pylo.Platform.Objects;
using Pylo.Platform.Timing;

namespace Pylo.Platform.Hosting;

/// <summary>
/// Owns the engine's state (clock, input, objects and scenes, routines, systems) and runs the
/// frame loop. One frame: poll input → systems take their input → main-thread queue → scene
/// loads → early systems → starts → fixed steps (hooks, then systems such as physics) → starts →
/// every-frame hooks → routines → delayed calls → systems (tweens, audio) → late hooks → late
/// systems → render → destroy what was destroyed this frame.
/// </summary>
public abstract class EngineHost : IDisposable
{
    static readonly AsyncLocal<EngineHost?> LocalCurrent = new();
    static EngineHost? _lastMade;

    readonly Dictionary<Type, FrameSystem> _systems = new();
    FrameSystem[] _ordered = Array.Empty<FrameSystem>();
    readonly ConcurrentQueue<Action> _mainThread = new();
    bool _focused = true;
    double _focusGainedAt = double.NegativeInfinity;

    /// <summary>
    /// Real seconds after the window gets the player back in which a press is not passed on: the
    /// click that brings a window to the front is meant for the window, not for the game.
    /// </summary>
    public const float FocusClickGuard = 0.2f;

    /// <summary>False: presses pass whatever the focus (input tests on a display shared with other windows).</summary>
    internal bool FocusGuard { get; set; } = true;

    /// <summary>
    /// The host of the calling flow: the one made (or <see cref="MakeCurrent"/>) in this async
    /// flow, else the one made last in the process.
    /// </summary>
    public static EngineHost Current =>
        LocalCurrent.Value ?? _lastMade ?? throw new InvalidOperationException("No engine host has been created.");

    public static bool HasCurrent => (LocalCurrent.Value ?? _lastMade) != null;

    public Clock Clock { get; } = new();
    public InputState InputState { get; } = new();
    public IInputSource? InputSource { get; set; }
    public World World { get; }
    public RoutineRunner Routines { get; }
    public InvokeQueue Invokes { get; }
    public Scheduler Scheduler { get; }

    /// <summary>The picture (letterboxed 9:16 area) in pixels.</summary>
    public int PictureWidth { get; protected set; } = 540;
    public int PictureHeight { get; protected set; } = 960;

    /// <summary>False for the headless host: no window, no GPU, no sound device.</summary>
    public abstract bool HasWindow { get; }

    /// <summary>When true, an exception in a hook is rethrown after it is logged (tests).</summary>
    public bool ThrowOnError { get; set; }

    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }
    public bool IsDisposed { get; private set; }

    /// <summary>Raised at the start of each frame, after input is polled.</summary>
    public event Action? FrameStarted;
    /// <summary>Raised after the frame is drawn (screenshots).</summary>
    public event Action? FrameEnded;

    protected EngineHost()
    {
        World = new World(this);
        Routines = new RoutineRunner(this);
        Invokes = new InvokeQueue(this);
        Scheduler = new Scheduler(this);
        MakeCurrent();
    }

    /// <summary>Makes this the host of the calling flow (and the process default).</summary>
    public void MakeCurrent()
    {
        LocalCurrent.Value = this;
        _lastMade = this;
    }

    /// <summary>The system of type T, made on first request.</summary>
    public T GetSystem<T>() where T : FrameSystem, new()
    {
        if (_systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T { Host = this };
        AddSystem(made);
        return made;
    }

    public T? TryGetSystem<T>() where T : FrameSystem => _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Adds a constructed system (one per type).</summary>
    public void AddSystem(FrameSystem system)
    {
        system.Host = this;
        _systems[system.GetType()] = system;
        // A fresh array per change: a phase iterating the old one is not disturbed.
        _ordered = _systems.Values.OrderBy(x => x.Order).ToArray();
        system.Initialize();
    }

    /// <summary>Queues work for the main thread; safe from any thread; runs at the next frame start.</summary>
    public void Post(Action action) => _mainThread.Enqueue(action);

    int _workInFlight;

    /// <summary>True while a web request or a background job of this host has not handed its outcome to the main thread.</summary>
    public bool HasWorkInFlight => Volatile.Read(ref _workInFlight) > 0;

    internal void WorkStarted() => Interlocked.Increment(ref _workInFlight);

    /// <summary>Hands a started piece of work's outcome to the main thread, where it stops counting as in flight.</summary>
    internal void PostWorkOutcome(Action deliver) => Post(() =>
    {
        Interlocked.Decrement(ref _workInFlight);
        deliver();
    });

    /// <summary>Ends the run loop after this frame with <paramref name="exitCode"/>.</summary>
    public void Quit(int exitCode = 0) { QuitRequested = true; ExitCode = exitCode; }

    /// <summary>
    /// Tells components the window gained or lost the player (focus, minimise, hidden); dispatched
    /// at the next frame start.
    /// </summary>
    public void SetFocus(bool focused)
    {
        if (_focused == focused) return;
        _focused = focused;
        if (focused) _focusGainedAt = Clock.UnscaledTimeAsDouble;
        Post(() => World.RunFocus(focused));
    }

    public bool IsFocused => _focused;

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void RunFrame(float realDelta)
    {
        MakeCurrent();
        int steps = Clock.BeginFrame(realDelta);
        InputState.BeginFrame();
        PollInput();
        InputSource?.Poll(InputState, Clock.FrameCount);
        if (FocusGuard && InputState.PointerPressed && (!_focused || Clock.UnscaledTimeAsDouble - _focusGainedAt < FocusClickGuard))
            InputState.SwallowPress();
        foreach (var s in _ordered) Guard(s.TakeInput, s.GetType().Name);
        while (_mainThread.TryDequeue(out var a)) Guard(a, "main-thread work");
        FrameStarted?.Invoke();
        World.ProcessLoads();
        foreach (var s in _ordered) Guard(s.EarlyUpdate, s.GetType().Name);
        World.RunPendingStarts();
        for (int i = 0; i < steps; i++)
        {
            Clock.InFixedStep = true;
            try
            {
                World.RunFixedUpdate();
                float dt = Clock.FixedDeltaTime;
                foreach (var s in _ordered) s.FixedStep(dt);
                Clock.AdvanceFixed();
            }
            finally { Clock.InFixedStep = false; }
            World.RunPendingStarts();
        }
        World.RunPendingStarts();
        World.RunUpdate();
        Routines.Tick();
        Invokes.Tick();
        Scheduler.Tick();
        foreach (var s in _ordered) s.Update();
        World.RunLateUpdate();
        foreach (var s in _ordered) s.LateUpdate();
        if (HasWindow) Render();
        World.ProcessDestroys();
        FrameEnded?.Invoke();
    }

    /// <summary>Reads the device's input into <see cref="InputState"/> (the window host).</summary>
    protected virtual void PollInput() { }

    /// <summary>Draws the frame (the window host): begins, lets the systems draw, ends.</summary>
    protected virtual void Render()
    {
        foreach (var s in _ordered) s.Render();
    }

    /// <summary>Systems in phase order (for hosts that draw).</summary>
    protected IReadOnlyList<FrameSystem> Systems => _ordered;

    /// <summary>Logs an error from game code; rethrows when <see cref="ThrowOnError"/> is set.</summary>
    public void ReportError(Exception e, string where)
    {
        Log.Error($"{where}: {e}");
        if (ThrowOnError) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
    }

    void Guard(Action a, string where)
    {
        try { a(); }
        catch (Exception e) { ReportError(e, where); }
    }

    public virtual void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        MakeCurrent();
        World.DestroyAll();
        foreach (var s in _ordered.AsEnumerable().Reverse()) s.Dispose();
        _systems.Clear();
        _ordered = Array.Empty<FrameSystem>();
        if (_lastMade == this) _lastMade = null;
        if (LocalCurrent.Value == this) LocalCurrent.Value = null;
    }
}
