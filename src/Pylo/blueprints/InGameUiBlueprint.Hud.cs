/*
 * Builds the match's display and hands the parts that change during play to fields of InGame_Ui.
 * BuildHud lays out the top of the screen and calls BuildLives for the hearts, while BuildWarning
 * makes the low-time glow and BuildGains the rising score texts. Animations are only set up here.
 * The ends of the heart and gain animations call back into InGame_Life and InGame_Ui, which is how
 * those learn that an effect is over.
 */
namespace Pylo.Blueprints;

public static partial class InGameUiBlueprint
{
    /// <summary>
    /// The shared centre line of the pause button, clock and hearts, measured from the picture's
    /// top edge.
    /// </summary>
    const float TopRow = -118f;

    static void BuildWarning(InGame_Ui ui, RectTransform common)
    {
        var glow = HudKit.Stretch("TimeWarning", common).GameObject.AddComponent<Image>();
        glow.Texture = HudTextures.EdgeGlow;
        glow.Color = HudKit.Danger;
        glow.RaycastTarget = false;
        // Fades between full and 0.2 alpha, half a second each way, and -1 keeps it looping
        // without end.
        var pulse = Ani(glow.GameObject, TweenAnimationType.Fade, 0.5f, Ease.InOutSine);
        pulse.EndValueFloat = 0.2f;
        pulse.Loops = -1;
        pulse.LoopType = LoopType.Yoyo;
        ui.timeWarningObj = glow.GameObject;
    }

    static void BuildHud(InGame_Ui ui, RectTransform common)
    {
        // Deep enough for the score and counts (500 of the picture's 1920 units); drawn with the scene,
        // under everything on this screen, so it fades with the screen and costs no pass of its own.
        var scrim = HudKit.Rect("TopShade", common, HudKit.Top, new Vector2(0, -250), new Vector2(1080, 500)).GameObject.AddComponent<SceneShade>();
        scrim.Color = new Color(0.02f, 0.03f, 0.08f, 0.5f);
        // The shade's share of the picture's height, about 0.26; change it together with the
        // 500-unit rectangle above.
        scrim.Depth = 500f / 1920f;
        scrim.Power = 1.6f;
        // Siblings draw in order, so this puts the shade beneath even the children that common
        // held before this call.
        scrim.Transform.SetAsFirstSibling();
        // Pause: two bars on a round shade, top left.
        var pause = HudKit.Btn("Btn_Pause", common, HudKit.TopLeft, new Vector2(104, TopRow), new Vector2(124, 124), HudKit.Shade, "");
        // Bars 20 wide at -17 and 17 leave a gap of 14 between them.
        foreach (float x in new[] { -17f, 17f })
            HudKit.Panel("Bar", pause.Transform, HudKit.Centre, new Vector2(x, 0), new Vector2(20, 58), HudKit.Ink, 6f);
        ui.btnPause = pause;

        // The radius is half the height, which makes the ends half circles; the 96-high pills
        // below do the same with 48.
        var clock = HudKit.Panel("ClockPanel", common, HudKit.Top, new Vector2(0, TopRow), new Vector2(270, 112), HudKit.Shade, 56f);
        ui.textTime = HudKit.Label("Text_Time", clock.Transform, HudKit.Centre, new Vector2(0, 2), new Vector2(270, 112), 78f, HudKit.Ink);

        BuildLives(ui, common);

        ui.textPlayScore = HudKit.Outlined(HudKit.Label("Text_PlayScore", common, HudKit.Top, new Vector2(0, -300), new Vector2(1000, 200), 176f, HudKit.Ink, shadow: 0.6f), 7f);
        ui.textPlayScore.Value = "0";

        var row = HudKit.Rect("StackRow", common, HudKit.Top, new Vector2(0, -452), new Vector2(680, 100));
        // The row centres the pills it shows: a first match has no best yet, and STACK stands alone.
        var layout = row.GameObject.AddComponent<GridLayoutGroup>();
        // Two cells and the spacing take 310 + 30 + 310 = 650 units, which fits the row's 680;
        // wider cells need a wider row.
        layout.CellSize = new Vector2(310, 96);
        layout.Spacing = new Vector2(30, 0);
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Constraint = GridConstraint.FixedRowCount;
        layout.ConstraintCount = 1;
        // The grid places its children itself. The -170 here and the 170 of the best pill match
        // where it puts them when both show: half of 310 + 30.
        var now = HudKit.Panel("StackInfo", row, HudKit.Centre, new Vector2(-170, 0), new Vector2(310, 96), HudKit.Shade, 48f);
        HudKit.Label("Caption", now.Transform, HudKit.Centre, new Vector2(-62, 0), new Vector2(170, 96), 34f, HudKit.Accent, shadow: 0, alignment: TextAnchor.MiddleCenter)
            .Value = HudKit.Term("InGame_Now");
        // The caption spans -147 to 23 and the number 28 to 148, inside the pill's edge at 155, so
        // a wider box for one runs into the other.
        ui.textNowStackCount = HudKit.Label("Text_NowStackCount", now.Transform, HudKit.Centre, new Vector2(88, 2), new Vector2(120, 96), 62f, HudKit.Ink);
        ui.nowCountAni = Pulse(ui.textNowStackCount.GameObject, 1.3f, 0.1f);
        ui.stackObj = now.GameObject;

        var best = HudKit.Panel("BestInfo", row, HudKit.Centre, new Vector2(170, 0), new Vector2(310, 96), HudKit.Shade, 48f);
        HudKit.Label("Caption", best.Transform, HudKit.Centre, new Vector2(-62, 0), new Vector2(170, 96), 34f, HudKit.Gold, shadow: 0)
            .Value = HudKit.Term("InGame_Best");
        ui.textBestStackCount = HudKit.Label("Text_BestStackCount", best.Transform, HudKit.Centre, new Vector2(88, 2), new Vector2(120, 96), 62f, HudKit.Ink);
        ui.bestAni = Pulse(ui.textBestStackCount.GameObject, 1.3f, 0.1f);
        ui.bestInfoObj = best.GameObject;

        // Overhangs the pill's top right corner on purpose: its right edge is at 186 against the
        // pill's 155. As a child of the best pill it hides with it.
        var badge = HudKit.Panel("BestNew", best.Transform, HudKit.Centre, new Vector2(130, 50), new Vector2(112, 52), HudKit.Gold, 26f);
        HudKit.Label("Text", badge.Transform, HudKit.Centre, new Vector2(0, 1), new Vector2(112, 52), 32f, Color.FromHex("#3A2A00"), shadow: 0)
            .Value = HudKit.Term("InGame_NewBest");
        badge.Transform.LocalRotation = Mathf.Euler(0, 0, -8f);
        var badgeAni = Ani(badge.GameObject, TweenAnimationType.Scale, 0.45f, Ease.InOutSine);
        badgeAni.UniformScale = true;
        badgeAni.EndValueFloat = 1.15f;
        badgeAni.Loops = -1;
        badgeAni.LoopType = LoopType.Yoyo;
        ui.bestNewAni = badgeAni;
    }

    /// <summary>
    /// Makes one heart for each index below ePlayMode.Max, so a change to that enum changes the
    /// number of hearts.
    /// </summary>
    static void BuildLives(InGame_Ui ui, RectTransform common)
    {
        var info = HudKit.Rect("LifeInfo", common, HudKit.TopRight, new Vector2(-104, TopRow), new Vector2(100, 100));
        var lifeInfo = info.GameObject.AddComponent<InGame_LifeInfo>();
        var icons = new InGame_Life[(int)Pylo_Enum.ePlayMode.Max];
        for (int i = 0; i < icons.Length; i++)
        {
            // Slots run leftwards from the right: index 0 is the rightmost heart and index 2 sits
            // 208 units to its left. The array keeps this order for InGame_LifeInfo.
            var slot = HudKit.Rect("Life" + i, info, HudKit.Centre, new Vector2(-i * 104, 0), new Vector2(96, 96));
            // Drawn before the full heart and left out of the loss animation, so the dark shape
            // remains once the life is gone.
            HudKit.Picture("Spent", slot, HudKit.Centre, Vector2.Zero, new Vector2(84, 84), HudTextures.Heart, new Color(0, 0, 0, 0.35f));
            var full = HudKit.Picture("Image_Life", slot, HudKit.Centre, Vector2.Zero, new Vector2(84, 84), HudTextures.Heart, Color.FromHex("#FF4D6D"));
            // A child of the full heart, so it shrinks away with it.
            HudKit.Picture("Shine", full.Transform, HudKit.Centre, new Vector2(-16, 14), new Vector2(22, 22), HudTextures.Circle, new Color(1, 1, 1, 0.55f));
            var life = slot.GameObject.AddComponent<InGame_Life>();
            life.imageLife = full;
            // Shrinks the full heart to nothing, then tells its own InGame_Life through
            // OnCompleteAni.
            var loss = Ani(full.GameObject, TweenAnimationType.Scale, 0.4f, Ease.InBack);
            loss.UniformScale = true;
            loss.EndValueFloat = 0f;
            loss.OnComplete += life.OnCompleteAni;
            life.ani = loss;
            icons[i] = life;
        }
        lifeInfo.life = icons;
        ui.lifeInfo = lifeInfo;
    }

    // The gains rise over the tower's side, below the top block: the next block's slide never
    // comes lower than about 200 units under the picture's centre (see CameraRig.InGameDistance).
    const float GainY = -340f, GainRise = 80f;

    static void BuildGains(InGame_Ui ui, Transform root)
    {
        var normal = HudKit.Label("NormalScoreAni", root, HudKit.Centre, new Vector2(0, GainY), new Vector2(600, 130), 100f, HudKit.Ink, shadow: 0.6f);
        var rise = Ani(normal.GameObject, TweenAnimationType.LocalMove, 0.8f, Ease.OutQuad);
        // An offset rather than a target, because the move is relative: the text goes from -340 up
        // to -260.
        rise.EndValueV3 = new Vector3(0, GainRise, 0);
        rise.IsRelative = true;
        var fade = Ani(normal.GameObject, TweenAnimationType.Fade, 0.35f, Ease.InQuad);
        // 0.45 + 0.35 ends the fade together with the 0.8-second rise, so the callback comes when
        // both are done. Change these times together.
        fade.Delay = 0.45f;
        fade.EndValueFloat = 0f;
        fade.OnComplete += ui.OnCompleteNormalScoreAni;
        // The field holds the rise, while the completion callback hangs on the fade set up on the
        // same object.
        ui.normalScoreAni = rise;
        ui.textNormalScore = normal;

        var perfect = HudKit.Rect("PerfectScoreAni", root, HudKit.Centre, new Vector2(0, GainY - 20), new Vector2(700, 230));
        var caption = HudKit.Outlined(HudKit.Label("Text_Perfect", perfect, HudKit.Centre, new Vector2(0, 62), new Vector2(700, 80), 62f, HudKit.Gold, shadow: 0.6f), 4f);
        caption.Value = HudKit.Term("InGame_Perfect");
        var score = HudKit.Outlined(HudKit.Label("Text_PerfectScore", perfect, HudKit.Centre, new Vector2(0, -34), new Vector2(700, 130), 116f, HudKit.Gold, shadow: 0.6f), 6f);
        var pop = Ani(perfect.GameObject, TweenAnimationType.Scale, 0.3f, Ease.OutBack);
        pop.UniformScale = true;
        pop.EndValueFloat = 0.5f;
        // Runs from the given value to the natural one, so the block grows from half size to full.
        pop.IsFrom = true;
        // Lasts as long as the fades below, 0.6 + 0.35 = 0.95 seconds.
        var up = Ani(perfect.GameObject, TweenAnimationType.LocalMove, 0.95f, Ease.OutQuad);
        up.EndValueV3 = new Vector3(0, GainRise, 0);
        up.IsRelative = true;
        foreach (var label in new[] { caption, score })
        {
            // The parent rectangle has no graphic of its own to fade, so each label is the target
            // of its own fade.
            var f = Ani(perfect.GameObject, TweenAnimationType.Fade, 0.35f, Ease.InQuad, label.GameObject);
            f.Delay = 0.6f;
            f.EndValueFloat = 0f;
            // Both fades end at the same time; hooking only the score's makes ui hear of the end
            // once instead of twice.
            if (label == score) f.OnComplete += ui.OnCompletePerfectScoreAni;
        }
        ui.perfectScoreAni = pop;
        ui.textPerfectScore = score;
    }
}
