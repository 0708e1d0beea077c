using System.Text;

namespace Pylo.Platform.Localization;

/// <summary>
/// Reads comma-separated text as RFC 4180 has it: fields in double quotes may hold commas,
/// line breaks and doubled quotes (""); rows end with CR LF, LF or a lone CR. Line breaks
/// inside a quoted field come out as LF whatever the file used, so texts do not depend on
/// how the file was saved. Lenient where Excel is: a quote inside an unquoted field is kept,
/// text after a closing quote is appended.
/// </summary>
public static class CsvReader
{
    /// <summary>Every row, each a list of fields; a final line break adds no row.</summary>
    /// <exception cref="FormatException">A quoted field is never closed (the message gives its line).</exception>
    public static List<string[]> ReadRows(string text)
    {
        var rows = new List<string[]>();
        var row = new List<string>();
        var field = new StringBuilder();
        int i = 0, line = 1, n = text.Length;
        if (n > 0 && text[0] == '\uFEFF') i = 1; // a byte-order mark the reader left in

        while (i < n)
        {
            char c = text[i];
            if (c == '"' && field.Length == 0)
            {
                int startLine = line;
                i++;
                while (true)
                {
                    if (i >= n) throw new FormatException($"Quoted field opened on line {startLine} is never closed.");
                    c = text[i];
                    if (c == '"')
                    {
                        if (i + 1 < n && text[i + 1] == '"') { field.Append('"'); i += 2; continue; }
                        i++;
                        break;
                    }
                    if (c == '\r' || c == '\n')
                    {
                        i += c == '\r' && i + 1 < n && text[i + 1] == '\n' ? 2 : 1;
                        field.Append('\n');
                        line++;
                        continue;
                    }
                    field.Append(c);
                    i++;
                }
                continue; // what follows the closing quote is read as usual
            }
            if (c == ',')
            {
                row.Add(field.ToString()); field.Clear();
                i++;
                continue;
            }
            if (c == '\r' || c == '\n')
            {
                i += c == '\r' && i + 1 < n && text[i + 1] == '\n' ? 2 : 1;
                line++;
                EndRow();
                continue;
            }
            field.Append(c);
            i++;
        }
        if (field.Length > 0 || row.Count > 0) EndRow();
        return rows;

        void EndRow()
        {
            row.Add(field.ToString()); field.Clear();
            rows.Add(row.ToArray());
            row.Clear();
        }
    }
}
