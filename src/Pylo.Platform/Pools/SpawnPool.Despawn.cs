using Pylo.Platform.Objects;

namespace Pylo.Platform.Pools;

public sealed partial class SpawnPool
{
    /// <summary>True while <paramref name="instance"/> is live from this pool (spawned and not yet handed back).</summary>
    public bool IsSpawned(Transform? instance) =>
        instance != null && !PrefabPool.Gone(instance) && _records.TryGetValue(instance, out var r) && r.Live;

    public bool IsSpawned(GameObject? instance) => instance != null && IsSpawned(instance.Transform);

    /// <summary>
    /// Hands a live instance back now: it becomes inactive, then idle under the pool's group.
    /// False (and nothing happens) when it is not live from this pool.
    /// </summary>
    public bool Despawn(Transform? instance)
    {
        if (!IsSpawned(instance)) return false;
        DespawnNow(instance!, _records[instance!]);
        return true;
    }

    public bool Despawn(GameObject? instance) => instance != null && Despawn(instance.Transform);

    /// <summary>
    /// Hands a live instance back after <paramref name="delaySeconds"/> of scaled (game) time; at
    /// once when it is 0 or less. A delayed hand-back is dropped if the instance was handed back
    /// and spawned again meanwhile, so it never takes the instance's next use.
    /// </summary>
    public bool Despawn(Transform? instance, float delaySeconds)
    {
        if (delaySeconds <= 0f) return Despawn(instance);
        if (!IsSpawned(instance)) return false;
        var t = instance!;
        var r = _records[t];
        int life = r.Life;
        GameObject.World.Host.Scheduler.After(delaySeconds, scaled: true, () =>
        {
            if (!IsDestroyed && r.Live && r.Life == life && !PrefabPool.Gone(t)) DespawnNow(t, r);
        });
        return true;
    }

    public bool Despawn(GameObject? instance, float delaySeconds) => instance != null && Despawn(instance.Transform, delaySeconds);

    /// <summary>Hands back every live instance of every template now.</summary>
    public void DespawnAll()
    {
        foreach (var p in _prefabs.Values)
        {
            p.Prune();
            foreach (var t in p.live.ToArray()) DespawnNow(t, _records[t]);
        }
    }

    void DespawnNow(Transform t, Record r)
    {
        r.Live = false;
        r.Prefab.live.Remove(t);
        r.Prefab.idle.Add(t);
        // Deactivated where it is, so its disable hooks still see its parent; then back to the group.
        t.GameObject.SetActive(false);
        t.SetParent(Group, worldPositionStays: false);
    }
}
