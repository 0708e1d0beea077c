/*
 * Checks how BF_UiManager places, swaps and covers screens under its root. Screens come from the
 * "Ui" pool by the name of their identifier, and a hidden one leaves the root and is deactivated.
 * Sibling order decides what lies on top, so several tests read the root's last child to find a
 * popup, the loading overlay or the touch blocker. The delayed change is tested with real scripted
 * clicks, before and during the wait.
 */
using Pylo.Blueprints;
using Pylo.Platform.Ui;

namespace Pylo.Tests.Ui;

[Collection("Game")]
public class UiManagerTests : UiTest
{
    /// <summary>
    /// The base constructor runs first and starts the game's services; AddScreen needs the "Ui"
    /// pool to exist by then.
    /// </summary>
    public UiManagerTests()
    {
        AddScreen("Setting_Ui");
        AddScreen("Lobby_Ui");
    }

    [Fact]
    public void ShowUI_places_one_instance_at_sibling_index_two_below_an_open_popup()
    {
        // The popup is opened before the screen, so the screen has to be inserted below it rather
        // than appended.
        Popups.Open(ePopupType.ButtonType1, "hi", "", null, true);
        var popup = Popups.m_popupList[^1];
        Ui.ShowUI(BF_Enum.eGameUi.Lobby_Ui);
        // Showing an identifier that is already active must not add a second instance.
        Ui.ShowUI(BF_Enum.eGameUi.Lobby_Ui);

        var screen = Assert.Single(Ui.m_ActiveUI);
        Assert.Equal(BF_Enum.eGameUi.Lobby_Ui, screen.m_eUi);
        Assert.Equal(BF_Enum.eGameUi.Lobby_Ui, Ui.now_eUi);
        Assert.Equal("Lobby_Ui", screen.GameObject.Name);
        Assert.Equal(2, screen.Transform.GetSiblingIndex());
        Assert.Equal(Root.ChildCount - 1, popup.GetSiblingIndex());
        Assert.Equal(Vector2.Zero, ((RectTransform)screen.Transform).SizeDelta);
        Assert.False(Ui.uiBg!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ChangeUI_hides_the_old_screen_and_reuses_the_pooled_one_for_the_same_identifier()
    {
        Ui.HideUI(Ui.now_eUi);                        // nothing shown: nothing happens
        Ui.ChangeUI(BF_Enum.eGameUi.Setting_Ui);
        var title = Ui.ActiveUI(BF_Enum.eGameUi.Setting_Ui)!;
        Ui.ChangeUI(BF_Enum.eGameUi.Setting_Ui);
        Assert.Same(title, Assert.Single(Ui.m_ActiveUI));

        Ui.ChangeUI(BF_Enum.eGameUi.Lobby_Ui);
        Assert.Null(Ui.ActiveUI(BF_Enum.eGameUi.Setting_Ui));
        Assert.False(title.GameObject.ActiveSelf);
        // Hiding also takes the screen out of the root, so it no longer counts in the sibling
        // order.
        Assert.NotSame(Root, title.Transform.Parent);

        // No screen of this name is in the pool. The failure must come before the active list
        // changes, which the next check confirms.
        Assert.Throws<KeyNotFoundException>(() => Ui.ShowUI(BF_Enum.eGameUi.Shop_Ui));
        Assert.Single(Ui.m_ActiveUI);
    }

    [Fact]
    public void Background_and_loading_overlay()
    {
        var bg = Ui.uiBg!;
        var picture = new Texture(2, 2);
        bg.Texture = picture;
        // "NoBg" shows the background and leaves its picture alone. A name that can't be loaded,
        // as below, clears the picture to null.
        Ui.SetUiBg(true, "NoBg");
        Assert.True(bg.GameObject.ActiveSelf);
        Assert.Same(picture, bg.Texture);
        Ui.SetUiBg(false, "Ui/no_such_picture");
        Assert.False(bg.GameObject.ActiveSelf);
        Assert.Null(bg.Texture);

        Ui.SetLoading(false);                         // never shown: nothing happens
        Ui.SetLoading(true);
        var loading = Root.GetChild(Root.ChildCount - 1);
        Assert.StartsWith("Loading", loading.Name);
        Assert.Equal(Vector3.One, loading.LocalScale);
        Ui.SetLoading(false);
        Assert.False(loading.GameObject.ActiveSelf);
        Assert.NotSame(Root, loading.Parent);
    }

    [Fact]
    public void Delayed_change_swallows_touches_for_the_button_animation_time()
    {
        Ui.ChangeUI(BF_Enum.eGameUi.Setting_Ui);
        var title = Ui.ActiveUI(BF_Enum.eGameUi.Setting_Ui)!;
        int clicks = 0;
        var button = UiKit.MakeButton("Button_Probe", title.Transform, "", Vector2.Zero, new Vector2(300, 300), Color.White);
        button.OnClick.AddListener(() => clicks++);
        var centre = new Vector2(Host.PictureWidth / 2f, Host.PictureHeight / 2f);
        // This first click proves that the button can be reached. Without it, an unchanged count
        // under the blocker would prove nothing.
        Host.Script.Click(Host.Clock.FrameCount + 1, centre);
        Host.Step(3);
        Assert.Equal(1, clicks);

        Ui.ChangeUIFromBtnAni(BF_Enum.eGameUi.Lobby_Ui);
        var blocker = Root.GetChild(Root.ChildCount - 1);
        Assert.StartsWith("BlockTouchTransparency", blocker.Name);
        var size = Ui.uiRectTransform!.Rect.Size;
        // The blocker is sized through its scale, one unit per canvas unit. The raycast at (5, 5)
        // below checks that it really reaches the corner.
        Assert.Equal(new Vector3(size.X, size.Y, 0), blocker.LocalScale);
        Host.Script.Click(Host.Clock.FrameCount + 1, centre);
        Host.Step(3);
        Assert.Equal(1, clicks);
        var ui = Host.GetSystem<UiSystem>();
        Assert.Same(blocker.GameObject, ui.Raycast(new Vector2(5, 5))!.GameObject);   // the whole picture is covered
        // The old screen stays active during the wait; only the touches are stopped at once.
        Assert.Same(title, Ui.ActiveUI(BF_Enum.eGameUi.Setting_Ui));

        // Three frames of the delay have already run, so a full delay from here is sure to pass
        // its end.
        Host.StepSeconds(BF_Define.UI_BUTTON_ANI_TIME);
        Assert.False(blocker.GameObject.ActiveSelf);
        Assert.Null(Ui.ActiveUI(BF_Enum.eGameUi.Setting_Ui));
        Assert.Equal(BF_Enum.eGameUi.Lobby_Ui, Ui.now_eUi);
        // The raycast may hit nothing once the blocker is gone, hence the null-conditional access.
        Assert.NotSame(blocker.GameObject, ui.Raycast(new Vector2(5, 5))?.GameObject);
    }
}
