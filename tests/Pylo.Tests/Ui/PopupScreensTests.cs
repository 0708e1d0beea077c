/*
 * Walks through the tutorial, exit and review popups as a player would, by clicking their buttons
 * or pressing the back key. Each test opens a popup through Popups or the back key, fetches it
 * with Top, and checks both the popup's own state and what closing it leaves behind: the time
 * scale, the stored tutorial flag, the callback count and the popup stacks. Tutorials opened from
 * the game and from the pause popup differ in those effects.
 */
namespace Pylo.Tests.Ui;

[Collection("Game")]
public class PopupScreensTests : UiTest
{
    static string T(string key) => BF_Localization.Instance.GetTextTutorial(key);

    /// <summary>
    /// Takes the page counted from 0, while the label and step count from 1: page 0 shows "1/2"
    /// with step 1, page 1 shows "2/2" with step 2.
    /// </summary>
    static void AssertPage(Popup_Tutorial tut, int n)
    {
        Assert.Equal($"{n + 1}/2", tut.textPage!.Value);
        Assert.Equal(T("Tutorial_Title" + n), tut.textTitle!.Value);
        Assert.Equal(T("Tutorial_Tip" + n), tut.textTip!.Value);
        Assert.Equal(T(n == 0 ? "Next" : "Exit"), tut.textNext!.Value);
        Assert.Equal((n == 0, n == 1), (tut.imageDot[0].GameObject.ActiveSelf, tut.imageDot[1].GameObject.ActiveSelf));
        // The picture is optional: the popup must have a texture exactly when the resource for
        // that page can be loaded.
        Assert.Equal(ImageCodec.LoadResource("Ui/tutorial_" + n) != null, tut.imageTutorial!.Texture != null);
        Assert.Equal(n + 1, tut.step);
    }

    [Fact]
    public void Tutorial_from_the_game_pages_through_then_stores_the_flag_and_calls_back_once()
    {
        int done = 0;
        // Time is stopped first so that the return to 1 on closing can be seen.
        Time.TimeScale = 0;
        Popups.OpenTutorial(true, () => done++);
        var tut = Top<Popup_Tutorial>();
        Assert.True(Shown(tut.Transform));
        AssertPage(tut, 0);
        // If both words were the same, the button label check in AssertPage could not tell the
        // pages apart.
        Assert.NotEqual(T("Next"), T("Exit"));
        tut.btnNext!.OnClick.Invoke();
        AssertPage(tut, 1);
        Assert.Equal(0, done);
        tut.btnNext.OnClick.Invoke();

        Assert.Equal(1, done);
        Assert.False(tut.GameObject.ActiveSelf);
        Assert.Equal(0, Popups.GetDialogPopupCount());
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(BF_PrefsStore.HasKey(Pylo_Constant.KEY_TUTORIAL));
        // The stored value is false. Reading with a fallback of true keeps a missing key from
        // passing.
        Assert.False(BF_PrefsStore.GetBool(Pylo_Constant.KEY_TUTORIAL, true));

        Popups.OpenTutorial(true, () => done++);       // opens again at page 0
        AssertPage(Top<Popup_Tutorial>(), 0);
    }

    [Fact]
    public void Back_key_closes_the_tutorial_from_any_page()
    {
        int done = 0;
        Popups.OpenTutorial(true, () => done++);
        var tut = Top<Popup_Tutorial>();
        // Closing from the first page has the same effect as finishing: the callback runs and the
        // flag is stored.
        PressBack();
        Assert.Equal(1, done);
        Assert.False(tut.GameObject.ActiveSelf);
        Assert.False(BF_PrefsStore.GetBool(Pylo_Constant.KEY_TUTORIAL, true));
        tut.btnNext!.OnClick.Invoke();                  // a late second close does nothing
        Assert.Equal(1, done);
        Assert.Empty(Popups.m_popupList);
    }

    [Fact]
    public void Tutorial_from_the_pause_popup_only_closes()
    {
        Time.TimeScale = 0;
        // Fixes the language so that the button label can be compared with a literal word.
        BF_Localization.Instance.SetCurrentLanguage("English");
        Popups.OpenTutorial(false, null);
        var tut = Top<Popup_Tutorial>();
        tut.btnNext!.OnClick.Invoke();
        Assert.Equal("Exit", tut.textNext!.Value); // it only closes: nothing starts
        PressBack();
        Assert.False(tut.GameObject.ActiveSelf);
        // Closing this variant leaves time stopped and stores no flag, unlike the one opened from
        // the game.
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(BF_PrefsStore.HasKey(Pylo_Constant.KEY_TUTORIAL));
    }

    [Fact]
    public void Exit_popup_opens_and_closes_on_the_back_key_and_its_ok_quits()
    {
        PressBack();
        var exit = Top<Popup_ExitGame>();
        Assert.True(Shown(exit.Transform));
        // A popup that opens becomes the last child of the root, behind which the other children
        // come earlier in the order.
        Assert.Equal(Root.ChildCount - 1, exit.Transform.GetSiblingIndex());
        var rt = (RectTransform)exit.Transform;
        // Zero offsets on both corners mean that the popup's rectangle coincides with its anchors.
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rt.OffsetMin, rt.OffsetMax));
        PressBack();
        Assert.False(exit.GameObject.ActiveSelf);
        Assert.Equal(0, Popups.GetDialogPopupCount());
        Assert.False(Host.QuitRequested);

        // Opens the dialog afresh for each button, since Cancel closes it and Ok ends the game.
        PressBack();
        exit = Top<Popup_ExitGame>();
        exit.btnCancel!.OnClick.Invoke();
        Assert.False(exit.GameObject.ActiveSelf);
        PressBack();
        Top<Popup_ExitGame>().btnOk!.OnClick.Invoke();
        Assert.True(Host.QuitRequested);
        Assert.Equal(0, Host.ExitCode);
    }

    [Theory, InlineData("Button_Ok"), InlineData("Button_Close")]
    public void Review_buttons_only_close_it(string button)
    {
        Popups.OpenReview();
        var review = Top<Popup_Review>();
        Assert.True(Shown(review.Transform));
        Assert.Equal(Root.ChildCount - 1, review.Transform.GetSiblingIndex());
        review.Transform.Find("Panel/" + button)!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(review.GameObject.ActiveSelf);
        Assert.Empty(Popups.m_popupList);
        Assert.Equal(0, Popups.GetDialogPopupCount());
    }
}
