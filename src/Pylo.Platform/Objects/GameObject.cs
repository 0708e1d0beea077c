/*
 * Ties a name, tag, layer and active flag to one transform and a list of components, and reports
 * changes to the World it was created in. A new object starts as a root of the active scene;
 * parenting goes through the transform, which also supplies the hierarchy that the active state
 * and the child and parent searches walk. Component lookups skip destroyed entries, which can
 * still be in the list.
 */
namespace Pylo.Platform.Objects;

/// <summary>A named object in a scene: a transform, components and an active state.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The constructor puts the transform in first, so GetComponent can find it like any other
    /// component; the rest follow in the order added.
    /// </summary>
    internal readonly List<Component> components = new();
    bool _activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    /// <summary>The scene that holds this object's root.</summary>
    public Scene Scene => Transform.Root.GameObject.OwnerScene!;
    /// <summary>
    /// Scene reads this from the root of the hierarchy, so a child's own value is not consulted.
    /// </summary>
    internal Scene? OwnerScene;
    internal World World { get; }

    /// <summary>A new active root object in the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, new Transform()) { }

    /// <summary>A new root object with a specific transform type (a rectangle transform for UI).</summary>
    public GameObject(string name, Transform transform)
    {
        Name = name;
        World = Hosting.EngineHost.Current.World;
        Transform = transform;
        // Attach must come before AddRoot, because the transform reaches its object, and through
        // it the world, by the link set here.
        transform.Attach(this);
        components.Add(transform);
        World.AddRoot(this, World.ActiveScene);
    }

    /// <summary>A new object with the transform type T.</summary>
    public static GameObject Create<T>(string name, Transform? parent = null) where T : Transform, new()
    {
        var go = new GameObject(name, new T());
        // Passing false keeps the new transform's local values, so it sits at the parent's origin
        // instead of keeping its world placement.
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        // Computed on each call by walking up to the root, so the cost grows with depth. A
        // destroyed object reports false whatever its flags say.
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        // The effective state is compared before and after, so hooks run only on a real change.
        // Under an inactive parent, setting true gives was = false and now = false: the flag is
        // stored but nothing is propagated.
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        bool now = ActiveInHierarchy;
        if (was != now) World.PropagateActive(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a constructed component. Its creation hook runs now if the object is active.</summary>
    public Component AddComponent(Component c)
    {
        // A component belongs to one object for life; clones pass because ShallowCopyDetached
        // clears the link.
        if (c.GameObject != null) throw new InvalidOperationException("Component already belongs to an object.");
        c.Attach(this);
        components.Add(c);
        // Comes last, so the world sees a component that is already attached, listed and has its
        // hook mask.
        World.OnComponentAdded(c);
        return c;
    }

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface, as the constraint is only class; the first match in the order
        // added wins.
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Depth-first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, since nothing below it can be
        // active in the hierarchy.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
        static void Collect(GameObject g, List<T> into, bool inactive)
        {
            // Checked again at each level, so one inactive child drops its own branch while its
            // siblings are still collected.
            if (!inactive && !g.ActiveInHierarchy) return;
            into.AddRange(g.GetComponents<T>());
            foreach (var c in g.Transform.Children) Collect(c.GameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and, unlike the child searches, ignores the active state.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>An active object with exactly this name among the loaded scenes.</summary>
    public static GameObject? Find(string name) => Hosting.EngineHost.Current.World.FindByName(name);

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => $"GameObject({Name})";
}
