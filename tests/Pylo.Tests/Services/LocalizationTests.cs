/*
 * Checks how BF_Localization joins a category and a key into a term, what it answers when the term
 * is missing, and that the table holds a set of required terms in English and Korean.
 */
using System.Globalization;

namespace Pylo.Tests.Services;

[Collection("Game")]
public class LocalizationTests : GameTest
{
    [Fact]
    public void Terms_compose_from_category_and_key_and_every_language_has_them()
    {
        var loc = BF_Localization.Instance;
        loc.Init();
        loc.SetCurrentLanguage("English");
        Assert.Equal("Notice", loc.GetText("Common_Notify", BF_Localization.eTextCategory.Common));
        Assert.Equal("Next", loc.GetTextTutorial("Next"));
        Assert.Equal("Exit", loc.GetTextTutorial("Exit"));
        Assert.Equal("READY", loc.GetText("InGame_Ready", BF_Localization.eTextCategory.Null));
        // With Null the key is looked up without a category. The table holds this title as
        // Tutorial/Tutorial_Title0, so the bare key finds nothing and comes back unchanged.
        Assert.Equal("Tutorial_Title0", loc.GetText("Tutorial_Title0", BF_Localization.eTextCategory.Null)); // no carry-over
        Assert.Equal("Popup/nothing", loc.GetTextPopup("nothing")); // a missing term answers itself

        loc.SetCurrentLanguage("Korean");
        Assert.Equal("알림", loc.GetTextCommon("Common_Notify"));
        Assert.Equal("닫기", loc.GetTextTutorial("Exit"));
        // The table is asked directly because GetText answers a missing term with the term itself,
        // which would pass a check for non-empty text.
        var table = loc.Localizer.Table;
        string[] required = { "Common/Common_Notify", "Tutorial/Tutorial_Title0", "Tutorial/Tutorial_Tip0",
            "Tutorial/Tutorial_Title1", "Tutorial/Tutorial_Tip1", "Tutorial/Next", "Tutorial/Exit" };
        foreach (var term in required)
            foreach (var lang in new[] { "en", "ko" })
                Assert.True(table.TryGet(term, lang, out var text) && text.Length > 0, $"{term} in {lang}");
    }
}
