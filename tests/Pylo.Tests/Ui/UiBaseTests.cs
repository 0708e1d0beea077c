/*
 * Checks the name registries that IBaseUi keeps of the buttons, sprites, labels, textures and rect
 * transforms below a screen, and its helpers for attaching children. ProbeUi exposes the build and
 * remove steps, and Node makes the small hierarchies they run over. The registries don't exist
 * until they are built, are filled once, and are dropped when the component is destroyed.
 * Destruction takes effect only when the host steps, so the tests step before they look at its
 * results.
 */
namespace Pylo.Tests.Ui;

[Collection("Game")]
public class UiBaseTests : GameTest
{
    sealed class ProbeUi : IBaseUi
    {
        public void BuildAll() { InitInternalButton(); InitInternalSprite(); InitInternalLabel(); InitInternalTexture(); InitInternalRectTransforms(); }
        public void DropButton(string k) => RemoveButton(k);
        public void DropSprite(string k) => RemoveSprite(k);
    }

    /// <summary>
    /// With button set, the node also gets an Image, so the same name appears in both the button
    /// and the sprite registry; the removal test relies on that.
    /// </summary>
    static GameObject Node(string name, Transform parent, bool button = true)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        if (button) { go.AddComponent<Image>(); go.AddComponent<Button>(); }
        return go;
    }

    [Fact]
    public void Registries_find_children_by_name_in_hierarchy_order_and_first_name_wins()
    {
        var root = new GameObject("Screen", new RectTransform());
        root.AddComponent<Button>();
        var a = Node("A", root.Transform);
        var nested = Node("B", a.Transform);          // depth first: found before the sibling "B"
        var sibling = Node("B", root.Transform);
        var hidden = Node("Hidden", root.Transform);
        hidden.SetActive(false);
        Node("Deep", hidden.Transform, button: false).AddComponent<Text>();
        var ui = root.AddComponent<ProbeUi>();
        ui.BuildAll();

        // The screen's own button counts too, and so does the inactive Hidden. Deep is missing
        // because it has no Button.
        Assert.Equal(new[] { "Screen", "A", "B", "Hidden" }, ui.Buttons!.Keys);
        Assert.Same(nested.GetComponent<Button>(), ui.Buttons["B"]);
        Assert.NotSame(sibling.GetComponent<Button>(), ui.Buttons["B"]);
        Assert.True(ui.Labels!.ContainsKey("Deep"));     // under an inactive parent
        // Six rect transforms exist (Screen, A, two named B, Hidden and Deep), but they share five
        // names.
        Assert.Equal(5, ui.RectTransforms!.Count);              // the second "B" is not reachable
        Assert.Empty(ui.Textures!);

        Node("Late", root.Transform);
        ui.BuildAll();                                   // a second build changes nothing
        Assert.False(ui.Buttons.ContainsKey("Late"));
    }

    [Fact]
    public void RemoveButton_destroys_the_whole_object_and_leaves_other_registries_alone()
    {
        var root = new GameObject("Screen", new RectTransform());
        var ok = Node("Ok", root.Transform);
        var label = Node("Label", ok.Transform, button: false).AddComponent<Text>();
        var ui = root.AddComponent<ProbeUi>();
        ui.DropButton("Ok");                             // before the registry exists: nothing
        ui.BuildAll();
        // An unknown name must be ignored without an exception.
        ui.DropButton("Absent");
        ui.DropButton("Ok");
        // The objects die during this step, not inside DropButton, so the liveness checks have to
        // come after it.
        Host.Step();
        Assert.False(ui.Buttons!.ContainsKey("Ok"));
        Assert.False(EngineObject.IsAlive(ok));
        Assert.False(EngineObject.IsAlive(label));
        Assert.False(EngineObject.IsAlive(ui.Sprites!["Ok"]));   // stale until removed from its own registry
        ui.DropSprite("Ok");
        Assert.False(ui.Sprites.ContainsKey("Ok"));
    }

    [Fact]
    public void AddChild_keeps_the_local_placement_under_any_parent()
    {
        var oldParent = new GameObject("Old");
        // The old parent is moved away from the origin so that keeping the local placement and
        // keeping the world placement give different results.
        oldParent.Transform.Position = new Vector3(10, 10, 10);
        var child = new GameObject("Child");
        child.Transform.SetParent(oldParent.Transform, false);
        child.Transform.LocalPosition = new Vector3(5, 0, 0);
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        var parent = new GameObject("New");
        parent.Transform.Position = new Vector3(-3, 2, 1);
        parent.Transform.LocalRotation = Mathf.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(3, 3, 3);

        // The child keeps local (5, 0, 0) and scale 2 although the new parent is moved, turned and
        // scaled, which means its world placement changes.
        Assert.Same(child, IBaseUi.AddChild(parent, child));
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 0), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), child.Transform.LocalScale);

        // A null parent detaches the child. Its local position then is its world position: (5, 0,
        // 0), not the (15, 10, 10) it had under the first parent.
        IBaseUi.AddChild(null, child);
        Assert.Null(child.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 0), child.Transform.Position);

        ResourceStore.RegisterTemplate("Test/UiChild", () => new GameObject("Made"));
        var made = IBaseUi.CreateChildFromResources(parent, "Test/UiChild");
        Assert.Same(parent.Transform, made.Transform.Parent);
        // A missing template fails with an exception rather than returning null; the exception's
        // type is left open.
        Assert.ThrowsAny<Exception>(() => IBaseUi.CreateChildFromResources(parent, "Test/NoSuchTemplate"));
    }

    [Fact]
    public void Destruction_drops_every_registry()
    {
        var root = new GameObject("Screen", new RectTransform());
        Node("Ok", root.Transform);
        var ui = root.AddComponent<ProbeUi>();
        ui.BuildAll();
        EngineObject.Destroy(root);
        // Destroy only schedules the end, so the component still counts as alive until the next
        // step.
        Assert.False(ui.IsDestroyed);
        Host.Step();
        Assert.True(ui.IsDestroyed);
        // The registries become null, not empty, so code that reads them after destruction must
        // allow for null.
        Assert.Null(ui.Buttons); Assert.Null(ui.Labels); Assert.Null(ui.Sprites);
        Assert.Null(ui.Textures); Assert.Null(ui.RectTransforms);
    }
}
