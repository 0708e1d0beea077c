using System.Globalization;
using System.Text;

namespace Pylo.Platform.Localization;

/// <summary>
/// Looks terms up in a <see cref="TranslationTable"/> in the current language. The language
/// starts as the OS user-interface language when the table has it, else English; a missing
/// translation falls back to English and a missing term to the term itself, so a label always
/// shows something. Main thread only.
/// </summary>
public sealed class Localizer
{
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <param name="table">The terms and their texts.</param>
    /// <param name="culture">The culture whose language is chosen at start; the OS user-interface culture when null.</param>
    public Localizer(TranslationTable table, CultureInfo? culture = null)
    {
        Table = table ?? throw new ArgumentNullException(nameof(table));
        CurrentLanguage = PickLanguage(table, culture ?? CultureInfo.CurrentUICulture);
    }

    /// <summary>A localizer over the table resource at <paramref name="path"/>.</summary>
    public static Localizer FromResource(string path, CultureInfo? culture = null) => new(TranslationTable.FromResource(path), culture);

    public TranslationTable Table { get; }

    /// <summary>The current language's code, as the table spells it ("en", "ko").</summary>
    public string CurrentLanguage { get; private set; }

    /// <summary>The current language's English name ("English", "Korean").</summary>
    public string CurrentLanguageName => Languages.NameOf(CurrentLanguage);

    /// <summary>
    /// Whether the fonts found can draw a code point; null when drawing is not checked (no window).
    /// Setting it re-checks the current language: one whose texts cannot be drawn gives way to
    /// English, with a warning, rather than showing no text at all.
    /// </summary>
    public Func<int, bool>? HasGlyph
    {
        get => _hasGlyph;
        set
        {
            _hasGlyph = value;
            if (CurrentLanguage != Languages.English && !CanDraw(CurrentLanguage)) Switch(FallbackLanguage());
        }
    }

    Func<int, bool>? _hasGlyph;

    /// <summary>Raised with the new code after the current language changed.</summary>
    public event Action<string>? LanguageChanged;

    /// <summary>
    /// Sets the current language by code ("ko") or English name ("Korean"). False, with a warning,
    /// when the table has no column for it; the language is then left as it was.
    /// </summary>
    public bool SetLanguage(string codeOrName)
    {
        var code = Table.LanguageCode(codeOrName ?? "")
            ?? (Languages.CodeOf(codeOrName ?? "") is { } c ? Table.LanguageCode(c) : null);
        if (code == null)
        {
            Log.Warning($"The translation table has no language \"{codeOrName}\"; staying with {CurrentLanguage}.");
            return false;
        }
        if (code == CurrentLanguage) return true;
        if (!CanDraw(code))
        {
            Switch(FallbackLanguage());
            return false;
        }
        Switch(code);
        return true;
    }

    void Switch(string code)
    {
        if (code == CurrentLanguage) return;
        CurrentLanguage = code;
        LanguageChanged?.Invoke(code);
    }

    string FallbackLanguage() => Table.LanguageCode(Languages.English) ?? CurrentLanguage;

    /// <summary>
    /// Whether every text of the language can be drawn with <see cref="HasGlyph"/>; warns with the
    /// first character that cannot. Always true while drawing is not checked.
    /// </summary>
    public bool CanDraw(string code)
    {
        if (_hasGlyph == null) return true;
        foreach (var term in Table.Terms)
        {
            if (!Table.TryGet(term, code, out var text)) continue;
            foreach (var rune in text.EnumerateRunes())
            {
                if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune) || _hasGlyph(rune.Value)) continue;
                Log.Warning($"No font found draws {Languages.NameOf(code)} (U+{rune.Value:X4} in \"{term}\"); showing English instead. "
                    + "Installing a font for it (for Korean: fonts-nanum or Noto CJK) shows it.");
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The text of <paramref name="term"/> in the current language; the English text when that cell
    /// is empty; the term itself when neither has text (warned once per term).
    /// </summary>
    public string Translate(string term)
    {
        if (string.IsNullOrEmpty(term)) return "";
        if (Table.TryGet(term, CurrentLanguage, out var text) && text.Length > 0) return text;
        if (Table.TryGet(term, Languages.English, out text) && text.Length > 0) return text;
        if (_warned.Add(term))
            Log.Warning(Table.Contains(term)
                ? $"Translation term \"{term}\" has no text in {CurrentLanguage} or English."
                : $"Translation term \"{term}\" is missing.");
        return term;
    }

    /// <summary><see cref="Translate(string)"/> of the term "category/key" (the key alone for no category).</summary>
    public string Translate(string? category, string key) => Translate(TranslationTable.TermOf(category, key));

    /// <summary>
    /// The table's language for a culture: its full name ("zh-Hant-TW"), then its parents
    /// ("zh-Hant", "zh"), then its two-letter code; else English; else the table's first language.
    /// </summary>
    public static string PickLanguage(TranslationTable table, CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
            if (table.LanguageCode(c.Name) is { } full) return full;
        if (table.LanguageCode(culture.TwoLetterISOLanguageName) is { } two) return two;
        if (table.LanguageCode(Languages.English) is { } en) return en;
        return table.Languages.Count > 0 ? table.Languages[0] : Languages.English;
    }
}
