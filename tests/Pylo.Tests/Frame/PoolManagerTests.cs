/*
 * Checks that BF_PoolManager builds its pools from the pool table and that objects are spawned
 * from and returned to them. Each test gets a temporary resource folder with a three-row table,
 * and templates registered in code under the paths those rows name. BF_Table must be initialised
 * before the pool manager, which takes its rows from there. ResourceStore.Root is shared by the
 * process, so Dispose puts the saved value back.
 */
using Pylo.Platform.Pools;

namespace Pylo.Tests.Frame;

[Collection("Game")]
public class PoolManagerTests : GameTest
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "pylo-pools-" + Guid.NewGuid());
    readonly string _savedRoot = ResourceStore.Root;

    public PoolManagerTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "TableData"));
        // Two header lines come first, then the rows. Row 2 names another parent within the same
        // category, and row 3 names a template that is not registered below.
        File.WriteAllText(Path.Combine(_root, "TableData", "tbl_pool.tsv"),
            "h\nh\n" +
            "1\tUi\tTest/\tBox\t2\t0\t0\t0\tUiParent\n" +
            "2\tUi\tTest/\tOther\t0\t0\t0\t0\tIgnoredParent\n" +
            "3\tUi\tTest/\tMissing\t1\t0\t0\t0\tUiParent\n");
        ResourceStore.Root = _root;
        ResourceStore.RegisterTemplate("Test/Box", () =>
        {
            var go = new GameObject("Box");
            // A placement away from the origin lets a test tell whether a spawn kept the
            // template's position or replaced it.
            go.Transform.Position = new Vector3(3, 4, 5);
            return go;
        });
        ResourceStore.RegisterTemplate("Test/Other", () => new GameObject("Other"));
    }

    public override void Dispose()
    {
        ResourceStore.Root = _savedRoot;
        base.Dispose();
        // A folder that cannot be deleted is left behind, so that clean-up does not fail a test
        // that passed.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void Pools_are_built_once_under_the_first_rows_parent()
    {
        BF_Table.Instance.Init();
        var pm = BF_PoolManager.Instance;
        pm.Init();
        // The repeat must not preload again: Box still has 2 idle objects below, the preload
        // number of its row.
        pm.Init();
        Assert.True(pm.bLoaded);
        var pool = PoolManager.Pools["Ui"];
        Assert.Equal("UiParent", pool.Transform.Parent!.Name);
        Assert.Null(GameObject.Find("IgnoredParent"));
        Assert.Same(EngineHost.Current.World.PersistentScene, pool.GameObject.Scene);
        Assert.True(pool.TryGetPrefabPool("Box", out var box));
        Assert.Equal(2, box.IdleCount);
        Assert.False(pool.Contains("Missing"));
        // The row without a template did not stop Init; it only shows up when that name is
        // spawned.
        Assert.Throws<KeyNotFoundException>(() => pm.SpawnUi("Missing"));
    }

    [Fact]
    public void Spawn_places_at_origin_or_template_placement_and_despawn_once()
    {
        BF_Table.Instance.Init();
        var pm = BF_PoolManager.Instance;
        pm.Init();
        var a = pm.SpawnUi("Box")!;
        Assert.Equal(Vector3.Zero, a.Position);
        Assert.True(a.GameObject.ActiveInHierarchy);
        // Here the object is chosen by its table index, 1, which is Box; passing false keeps the
        // template's position, where SpawnUi moved it to the origin.
        var b = pm.Spawn(BF_PoolManager.ePoolMgrCategory.Ui, 1, false)!;
        Assert.Equal(new Vector3(3, 4, 5), b.Position);
        pm.DeSpawnUi(a, 0);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Same(PoolManager.Pools["Ui"].Transform, a.Parent);
        pm.DeSpawnUi(a, 0); // second time: nothing
        // A delay of 0 took effect at once above; this one waits half a second, so the host is
        // stepped 0.6 seconds to pass it.
        pm.DeSpawnUi(b, 0.5f);
        Host.StepSeconds(0.6f);
        Assert.False(b.GameObject.ActiveSelf);
    }
}
