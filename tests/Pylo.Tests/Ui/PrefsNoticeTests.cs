/*
 * Follows the notice about unsaved preferences from idle, through a reported failure that puts its
 * panel last under the UI root, to its timed disappearance.
 */
namespace Pylo.Tests.Ui;

[Collection("Game")]
public class PrefsNoticeTests : UiTest
{
    [Fact]
    public void Notice_shows_once_on_top_then_goes()
    {
        var notice = Root.GameObject.GetComponent<PrefsNotice>()!;
        Host.Step(5);
        Assert.False(notice.IsShowing);

        BF_PrefsStore.ReportNotSaving("/data/prefs.db", "disk full");
        BF_PrefsStore.ReportNotSaving("/data/prefs.db", "again"); // the first reason stays
        Assert.Contains("disk full", BF_PrefsStore.NotSaving);
        Host.Step(2);
        Assert.True(notice.IsShowing);
        var panel = Root.Find("Notice_PrefsNotSaved")!;
        Assert.Same(panel, Root.GetChild(Root.ChildCount - 1));
        var text = panel.GameObject.GetComponentInChildren<Text>()!;
        Assert.Equal(BF_Localization.Instance.GetText("Common_SettingsNotSaved", BF_Localization.eTextCategory.Common), text.Value);
        Assert.DoesNotContain("Common_SettingsNotSaved", text.Value); // the term is in the table

        // The extra 0.1 s carries the clock past the end of the hold and the fade. The 5 s after
        // that show that the same failure doesn't bring the notice back.
        Host.StepSeconds(notice.showTime + notice.fadeTime + 0.1f);
        Assert.False(notice.IsShowing);
        Host.StepSeconds(5);
        Assert.False(notice.IsShowing);
    }
}
