/*
 * Covers the shared notice popup, the two collections that track open popups, and the back key
 * that acts on them. GetDialogPopupCount reports the dialog stack, whose entries are close
 * actions, while m_popupList holds the popup objects; a popup opened with the back key enabled is
 * on both. Tests open popups through OpenNotice or Popups, close them by button, by back key or
 * all at once, and then check that both collections agree. Closed notices are pooled, so several
 * tests reopen one to see that nothing of its earlier use remains.
 */
using Pylo.Platform.Web;

namespace Pylo.Tests.Ui;

[Collection("Game")]
public class PopupTests : UiTest
{
    static string Notify => BF_Localization.Instance.GetText("Common_Notify", BF_Localization.eTextCategory.Common);

    /// <summary>
    /// Finds the new popup as the root's last child and not through m_popupList, because a popup
    /// opened with back set to false is not in that list.
    /// </summary>
    static BasePopup OpenNotice(ePopupType type, string title, Action? ok, bool back)
    {
        Popups.Open(type, "message", title, ok, back);
        return Root.GetChild(Root.ChildCount - 1).GameObject.GetComponent<BasePopup>()!;
    }

    [Fact]
    public void Layouts_place_the_buttons_and_title()
    {
        var p = OpenNotice(ePopupType.ButtonType1, "", null, true);
        // The row height is read from the Cancel button, which is hidden in this layout but still
        // placed, and serves as the expected height for the other buttons.
        float row = p.Buttons!["Button_Cancel"].Transform.LocalPosition.Y;
        // An empty title is replaced by the localized notice heading.
        Assert.Equal(Notify, p.Labels!["Text_Title"].Value);
        Assert.Equal("message", p.Labels["Text_Info"].Value);
        Assert.False(p.Buttons["Button_Cancel"].GameObject.ActiveSelf);
        Assert.False(p.Buttons["Button_Bg"].GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0, row, 0), p.Buttons["Button_Ok"].Transform.LocalPosition);
        p.BtnCancel();

        p = OpenNotice(ePopupType.ButtonType2, "Title", null, true);   // the pooled instance again
        // Two buttons stand 100 units to either side of the centre, whereas the single Ok button
        // above sits at x = 0.
        Assert.Equal(new Vector3(-100, row, 0), p.Buttons!["Button_Cancel"].Transform.LocalPosition);
        Assert.Equal(new Vector3(100, row, 0), p.Buttons["Button_Ok"].Transform.LocalPosition);
        Assert.True(p.Buttons["Button_Cancel"].GameObject.ActiveSelf);
        Assert.Equal("Title", p.Labels!["Text_Title"].Value);
        p.BtnCancel();

        p = OpenNotice(ePopupType.ButtonType0, "Title", null, true);
        // This layout blanks the title even though one was passed, and shows neither button; a
        // click on the background closes it.
        Assert.Equal("", p.Labels!["Text_Title"].Value);
        Assert.True(p.Buttons!["Button_Bg"].GameObject.ActiveSelf);
        Assert.False(p.Buttons["Button_Ok"].GameObject.ActiveSelf);
        Assert.False(p.Buttons["Button_Cancel"].GameObject.ActiveSelf);
        p.Buttons["Button_Bg"].OnClick.Invoke();
        Assert.Equal(0, Popups.GetDialogPopupCount());
        Assert.Empty(Popups.m_popupList);
    }

    [Fact]
    public void Ok_runs_the_action_before_closing_and_back_closes_without_it()
    {
        // The count starts at -1, a value the stack cannot report, so it also shows whether the
        // action ran at all.
        int runs = 0, openDuringAction = -1;
        var p = OpenNotice(ePopupType.ButtonType2, "", () => { runs++; openDuringAction = Popups.GetDialogPopupCount(); }, true);
        PressBack();
        Assert.Equal(0, runs);
        Assert.False(p.GameObject.ActiveSelf);
        Assert.Empty(Popups.m_popupList);

        p = OpenNotice(ePopupType.ButtonType2, "", () => { runs++; openDuringAction = Popups.GetDialogPopupCount(); }, true);
        p.Buttons!["Button_Ok"].OnClick.Invoke();
        // One popup was still open while the action ran, which proves that closing comes after it.
        Assert.Equal((1, 1), (runs, openDuringAction));
        Assert.False(p.GameObject.ActiveSelf);
        // Reopened with no action, so a callback left over from the previous use would raise the
        // count to 2.
        p = OpenNotice(ePopupType.ButtonType1, "", null, true);
        p.BtnOk();                                     // the earlier action was dropped
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_popup_without_the_back_key_is_on_neither_stack()
    {
        var p = OpenNotice(ePopupType.ButtonType1, "", null, false);
        Assert.Equal(0, Popups.GetDialogPopupCount());
        Assert.Empty(Popups.m_popupList);
        PressBack();                                   // acts on what lies beneath: the exit popup opens
        Assert.NotNull(Top<Popup_ExitGame>());
        p.BtnOk();
        Assert.False(p.GameObject.ActiveSelf);
        // The entry that remains is the exit popup; closing the untracked notice must not remove
        // it.
        Assert.Single(Popups.m_popupList);
    }

    [Fact]
    public void Popups_close_in_reverse_order_and_foreign_entries_close_nothing()
    {
        var first = OpenNotice(ePopupType.ButtonType1, "", null, true);
        var second = OpenNotice(ePopupType.ButtonType1, "", null, true);
        Assert.NotSame(first, second);
        // Back closes the popup opened last and leaves the earlier one open.
        PressBack();
        Assert.False(second.GameObject.ActiveSelf);
        Assert.True(first.GameObject.ActiveSelf);

        Action resume = () => { };
        Popups.RemoveDialogPopup(resume);               // not on the stack: nothing closes
        Assert.True(first.GameObject.ActiveSelf);
        PressBack();
        Assert.False(first.GameObject.ActiveSelf);

        // An entry may be a bare action with no popup object behind it, and removing that same
        // delegate takes it off again.
        Popups.AddDialogPopup(resume);                  // the pause popup's entry, no popup object
        Popups.RemoveDialogPopup(resume);
        Assert.Equal(0, Popups.GetDialogPopupCount());
    }

    [Fact]
    public void AllClearPopup_closes_every_registered_popup()
    {
        // Three different kinds are opened, so clearing has to work across popup types and not
        // just for notices.
        OpenNotice(ePopupType.ButtonType2, "", null, true);
        Popups.OpenTutorial(false, null);
        Popups.OpenExitGame();
        Assert.Equal(3, Popups.GetDialogPopupCount());
        Popups.AllClearPopup();
        Assert.Equal(0, Popups.GetDialogPopupCount());
        Assert.Empty(Popups.m_popupList);
        // Looks at the scene objects as well, since empty collections alone would not show that
        // the popups were hidden.
        Assert.DoesNotContain(Root.Children, c => c.GameObject.ActiveSelf && c.Name.StartsWith("Popup", StringComparison.Ordinal));
    }

    /// <summary>
    /// "nothing" has no case in the switch below, so the back key meets an empty stack and opens
    /// the exit popup.
    /// </summary>
    public static TheoryData<string> BackStates => new() { "notice", "tutorial", "exit", "review", "handler", "nothing" };

    [Theory, MemberData(nameof(BackStates))]
    public void The_back_key_acts_on_the_top_of_the_stack(string state)
    {
        int handled = 0, ok = 0;
        switch (state)
        {
            case "notice": OpenNotice(ePopupType.ButtonType2, "", () => ok++, true); break;
            case "tutorial": Popups.OpenTutorial(false, null); break;
            case "exit": Popups.OpenExitGame(); break;
            case "review": Popups.OpenReview(); break;
            case "handler": Ui.m_didBack = () => handled++; break;
        }
        // Null for "handler" and "nothing", which open no popup; this decides which of the three
        // outcomes is checked.
        var opened = Popups.m_popupList.LastOrDefault();
        PressBack();
        if (opened != null)
        {
            Assert.False(opened.GameObject.ActiveSelf);
            Assert.Empty(Popups.m_popupList);
            Assert.Equal(0, Popups.GetDialogPopupCount());
            // Backing out of the notice must not run its Ok action.
            Assert.Equal(0, ok);
        }
        else if (state == "handler")
        {
            Assert.Equal(1, handled);
            Assert.Empty(Popups.m_popupList);
        }
        else
        {
            Assert.NotNull(Top<Popup_ExitGame>());
            Assert.Equal(1, Popups.GetDialogPopupCount());
        }
    }

    [Fact]
    public void Network_check_opens_a_one_button_notice_only_when_unreachable_and_asked()
    {
        try
        {
            InternetReachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
            Assert.True(BF_Util.CheckConnectNetwork(true));
            InternetReachability.Override = NetworkReachability.NotReachable;
            // Without the request to show a notice, the check still reports failure but opens
            // nothing.
            Assert.False(BF_Util.CheckConnectNetwork(false));
            Assert.Equal(0, Popups.GetDialogPopupCount());
            Assert.False(BF_Util.CheckConnectNetwork(true));
            var p = Top<BasePopup>();
            Assert.Equal("네트워크 연결 확인 필요", p.Labels!["Text_Info"].Value);
            Assert.Equal(Notify, p.Labels["Text_Title"].Value);
            Assert.False(p.Buttons!["Button_Cancel"].GameObject.ActiveSelf);
            // The override is static and would reach other tests, so it is cleared even when an
            // assertion fails.
            Assert.Equal(1, Popups.GetDialogPopupCount());
        }
        finally { InternetReachability.Override = null; }
    }
}
