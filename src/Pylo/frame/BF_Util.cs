using System.Globalization;
using System.Text;
using Pylo.Platform.Tournament;

namespace BF;

/// <summary>Static helpers: gameplay random numbers, hierarchy searches, resources, paths, formatting.</summary>
public static partial class BF_Util
{
    /// <summary>A random real from 0 to 1: the tournament's match-seeded generator during a match.</summary>
    public static float RandomRangeValue() => TournamentPlatform.Current.Random();

    public static float RandomRange(float min, float max) => (max - min) * RandomRangeValue() + min;

    /// <summary>Truncated single-precision product, so max itself comes only from v = 1.</summary>
    public static int RandomRange(int min, int max) => (int)(RandomRangeValue() * (float)(max - min)) + min;

    public static string ByteToString(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    public static byte[] StringToByte(string text) => new UTF8Encoding(false).GetBytes(text);

    /// <summary>The named text resource decoded as UTF-8 (a byte-order mark is kept), or empty text.</summary>
    public static string ReadTextFile(string name)
    {
        var bytes = ResourceStore.LoadBytes(name);
        return bytes == null ? "" : Encoding.UTF8.GetString(bytes);
    }

    public static byte[]? ReadBytesFile(string path) => ResourceStore.LoadBytes(path);

    public static float UnitConverter(float cm, BF_Enum.eUnitType type) => type switch
    {
        BF_Enum.eUnitType.Cm => cm,
        BF_Enum.eUnitType.Inch => cm / 2.54f,
        BF_Enum.eUnitType.Feet => cm / 2.54f / 12f,
        _ => 0f,
    };

    /// <summary>"{0:#,0}" in the current culture: 1234567 → 1,234,567 in the invariant culture.</summary>
    public static string GetThousandCommaText(int n) => string.Format(CultureInfo.CurrentCulture, "{0:#,0}", n);

    public static T CheckNotNull<T>(T? value) where T : class => value ?? throw new ArgumentNullException(nameof(value));

    public static T CheckNotNull<T>(T? value, string parameterName) where T : class =>
        value ?? throw new ArgumentNullException(parameterName);

    public static bool CheckExistFile(string path) => File.Exists(path);

    /// <summary>
    /// Opens an address in the system's browser through the platform's opener: http and https
    /// only, passed as one argument, never through a shell; anything else is refused with a log line.
    /// False when it was refused or no opener could be started.
    /// </summary>
    public static bool OpenUrl(string url) => Pylo.Platform.Device.Browser.OpenUrl(url);

    /// <summary>Reads a PNG or JPEG file into a texture of the file's own size.</summary>
    public static Texture LoadTextureFromDevice(string path, int width, int height)
    {
        var t = ImageCodec.Decode(File.ReadAllBytes(path), Path.GetFileName(path));
        if (t.Width != width || t.Height != height)
            Log.Info($"LoadTextureFromDevice: '{path}' is {t.Width}x{t.Height}, asked for {width}x{height}; the file's size wins.");
        return t;
    }

    /// <summary>Desktop: the data path is the folder of the executable.</summary>
    static string DataPath => AppContext.BaseDirectory.TrimEnd('/', '\\');

    /// <summary>
    /// A file in the user's data folder. The mobile forms cut the app's data path at its last
    /// slash to reach the app's own folder; the desktop's equivalent is the data folder itself
    /// (the executable's folder cut would land beside the installation).
    /// </summary>
    public static string GetPathForDocuments(string name) => Path.Combine(Application.PersistentDataPath, name);

    public static string GetPathForResources() => DataPath;

    public static string GetPathForStreamingAssets() => DataPath + "/StreamingAssets";
}
