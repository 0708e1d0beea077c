/*
 * Collect flattens a hierarchy into a list, which the searches filter and the bulk changes loop
 * over. The list is complete before a caller acts on it, so switching objects off or destroying
 * them cannot disturb the walk. It starts with the root, so a search can return the root itself.
 */
namespace BF;

public static partial class BF_Util
{
    /// <summary>The root, then its descendants depth first, parents before children.</summary>
    static List<GameObject> Collect(GameObject root, bool includeInactive)
    {
        var list = new List<GameObject>();
        Walk(root);
        return list;

        void Walk(GameObject g)
        {
            // Returning here drops the whole subtree, which loses nothing: objects below an
            // inactive one are not active in the hierarchy either.
            if (!includeInactive && !g.ActiveInHierarchy) return;
            list.Add(g);
            foreach (var c in g.Transform.Children) Walk(c.GameObject);
        }
    }

    public static GameObject? FindObject(GameObject root, string name, bool includeInactive) =>
        Collect(root, includeInactive).FirstOrDefault(g => g.Name == name);

    /// <summary>Every match in hierarchy order; null (not an empty array) when there is none.</summary>
    public static GameObject[]? FindObjectAll(GameObject root, string name, bool includeInactive)
    {
        var found = Collect(root, includeInactive).Where(g => g.Name == name).ToArray();
        return found.Length == 0 ? null : found;
    }

    /// <summary>
    /// Inactive objects are passed over, so a tag found only on hidden ones gives null, and false
    /// from GetObjectBoolWithTag.
    /// </summary>
    public static GameObject? FindObjectWithTag(GameObject root, string tag) =>
        Collect(root, false).FirstOrDefault(g => g.Tag == tag);

    public static int GetObjectCountWithTag(GameObject root, string tag, bool includeInactive) =>
        Collect(root, includeInactive).Count(g => g.Tag == tag);

    public static bool GetObjectBoolWithTag(GameObject root, string tag) => FindObjectWithTag(root, tag) != null;

    /// <summary>
    /// The flag goes straight to SetActive, so true shows the object and false hides it. Inactive
    /// objects are searched too, which lets a hidden one be shown again; the name must exist under
    /// root.
    /// </summary>
    public static void HideObject(GameObject root, string name, bool flag) =>
        FindObject(root, name, true)!.SetActive(flag);

    public static void ObjectActiveChange(GameObject? root, bool active)
    {
        if (!EngineObject.IsAlive(root)) return;
        // Sets each object's own flag, so any mix of active and inactive children is overwritten.
        foreach (var g in Collect(root!, true)) g.SetActive(active);
    }

    public static void ObjectLayerChange(GameObject? root, int layer)
    {
        if (!EngineObject.IsAlive(root)) return;
        foreach (var g in Collect(root!, true)) g.Layer = layer;
    }

    public static void DestroyChildObject(GameObject? root)
    {
        if (!EngineObject.IsAlive(root)) return;
        foreach (var g in Collect(root!, true))
            if (g.Name != root!.Name) EngineObject.Destroy(g);
    }

    public static void FlipObject(GameObject go)
    {
        // Negating X mirrors the object, and a second call restores it.
        var s = go.Transform.LocalScale;
        go.Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }
}
