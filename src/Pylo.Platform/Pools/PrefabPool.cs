using System.Numerics;
using Pylo.Platform.Objects;
using Pylo.Platform.Resources;

namespace Pylo.Platform.Pools;

/// <summary>
/// One template inside a <see cref="SpawnPool"/>: its settings (preload, limit) and, once added,
/// the instances made from it. Instances are spawned by <see cref="Name"/>.
/// </summary>
public sealed class PrefabPool
{
    internal readonly List<Transform> live = new();  // in spawn order: the oldest first
    internal readonly List<Transform> idle = new();
    internal bool hasPlacement;
    internal Vector3 templatePosition, templateScale = Vector3.One;
    internal Quaternion templateRotation = Quaternion.Identity;
    internal int made;

    /// <summary>Settings for <paramref name="template"/>; the name defaults to the last segment of its path.</summary>
    public PrefabPool(Template template, string? name = null)
    {
        Template = template ?? throw new ArgumentNullException(nameof(template));
        Name = string.IsNullOrEmpty(name) ? template.Path[(template.Path.LastIndexOf('/') + 1)..] : name;
    }

    public Template Template { get; }

    /// <summary>The name spawns ask for.</summary>
    public string Name { get; }

    /// <summary>Instances made, inactive, when the template is added to a pool.</summary>
    public int PreloadAmount { get; set; }

    /// <summary>Whether the number of instances (live and idle) is capped at <see cref="LimitAmount"/>.</summary>
    public bool LimitInstances { get; set; }

    public int LimitAmount { get; set; }

    /// <summary>At the limit: true takes back the oldest live instance for the new spawn; false makes the spawn give nothing.</summary>
    public bool LimitFifo { get; set; }

    /// <summary>The pool this template was added to, or null before.</summary>
    public SpawnPool? Pool { get; internal set; }

    public int SpawnedCount { get { Prune(); return live.Count; } }
    public int IdleCount { get { Prune(); return idle.Count; } }
    public int TotalCount => SpawnedCount + IdleCount;

    /// <summary>The live instances, the oldest spawn first.</summary>
    public IReadOnlyList<Transform> Spawned { get { Prune(); return live; } }

    /// <summary>Forgets instances destroyed by others (a scene switch took the parent they were spawned under).</summary>
    internal void Prune()
    {
        if (live.RemoveAll(Gone) + idle.RemoveAll(Gone) > 0) Pool?.Forget(Gone);
    }

    internal static bool Gone(Transform t) => t.IsDestroyed || t.IsDestroyPending;

    internal bool AtLimit => LimitInstances && live.Count + idle.Count >= LimitAmount;

    public override string ToString() => $"PrefabPool({Name})";
}
