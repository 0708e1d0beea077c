/*
 * Builds the notice popup over a dimmed screen, with an empty title and message and its buttons
 * already wired to the BasePopup component. OK calls BtnOk; Cancel and a press on the invisible
 * background both call BtnCancel.
 */
namespace Pylo.Blueprints;

/// <summary>"Popup": the notice popup with its title, message, OK, Cancel and full-popup background button.</summary>
public static class PopupBlueprint
{
    /// <summary>The button row is scaled so the popup's ±100 button positions read as a comfortable gap.</summary>
    public const float RowScale = 1.7f;

    public static GameObject Build()
    {
        var root = UiKit.StretchRoot("Popup");
        UiKit.Veil(root);
        var popup = root.AddComponent<BasePopup>();

        // Created before the panel so that it lies behind the card and its buttons.
        var bg = UiKit.Stretch("Button_Bg", root.Transform);
        UiKit.Fill(bg.GameObject, Color.Clear);
        bg.GameObject.AddComponent<Button>().OnClick.AddListener(popup.BtnCancel);

        var panel = UiKit.Card("Panel", root.Transform, Vector2.Zero, new Vector2(880, 600));
        UiKit.Heading("Text_Title", panel, "", 64, new Vector2(0, 200), new Vector2(800, 100));
        UiKit.Label("Text_Info", panel, "", 44, new Vector2(0, 40), new Vector2(780, 220));

        var row = UiKit.Rect("ButtonRow", panel, new Vector2(0, -190), new Vector2(400, 80));
        // Positions and sizes inside the row grow too: the button centres end up 340 apart and the
        // 184-wide buttons about 313 wide, leaving a gap of about 27.
        row.LocalScale = new Vector3(RowScale, RowScale, 1);
        var cancel = UiKit.MakeButton("Button_Cancel", row, UiKit.Term("Common_Cancel", BF_Localization.eTextCategory.Common),
            new Vector2(-100, 0), new Vector2(184, 70), UiKit.Muted, 30);
        cancel.GetComponentInChildren<Text>()!.Color = UiKit.Ink;
        cancel.OnClick.AddListener(popup.BtnCancel);
        var ok = UiKit.MakeButton("Button_Ok", row, UiKit.Term("Common_Ok", BF_Localization.eTextCategory.Common),
            new Vector2(100, 0), new Vector2(184, 70), UiKit.Accent, 30);
        ok.OnClick.AddListener(popup.BtnOk);
        root.AddComponent<FocusGroup>().DefaultButton = ok;
        return root;
    }
}
