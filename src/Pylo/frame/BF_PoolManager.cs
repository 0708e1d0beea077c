/*
 * Init turns the rows of BF_Table's pool table into pools, so that table must be loaded first.
 * Rows with the same category share one pool, and each adds its own template under templateName.
 * Spawn and DeSpawn look the pool up by the enum member's name, so a row's category text must
 * match it exactly, as "Ui" does.
 */
using Pylo.Platform.Pools;

namespace BF;

/// <summary>Builds one named pool per category from the pool table, and spawns and despawns from them.</summary>
public class BF_PoolManager : BF_Singleton<BF_PoolManager>
{
    public enum ePoolMgrCategory { Ui = 0, MAX = 1 }

    public bool bLoaded;

    public void Init()
    {
        if (bLoaded) return;
        foreach (var row in BF_Table.Instance.GetTblPool().Values) AddRow(row);
        // Set even when the table held no rows, so a later Init adds nothing.
        bLoaded = true;
    }

    static void AddRow(tbl_pool row)
    {
        var pools = PoolManager.Pools;
        // The first row of a category creates the pool and places it under its parent; parentName
        // in later rows of that category is not read.
        if (!pools.TryGetValue(row.category, out var pool))
        {
            pool = pools.Create(row.category);
            var parent = GameObject.Find(row.parentName);
            if (parent == null)
            {
                parent = new GameObject(row.parentName);
                EngineObject.DontDestroyOnLoad(parent);
            }
            pool.Transform.SetParent(parent.Transform, false);
            pool.Transform.LocalPosition = Vector3.Zero;
            pool.Transform.LocalRotation = Quaternion.Identity;
        }
        // The two fields are joined without a separator, so path must bring its own: "Ui/" and
        // "Popup" give "Ui/Popup".
        var template = ResourceStore.LoadTemplate(row.path + row.templateName);
        if (template == null) return; // a missing template is skipped; spawning it fails later
        pool.Add(new PrefabPool(template, row.templateName)
        {
            PreloadAmount = row.preloadAmount,
            LimitInstances = row.bLimiInstances,
            LimitAmount = row.limitAmount,
            LimitFifo = row.bLimitFIFO,
        });
    }

    public Transform? Spawn(ePoolMgrCategory category, string templateName, bool isResetTransform)
    {
        var pool = PoolManager.Pools[category.ToString()];
        return isResetTransform ? pool.Spawn(templateName, Vector3.Zero, Quaternion.Identity) : pool.Spawn(templateName);
    }

    /// <summary>
    /// The index is the row's key in the pool table, not a position. Only templateName is taken
    /// from the row; the pool comes from the category argument.
    /// </summary>
    public Transform? Spawn(ePoolMgrCategory category, int index, bool isResetTransform) =>
        Spawn(category, BF_Table.Instance.GetTblPool(index).templateName, isResetTransform);

    public Transform? SpawnUi(string templateName) => Spawn(ePoolMgrCategory.Ui, templateName, true);

    public Transform? SpawnUi(int index) => Spawn(ePoolMgrCategory.Ui, index, true);

    public void DeSpawn(ePoolMgrCategory category, Transform? instance, float seconds)
    {
        if (instance == null) return;
        // An instance the pool does not count as spawned is left alone, so despawning it again
        // does nothing.
        if (!PoolManager.Pools.TryGetValue(category.ToString(), out var pool) || !pool.IsSpawned(instance)) return;
        if (seconds <= 0) pool.Despawn(instance);
        else pool.Despawn(instance, seconds);
    }

    public void DeSpawnUi(Transform? instance, float seconds) => DeSpawn(ePoolMgrCategory.Ui, instance, seconds);
}
