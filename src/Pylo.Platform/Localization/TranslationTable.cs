namespace Pylo.Platform.Localization;

/// <summary>
/// Terms × languages, read from a CSV whose first row is "Term" (or "Key") followed by one
/// column per language code (a language's English name, such as "Korean", is accepted too).
/// A term may carry a category before its last "/" ("Common/Common_Notify" is the key
/// "Common_Notify" of category "Common"); the table stores the whole term.
/// </summary>
public sealed class TranslationTable
{
    readonly List<string> _languages = new();
    readonly Dictionary<string, int> _column = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, string[]> _rows = new(StringComparer.Ordinal);

    TranslationTable() { }

    /// <summary>The language codes in column order.</summary>
    public IReadOnlyList<string> Languages => _languages;

    public IEnumerable<string> Terms => _rows.Keys;
    public int Count => _rows.Count;

    public bool HasLanguage(string code) => _column.ContainsKey(code);

    /// <summary>The table's own spelling of a language code it holds ("zh-hans" → "zh-Hans"), or null.</summary>
    public string? LanguageCode(string code) => _column.TryGetValue(code, out var i) ? _languages[i] : null;

    public bool Contains(string term) => _rows.ContainsKey(term);

    /// <summary>
    /// The cell of a term in a language: false when the term or the language is absent; true with
    /// possibly empty text when the term is there.
    /// </summary>
    public bool TryGet(string term, string language, out string text)
    {
        text = "";
        if (!_rows.TryGetValue(term, out var cells) || !_column.TryGetValue(language, out var col)) return false;
        text = cells[col];
        return true;
    }

    /// <summary>The category part of a term (before its last "/"), or "" for a term without one.</summary>
    public static string CategoryOf(string term)
    {
        int slash = term.LastIndexOf('/');
        return slash < 0 ? "" : term[..slash];
    }

    /// <summary>The term of a key in a category: "category/key", or the key alone for no category.</summary>
    public static string TermOf(string? category, string key) => string.IsNullOrEmpty(category) ? key : category + "/" + key;

    /// <summary>The distinct categories, in order of first appearance.</summary>
    public IEnumerable<string> Categories => _rows.Keys.Select(CategoryOf).Where(c => c.Length > 0).Distinct();

    /// <summary>The text resource at <paramref name="path"/> (without extension) in the resource store, parsed.</summary>
    /// <exception cref="FileNotFoundException">No such resource.</exception>
    public static TranslationTable FromResource(string path)
    {
        var text = Resources.ResourceStore.LoadText(path)
            ?? throw new FileNotFoundException($"Translation table resource '{path}' was not found.", path);
        return Parse(text);
    }

    /// <exception cref="FormatException">No header row, a first column other than Term/Key, a language column twice, or an unclosed quote.</exception>
    public static TranslationTable Parse(string csv)
    {
        var rows = CsvReader.ReadRows(csv).Where(r => !IsBlank(r)).ToList();
        if (rows.Count == 0) throw new FormatException("The translation table has no header row.");
        var table = new TranslationTable();
        var header = rows[0];
        var first = header[0].Trim();
        if (!first.Equals("Term", StringComparison.OrdinalIgnoreCase) && !first.Equals("Key", StringComparison.OrdinalIgnoreCase))
            throw new FormatException($"The translation table's first column must be \"Term\" or \"Key\", not \"{first}\".");

        var fileColumn = new List<int>(); // file column of each language
        for (int c = 1; c < header.Length; c++)
        {
            var name = header[c].Trim();
            if (name.Length == 0) continue; // a column without a header (notes) is not a language
            var code = Localization.Languages.CodeOf(name) ?? name;
            if (table._column.ContainsKey(code)) throw new FormatException($"Language \"{code}\" has two columns.");
            table._column[code] = table._languages.Count;
            table._languages.Add(code);
            fileColumn.Add(c);
        }

        for (int r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            var term = row[0].Trim();
            if (term.Length == 0) continue;
            var cells = new string[fileColumn.Count];
            for (int l = 0; l < cells.Length; l++) cells[l] = fileColumn[l] < row.Length ? row[fileColumn[l]] : "";
            if (table._rows.ContainsKey(term)) Log.Warning($"Translation term \"{term}\" appears twice; the later row is used.");
            table._rows[term] = cells;
        }
        return table;
    }

    static bool IsBlank(string[] row) => row.All(f => f.Trim().Length == 0);
}
