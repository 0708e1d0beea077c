namespace Pylo.Platform.Audio;

/// <summary>A named mixing bus: every group routed to it takes its volume.</summary>
public sealed class AudioBus
{
    float _volume;
    internal AudioManager? Owner;

    public string Name { get; }

    /// <summary>Linear gain, clamped to 0..1; playing voices follow at once.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); Owner?.RefreshVolumes(); }
    }

    internal AudioBus(string name, float volume)
    {
        Name = name;
        _volume = Math.Clamp(volume, 0f, 1f);
    }

    public override string ToString() => $"bus {Name} ({Volume:0.###})";
}
