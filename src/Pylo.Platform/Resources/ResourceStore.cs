using System.Collections.Concurrent;

namespace Pylo.Platform.Resources;

/// <summary>
/// The built-in resource store, addressed by path without extension ("TableData/tbl_pool").
/// Holds registered templates and generated objects (process-wide data, not per-host state),
/// and reads text and byte resources from the resources folder next to the executable.
/// </summary>
public static class ResourceStore
{
    static readonly ConcurrentDictionary<string, Template> Templates = new();
    static readonly ConcurrentDictionary<string, Func<object>> Factories = new();
    static readonly ConcurrentDictionary<string, object> Made = new();

    /// <summary>The folder files are read from; defaults to "resources" beside the executable.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "resources");

    public static void RegisterTemplate(string path, Func<Objects.GameObject> build) =>
        Templates[path] = new Template(path, build);

    /// <summary>The template registered under <paramref name="path"/>, or null.</summary>
    public static Template? LoadTemplate(string path) => Templates.TryGetValue(path, out var t) ? t : null;

    public static bool HasTemplate(string path) => Templates.ContainsKey(path);

    /// <summary>Registers an object made on first load (a generated picture, a parsed table).</summary>
    public static void Register<T>(string path, Func<T> factory) where T : class
    {
        Factories[path] = factory;
        Made.TryRemove(path, out _);
    }

    /// <summary>A registered object, made once; else null.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (Made.TryGetValue(path, out var o)) return o as T;
        if (!Factories.TryGetValue(path, out var f)) return null;
        return Made.GetOrAdd(path, _ => f()) as T;
    }

    /// <summary>The file for a path without extension (first match in name order), or null.</summary>
    public static string? FindFile(string path)
    {
        if (path.Contains("..")) return null; // resource paths never leave the store
        var full = Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar));
        if (File.Exists(full)) return full;
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) return null;
        var name = Path.GetFileName(full);
        return Directory.EnumerateFiles(dir, name + ".*").OrderBy(p => p, StringComparer.Ordinal).FirstOrDefault();
    }

    public static byte[]? LoadBytes(string path)
    {
        var f = FindFile(path);
        return f == null ? null : File.ReadAllBytes(f);
    }

    /// <summary>A text resource, UTF-8 (a byte-order mark is skipped), or null.</summary>
    public static string? LoadText(string path)
    {
        var f = FindFile(path);
        return f == null ? null : File.ReadAllText(f);
    }
}
