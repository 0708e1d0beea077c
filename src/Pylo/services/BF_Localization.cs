/*
 * Looks up display text by joining a category and a key into one term, such as "Shop/buy", and
 * passing it to a Localizer. The per-category methods only fix the category; they meet in the
 * private GetText. The Localizer is loaded on first use and then kept, so the text and language
 * calls share one table and one current language, and none of them needs Init to have run.
 */
using System.Text;
using Pylo.Platform.Localization;

namespace BF;

/// <summary>Turns a key and a category into the display text in the current language.</summary>
public class BF_Localization : BF_Singleton<BF_Localization>
{
    public const string TablePath = "Localization/translations";

    public enum eTextCategory
    {
        /// <summary>
        /// Member names are data here: ToString turns them into the term's prefix, so renaming one
        /// changes which terms are looked up.
        /// </summary>
        Null = 0, Tutorial = 1, Common = 2, Title = 3, Lobby = 4, Item = 5, Shop = 6, Setting = 7, Popup = 8,
        tbl_item = 9, tbl_shop = 10, tbl_character = 11, tbl_talk = 12,
    }

    StringBuilder sb = null!;
    public bool bInit;
    Localizer? _localizer;

    /// <summary>The translation component (the table and its current language, chosen from the OS culture).</summary>
    public Localizer Localizer => _localizer ??= LoadLocalizer();

    /// <summary>
    /// The property keeps whatever this returns, the fallback included, so a failed load is not
    /// tried again. An exception outside the three caught types reaches the caller and nothing is
    /// kept.
    /// </summary>
    static Localizer LoadLocalizer()
    {
        Localizer localizer;
        try { localizer = Localizer.FromResource(TablePath); }
        catch (Exception e) when (e is FormatException or FileNotFoundException or InvalidDataException)
        {
            Log.Error($"Translations unavailable ({e.Message}); terms are shown as they are.");
            // A header without rows still gives a usable Localizer, so callers need no null check.
            return new Localizer(TranslationTable.Parse("Term,en\n"));
        }
        // Only a window draws text: there a language no font on the system can draw (Korean
        // without a Hangul font) would leave every label blank, so it gives way to English.
        if (EngineHost.HasCurrent && EngineHost.Current.HasWindow)
            localizer.HasGlyph = cp => FontLibrary.Default.HasGlyph(cp);
        Log.Info($"Language: {localizer.CurrentLanguageName}");
        return localizer;
    }

    public void Init()
    {
        if (bInit) return;
        sb = new StringBuilder();
        bInit = true;
    }

    public void SetCurrentLanguage(string _language) => Localizer.SetLanguage(_language);

    public string GetCurrentLanguage() => Localizer.CurrentLanguageName;

    public string GetText(string _key, eTextCategory _eCategory) => GetText(_key, _eCategory.ToString());

    string GetText(string _key, string _category)
    {
        string term;
        // Null means the key is already a whole term: "Shop/buy" with Null finds the same entry as
        // "buy" with Shop.
        if (_category == "Null") term = _key;
        else
        {
            // Text may be asked for before Init, so the builder is made here if it is missing.
            sb ??= new StringBuilder();
            sb.Clear();
            sb.Append(_category).Append('/').Append(_key);
            term = sb.ToString();
        }
        return Localizer.Translate(term);
    }

    public string GetTextTutorial(string _key) => GetText(_key, eTextCategory.Tutorial);
    public string GetTextCommon(string _key) => GetText(_key, eTextCategory.Common);
    public string GetTextTitle(string _key) => GetText(_key, eTextCategory.Title);
    public string GetTextLobby(string _key) => GetText(_key, eTextCategory.Lobby);
    public string GetTextItem(string _key) => GetText(_key, eTextCategory.Item);
    public string GetTextShop(string _key) => GetText(_key, eTextCategory.Shop);
    public string GetTextSetting(string _key) => GetText(_key, eTextCategory.Setting);
    public string GetTextPopup(string _key) => GetText(_key, eTextCategory.Popup);
    public string GetTextTblItem(string _key) => GetText(_key, eTextCategory.tbl_item);
    public string GetTextTblShop(string _key) => GetText(_key, eTextCategory.tbl_shop);
    public string GetTextTblCharacter(string _key) => GetText(_key, eTextCategory.tbl_character);
    public string GetTextTblTalk(string _key) => GetText(_key, eTextCategory.tbl_talk);
}
