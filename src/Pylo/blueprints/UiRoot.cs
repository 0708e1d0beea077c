/*
 * Registers a builder that puts the canvas, the UI manager and a stretched background image under
 * one root. The start-up in BF_App instantiates it by this path only when no object named
 * BF_Canvas is found, so the name and the path must match the pair listed there.
 */
namespace Pylo.Blueprints;

/// <summary>"BF_Canvas": the persistent UI root with the UI manager and its background image.</summary>
public static class UiRoot
{
    public const string Path = "Blueprints/Scene/BF_Canvas";

    public static void Register() => ResourceStore.RegisterTemplate(Path, Build);

    static GameObject Build()
    {
        var root = new GameObject("BF_Canvas", new RectTransform());
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpace;
        root.AddComponent<KeepAcrossScenes>();
        if (DeveloperTools.Enabled) root.AddComponent<BaseFrame.Console>(); // a developer's tool: not in a player's game
        root.AddComponent<PrefsNotice>();

        var bg = GameObject.Create<RectTransform>("UiBg", root.Transform);
        ((RectTransform)bg.Transform).SetStretch();
        var bgImage = bg.AddComponent<Image>();
        bgImage.Color = Color.FromHex("#141B33");
        bgImage.RaycastTarget = false;
        // The background starts hidden; the manager can still reach it through the image reference
        // assigned below.
        bg.SetActive(false);

        var manager = root.AddComponent<BF_UiManager>();
        manager.uiBg = bgImage;
        manager.uiRectTransform = (RectTransform)root.Transform;
        return root;
    }
}
