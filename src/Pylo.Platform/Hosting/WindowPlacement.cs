using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pylo.Platform.Hosting;

/// <summary>
/// Where the window was: its client area's position and size in desktop pixels (while windowed,
/// so leaving fullscreen returns there) and whether it was fullscreen. Kept as a small JSON file.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>The smallest window the host allows (a ninth of the default 540×960 in area).</summary>
    public const int MinWidth = 180, MinHeight = 320;

    /// <summary>How much of the window must lie on a monitor for the player to reach it, in pixels each way.</summary>
    public const int Reachable = 64;

    /// <summary>The placement stored at <paramref name="path"/>; null when there is none or it cannot be read.</summary>
    public static WindowPlacement? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var p = JsonSerializer.Deserialize(File.ReadAllText(path), WindowPlacementJson.Default.WindowPlacement);
            return p.Width > 0 && p.Height > 0 ? p : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"Window: the stored placement {path} cannot be read ({e.Message}); the default applies.");
            return null;
        }
    }

    /// <summary>Stores the placement (replacing the file whole, so a crash leaves the old one or the new).</summary>
    public void Save(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(this, WindowPlacementJson.Default.WindowPlacement));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window: the placement cannot be stored in {path} ({e.Message}).");
        }
    }

    /// <summary>
    /// This placement made to fit the monitors (each as x, y, width, height): the size no larger than
    /// the monitor it is on; a window that no monitor shows enough of is centred on <paramref name="fallback"/>.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors, int fallback = 0)
    {
        if (monitors.Count == 0) return this;
        var self = this;
        int on = -1;
        for (int i = 0; i < monitors.Count && on < 0; i++)
        {
            var m = monitors[i];
            int overlapW = Math.Min(self.X + self.Width, m.X + m.Width) - Math.Max(self.X, m.X);
            int overlapH = Math.Min(self.Y + self.Height, m.Y + m.Height) - Math.Max(self.Y, m.Y);
            if (overlapW >= Math.Min(Reachable, self.Width) && overlapH >= Math.Min(Reachable, self.Height)) on = i;
        }
        var monitor = monitors[on >= 0 ? on : Math.Clamp(fallback, 0, monitors.Count - 1)];
        int w = Math.Clamp(Width, MinWidth, Math.Max(MinWidth, monitor.Width));
        int h = Math.Clamp(Height, MinHeight, Math.Max(MinHeight, monitor.Height));
        if (on >= 0) return this with { Width = w, Height = h };
        return this with { X = monitor.X + (monitor.Width - w) / 2, Y = monitor.Y + (monitor.Height - h) / 2, Width = w, Height = h };
    }
}

/// <summary>The placement file's JSON code, generated at build: a player's start reads it before the window opens.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(WindowPlacement))]
partial class WindowPlacementJson : JsonSerializerContext;
