/*
 * Converts typed values to text and back over SetSecurityValue and GetSecurityValue, which seal
 * and check each entry. Numbers, strings and booleans take one entry each; colours, vectors,
 * rotations and rectangles are split into suffixed entries through the int and float methods. A
 * missing or damaged entry arrives as an empty string, and the getter then answers with the
 * caller's default. Every entry written is also flushed, so a colour costs four flushes.
 */
using System.Globalization;

namespace BF;

public static partial class BF_PrefsStore
{
    /// <summary>
    /// Seven significant digits are kept, so a float can come back slightly changed: 0.123456789 is
    /// stored as 0.1234568.
    /// </summary>
    static string FloatText(float v) => v.ToString("G7", CultureInfo.CurrentCulture);

    /// <summary>
    /// Parsing must follow the same culture as FloatText, since the decimal separator depends on
    /// it.
    /// </summary>
    static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out v);

    public static void SetInt(string key, int value) => SetSecurityValue(key, value.ToString(CultureInfo.InvariantCulture));
    public static int GetInt(string key) => GetInt(key, 0);
    public static int GetInt(string key, int defaultValue)
    {
        var s = GetSecurityValue(key);
        // Text that is not a whole number or overflows an int also gives the default; a stored "0"
        // is a real value and does not.
        return s.Length > 0 && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    }

    public static void SetFloat(string key, float value) => SetSecurityValue(key, FloatText(value));
    public static float GetFloat(string key) => GetFloat(key, 0f);
    public static float GetFloat(string key, float defaultValue)
    {
        var s = GetSecurityValue(key);
        return s.Length > 0 && TryFloat(s, out var v) ? v : defaultValue;
    }

    public static void SetString(string key, string value) => SetSecurityValue(key, value);
    public static string GetString(string key) => GetString(key, "");
    public static string GetString(string key, string defaultValue)
    {
        var s = GetSecurityValue(key);
        // A stored empty string cannot be told from a missing entry, so it too reads as the
        // default.
        return s.Length == 0 ? defaultValue : s;
    }

    public static void SetBool(string key, bool value) => SetSecurityValue(key, value ? "True" : "False");
    public static bool GetBool(string key) => GetBool(key, false);
    public static bool GetBool(string key, bool defaultValue)
    {
        // Case and surrounding blanks are ignored, but other words, "1" included, give the
        // default.
        var s = GetSecurityValue(key).Trim();
        if (s.Equals("True", StringComparison.OrdinalIgnoreCase)) return true;
        if (s.Equals("False", StringComparison.OrdinalIgnoreCase)) return false;
        return defaultValue;
    }

    /// <summary>
    /// Nothing is stored under the bare key, so HasKey and DeleteKey have to be given the suffixed
    /// names, such as "tint-r".
    /// </summary>
    public static void SetColour(string key, Color c)
    {
        SetFloat(key + "-r", c.R); SetFloat(key + "-g", c.G); SetFloat(key + "-b", c.B); SetFloat(key + "-a", c.A);
    }
    public static Color GetColour(string key) => GetColour(key, new Color(0, 0, 0, 0));
    /// <summary>
    /// Each channel falls back by itself, so one damaged entry mixes a default channel with three
    /// stored ones.
    /// </summary>
    public static Color GetColour(string key, Color d) =>
        new(GetFloat(key + "-r", d.R), GetFloat(key + "-g", d.G), GetFloat(key + "-b", d.B), GetFloat(key + "-a", d.A));

    public static void SetColour32(string key, Color32 c)
    {
        SetInt(key + "-r", c.R); SetInt(key + "-g", c.G); SetInt(key + "-b", c.B); SetInt(key + "-a", c.A);
    }
    public static Color32 GetColour32(string key) => GetColour32(key, new Color32(0, 0, 0, 0));
    /// <summary>
    /// SetColour32 writes channels from 0 to 255, which the byte casts keep unchanged.
    /// </summary>
    public static Color32 GetColour32(string key, Color32 d) =>
        new((byte)GetInt(key + "-r", d.R), (byte)GetInt(key + "-g", d.G), (byte)GetInt(key + "-b", d.B), (byte)GetInt(key + "-a", d.A));

    public static void SetVector2(string key, Vector2 v) { SetFloat(key + "-x", v.X); SetFloat(key + "-y", v.Y); }
    public static Vector2 GetVector2(string key) => GetVector2(key, Vector2.Zero);
    public static Vector2 GetVector2(string key, Vector2 d) => new(GetFloat(key + "-x", d.X), GetFloat(key + "-y", d.Y));

    public static void SetVector3(string key, Vector3 v)
    {
        SetFloat(key + "-x", v.X); SetFloat(key + "-y", v.Y); SetFloat(key + "-z", v.Z);
    }
    public static Vector3 GetVector3(string key) => GetVector3(key, Vector3.Zero);
    public static Vector3 GetVector3(string key, Vector3 d) =>
        new(GetFloat(key + "-x", d.X), GetFloat(key + "-y", d.Y), GetFloat(key + "-z", d.Z));

    public static void SetVector4(string key, Vector4 v)
    {
        SetFloat(key + "-x", v.X); SetFloat(key + "-y", v.Y); SetFloat(key + "-z", v.Z); SetFloat(key + "-w", v.W);
    }
    public static Vector4 GetVector4(string key) => GetVector4(key, Vector4.Zero);
    public static Vector4 GetVector4(string key, Vector4 d) =>
        new(GetFloat(key + "-x", d.X), GetFloat(key + "-y", d.Y), GetFloat(key + "-z", d.Z), GetFloat(key + "-w", d.W));

    /// <summary>
    /// Only three Euler angles are stored, so the rotation is kept rather than the exact four
    /// components.
    /// </summary>
    public static void SetQuaternion(string key, Quaternion q) => SetVector3("Quaternion:" + key, Mathf.ToEuler(q));
    public static Quaternion GetQuaternion(string key) => GetQuaternion(key, Quaternion.Identity);
    /// <summary>
    /// The default is turned into angles as well, so that a single missing angle can be filled in.
    /// </summary>
    public static Quaternion GetQuaternion(string key, Quaternion d) =>
        Quaternion.Normalize(Mathf.Euler(GetVector3("Quaternion:" + key, Mathf.ToEuler(d))));

    /// <summary>
    /// The prefix keeps a rectangle apart from a Vector4 saved under the same key; width travels as
    /// Z and height as W.
    /// </summary>
    public static void SetRect(string key, Rect r) => SetVector4("Rect:" + key, new Vector4(r.X, r.Y, r.Width, r.Height));
    public static Rect GetRect(string key) => GetRect(key, new Rect(0, 0, 0, 0));
    public static Rect GetRect(string key, Rect d)
    {
        var v = GetVector4("Rect:" + key, new Vector4(d.X, d.Y, d.Width, d.Height));
        return new Rect(v.X, v.Y, v.Z, v.W);
    }
}
