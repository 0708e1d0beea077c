using System.Collections;
using Pylo.Platform.Timing;

namespace Pylo.Platform.Objects;

/// <summary>
/// Base of every component. Scripted components override the hooks; the world calls them in
/// engine order: <see cref="Awake"/> once when the object is (or first becomes) active,
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> on every active change, <see cref="Start"/>
/// once before the first <see cref="Update"/> or <see cref="FixedUpdate"/>, then every frame,
/// and <see cref="OnDestroy"/> when destroyed (only if it was awakened).
/// </summary>
public abstract class Component : EngineObject
{
    bool _enabled = true;
    internal bool awoken, started, enabledCalled;
    internal int[] slots = { -1, -1, -1, -1 };
    internal bool startPending;
    internal HookMask hooks;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }

    internal virtual void Attach(GameObject go)
    {
        GameObject = go;
        hooks = HookMask.Of(GetType());
    }

    /// <summary>Enabled components of active objects receive the frame hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject != null && !IsDestroyed) GameObject.World.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The window gained (true) or lost (false) the input focus.</summary>
    protected internal virtual void OnApplicationFocus(bool focus) { }

    /// <summary>After a deep copy: copy owned resources (materials) that must not be shared.</summary>
    protected internal virtual void OnCloned(CloneContext context) { }

    // Routines -------------------------------------------------------------------------

    /// <summary>Starts a routine; its first step runs at once, before this call returns.</summary>
    public Routine StartRoutine(IEnumerator routine) => GameObject.World.Host.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) { if (routine != null) GameObject.World.Host.Routines.Stop(routine); }

    public void StopAllRoutines() => GameObject.World.Host.Routines.StopAll(this);

    // Delayed calls by method name, in scaled time ---------------------------------------

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => GameObject.World.Host.Invokes.Add(this, methodName, delay);

    public void CancelInvoke(string methodName) => GameObject.World.Host.Invokes.Cancel(this, methodName);

    public void CancelInvoke() => GameObject.World.Host.Invokes.Cancel(this, null);

    public bool IsInvoking(string methodName) => GameObject.World.Host.Invokes.IsPending(this, methodName);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>A field-for-field copy with the engine's own state reset, for <see cref="CloneContext"/>.</summary>
    internal Component ShallowCopyDetached()
    {
        var c = (Component)MemberwiseClone();
        c.GameObject = null!;
        c.awoken = c.started = c.enabledCalled = c.startPending = false;
        c.slots = new[] { -1, -1, -1, -1 };
        c.IsDestroyed = c.IsDestroyPending = false;
        return c;
    }

    public override string ToString() => $"{GetType().Name}({GameObject?.Name})";
}
