using System.Diagnostics.CodeAnalysis;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Pools;

/// <summary>
/// A host's named pools. Pools belong to the host's objects, so a fresh host starts with none;
/// a pool leaves the registry when its object is destroyed.
/// </summary>
public sealed class PoolRegistry : FrameSystem
{
    readonly Dictionary<string, SpawnPool> _pools = new(StringComparer.Ordinal);

    public int Count => _pools.Count;
    public IEnumerable<string> Names => _pools.Keys;
    public IEnumerable<SpawnPool> All => _pools.Values;

    /// <summary>The pool named <paramref name="name"/>; a <see cref="KeyNotFoundException"/> naming it when there is none.</summary>
    public SpawnPool this[string name] =>
        _pools.TryGetValue(name, out var p) ? p : throw new KeyNotFoundException($"There is no pool named '{name}'.");

    public bool ContainsKey(string name) => _pools.ContainsKey(name);

    public bool TryGetValue(string name, [MaybeNullWhen(false)] out SpawnPool pool) => _pools.TryGetValue(name, out pool);

    /// <summary>
    /// Creates a pool on a new root object of the same name, marked to survive scene switches;
    /// idle instances wait inactive under that object.
    /// </summary>
    public SpawnPool Create(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A pool needs a name.", nameof(name));
        if (_pools.ContainsKey(name)) throw new InvalidOperationException($"A pool named '{name}' already exists.");
        var go = new GameObject(name);
        EngineObject.DontDestroyOnLoad(go);
        var pool = new SpawnPool { PoolName = name };
        Register(pool); // now, even inside a scene build where the component wakes later
        go.AddComponent(pool);
        return pool;
    }

    internal bool Register(SpawnPool pool)
    {
        if (_pools.TryGetValue(pool.PoolName, out var other) && other != pool && !other.IsDestroyed) return false;
        _pools[pool.PoolName] = pool;
        return true;
    }

    internal void Unregister(SpawnPool pool)
    {
        if (_pools.TryGetValue(pool.PoolName, out var p) && p == pool) _pools.Remove(pool.PoolName);
    }

    public override void Dispose() => _pools.Clear();
}
