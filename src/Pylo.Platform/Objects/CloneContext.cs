/*
 * Deep-copies a live object hierarchy in two passes. CopyTree first builds the new objects and
 * shallow component copies, recording each source and its copy in _map; only then does RemapFields
 * redirect references, since a field may point to an object copied later. OnCloned runs after
 * that, then the root copy is placed and parented. Each call uses its own context, while the
 * reflected field lists are cached per type for the whole process.
 */
using System.Collections;
using System.Reflection;

namespace Pylo.Platform.Objects;

/// <summary>
/// Deep copy of a live hierarchy: every object and component copied field by field; fields that
/// point into the copied hierarchy are redirected to the copies (also inside lists and arrays);
/// anything outside is shared. Components that own resources copy them in <c>OnCloned</c>.
/// </summary>
public sealed class CloneContext
{
    /// <summary>
    /// Keyed by instance, so a component type that overrides Equals cannot merge two entries.
    /// </summary>
    readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of an object or component of the source hierarchy, or the value itself.</summary>
    public T Remap<T>(T value) where T : class
        => value is EngineObject eo && _map.TryGetValue(eo, out var m) ? (T)(object)m : value;

    internal static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays)
    {
        var world = original.World;
        var ctx = new CloneContext();
        world.BeginBuild();
        try
        {
            var copy = ctx.CopyTree(original, null);
            var copies = new List<Component>();
            foreach (var (src, dst) in ctx._map)
                if (dst is Component c && src is not Transform) copies.Add(c);
            // Two separate loops, so every copied component has its fields redirected before the
            // first OnCloned hook looks at a neighbour.
            foreach (var c in copies) ctx.RemapFields(c);
            foreach (var c in copies) c.OnCloned(ctx);
            if (parent != null)
            {
                if (worldPositionStays)
                {
                    // The copy is still a root, so its local values are its world values.
                    // SetParent then converts them: world x 5 under an unrotated, unscaled parent
                    // at x 3 becomes local x 2.
                    copy.Transform.LocalPosition = original.Transform.Position;
                    copy.Transform.LocalRotation = original.Transform.Rotation;
                    copy.Transform.LocalScale = original.Transform.LossyScale;
                }
                copy.Transform.SetParent(parent, worldPositionStays);
            }
            else if (original.Transform.Parent != null)
            {
                // The copy stays a root and has lost its source's parent, so it takes world values
                // to appear in the same place.
                copy.Transform.LocalPosition = original.Transform.Position;
                copy.Transform.LocalRotation = original.Transform.Rotation;
                copy.Transform.LocalScale = original.Transform.LossyScale;
            }
            return copy;
        }
        finally { world.EndBuild(); }
    }

    GameObject CopyTree(GameObject src, Transform? parent)
    {
        var t = (Transform)Activator.CreateInstance(src.Transform.GetType())!;
        // The constructor registers the copy as a root of the active scene; SetParent below moves
        // children out of that list.
        var go = new GameObject(src.Name, t) { Tag = src.Tag, Layer = src.Layer };
        t.CopyFrom(src.Transform);
        _map[src] = go;
        _map[src.Transform] = t;
        if (parent != null) t.SetParent(parent, false);
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // The shallow copy still refers to the source's objects, arrays and lists until
            // RemapFields runs.
            var copy = c.ShallowCopyDetached();
            _map[c] = copy;
            go.AddComponent(copy);
        }
        foreach (var child in src.Transform.Children) CopyTree(child.GameObject, t);
        if (!src.ActiveSelf) go.SetActive(false);
        return go;
    }

    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    void RemapFields(Component c)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            // Chosen by the runtime value, not the declared type. Values matching no case, such as
            // a dictionary or a list of strings, stay shared with the source.
            switch (v)
            {
                case null: break;
                case EngineObject eo:
                    if (_map.TryGetValue(eo, out var m)) f.SetValue(c, m);
                    break;
                case Array arr when typeof(EngineObject).IsAssignableFrom(arr.GetType().GetElementType()):
                    // Copied even when no element is remapped, so later writes to one array do not
                    // show in the other.
                    var na = (Array)arr.Clone();
                    for (int i = 0; i < na.Length; i++) na.SetValue(Remap(na.GetValue(i)!), i);
                    f.SetValue(c, na);
                    break;
                case IList list when IsEngineObjectList(v.GetType()):
                    var nl = (IList)Activator.CreateInstance(v.GetType())!;
                    foreach (var item in list) nl.Add(item is null ? null : Remap(item));
                    f.SetValue(c, nl);
                    break;
            }
        }
    }

    static bool IsEngineObjectList(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)
        && typeof(EngineObject).IsAssignableFrom(t.GetGenericArguments()[0]);

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Walks up the base types because reflection does not return inherited private fields.
            // Stopping at Component keeps engine state such as GameObject out of the remapping.
            for (var k = t; k != null && k != typeof(Component) && k != typeof(Transform); k = k.BaseType)
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && !f.FieldType.IsValueType && f.FieldType != typeof(string)) list.Add(f);
            return FieldCache[t] = list.ToArray();
        }
    }
}
