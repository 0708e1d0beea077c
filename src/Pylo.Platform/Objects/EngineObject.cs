namespace Pylo.Platform.Objects;

/// <summary>
/// Base of everything that lives in a scene. Destruction is deferred to the end of the frame;
/// afterwards <see cref="IsDestroyed"/> is true and the object must not be used.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the deferred destruction has taken effect.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a Destroy request and the end of the frame that carries it out.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Null-safe liveness test: not null and not destroyed.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Destroys an object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? o)
    {
        if (o is null || o.IsDestroyed || o.IsDestroyPending) return;
        Hosting.EngineHost.Current.World.RequestDestroy(o);
    }

    /// <summary>Destroys an object or component after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? o, float delay)
    {
        if (o is null) return;
        if (delay <= 0f) { Destroy(o); return; }
        Hosting.EngineHost.Current.Scheduler.After(delay, scaled: true, () => Destroy(o));
    }

    /// <summary>Destroys at once, running the disable and destroy hooks now.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (o is null || o.IsDestroyed) return;
        Hosting.EngineHost.Current.World.DestroyNow(o);
    }

    /// <summary>Marks a root object (the root of the given object's hierarchy) to survive scene switches.</summary>
    public static void DontDestroyOnLoad(EngineObject o)
    {
        var go = o as GameObject ?? (o as Component)?.GameObject;
        if (go is null) return;
        Hosting.EngineHost.Current.World.MarkSurviving(go.Transform.Root.GameObject);
    }

    /// <summary>A fresh copy of a template's hierarchy, optionally under a parent (local placement kept).</summary>
    public static GameObject Instantiate(Resources.Template template, Transform? parent = null)
        => template.Instantiate(parent);

    /// <summary>A deep copy of a live object's hierarchy (components cloned, references inside it remapped).</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
        => CloneContext.Clone(original, parent, worldPositionStays);

    /// <summary>The first live component of type T on an active object among the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => Hosting.EngineHost.Current.World.FindFirst<T>(includeInactive);

    /// <summary>Every live component of type T among the loaded scenes, in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => Hosting.EngineHost.Current.World.FindAll<T>(includeInactive);
}
