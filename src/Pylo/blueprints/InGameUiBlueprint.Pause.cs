/*
 * Builds the pause popup as a dim over the whole screen and one card that serves two situations.
 * The volume and toggle rows hang on the card itself, while the in-game and title buttons sit on
 * two faces stretched over it, so switching faces leaves the settings in place. BuildPause hands
 * the controls to the InGame_PopupPause component through its fields, and the helpers below it
 * make the repeated pieces. No listener is attached here.
 */
namespace Pylo.Blueprints;

public static partial class InGameUiBlueprint
{
    /// <summary>
    /// Read once when the class's static fields are initialised; BuildResult paints its card with
    /// it.
    /// </summary>
    static readonly Color PanelColor = UiKit.PanelColor;

    /// <summary>The pause popup with both faces: resume and give up in a match, tutorial and version on the title.</summary>
    public static InGame_PopupPause BuildPause(Transform parent)
    {
        var root = HudKit.Stretch("PopupPause", parent);
        var dim = root.GameObject.AddComponent<Image>();
        dim.Color = new Color(0.01f, 0.02f, 0.06f, 0.66f);
        dim.RaycastTarget = true; // nothing under the popup takes a press
        root.GameObject.AddComponent<LetterboxTint>();

        Transform p = UiKit.Card("Panel", root, new Vector2(0, 30), new Vector2(860, 1180));

        var popup = root.GameObject.AddComponent<InGame_PopupPause>();
        // The last argument is the row's height relative to the card's centre. A volume row
        // spreads around it: at 330 the caption lands at 400 and the slider at 320.
        popup.bgmBar = VolumeRow(p, "Bgm", HudKit.PopupTerm("Pause_Music"), 330f);
        popup.effectBar = VolumeRow(p, "Effect", HudKit.PopupTerm("Pause_Effects"), 140f);
        popup.toggleShake = ToggleRow(p, "Shake", HudKit.PopupTerm("Pause_Shake"), 0f);
        popup.toggleReducedMotion = ToggleRow(p, "ReducedMotion", HudKit.PopupTerm("Pause_ReducedMotion"), -110f);

        var inGame = HudKit.Stretch("ForInGame", p);
        popup.forInGameObj = inGame.GameObject;
        Heading(inGame, "Pause_Title");
        // Resume spans -355 to -205 and Quit -517 to -393: below the last toggle, which ends at
        // -158, and above the card's edge at -590.
        popup.btnResumeGame = HudKit.Btn("Btn_ResumeGame", inGame, HudKit.Centre, new Vector2(0, -280), new Vector2(640, 150), HudKit.Accent,
            HudKit.PopupTerm("Pause_Resume"), 66f, Color.FromHex("#0C2A2A"));
        popup.btnEndGame = HudKit.Btn("Btn_EndGame", inGame, HudKit.Centre, new Vector2(0, -455), new Vector2(640, 124), Color.FromHex("#3A2233"),
            HudKit.PopupTerm("Pause_Quit"), 52f, Color.FromHex("#FF8A8A"));
        popup.btnCloseForInGame = CloseButton(inGame, "Btn_CloseForInGame");

        var title2 = HudKit.Stretch("ForTitle", p);
        popup.forTitleObj = title2.GameObject;
        Heading(title2, "Pause_Options"); // on the title nothing is paused
        popup.btnTutorial = HudKit.Btn("Btn_Tutorial", title2, HudKit.Centre, new Vector2(0, -280), new Vector2(640, 150), HudKit.Accent,
            HudKit.PopupTerm("Pause_Tutorial"), 60f, Color.FromHex("#0C2A2A"));
        popup.textVersion = HudKit.Label("Text_Version", title2, HudKit.Centre, new Vector2(0, -455), new Vector2(640, 80), 40f,
            new Color(1, 1, 1, 0.55f), bold: false, shadow: 0);
        popup.btnClose = CloseButton(title2, "Btn_Close");
        // One face starts active; the headings and close buttons of the two share the same spots
        // and would overlap if both were shown.
        title2.GameObject.SetActive(false);
        root.GameObject.AddComponent<FocusGroup>().DefaultButton = popup.btnResumeGame;
        return popup;
    }

    /// <summary>
    /// The offset is negative because y runs up and the anchor is the card's top edge.
    /// </summary>
    static void Heading(Transform face, string term) =>
        HudKit.Label("Text_Title", face, HudKit.Top, new Vector2(0, -120), new Vector2(700, 120), 92f, HudKit.Ink).Value = HudKit.PopupTerm(term);

    static Button CloseButton(Transform parent, string name)
    {
        var b = HudKit.Btn(name, parent, HudKit.TopRight, new Vector2(-70, -70), new Vector2(96, 96), new Color(1, 1, 1, 0.12f), "");
        // The button has no caption: two bars turned 45 degrees either way meet at a right angle
        // and draw the cross.
        foreach (float angle in new[] { 45f, -45f })
        {
            var bar = HudKit.Panel("Bar", b.Transform, HudKit.Centre, Vector2.Zero, new Vector2(52, 10), HudKit.Ink, 5f);
            bar.Transform.LocalRotation = Mathf.Euler(0, 0, angle);
        }
        return b;
    }

    /// <summary>A caption on the left and an on/off box on the right; the whole row takes the press.</summary>
    static Toggle ToggleRow(Transform panel, string name, string caption, float y)
    {
        var row = HudKit.Panel("Toggle_" + name, panel, HudKit.Centre, new Vector2(0, y), new Vector2(700, 96), new Color(1, 1, 1, 0.06f), 24f);
        row.RaycastTarget = true;
        HudKit.Label("Text_" + name, row.Transform, HudKit.Centre, new Vector2(-70, 0), new Vector2(520, 80), 46f, UiKit.Ink,
            shadow: 0, alignment: TextAnchor.MiddleLeft).Value = caption;
        var box = HudKit.Panel("Box", row.Transform, HudKit.Centre, new Vector2(290, 0), new Vector2(72, 72), new Color(0, 0, 0, 0.45f), 16f);
        var check = HudKit.Panel("Checkmark", box.Transform, HudKit.Centre, Vector2.Zero, new Vector2(44, 44), HudKit.Accent, 10f);
        var toggle = row.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = row;
        // The toggle shows or hides only the check; the box is its parent, so it stays as an empty
        // frame when the toggle is off.
        toggle.Graphic = check;
        return toggle;
    }

    /// <summary>A caption over a 0-to-1 slider: rounded track, filled part and round handle.</summary>
    static Slider VolumeRow(Transform panel, string name, string caption, float y)
    {
        HudKit.Label("Text_" + name, panel, HudKit.Centre, new Vector2(0, y + 70), new Vector2(660, 70), 48f, new Color(1, 1, 1, 0.85f),
            shadow: 0, alignment: TextAnchor.MiddleLeft).Value = caption;
        var rt = HudKit.Rect("Slider_" + name, panel, HudKit.Centre, new Vector2(0, y - 10), new Vector2(660, 44));
        var track = HudKit.MakeRounded(rt.GameObject, new Color(0, 0, 0, 0.45f), 22f);
        track.RaycastTarget = true;
        var fillArea = HudKit.Stretch("Fill Area", rt);
        var fill = HudKit.Stretch("Fill", fillArea);
        HudKit.MakeRounded(fill.GameObject, HudKit.Accent, 22f);
        var handleArea = HudKit.Stretch("Handle Slide Area", rt);
        var handle = HudKit.Stretch("Handle", handleArea);
        // The slider sets the handle's horizontal anchors to a single point and leaves the
        // vertical ones stretched, so this gives a width of 84 and a height of 44 + 40 = 84: a
        // true circle, standing 20 units above and below the track.
        handle.SizeDelta = new Vector2(84, 40);
        var knob = handle.GameObject.AddComponent<Image>();
        knob.Texture = HudTextures.Circle;
        knob.RaycastTarget = true;
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = knob;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        return slider;
    }
}
