/*
 * Checks the order in which component hooks run, when inactive and template-built objects wake,
 * what survives a scene switch, how transforms convert between local and world values, and how
 * cloning treats references. Each test creates a HeadlessHost before its objects and advances
 * frames by calling Step, so asserts placed before and after a step tell immediate effects from
 * those that wait for a frame. The small nested components record what was done to them or carry
 * the values under test.
 */
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Tests.Objects;

public class LifecycleTests
{
    /// <summary>
    /// Appends each hook's name to one list, so comparing the list checks order, number of calls
    /// and absence of calls at once.
    /// </summary>
    sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Hooks_follow_engine_order_across_activation_changes()
    {
        // A 0.02 s frame gives exactly one FixedUpdate per Step, which the lists below rely on;
        // another frame length could give a different count.
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var go = new GameObject("probe");
        var p = go.AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls); // creation runs inside the add
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, p.Calls);

        p.Calls.Clear();
        go.SetActive(false);
        // This step leaves no entry, so an inactive object gets no updates. Becoming active again
        // adds OnEnable alone, with no second Awake.
        host.Step();
        go.SetActive(true);
        Assert.Equal(new[] { "OnDisable", "OnEnable" }, p.Calls);

        p.Calls.Clear();
        EngineObject.Destroy(go);
        Assert.False(go.IsDestroyed); // deferred to the end of the frame
        host.Step();
        Assert.True(go.IsDestroyed && p.IsDestroyed);
        // The object still gets its whole last frame before the teardown hooks. Start is missing
        // although the object was re-enabled, so it ran once only.
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, p.Calls);
    }

    [Fact]
    public void Component_on_inactive_object_wakes_when_it_first_becomes_active()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        // The child's own active flag is left alone; it is inactive only through its parent, and
        // that must be enough to hold back Awake in the add below.
        child.Transform.SetParent(parent.Transform);
        var p = child.AddComponent<Probe>();
        host.Step();
        Assert.Empty(p.Calls);
        // No step follows before the assert: the waiting hooks run inside SetActive itself.
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void Built_template_wakes_after_its_fields_are_set()
    {
        using var host = new HeadlessHost();
        string? seen = null;
        // An ordinary add runs Awake at once, before the next line could set a field. Here
        // Instantiate has to hold Awake back until the builder returns; otherwise OnAwake would
        // still be null and seen would stay null.
        var t = new Resources.Template("T", () =>
        {
            var go = new GameObject("root");
            var c = go.AddComponent<Configured>();
            c.Value = "set by builder";
            c.OnAwake = v => seen = v;
            return go;
        });
        t.Instantiate();
        Assert.Equal("set by builder", seen);
    }

    sealed class Configured : Component
    {
        public string Value = "default";
        public Action<string>? OnAwake;
        protected internal override void Awake() => OnAwake?.Invoke(Value);
    }

    [Fact]
    public void Scene_switch_keeps_marked_objects_and_destroys_the_rest()
    {
        using var host = new HeadlessHost();
        Scenes.Register("A", s => new GameObject("inA"));
        Scenes.Register("B", s => new GameObject("inB"));
        Scenes.Load("A");
        var keep = new GameObject("keep");
        var child = new GameObject("keepChild");
        child.Transform.SetParent(keep.Transform);
        EngineObject.DontDestroyOnLoad(child); // marks the root
        var inA = GameObject.Find("inA")!;
        // The load only starts here; the switch happens during the next step, which is why IsDone
        // is checked on both sides of it.
        var load = Scenes.LoadAsync("B");
        Assert.False(load.IsDone);
        host.Step();
        Assert.True(load.IsDone);
        Assert.True(inA.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.NotNull(GameObject.Find("keepChild"));
        Assert.NotNull(GameObject.Find("inB"));
        Assert.Equal("B", Scenes.Active.Name);
    }

    [Fact]
    public void Transform_world_values_and_reparenting()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        a.Transform.Position = new(1, 2, 3);
        a.Transform.LocalScale = new(2, 2, 2);
        var b = new GameObject("b");
        b.Transform.Position = new(5, 2, 3);
        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        // World offset divided by the parent's scale: ((5 − 1) / 2, (2 − 2) / 2, (3 − 3) / 2) =
        // (2, 0, 0).
        Assert.Equal(new System.Numerics.Vector3(2, 0, 0), b.Transform.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(5, 2, 3), b.Transform.Position);
        var c = new GameObject("c");
        c.Transform.LocalPosition = new(1, 0, 0);
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        // The local position is kept, so the world position changes: 1 + 2 · 1 = 3 on X, and the
        // parent's 2 and 3 on Y and Z.
        Assert.Equal(new System.Numerics.Vector3(3, 2, 3), c.Transform.Position);
        Assert.Equal(1, c.Transform.GetSiblingIndex());
        c.Transform.SetAsFirstSibling();
        Assert.Same(c.Transform, a.Transform.GetChild(0));
    }

    [Fact]
    public void Clone_copies_hierarchy_and_remaps_internal_references()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var r = root.AddComponent<Linker>();
        // One reference points into the hierarchy being cloned and the other out of it; the clone
        // must redirect the first to its own child and keep sharing the second.
        r.Target = child;
        r.Outside = new GameObject("outside");
        var copy = EngineObject.Instantiate(root);
        var rc = copy.GetComponent<Linker>()!;
        Assert.NotSame(r, rc);
        Assert.Same(copy.Transform.GetChild(0).GameObject, rc.Target);
        Assert.Same(r.Outside, rc.Outside);
    }

    sealed class Linker : Component
    {
        public GameObject? Target;
        public GameObject? Outside;
    }
}
