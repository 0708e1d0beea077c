namespace BF;

// Placeholder until the secure store lands: memory only.
public static class BF_PrefsStore
{
    static readonly Dictionary<string, string> Values = new();
    public static int GetInt(string key, int d = 0) => Values.TryGetValue(key, out var v) && int.TryParse(v, out var i) ? i : d;
    public static void SetInt(string key, int v) => Values[key] = v.ToString();
    public static bool GetBool(string key, bool d = false) => Values.TryGetValue(key, out var v) && bool.TryParse(v, out var b) ? b : d;
    public static void SetBool(string key, bool v) => Values[key] = v.ToString();
    public static void DeleteKey(string key) => Values.Remove(key);
    public static void DeleteAll() => Values.Clear();
}
