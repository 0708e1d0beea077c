using System.Globalization;

namespace BF;

/// <summary>Loads the tab-separated pool table into an index of rows.</summary>
public class BF_Table : BF_Singleton<BF_Table>
{
    public const string TblPoolPath = "TableData/tbl_pool";

    /// <summary>Tables still to load: 999 before Init, 1 while loading, 0 when loaded.</summary>
    public int tableCount = 999;
    public OrderedDictionary<int, tbl_pool> m_tblPool = new();

    public void Init()
    {
        if (tableCount < 1) return;
        tableCount = 1;
        try { InitTblPool(TblPoolPath); }
        catch (InvalidDataException e) { Log.Error(e.Message); }
    }

    /// <summary>Reads the table; a malformed data line stops the load with an error naming it.</summary>
    public void InitTblPool(string path)
    {
        m_tblPool.Clear();
        int dot = path.IndexOf('.');
        var name = dot < 0 ? path : path[..dot];
        var text = ResourceStore.LoadText(name) ?? throw new InvalidDataException($"The pool table '{name}' is missing.");
        Parse(text, m_tblPool, name);
        tableCount--;
    }

    internal static void Parse(string text, OrderedDictionary<int, tbl_pool> into, string name)
    {
        var lines = text.Split('\n');
        for (int n = 2; n < lines.Length; n++)
        {
            var fields = lines[n].Split('\t');
            // Tested before the CR is removed: an empty line is skipped, a CR-only line ends the table.
            if (fields[0].Length == 0) continue;
            if (fields[^1].EndsWith('\r')) fields[^1] = fields[^1][..^1];
            if (!int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)) break;
            if (fields.Length < 9) throw new InvalidDataException($"{name} line {n + 1}: {fields.Length} fields, 9 needed.");
            int Int(int i) => int.TryParse(fields[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v
                : throw new InvalidDataException($"{name} line {n + 1}: field {i + 1} '{fields[i]}' is not an integer.");
            into[index] = new tbl_pool
            {
                hasValue = true,
                index = index,
                category = fields[1],
                path = fields[2],
                templateName = fields[3],
                preloadAmount = Int(4),
                bLimiInstances = Int(5) != 0,
                limitAmount = Int(6),
                bLimitFIFO = Int(7) != 0,
                parentName = fields[8],
            };
        }
    }

    public bool IsTableComplete() => tableCount <= 0;

    public OrderedDictionary<int, tbl_pool> GetTblPool() => m_tblPool;

    public tbl_pool GetTblPool(int index) => m_tblPool.TryGetValue(index, out var row) ? row : default;
}
