using System.Numerics;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Pools;

public sealed partial class SpawnPool
{
    /// <summary>
    /// An instance of the named template at the template's own position, rotation and scale
    /// (world values), under the pool's group. Null at a limit without FIFO.
    /// </summary>
    /// <exception cref="KeyNotFoundException">The pool holds no template of that name.</exception>
    public Transform? Spawn(string name)
    {
        var p = Find(name);
        return Take(p, null, p.templatePosition, p.templateRotation, world: true);
    }

    /// <summary>An instance at a world position and rotation (the template's scale), under the pool's group; use <see cref="Vector3.Zero"/> and <see cref="Quaternion.Identity"/> for the origin.</summary>
    public Transform? Spawn(string name, Vector3 position, Quaternion rotation) =>
        Take(Find(name), null, position, rotation, world: true);

    /// <summary>An instance at a world position and rotation under <paramref name="parent"/> (the group when null).</summary>
    public Transform? Spawn(string name, Vector3 position, Quaternion rotation, Transform? parent) =>
        Take(Find(name), parent, position, rotation, world: true);

    /// <summary>
    /// An instance under <paramref name="parent"/> with the template's local placement, the way a
    /// screen goes under the UI root with its own layout.
    /// </summary>
    public Transform? Spawn(string name, Transform? parent)
    {
        var p = Find(name);
        return Take(p, parent, p.templatePosition, p.templateRotation, world: false);
    }

    Transform? Take(PrefabPool p, Transform? parent, Vector3 position, Quaternion rotation, bool world)
    {
        p.Prune();
        Transform t;
        if (p.idle.Count > 0) t = PopIdle(p);
        else if (!p.AtLimit) t = Make(p);
        else if (p.LimitFifo && p.live.Count > 0)
        {
            var oldest = p.live[0];
            DespawnNow(oldest, _records[oldest]);
            p.idle.Remove(oldest);
            t = oldest;
        }
        else return null;

        // Placed while inactive, so the instance's enable hooks see where it is.
        t.SetParent(parent ?? Group, worldPositionStays: false);
        // The placement was read before the first instance was made; a limit of 0 never gets here.
        if (world) { t.Position = position; t.Rotation = rotation; }
        else { t.LocalPosition = position; t.LocalRotation = rotation; }
        t.LocalScale = p.templateScale;

        var r = _records[t];
        r.Live = true;
        r.Life++;
        p.live.Add(t);
        t.GameObject.SetActive(true);
        return t;
    }

    static Transform PopIdle(PrefabPool p)
    {
        var t = p.idle[^1];
        p.idle.RemoveAt(p.idle.Count - 1);
        return t;
    }
}
