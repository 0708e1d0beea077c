/*
 * Reflects over a component type to find which frame hooks it overrides and packs the answer into
 * bit flags. Component.Attach asks Of for the mask; Scan runs when the type is not cached yet, and
 * later components of that type reuse the result.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Pylo.Platform.Objects;

/// <summary>
/// Which frame hooks a component type overrides, found once per type, so the frame loop only
/// visits components that do something in that phase.
/// </summary>
[Flags]
internal enum HookFlags { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4, Focus = 8 }

internal readonly struct HookMask
{
    static readonly ConcurrentDictionary<Type, HookFlags> Cache = new();
    public readonly HookFlags Flags;
    HookMask(HookFlags f) { Flags = f; }

    /// <summary>
    /// True when any bit is shared: flags 5 (Update and LateUpdate) give false for FixedUpdate, 2.
    /// </summary>
    public bool Has(HookFlags f) => (Flags & f) != 0;

    public static HookMask Of(Type t) => new(Cache.GetOrAdd(t, Scan));

    static HookFlags Scan(Type t)
    {
        var f = HookFlags.None;
        if (Overrides(t, nameof(Component.Update))) f |= HookFlags.Update;
        if (Overrides(t, nameof(Component.FixedUpdate))) f |= HookFlags.FixedUpdate;
        if (Overrides(t, nameof(Component.LateUpdate))) f |= HookFlags.LateUpdate;
        if (Overrides(t, nameof(Component.OnApplicationFocus))) f |= HookFlags.Focus;
        return f;
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null,
            name == nameof(Component.OnApplicationFocus) ? new[] { typeof(bool) } : Type.EmptyTypes, null);
        // An override inherited from an intermediate base class counts too, as its declaring type
        // is not Component.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
