namespace Pylo.Platform.Audio;

/// <summary>
/// A named sound the game plays by name: one or more variations, a volume, a bus, a loop flag
/// (music) and an optional voice limit.
/// </summary>
public sealed class SoundGroup
{
    float _volume = 1f;
    bool _muted;
    internal AudioManager? Owner;
    internal GroupFade? Fade;
    internal int LastVariation = -1;

    public string Name { get; }
    public AudioBus Bus { get; internal set; }
    public List<SoundVariation> Variations { get; } = new();

    /// <summary>Voices repeat until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Pitch of voices played without one of their own.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Declared by an outline, its sounds not made yet: plays of it wait (see <see cref="AudioManager.ApplyOutline"/>).</summary>
    public bool IsPending { get; internal set; }

    /// <summary>Most voices at once (0 = no limit); a new voice past the limit stops the oldest.</summary>
    public int MaxVoices { get; set; }

    /// <summary>Linear gain, clamped to 0..1; playing voices follow at once. Setting it cancels a running fade.</summary>
    public float Volume
    {
        get => _volume;
        set { Fade = null; SetVolume(value); }
    }

    public bool IsMuted
    {
        get => _muted;
        set { _muted = value; Owner?.RefreshVolumes(); }
    }

    internal void SetVolume(float value)
    {
        _volume = Math.Clamp(value, 0f, 1f);
        Owner?.RefreshVolumes();
    }

    internal SoundGroup(string name, AudioBus bus)
    {
        Name = name;
        Bus = bus;
    }

    public SoundVariation? FindVariation(string name) => Variations.Find(v => v.Name == name);

    public override string ToString() => $"group {Name} → {Bus.Name} ({Variations.Count} variations)";
}

/// <summary>One clip a group may play, with its own volume and pitch factors.</summary>
public sealed record SoundVariation(string Name, AudioClip Clip, float Volume = 1f, float Pitch = 1f);

/// <summary>A group volume moving from <see cref="From"/> to <see cref="To"/> over real seconds, evaluated from time.</summary>
sealed record GroupFade(float From, float To, double StartTime, double Duration, Action? Completed)
{
    public float ValueAt(double now) =>
        Duration <= 0 ? To : From + (To - From) * (float)Math.Clamp((now - StartTime) / Duration, 0, 1);

    public bool IsDoneAt(double now) => now - StartTime >= Duration;
}
