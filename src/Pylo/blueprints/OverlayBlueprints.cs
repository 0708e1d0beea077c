namespace Pylo.Blueprints;

/// <summary>"Loading" (pulsing dots over a dim veil) and "BlockTouchTransparency" (an invisible touch sink).</summary>
public static class OverlayBlueprints
{
    public static GameObject BuildLoading()
    {
        var root = UiKit.StretchRoot("Loading");
        UiKit.Veil(root, 0.5f);
        var pulse = root.AddComponent<LoadingPulse>();
        var dots = new Image[3];
        for (int i = 0; i < dots.Length; i++)
        {
            var d = UiKit.Rect("Dot" + i, root.Transform, new Vector2((i - 1) * 70, 0), new Vector2(40, 40));
            dots[i] = UiKit.Fill(d.GameObject, UiKit.Accent, raycast: false);
        }
        pulse.dots = dots;
        UiKit.Label("Text_Loading", root.Transform, UiKit.Term("Loading", BF_Localization.eTextCategory.Popup),
            40, new Vector2(0, -90), new Vector2(600, 60), UiKit.Ink.WithAlpha(0.8f));
        return root;
    }

    /// <summary>Unit size: the UI manager scales it by the root's size to cover the whole UI.</summary>
    public static GameObject BuildBlockTouchTransparency()
    {
        var root = new GameObject("BlockTouchTransparency", new RectTransform());
        ((RectTransform)root.Transform).SizeDelta = Vector2.One;
        UiKit.Fill(root, Color.Clear);
        return root;
    }
}
