using Pylo.Platform;
using Pylo.Platform.Objects;
using Pylo.Platform.Timing;
using Pylo.Platform.Rendering;

namespace Pylo.Showcase;

/// <summary>Fades one colour property of a material from <see cref="From"/> to <see cref="To"/> over <see cref="Seconds"/> (scaled time).</summary>
public sealed class ColorFade : Component
{
    public Material Material = null!;
    public string Property = "_Color2";
    public Color From;
    public Color To;
    public float Seconds = 0.4f;

    float _elapsed;

    protected override void Start() => Material.SetColor(Property, From);

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        Material.SetColor(Property, Color.Lerp(From, To, _elapsed / Seconds));
        if (_elapsed >= Seconds) Enabled = false;
    }
}
