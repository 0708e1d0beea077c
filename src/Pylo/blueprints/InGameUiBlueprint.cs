namespace Pylo.Blueprints;

/// <summary>
/// The "InGame_Ui" screen template: touch panel at the bottom, the HUD, the floating gains, the
/// announcements, the developer panel, the covers and the pause popup on top. Portrait layout in
/// reference units (1080 across, y up). Split by part: .Hud, .Announce, .Pause, .Cheat.
/// </summary>
public static partial class InGameUiBlueprint
{
    public const string Path = "Blueprints/Ui/InGame_Ui";

    public static void Register() => ResourceStore.RegisterTemplate(Path, Build);

    static GameObject Build()
    {
        var root = new GameObject("InGame_Ui", new RectTransform());
        ((RectTransform)root.Transform).SetStretch();
        var ui = root.AddComponent<InGame_Ui>();

        var touch = HudKit.Stretch("TouchPanel", root.Transform);
        var touchImage = touch.GameObject.AddComponent<Image>();
        touchImage.Color = Color.Clear;
        touchImage.RaycastTarget = true;
        ui.touchPanel = touch.GameObject.AddComponent<InGame_Touch>();

        var common = HudKit.Stretch("Common", root.Transform);
        ui.commonObj = common.GameObject;
        BuildWarning(ui, common);
        BuildHud(ui, common);
        BuildGains(ui, root.Transform);
        BuildAnnouncements(ui, root.Transform);
        BuildCheat(ui, root.Transform);

        ui.popupResult = BuildResult(root.Transform, ui);

        var transition = HudKit.Stretch("ImageTransition", root.Transform).GameObject.AddComponent<Image>();
        transition.Color = Color.Black;
        ui.imageTransition = transition;

        ui.popupPause = BuildPause(root.Transform);

        var blind = HudKit.Stretch("BlackBlind", root.Transform).GameObject.AddComponent<Image>();
        blind.Color = Color.Black;
        blind.GameObject.AddComponent<LetterboxTint>(); // the whole window goes black, bars too
        ui.blackBlindObj = blind.GameObject;
        blind.GameObject.SetActive(false);
        return root;
    }

    /// <summary>A tween animation on <paramref name="go"/> (acting on <paramref name="target"/> when given), paused until played.</summary>
    static TweenAnimation Ani(GameObject go, TweenAnimationType type, float duration, Ease ease, GameObject? target = null)
    {
        var a = go.AddComponent<TweenAnimation>();
        a.AnimationType = type;
        a.Duration = duration;
        a.Ease = ease;
        a.TargetObject = target;
        a.AutoPlay = false;
        a.AutoKill = false;
        return a;
    }

    static TweenAnimation Pulse(GameObject go, float scale, float half)
    {
        var a = Ani(go, TweenAnimationType.Scale, half, Ease.OutQuad);
        a.UniformScale = true;
        a.EndValueFloat = scale;
        a.Loops = 2;
        a.LoopType = LoopType.Yoyo;
        return a;
    }
}
