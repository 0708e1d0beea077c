using Pylo.Platform.Hosting;

namespace Pylo.Platform.Objects;

/// <summary>
/// One host's objects: the loaded scenes, the components registered for each frame hook,
/// deferred destruction and scene loads. Split by concern into partial files.
/// </summary>
public sealed partial class World
{
    internal const int KindUpdate = 0, KindFixed = 1, KindLate = 2, KindFocus = 3;

    readonly HookList _update = new(KindUpdate), _fixed = new(KindFixed), _late = new(KindLate), _focus = new(KindFocus);
    readonly List<Component> _pendingStart = new();
    readonly List<EngineObject> _destroyQueue = new();
    readonly List<(string name, SceneLoad load)> _pendingLoads = new();
    readonly List<Component> _buildQueue = new();
    int _buildDepth;

    public EngineHost Host { get; }
    public Scene ActiveScene { get; private set; }
    /// <summary>Holds the objects marked to survive scene switches.</summary>
    public Scene PersistentScene { get; }

    internal World(EngineHost host)
    {
        Host = host;
        ActiveScene = new Scene("Untitled");
        PersistentScene = new Scene("Persistent", persistent: true);
    }

    /// <summary>The loaded scenes: the active one, then the persistent holder.</summary>
    public IEnumerable<Scene> LoadedScenes { get { yield return ActiveScene; yield return PersistentScene; } }

    /// <summary>Components registered for the every-frame hook (for benchmarks and diagnostics).</summary>
    public int UpdateCount => _update.Count;

    // Roots ------------------------------------------------------------------------------

    internal void AddRoot(GameObject go, Scene scene)
    {
        go.OwnerScene = scene;
        scene.roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        go.OwnerScene?.roots.Remove(go);
    }

    internal int RootIndex(GameObject go) => go.OwnerScene?.roots.IndexOf(go) ?? -1;

    internal void SetRootIndex(GameObject go, int index)
    {
        var roots = go.OwnerScene?.roots;
        if (roots == null) return;
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal void MarkSurviving(GameObject root)
    {
        if (root.OwnerScene == PersistentScene || root.Transform.Parent != null) return;
        RemoveRoot(root);
        AddRoot(root, PersistentScene);
    }

    // Building: creation hooks wait until the builder has set every field ---------------

    /// <summary>
    /// While building, creation and enable hooks are held back, the way a loaded scene or
    /// template has all its fields set before any of its components wakes.
    /// </summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (_buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--_buildDepth > 0) return;
        var queued = _buildQueue.ToArray();
        _buildQueue.Clear();
        foreach (var c in queued)
            if (!c.IsDestroyed && !c.awoken && c.GameObject.ActiveInHierarchy) Activate(c);
    }

    internal bool IsBuilding => _buildDepth > 0;

    // Lifecycle ----------------------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        if (_buildDepth > 0) { _buildQueue.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) Activate(c);
    }

    void Activate(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            c.Awake();
        }
        if (c.Enabled && !c.enabledCalled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) Enable(c);
    }

    void Enable(Component c)
    {
        c.enabledCalled = true;
        if (c.hooks.Has(HookFlags.Update)) _update.Add(c);
        if (c.hooks.Has(HookFlags.FixedUpdate)) _fixed.Add(c);
        if (c.hooks.Has(HookFlags.LateUpdate)) _late.Add(c);
        if (c.hooks.Has(HookFlags.Focus)) _focus.Add(c);
        if (!c.started && !c.startPending) { c.startPending = true; _pendingStart.Add(c); }
        c.OnEnable();
    }

    void Disable(Component c)
    {
        c.enabledCalled = false;
        _update.Remove(c); _fixed.Remove(c); _late.Remove(c); _focus.Remove(c);
        c.OnDisable();
    }

    internal void OnEnabledChanged(Component c)
    {
        if (c.Enabled && !c.enabledCalled && c.awoken && c.GameObject.ActiveInHierarchy) Enable(c);
        else if (!c.Enabled && c.enabledCalled) Disable(c);
    }

    /// <summary>Runs enable/disable hooks down a hierarchy whose active-in-hierarchy state changed.</summary>
    internal void PropagateActive(GameObject go, bool nowActive)
    {
        if (nowActive)
        {
            if (!go.ActiveSelf) return;
            foreach (var c in go.components.ToArray())
            {
                if (c.IsDestroyed) continue;
                if (!c.awoken && _buildDepth > 0) continue; // woken by EndBuild
                if (!go.ActiveInHierarchy) return;          // a hook switched it off again
                Activate(c);
            }
            foreach (var child in go.Transform.Children.ToArray()) PropagateActive(child.GameObject, true);
        }
        else
        {
            // The object whose change started this is visited whatever its own flag; below it,
            // children that were already inactive had their hooks run when they went inactive.
            foreach (var c in go.components.ToArray())
            {
                if (c.enabledCalled) Disable(c);
                Host.Routines.StopAll(c);
            }
            foreach (var child in go.Transform.Children.ToArray())
                if (child.GameObject.ActiveSelf) PropagateActive(child.GameObject, false);
        }
    }

    // Frame phases -------------------------------------------------------------------------

    internal void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var c in batch)
        {
            c.startPending = false;
            if (c.IsDestroyed || c.started) continue;
            if (!c.IsActiveAndEnabled) continue; // re-queued when it is next enabled
            c.started = true;
            try { c.Start(); }
            catch (Exception e) { Host.ReportError(e, $"Start of {c}"); }
        }
    }

    Action<Component>? _callUpdate, _callFixed, _callLate;

    // A failing hook is reported and the pass goes on with the next component.
    Action<Component> Guarded(Action<Component> hook, string phase) => c =>
    {
        if (!c.started) return;
        try { hook(c); }
        catch (Exception e) { Host.ReportError(e, $"{phase} of {c}"); }
    };

    internal void RunFixedUpdate() => _fixed.ForEach(_callFixed ??= Guarded(c => c.FixedUpdate(), "FixedUpdate"));
    internal void RunUpdate() => _update.ForEach(_callUpdate ??= Guarded(c => c.Update(), "Update"));
    internal void RunLateUpdate() => _late.ForEach(_callLate ??= Guarded(c => c.LateUpdate(), "LateUpdate"));
    internal void RunFocus(bool focus) => _focus.ForEach(c => c.OnApplicationFocus(focus));
}
