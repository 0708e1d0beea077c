namespace Pylo.Platform.Rendering;

/// <summary>
/// A material: named colour properties ("_Color", "_Color2", ...) and an optional texture.
/// Each renderer owns its own copy unless it is given a shared one on purpose.
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, Color> _colors = new();

    public string Name { get; set; }
    public Texture? MainTexture { get; set; }

    public Material(string name = "Material", Color? color = null)
    {
        Name = name;
        if (color is { } c) _colors["_Color"] = c;
    }

    /// <summary>The main colour, "_Color" (white when unset).</summary>
    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.White;
    public void SetColor(string property, Color value) => _colors[property] = value;
    public bool HasColor(string property) => _colors.ContainsKey(property);

    /// <summary>An independent copy (same texture, copied colours).</summary>
    public Material Clone()
    {
        var m = new Material(Name) { MainTexture = MainTexture };
        foreach (var (k, v) in _colors) m._colors[k] = v;
        return m;
    }
}
