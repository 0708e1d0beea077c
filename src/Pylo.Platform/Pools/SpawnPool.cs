using Pylo.Platform.Objects;

namespace Pylo.Platform.Pools;

/// <summary>
/// A named pool of template instances, living on its own group object: idle instances wait
/// inactive under it and are handed out again by <c>Spawn</c>, so screens and effects are made
/// once and reused. Usually made by <see cref="PoolRegistry.Create"/>; a pool added by hand
/// registers itself when its object first becomes active.
/// </summary>
public sealed partial class SpawnPool : Component
{
    readonly Dictionary<string, PrefabPool> _prefabs = new(StringComparer.Ordinal);
    readonly Dictionary<Transform, Record> _records = new();
    string? _name;

    /// <summary>What the pool knows of one instance; <see cref="Life"/> counts its spawns so a stale delayed despawn is ignored.</summary>
    sealed class Record
    {
        public required PrefabPool Prefab;
        public bool Live;
        public int Life;
    }

    /// <summary>The registry name; the object's name unless set before the component is added.</summary>
    public string PoolName
    {
        get => _name ?? GameObject.Name;
        init => _name = value;
    }

    /// <summary>The object idle instances wait under (this component's transform).</summary>
    public Transform Group => Transform;

    public IReadOnlyCollection<PrefabPool> PrefabPools => _prefabs.Values;

    public bool Contains(string name) => _prefabs.ContainsKey(name);

    public bool TryGetPrefabPool(string name, out PrefabPool prefab) => _prefabs.TryGetValue(name, out prefab!);

    /// <summary>Live instances over all templates.</summary>
    public int SpawnedCount => _prefabs.Values.Sum(p => p.SpawnedCount);

    protected internal override void Awake()
    {
        if (!GameObject.World.Host.GetSystem<PoolRegistry>().Register(this))
            Log.Error($"A pool named '{PoolName}' already exists; {GameObject.Name} is not registered.");
    }

    protected internal override void OnDestroy() =>
        GameObject.World.Host.TryGetSystem<PoolRegistry>()?.Unregister(this);

    /// <summary>
    /// Adds a template and makes its <see cref="PrefabPool.PreloadAmount"/> instances at once,
    /// inactive (their creation hooks wait for the first spawn). A limited template preloads at most its limit.
    /// </summary>
    public PrefabPool Add(PrefabPool prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (prefab.Pool != null) throw new InvalidOperationException($"{prefab} already belongs to pool '{prefab.Pool.PoolName}'.");
        if (_prefabs.ContainsKey(prefab.Name)) throw new InvalidOperationException($"Pool '{PoolName}' already holds a template named '{prefab.Name}'.");
        _prefabs[prefab.Name] = prefab;
        prefab.Pool = this;
        int count = prefab.PreloadAmount;
        if (prefab.LimitInstances && count > prefab.LimitAmount)
        {
            Log.Warning($"Pool '{PoolName}': preload of {count} '{prefab.Name}' exceeds its limit of {prefab.LimitAmount}; preloading {prefab.LimitAmount}.");
            count = Math.Max(0, prefab.LimitAmount);
        }
        for (int i = 0; i < count; i++) prefab.idle.Add(Make(prefab));
        return prefab;
    }

    /// <summary>A new inactive instance under the group; its hooks have not run yet.</summary>
    Transform Make(PrefabPool prefab)
    {
        var world = GameObject.World;
        GameObject go;
        world.BeginBuild();
        try
        {
            go = prefab.Template.Instantiate(Group);
            go.SetActive(false); // before the build ends, so no hook runs until the first spawn
        }
        finally { world.EndBuild(); }
        var t = go.Transform;
        if (!prefab.hasPlacement)
        {
            // The builder's own placement of the root, which "the template's placement" means.
            prefab.templatePosition = t.LocalPosition;
            prefab.templateRotation = t.LocalRotation;
            prefab.templateScale = t.LocalScale;
            prefab.hasPlacement = true;
        }
        go.Name = $"{prefab.Name}{++prefab.made:000}";
        _records[t] = new Record { Prefab = prefab };
        return t;
    }

    internal void Forget(Func<Transform, bool> gone)
    {
        foreach (var t in _records.Keys.Where(gone).ToArray()) _records.Remove(t);
    }

    PrefabPool Find(string name) =>
        _prefabs.TryGetValue(name, out var p) ? p
            : throw new KeyNotFoundException($"Pool '{PoolName}' holds no template named '{name}'.");

    public override string ToString() => $"SpawnPool({PoolName})";
}
