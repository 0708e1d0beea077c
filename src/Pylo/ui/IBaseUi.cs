/*
 * Gives screens a lookup of their child components by object name, and static helpers that attach
 * objects or copies of them to a parent. A registry stays null until the derived class calls its
 * InitInternal method, as BasePopup does in Awake. The CreateChild variants instantiate a template
 * and hand the copy to AddChild. OnDestroy empties and drops the registries and then sets
 * IsDestroyed.
 */
namespace BF;

/// <summary>
/// Base of every screen and screen-like popup: its screen identifier and registries of its
/// buttons, labels, images, raw images and rectangles by the name of the object carrying each.
/// </summary>
public class IBaseUi : Component
{
    /// <summary>
    /// BF_UiManager.ShowUI sets this after spawning, and ActiveUI finds the screen by it.
    /// </summary>
    public BF_Enum.eGameUi m_eUi = BF_Enum.eGameUi.Null;

    public Dictionary<string, Button>? Buttons { get; private set; }
    public Dictionary<string, Text>? Labels { get; private set; }
    public Dictionary<string, Image>? Sprites { get; private set; }
    public Dictionary<string, RawImage>? Textures { get; private set; }
    public Dictionary<string, RectTransform>? RectTransforms { get; private set; }

    /// <summary>True once the destruction step has run.</summary>
    public new bool IsDestroyed { get; private set; }

    /// <summary>
    /// A repeated call keeps the existing dictionary, so children added after the first call are
    /// not picked up. The same holds for the four methods below.
    /// </summary>
    protected void InitInternalButton() => Buttons ??= Collect<Button>();
    protected void InitInternalLabel() => Labels ??= Collect<Text>();
    protected void InitInternalSprite() => Sprites ??= Collect<Image>();
    protected void InitInternalTexture() => Textures ??= Collect<RawImage>();
    protected void InitInternalRectTransforms() => RectTransforms ??= Collect<RectTransform>();

    /// <summary>Own object first, then descendants depth first, inactive ones included; the first of a name wins.</summary>
    Dictionary<string, T> Collect<T>() where T : Component
    {
        // Filled with TryAdd, since Add would throw when two descendants share a name.
        var map = new Dictionary<string, T>();
        foreach (var c in GameObject.GetComponentsInChildren<T>(includeInactive: true))
            map.TryAdd(c.GameObject.Name, c);
        return map;
    }

    protected void RemoveButton(string key) => Remove(Buttons, key);
    protected void RemoveLabel(string key) => Remove(Labels, key);
    protected void RemoveSprite(string key) => Remove(Sprites, key);
    protected void RemoveTexture(string key) => Remove(Textures, key);
    protected void RemoveRectTransforms(string key) => Remove(RectTransforms, key);

    /// <summary>
    /// Does nothing for a registry not yet built or an unknown key. Otherwise it destroys the whole
    /// object, not just the component, while entries for that object in the other registries stay:
    /// a button that also carries an Image remains in Sprites.
    /// </summary>
    static void Remove<T>(Dictionary<string, T>? map, string key) where T : Component
    {
        if (map == null || !map.Remove(key, out var c)) return;
        EngineObject.Destroy(c.GameObject);
    }

    /// <summary>Re-parents <paramref name="child"/>, keeping its local placement.</summary>
    public static GameObject AddChild(GameObject? parent, GameObject child)
    {
        var t = child.Transform;
        // Read before SetParent, which may recompute the local values to hold the object's world
        // placement; writing them back afterwards restores the authored layout under the new
        // parent.
        var (p, r, s) = (t.LocalPosition, t.LocalRotation, t.LocalScale);
        t.SetParent(parent?.Transform, true);
        t.LocalPosition = p; t.LocalRotation = r; t.LocalScale = s;
        return child;
    }

    public static GameObject CreateChild(GameObject? parent, GameObject template) =>
        AddChild(parent, EngineObject.Instantiate(template));

    public static GameObject CreateChild(GameObject? parent, Template template) =>
        AddChild(parent, EngineObject.Instantiate(template));

    /// <summary>
    /// A missing template raises an ArgumentException that names the path, so null never reaches
    /// Instantiate.
    /// </summary>
    public static GameObject CreateChildFromResources(GameObject? parent, string assetPath) =>
        CreateChild(parent, ResourceStore.LoadTemplate(assetPath)
            ?? throw new ArgumentException($"No template at '{assetPath}' to copy.", nameof(assetPath)));

    /// <summary>
    /// An override must call this base method, or the registries stay filled and IsDestroyed stays
    /// false.
    /// </summary>
    protected override void OnDestroy()
    {
        Labels?.Clear(); Labels = null;
        Buttons?.Clear(); Buttons = null;
        Sprites?.Clear(); Sprites = null;
        RectTransforms?.Clear(); RectTransforms = null;
        Textures?.Clear(); Textures = null;
        IsDestroyed = true;
    }
}
