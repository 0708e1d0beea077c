/*
 * Checks the spawn pools: preloading, placing and waking instances, reuse, limits, delayed
 * despawn, scene switches and the tie between pools and their host. Most tests open a
 * HeadlessHost, call MakePool to create the "Fx" pool with one template, then spawn and despawn by
 * name while counting instances. A Probe on each instance records its hooks, which shows whether
 * an instance was reused and what state it was in when enabled.
 */
using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Pools;
using Pylo.Platform.Resources;

namespace Pylo.Platform.Tests.Pools;

public class PoolTests
{
    /// <summary>Records what the instance saw when it was enabled and how often it woke.</summary>
    sealed class Probe : Component
    {
        public int Awakes, Enables, Disables;
        public Vector3 EnabledAt;
        public Transform? EnabledUnder;
        protected internal override void Awake() => Awakes++;
        /// <summary>
        /// Position and parent are captured inside the hook, since reading them after Spawn could
        /// not tell whether placing came before activation.
        /// </summary>
        protected internal override void OnEnable() { Enables++; EnabledAt = Transform.Position; EnabledUnder = Transform.Parent; }
        protected internal override void OnDisable() => Disables++;
    }

    /// <summary>
    /// Neither zero nor the identity rotation, so a spawn that ignores the template's placement
    /// shows up.
    /// </summary>
    static readonly Vector3 TemplatePos = new(1, 2, 3);
    static readonly Quaternion TemplateRot = Mathf.Euler(0, 90, 0);

    /// <summary>
    /// The template is called "Fx/Spark" but its root object "Spark"; the tests spawn by the short
    /// name.
    /// </summary>
    static Template Fx() => new("Fx/Spark", () =>
    {
        var go = new GameObject("Spark");
        go.Transform.LocalPosition = TemplatePos;
        go.Transform.LocalRotation = TemplateRot;
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        go.AddComponent<Probe>();
        return go;
    });

    static SpawnPool MakePool(out PrefabPool prefab, int preload = 0, bool limit = false, int amount = 0, bool fifo = false)
    {
        var pool = PoolManager.Pools.Create("Fx");
        // The settings go into the initializer because Add preloads at once: they must be in place
        // before the call.
        prefab = pool.Add(new PrefabPool(Fx()) { PreloadAmount = preload, LimitInstances = limit, LimitAmount = amount, LimitFifo = fifo });
        return pool;
    }

    [Fact]
    public void Preload_makes_inactive_instances_under_the_group_without_waking_them()
    {
        using var host = new HeadlessHost();
        var pool = MakePool(out var prefab, preload: 3);
        Assert.Equal("Spark", prefab.Name);
        Assert.Equal(3, prefab.IdleCount);
        Assert.Equal(3, pool.Group.ChildCount);
        foreach (var child in pool.Group.Children)
        {
            Assert.False(child.GameObject.ActiveSelf);
            Assert.Equal(0, child.GetComponent<Probe>()!.Awakes);
        }

        var t = pool.Spawn("Spark")!;
        Assert.Contains(t, pool.Group.Children); // a preloaded one, not a new one
        Assert.Equal(3, prefab.TotalCount);
        // Awake runs at the first spawn, not at the preload.
        Assert.Equal(1, t.GetComponent<Probe>()!.Awakes);
    }

    [Fact]
    public void Spawn_places_before_activating_and_despawn_returns_the_instance_under_the_group()
    {
        using var host = new HeadlessHost();
        var pool = MakePool(out var prefab);
        var uiRoot = new GameObject("Root").Transform;
        uiRoot.Position = new Vector3(10, 0, 0);

        var a = pool.Spawn("Spark", new Vector3(5, 6, 7), Quaternion.Identity)!;
        var probe = a.GetComponent<Probe>()!;
        Assert.True(a.GameObject.ActiveInHierarchy && pool.IsSpawned(a));
        Assert.Equal(new Vector3(5, 6, 7), probe.EnabledAt);
        Assert.Equal(new Vector3(2, 2, 2), a.LocalScale);

        Assert.True(pool.Despawn(a));
        Assert.False(a.GameObject.ActiveSelf || pool.IsSpawned(a));
        Assert.False(pool.Despawn(a)); // twice: nothing
        // The refused second despawn did not run OnDisable again.
        Assert.Equal(1, probe.Disables);

        // The same instance again, under a parent with the template's local placement.
        var b = pool.Spawn("Spark", uiRoot)!;
        Assert.Same(a, b);
        Assert.Same(uiRoot, probe.EnabledUnder);
        // The template's local position under a parent at X = 10: (1 + 10, 2, 3) = (11, 2, 3).
        Assert.Equal(TemplatePos + new Vector3(10, 0, 0), probe.EnabledAt);
        Assert.Equal(TemplateRot, b.LocalRotation);

        b.LocalPosition = new Vector3(-9, -9, -9); // moved by its user; the next spawn restores the template's placement
        // b is still out, so this has to be a second instance; the total stays at 2 for the rest
        // of the test.
        var c = pool.Spawn("Spark")!;
        pool.DespawnAll();
        Assert.Equal(0, prefab.SpawnedCount);
        Assert.All(new[] { b, c }, t => Assert.Same(pool.Group, t.Parent));
        Assert.All(new[] { b, c }, t => Assert.False(t.GameObject.ActiveSelf));

        var d = pool.Spawn("Spark")!;
        Assert.Equal(TemplatePos, d.Position);
        // The dot product of two unit quaternions is 1 when they are equal, so this accepts small
        // rounding differences in the world rotation.
        Assert.True(Quaternion.Dot(TemplateRot, d.Rotation) > 0.9999f);
        Assert.Equal(2, prefab.TotalCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_the_limit_fifo_recycles_the_oldest_and_otherwise_gives_nothing(bool fifo)
    {
        using var host = new HeadlessHost();
        var pool = MakePool(out var prefab, limit: true, amount: 2, fifo: fifo);
        var first = pool.Spawn("Spark")!;
        var second = pool.Spawn("Spark")!;
        // Both allowed instances are out, so this call either takes back the oldest one or returns
        // null, depending on the fifo setting.
        var third = pool.Spawn("Spark");

        Assert.Equal(2, prefab.TotalCount);
        if (fifo)
        {
            Assert.Same(first, third);
            // Spawned runs from oldest to newest, so the recycled instance moves to the end and
            // second is next in line.
            Assert.Equal(new[] { second, first }, prefab.Spawned); // now the newest
            var p = first.GetComponent<Probe>()!;
            // Two enables, one for each spawn, and one disable from the forced return between
            // them.
            Assert.Equal((2, 1), (p.Enables, p.Disables)); // really handed back and out again
        }
        else
        {
            Assert.Null(third);
            Assert.Equal(new[] { first, second }, prefab.Spawned);
        }
    }

    [Fact]
    public void Limit_caps_the_preload()
    {
        using var host = new HeadlessHost();
        MakePool(out var prefab, preload: 5, limit: true, amount: 2);
        Assert.Equal(2, prefab.IdleCount);
    }

    [Fact]
    public void Delayed_despawn_counts_game_time_and_never_takes_a_later_spawn()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var pool = MakePool(out _);
        var a = pool.Spawn("Spark")!;
        Assert.True(pool.Despawn(a, 0.5f));
        // Ten frames of 0.1 s make one second of real frame time, twice the delay, yet none of it
        // may count.
        host.Clock.TimeScale = 0f;
        host.Step(10); // game time stands still
        Assert.True(pool.IsSpawned(a));
        host.Clock.TimeScale = 1f;
        // The delay of 0.5 s is five frames; the sixth leaves room for rounding.
        host.Step(6);
        Assert.False(pool.IsSpawned(a));

        var b = pool.Spawn("Spark")!;
        // This timer is still pending when b is returned by hand and spawned again. It belongs to
        // the earlier use and must not end the new one, even after a full second.
        pool.Despawn(b, 0.5f);
        pool.Despawn(b);
        Assert.Same(b, pool.Spawn("Spark")); // its next use
        host.Step(10);
        Assert.True(pool.IsSpawned(b));
    }

    [Fact]
    public void Unknown_names_raise_not_found_naming_template_and_pool()
    {
        using var host = new HeadlessHost();
        var pool = MakePool(out _);
        var e = Assert.Throws<KeyNotFoundException>(() => pool.Spawn("Nope"));
        Assert.Contains("'Nope'", e.Message);
        Assert.Contains("'Fx'", e.Message);
        Assert.Contains("'Ui'", Assert.Throws<KeyNotFoundException>(() => PoolManager.Pools["Ui"]).Message);
        // An object the pool did not spawn gives false instead of an exception.
        Assert.False(pool.Despawn(new GameObject("stranger")));
    }

    [Fact]
    public void Pools_survive_a_scene_switch_and_forget_instances_destroyed_with_a_scene()
    {
        using var host = new HeadlessHost();
        Scenes.Register("PoolTests.Next", _ => new GameObject("other"));
        // With a limit of 2 and two spawns the pool is full, so the last spawn below can succeed
        // only if the destroyed instance gives up its place.
        var pool = MakePool(out var prefab, limit: true, amount: 2);
        var kept = pool.Spawn("Spark")!;
        var sceneParent = new GameObject("Panel").Transform;
        // Hung under a scene object, so it is destroyed along with that parent, while kept stays
        // under the pool's group.
        var lost = pool.Spawn("Spark", sceneParent)!;

        Scenes.Load("PoolTests.Next");
        host.Step();

        Assert.Same(pool, PoolManager.Pools["Fx"]);
        Assert.False(pool.IsDestroyed || kept.IsDestroyed);
        Assert.True(pool.IsSpawned(kept));
        Assert.True(lost.IsDestroyed);
        Assert.False(pool.IsSpawned(lost));
        Assert.Equal(1, prefab.TotalCount);
        Assert.NotNull(pool.Spawn("Spark")); // the lost one no longer counts against the limit
    }

    [Fact]
    public void Pools_belong_to_their_host()
    {
        using (var first = new HeadlessHost())
        {
            var pool = MakePool(out _);
            Assert.Throws<InvalidOperationException>(() => PoolManager.Pools.Create("Fx"));
            // Components do not wake until EndBuild, so the lookup below succeeds only if Create
            // registers the pool without waiting for Awake.
            first.World.BeginBuild(); // as inside a scene builder, where components wake at the end
            var built = PoolManager.Pools.Create("Built");
            Assert.Same(built, PoolManager.Pools["Built"]);
            first.World.EndBuild();
            EngineObject.Destroy(pool.GameObject);
            first.Step();
            // Destroying the pool's object also removes its name after the step; without that, the
            // MakePool call below would throw as the second Create did.
            Assert.False(PoolManager.Pools.ContainsKey("Fx"));
            MakePool(out _);
        }
        using var second = new HeadlessHost();
        // Pools is reached statically, yet a new host starts empty, although "Fx" and "Built"
        // still existed when the first one was disposed.
        Assert.Equal(0, PoolManager.Pools.Count);
    }
}
