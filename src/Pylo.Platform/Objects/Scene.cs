namespace Pylo.Platform.Objects;

/// <summary>A loaded set of root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    public string Name { get; }
    /// <summary>The holder of objects marked to survive scene switches.</summary>
    public bool IsPersistent { get; }
    public bool IsLoaded { get; internal set; } = true;

    internal Scene(string name, bool persistent = false) { Name = name; IsPersistent = persistent; }

    public IReadOnlyList<GameObject> RootObjects => roots;
    public override string ToString() => $"Scene({Name})";
}

/// <summary>The progress of a scene load; poll <see cref="IsDone"/>.</summary>
public sealed class SceneLoad
{
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    /// <summary>0 until the old scene is gone, 1 when the new scene is built.</summary>
    public float Progress => IsDone ? 1f : 0f;
    internal SceneLoad(string name) { SceneName = name; }
}
