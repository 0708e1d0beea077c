namespace Pylo.Platform.Objects;

/// <summary>
/// Named scenes: a process-wide registry of builders, and loading in replacing mode on the
/// current host. A load requested in one frame takes effect at the start of the next one.
/// </summary>
public static class Scenes
{
    static readonly Dictionary<string, Action<Scene>> Builders = new();
    static readonly object Gate = new();

    /// <summary>Registers (or replaces) the builder of a named scene.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        lock (Gate) Builders[name] = builder;
    }

    public static bool IsRegistered(string name) { lock (Gate) return Builders.ContainsKey(name); }

    internal static Action<Scene> BuilderOf(string name)
    {
        lock (Gate)
            return Builders.TryGetValue(name, out var b) ? b
                : throw new KeyNotFoundException($"Scene '{name}' is not registered.");
    }

    /// <summary>The scene new objects go into.</summary>
    public static Scene Active => Hosting.EngineHost.Current.World.ActiveScene;

    /// <summary>Starts loading a scene in replacing mode; objects not marked to survive are destroyed.</summary>
    public static SceneLoad LoadAsync(string name) => Hosting.EngineHost.Current.World.RequestLoad(name);

    /// <summary>Loads a scene now, replacing the current one (for tests and tools).</summary>
    public static void Load(string name) => Hosting.EngineHost.Current.World.LoadNow(name);
}
