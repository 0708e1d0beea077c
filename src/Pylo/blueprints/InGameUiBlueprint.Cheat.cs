/*
 * Lays out a panel of test controls near the bottom of the in-game screen and hands its parts to
 * InGame_Ui. The auto, time, resize and remaining-time buttons get their listeners here, while the
 * two sensibility buttons and the stack toggle are only stored in fields of ui. Everything hangs
 * from the one panel kept in cheatObj, so switching that object switches the whole block.
 */
namespace Pylo.Blueprints;

public static partial class InGameUiBlueprint
{
    static void BuildCheat(InGame_Ui ui, Transform root)
    {
        var panel = HudKit.Panel("Cheat", root, HudKit.Bottom, new Vector2(0, 260), new Vector2(1000, 330), new Color(0, 0, 0, 0.7f), 30f);
        // Catches presses that land between the buttons, so they don't reach what lies under the
        // panel.
        panel.RaycastTarget = true;
        var p = panel.Transform;
        var grey = Color.FromHex("#39405C");
        // Positions count from the panel's centre; 300-wide buttons at -330, 0 and 330 leave gaps
        // of 30.
        Button B(string n, float x, float y, float w, string caption) =>
            HudKit.Btn(n, p, HudKit.Centre, new Vector2(x, y), new Vector2(w, 84), grey, caption, 38f);

        var auto = B("Btn_CheatAuto", -330, 100, 300, "Auto Play");
        auto.OnClick.AddListener(ui.OnBtnCheatAutoControll);
        // A Text child is sure to be there, because Btn makes one for a caption that isn't empty.
        ui.textCheatAutoControll = auto.GetComponentInChildren<Text>()!;
        var time = B("Btn_CheatTime", 0, 100, 300, "Time Stop");
        time.OnClick.AddListener(ui.OnBtnCheatTimeControll);
        ui.textCheatTimeControll = time.GetComponentInChildren<Text>()!;
        B("Btn_CheatResize", 330, 100, 300, "Resize").OnClick.AddListener(ui.OnBtnCheatReSizeControll);

        B("Btn_CheatTime10", -330, 0, 300, "0:10 left").OnClick.AddListener(() => ui.OnBtnCheatRemainTime(10));
        B("Btn_CheatTime60", 0, 0, 300, "1:00 left").OnClick.AddListener(() => ui.OnBtnCheatRemainTime(60));

        // The tolerance row ends where the button row above ends, 20 units inside the panel.
        ui.btnDownSensibility = B("Btn_DownSensibility", 170, -100, 100, "-");
        ui.textPerfectSensibility = HudKit.Label("Text_PerfectSensibility", p, HudKit.Centre, new Vector2(300, -100), new Vector2(140, 84), 44f, HudKit.Ink, shadow: 0);
        // A fixed starting text, not read from the game's tolerance.
        ui.textPerfectSensibility.Value = "0.07";
        ui.btnUpSensibility = B("Btn_UpSensibility", 430, -100, 100, "+");

        var toggleBox = HudKit.Panel("Toggle_ShowStack", p, HudKit.Centre, new Vector2(-420, -100), new Vector2(84, 84), grey, 16f);
        toggleBox.RaycastTarget = true;
        var check = HudKit.Panel("Checkmark", toggleBox.Transform, HudKit.Centre, Vector2.Zero, new Vector2(52, 52), HudKit.Accent, 10f);
        var toggle = toggleBox.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = toggleBox;
        toggle.Graphic = check;
        ui.toggleShowStack = toggle;
        HudKit.Label("Caption", p, HudKit.Centre, new Vector2(-230, -100), new Vector2(260, 84), 38f, HudKit.Ink, shadow: 0, alignment: TextAnchor.MiddleLeft)
            .Value = "Show stack";
        ui.cheatObj = panel.GameObject;
    }
}
