/*
 * Stores arrays as one length entry plus one entry per element, on top of the single-value setters
 * and getters. Each public pair passes a type word and the matching setter or getter to SetArray
 * or GetArray, which build the entry names. The word keeps arrays of different types apart under
 * the same key, and both halves of a pair must use the same word.
 */
namespace BF;

public static partial class BF_PrefsStore
{
    // Length under "PlayerPrefsArray:W:L:" + key; element i under "PlayerPrefsArray:W:" + key + i.
    static void SetArray<T>(string word, string key, T[] values, Action<string, T> set)
    {
        // A null array throws here, before anything is written. Saving a shorter array leaves the
        // old tail entries stored, but the new length keeps GetArray from reading them.
        SetInt("PlayerPrefsArray:" + word + ":L:" + key, values.Length);
        for (int i = 0; i < values.Length; i++) set("PlayerPrefsArray:" + word + ":" + key + i, values[i]);
    }

    static T[] GetArray<T>(string word, string key, Func<string, T> get)
    {
        // A missing or unreadable length counts as 0 and a negative one is raised to 0, so the
        // result is an empty array, not null.
        int n = Math.Max(0, GetInt("PlayerPrefsArray:" + word + ":L:" + key));
        var a = new T[n];
        // An element that cannot be read becomes its getter's default and the others keep their
        // places.
        for (int i = 0; i < n; i++) a[i] = get("PlayerPrefsArray:" + word + ":" + key + i);
        return a;
    }

    /// <summary>
    /// With key "best", element 0 is stored under "PlayerPrefsArray:Int:best0".
    /// </summary>
    public static void SetIntArray(string key, int[] a) => SetArray("Int", key, a, SetInt);
    public static int[] GetIntArray(string key) => GetArray("Int", key, GetInt);
    public static void SetFloatArray(string key, float[] a) => SetArray("Float", key, a, SetFloat);
    public static float[] GetFloatArray(string key) => GetArray("Float", key, GetFloat);
    public static void SetStringArray(string key, string[] a) => SetArray("String", key, a, SetString);
    public static string[] GetStringArray(string key) => GetArray("String", key, GetString);
    public static void SetBoolArray(string key, bool[] a) => SetArray("Bool", key, a, SetBool);
    public static bool[] GetBoolArray(string key) => GetArray("Bool", key, GetBool);
    /// <summary>
    /// Each element is itself split by SetColour, so element 0 takes four entries, ending in "0-r",
    /// "0-g", "0-b" and "0-a".
    /// </summary>
    public static void SetColourArray(string key, Color[] a) => SetArray("Colour", key, a, SetColour);
    public static Color[] GetColourArray(string key) => GetArray("Colour", key, GetColour);
    public static void SetColour32Array(string key, Color32[] a) => SetArray("Colour32", key, a, SetColour32);
    public static Color32[] GetColour32Array(string key) => GetArray("Colour32", key, GetColour32);
    public static void SetVector2Array(string key, Vector2[] a) => SetArray("Vector2", key, a, SetVector2);
    public static Vector2[] GetVector2Array(string key) => GetArray("Vector2", key, GetVector2);
    public static void SetVector3Array(string key, Vector3[] a) => SetArray("Vector3", key, a, SetVector3);
    public static Vector3[] GetVector3Array(string key) => GetArray("Vector3", key, GetVector3);
    public static void SetVector4Array(string key, Vector4[] a) => SetArray("Vector4", key, a, SetVector4);
    public static Vector4[] GetVector4Array(string key) => GetArray("Vector4", key, GetVector4);
    public static void SetQuaternionArray(string key, Quaternion[] a) => SetArray("Quaternion", key, a, SetQuaternion);
    public static Quaternion[] GetQuaternionArray(string key) => GetArray("Quaternion", key, GetQuaternion);
    public static void SetRectArray(string key, Rect[] a) => SetArray("Rect", key, a, SetRect);
    public static Rect[] GetRectArray(string key) => GetArray("Rect", key, GetRect);
}
