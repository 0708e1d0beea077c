/*
 * Builds three popups, each a card over a veil with a focus group that names its default button.
 * The tutorial and exit popups collect their controls in a component object that is attached once
 * it is filled, whereas the review popup attaches its component first and connects the buttons to
 * its methods. The exit and review popups share CancelButton for the left one of their two
 * buttons.
 */
namespace Pylo.Blueprints;

/// <summary>"Popup_Tutorial", "Popup_ExitGame" and "Popup_Review": full-screen popups over a dim veil.</summary>
public static class PopupScreensBlueprint
{
    const BF_Localization.eTextCategory Popup = BF_Localization.eTextCategory.Popup;
    const BF_Localization.eTextCategory Common = BF_Localization.eTextCategory.Common;

    public static GameObject BuildTutorial()
    {
        var root = UiKit.StretchRoot("Popup_Tutorial");
        UiKit.Veil(root, 0.75f);
        var panel = UiKit.Card("Panel", root.Transform, Vector2.Zero, new Vector2(960, 1560));
        // Attached only at the end, with its references already set, so that anything it does on
        // being added finds them.
        var tut = new Popup_Tutorial();
        tut.textTitle = UiKit.Heading("Text_Title", panel, "", 76, new Vector2(0, 650), new Vector2(880, 110));
        var pic = UiKit.Rect("Image_Tutorial", panel, new Vector2(0, 170), new Vector2(820, 820));
        tut.imageTutorial = UiKit.Fill(pic.GameObject, Color.White, raycast: false);
        // A picture that is not square is fitted inside the 820-unit box instead of being
        // stretched.
        tut.imageTutorial.PreserveAspect = true;
        tut.textTip = UiKit.Label("Text_Tip", panel, "", 42, new Vector2(0, -380), new Vector2(840, 220));
        tut.textPage = UiKit.Label("Text_Page", panel, "", 36, new Vector2(0, -520), new Vector2(300, 50), UiKit.Ink.WithAlpha(0.6f));
        var dots = new Image[2];
        for (int i = 0; i < 2; i++)
        {
            // The lit dot lies exactly over its muted one, and only the lit ones go into the
            // array, so hiding an entry uncovers the muted dot. The pair sits at -24 and 24.
            var off = UiKit.Rect("Dot_Off" + i, panel, new Vector2(-24 + 48 * i, -570), new Vector2(22, 22));
            HudKit.MakeRounded(off.GameObject, UiKit.Muted, 11f);
            var on = UiKit.Rect("Dot" + i, off, Vector2.Zero, new Vector2(22, 22));
            dots[i] = HudKit.MakeRounded(on.GameObject, UiKit.Accent, 11f);
        }
        tut.imageDot = dots;
        tut.btnNext = UiKit.MakeButton("Button_Next", panel, "", new Vector2(0, -680), new Vector2(420, 120), UiKit.Accent, 52);
        // The caption is made empty; the popup gets the label so that it can write it.
        tut.textNext = tut.btnNext.GetComponentInChildren<Text>();
        root.AddComponent(tut);
        root.AddComponent<FocusGroup>().DefaultButton = tut.btnNext;
        return root;
    }

    public static GameObject BuildExitGame()
    {
        var root = UiKit.StretchRoot("Popup_ExitGame");
        UiKit.Veil(root);
        var panel = UiKit.Card("Panel", root.Transform, Vector2.Zero, new Vector2(880, 560));
        UiKit.Heading("Text_Title", panel, UiKit.Term("Exit_Title", Popup), 64, new Vector2(0, 170), new Vector2(800, 100));
        UiKit.Label("Text_Info", panel, UiKit.Term("Exit_Message", Popup), 40, new Vector2(0, 40), new Vector2(780, 140));
        var exit = new Popup_ExitGame
        {
            btnCancel = CancelButton(panel, UiKit.Term("Common_Cancel", Common)),
            btnOk = UiKit.MakeButton("Button_Ok", panel, UiKit.Term("Common_Ok", Common), new Vector2(190, -170), new Vector2(340, 120), UiKit.Accent),
        };
        root.AddComponent(exit);
        root.AddComponent<FocusGroup>().DefaultButton = exit.btnOk; // Enter quits, Escape cancels
        return root;
    }

    public static GameObject BuildReview()
    {
        var root = UiKit.StretchRoot("Popup_Review");
        UiKit.Veil(root);
        // Needed before the buttons, since their listeners are bound to this instance.
        var review = root.AddComponent<Popup_Review>();
        var panel = UiKit.Card("Panel", root.Transform, Vector2.Zero, new Vector2(880, 560));
        UiKit.Heading("Text_Title", panel, UiKit.Term("Review_Title", Popup), 64, new Vector2(0, 170), new Vector2(800, 100));
        UiKit.Label("Text_Info", panel, UiKit.Term("Review_Message", Popup), 40, new Vector2(0, 40), new Vector2(780, 140));
        CancelButton(panel, UiKit.Term("Review_Later", Popup), "Button_Close").OnClick.AddListener(review.BtnClose);
        var rate = UiKit.MakeButton("Button_Ok", panel, UiKit.Term("Review_Rate", Popup), new Vector2(190, -170), new Vector2(340, 120), UiKit.Accent);
        rate.OnClick.AddListener(review.BtnOk);
        root.AddComponent<FocusGroup>().DefaultButton = rate;
        return root;
    }

    /// <summary>
    /// The left half of a pair: it spans -360 to -20 and the OK button 20 to 360, which leaves a
    /// gap of 40 around the card's centre.
    /// </summary>
    static Button CancelButton(Transform panel, string caption, string name = "Button_Cancel")
    {
        var b = UiKit.MakeButton(name, panel, caption, new Vector2(-190, -170), new Vector2(340, 120), UiKit.Muted);
        // Relies on MakeButton giving the button a Text child; without one this line throws.
        b.GetComponentInChildren<Text>()!.Color = UiKit.Ink;
        return b;
    }
}
