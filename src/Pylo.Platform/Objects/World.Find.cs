/*
 * Searches the loaded scenes by component type or object name, walking each root depth first. The
 * active scene comes before the persistent one, and an object before its children, so that order
 * decides which match is first. Destroyed objects are skipped, while those only pending
 * destruction can still be found.
 */
namespace Pylo.Platform.Objects;

public sealed partial class World
{
    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var scene in LoadedScenes)
            foreach (var root in scene.roots)
            {
                var found = Search<T>(root, includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    /// <summary>
    /// Testing ActiveSelf is enough: the walk starts at a root and drops the whole subtree of an
    /// inactive object, so anything reached has active ancestors.
    /// </summary>
    static T? Search<T>(GameObject go, bool includeInactive) where T : class
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveSelf)) return null;
        // The type test also accepts subclasses and, when T is an interface, its implementers.
        foreach (var c in go.components)
            if (c is T t && !c.IsDestroyed) return t;
        foreach (var child in go.Transform.Children)
        {
            var found = Search<T>(child.GameObject, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Gives an empty list, not null, when nothing matches.
    /// </summary>
    internal List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var scene in LoadedScenes)
            foreach (var root in scene.roots) Collect(root);
        return list;

        void Collect(GameObject go)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveSelf)) return;
            foreach (var c in go.components) if (c is T t && !c.IsDestroyed) list.Add(t);
            foreach (var child in go.Transform.Children) Collect(child.GameObject);
        }
    }

    /// <summary>
    /// Unlike the type searches, this one has no way to include inactive objects. Names must match
    /// exactly, case included.
    /// </summary>
    internal GameObject? FindByName(string name)
    {
        foreach (var scene in LoadedScenes)
            foreach (var root in scene.roots)
            {
                var found = Search(root);
                if (found != null) return found;
            }
        return null;

        GameObject? Search(GameObject go)
        {
            if (go.IsDestroyed || !go.ActiveSelf) return null;
            if (go.Name == name) return go;
            foreach (var child in go.Transform.Children)
            {
                var f = Search(child.GameObject);
                if (f != null) return f;
            }
            return null;
        }
    }
}
