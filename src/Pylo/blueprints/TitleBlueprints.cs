namespace Pylo.Blueprints;

/// <summary>
/// The "Title" scene (its main, a sky and a small finished tower with one block still sliding)
/// and the "Title_Ui" screen: the name, Start and Options, the options popup and the hand-over cover.
/// </summary>
public static class TitleBlueprints
{
    public const string UiPath = UiBlueprints.Folder + "Title_Ui";

    public static void Register()
    {
        ResourceStore.RegisterTemplate(UiPath, BuildUi);
        Scenes.Register(nameof(BF_Enum.eGameScene.Title), _ => BuildScene());
    }

    static void BuildScene()
    {
        var sky = new Material("TitleSky", Color.FromHex("#1A2347"));
        sky.SetColor("_Color2", Color.FromHex("#5B79C9"));
        var backdrop = new GameObject("BackgroundCanvas").AddComponent<GradientBackdrop>();
        backdrop.Material = sky;
        new GameObject("Title_SceneMain").AddComponent<Title_SceneMain>().backdrop = backdrop;
        BuildTower();
    }

    /// <summary>A tower of a dozen floors in a warm-to-cool run of colours, trimmed the way a good player trims it.</summary>
    static void BuildTower()
    {
        var tower = new GameObject("TitleTower");
        const float h = TowerBlueprint.ScaleY;
        float baseY = CameraRig.TowerFocus.Y - 0.45f;
        Blocks.Box("Plinth", new Vector3(0, baseY - 3.1f, 0), new Vector3(1, 6f, 1), Color.FromHex("#2B3A6B"), tower.Transform);
        float sx = 1f, sz = 1f, cx = 0f, cz = 0f;
        const int floors = 13;
        for (int i = 0; i < floors; i++)
        {
            // Every third floor loses a sliver, alternately along x and z, as real cuts do.
            if (i % 3 == 2)
            {
                float cut = 0.06f + 0.02f * (i % 2);
                if ((i / 3) % 2 == 0) { sx -= cut; cx += cut / 2; } else { sz -= cut; cz -= cut / 2; }
            }
            var color = Utils.ToColor(new StackColor((0.58f + i * 0.035f) % 1f, 0.62f, 0.6f, 1f));
            Blocks.Box("Floor" + i, new Vector3(cx, baseY + h * i, cz), new Vector3(sx, h, sz), color, tower.Transform);
        }
        var slider = Blocks.Box("Sliding", new Vector3(cx - 0.8f, baseY + h * floors, cz), new Vector3(sx, h, sz),
            Utils.ToColor(new StackColor((0.58f + floors * 0.035f) % 1f, 0.62f, 0.62f, 1f)), tower.Transform);
        // At the far end of its slide the block rises on screen: it stays below the best score.
        slider.Transform.DOMoveX(cx + 0.8f, 1.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    static GameObject BuildUi()
    {
        var root = UiKit.StretchRoot("Title_Ui");
        var ui = root.AddComponent<Title_Ui>();
        var r = root.Transform;

        var name = HudKit.Outlined(HudKit.Label("Text_Name", r, HudKit.Top, new Vector2(0, -270), new Vector2(1000, 300), 250f, HudKit.Ink, shadow: 0.5f), 6f);
        name.Value = UiKit.Term("Common_GameName", BF_Localization.eTextCategory.Common);
        var tagline = HudKit.Outlined(HudKit.Label("Text_Tagline", r, HudKit.Top, new Vector2(0, -415), new Vector2(1000, 80), 52f, new Color(1, 1, 1, 0.9f), bold: false), 3f);
        tagline.Value = UiKit.Term("Common_Tagline", BF_Localization.eTextCategory.Common);
        ui.textBest = HudKit.Outlined(HudKit.Label("Text_Best", r, HudKit.Top, new Vector2(0, -490), new Vector2(700, 70), 46f, HudKit.Gold, shadow: 0.4f), 3f);

        var buttons = HudKit.Rect("Buttons", r, HudKit.Bottom, new Vector2(0, 600), new Vector2(1080, 400));
        ui.btnStart = HudKit.Btn("Btn_Start", buttons, HudKit.Centre, new Vector2(0, 80), new Vector2(680, 180), HudKit.Gold,
            BF_Localization.Instance.GetTextTitle("Title_Start"), 86f, Color.FromHex("#3A2A00"));
        var pulse = ui.btnStart.GameObject.AddComponent<TweenAnimation>();
        pulse.AnimationType = TweenAnimationType.Scale;
        pulse.UniformScale = true;
        pulse.EndValueFloat = 1.04f;
        pulse.Duration = 0.8f;
        pulse.Ease = Ease.InOutSine;
        pulse.Loops = -1;
        pulse.LoopType = LoopType.Yoyo;
        pulse.IgnoreTimeScale = true;
        ui.btnOption = HudKit.Btn("Btn_Option", buttons, HudKit.Centre, new Vector2(0, -110), new Vector2(520, 130), new Color(0.07f, 0.09f, 0.2f, 0.78f),
            BF_Localization.Instance.GetTextTitle("Title_Option"), 56f);

        // The maker's other apps, under the buttons (shown from the tenth match on).
        var promotion = HudKit.Rect("Promotion", r, HudKit.Bottom, new Vector2(0, 210), PromotionBlueprint.Size);
        PromotionBlueprint.BuildPanel(promotion.GameObject);

        ui.cheatObj = BuildCheat(ui, r);
        ui.popupPause = InGameUiBlueprint.BuildPause(r);

        var blind = HudKit.Stretch("SkillzBlind", r);
        var cover = blind.GameObject.AddComponent<Image>();
        cover.Color = new Color(0.03f, 0.04f, 0.1f, 0.92f);
        cover.RaycastTarget = true;
        blind.GameObject.AddComponent<LetterboxTint>();
        var opening = HudKit.Label("Text_Opening", blind, HudKit.Centre, Vector2.Zero, new Vector2(1000, 100), 56f, new Color(1, 1, 1, 0.8f), bold: false);
        opening.Value = BF_Localization.Instance.GetTextTitle("Title_Opening");
        ui.openingText = opening.GameObject;
        ui.skillzBlind = blind.GameObject;
        return root;
    }

    /// <summary>The developer panel (F2): both play modes, forget the tutorial, wipe everything stored.</summary>
    static GameObject BuildCheat(Title_Ui ui, Transform parent)
    {
        var panel = HudKit.Panel("Cheat", parent, HudKit.TopLeft, new Vector2(250, -760), new Vector2(440, 470), new Color(0, 0, 0, 0.6f), 28f);
        panel.RaycastTarget = true;
        var p = panel.Transform;
        (string caption, Action action)[] rows =
        {
            ("1 life", () => ui.OnClick_Mode(1)),
            ("2 lives", () => ui.OnClick_Mode(2)),
            ("Forget tutorial", ui.OnClick_RemoveTutorial),
            ("Wipe all", ui.OnClick_RemoveAll),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            var b = HudKit.Btn("Btn_Cheat" + i, p, HudKit.Top, new Vector2(0, -70 - i * 108), new Vector2(380, 90), new Color(1, 1, 1, 0.14f), rows[i].caption, 38f);
            b.OnClick.AddListener(rows[i].action);
        }
        return panel.GameObject;
    }
}
