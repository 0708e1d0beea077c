namespace Pylo.Platform.Audio;

public sealed partial class AudioManager
{
    /// <summary>A play asked of a group whose sounds are not made yet; played when they arrive.</summary>
    sealed record QueuedPlay(SoundGroup Group, float Volume, float? Pitch, float Delay, string? Variation);

    readonly List<QueuedPlay> _queued = new();

    /// <summary>Plays waiting for their group's sounds (see <see cref="ApplyOutline"/>).</summary>
    public int QueuedPlays => _queued.Count;

    /// <summary>Loads a JSON configuration resource (path without extension) and applies it.</summary>
    public void LoadConfiguration(string resourcePath) => Apply(AudioConfiguration.LoadResource(resourcePath));

    /// <summary>
    /// Declares the buses and groups of a configuration whose sounds are still being made, so every
    /// name exists from the start: bus and group volumes set meanwhile are kept, and plays of a
    /// declared group wait (in order) until <see cref="Apply"/> brings its sounds; a stop of the group
    /// drops them. Buses and groups already present stay as they are.
    /// </summary>
    public void ApplyOutline(AudioConfiguration outline)
    {
        foreach (var b in outline.Buses)
            if (!HasBus(b.Name)) AddBus(b.Name, b.Volume);
        foreach (var g in outline.Groups)
        {
            if (HasGroup(g.Name)) continue;
            var group = AddGroup(g.Name, g.Bus);
            Configure(group, g);
            group.Volume = g.Volume;
            group.IsPending = true;
        }
    }

    /// <summary>
    /// Adds the configuration's buses and groups. A bus already present keeps its volume. A group
    /// declared by <see cref="ApplyOutline"/> gets its sounds and keeps its volume, and the plays
    /// waiting for it start now; a group of a name already present otherwise is replaced (its voices
    /// stop); other groups and buses stay.
    /// </summary>
    public void Apply(AudioConfiguration config)
    {
        if (config.IsOutline) { ApplyOutline(config); return; }
        foreach (var b in config.Buses)
            if (!HasBus(b.Name)) AddBus(b.Name, b.Volume);
        foreach (var g in config.Groups)
        {
            if (GetGroup(g.Name) is { IsPending: true } pending && pending.Bus.Name == g.Bus)
            {
                pending.Variations.AddRange(g.Variations);
                Configure(pending, g);
                pending.IsPending = false;
                continue;
            }
            var group = AddGroup(g.Name, g.Bus);
            group.Variations.AddRange(g.Variations);
            Configure(group, g);
            group.Volume = g.Volume;
        }
        PlayQueued();
    }

    static void Configure(SoundGroup group, AudioConfiguration.Group g)
    {
        group.Loop = g.Loop;
        group.Pitch = g.Pitch;
        group.MaxVoices = g.MaxVoices;
    }

    void PlayQueued()
    {
        var ready = _queued.Where(q => !q.Group.IsPending).ToList();
        _queued.RemoveAll(q => !q.Group.IsPending);
        foreach (var q in ready)
            if (q.Group.Owner == this) PlaySound(q.Group.Name, q.Volume, q.Pitch, q.Delay, q.Variation);
    }

    void Unqueue(Func<SoundGroup, bool> which) => _queued.RemoveAll(q => which(q.Group));
}
