using Pylo.Platform.Objects;

namespace Pylo.Platform.Resources;

/// <summary>
/// A registered builder that makes a fresh copy of an object hierarchy. The builder sets every
/// field first; creation hooks run once the whole hierarchy stands (as when a stored template loads).
/// </summary>
public sealed class Template
{
    readonly Func<GameObject> _build;
    public string Path { get; }

    public Template(string path, Func<GameObject> build) { Path = path; _build = build; }

    /// <summary>A fresh copy, under <paramref name="parent"/> with its local placement kept when given.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var world = Hosting.EngineHost.Current.World;
        world.BeginBuild();
        try
        {
            var root = _build();
            if (parent != null) root.Transform.SetParent(parent, false);
            return root;
        }
        finally { world.EndBuild(); }
    }

    public override string ToString() => $"Template({Path})";
}
