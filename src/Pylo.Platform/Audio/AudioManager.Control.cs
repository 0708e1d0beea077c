namespace Pylo.Platform.Audio;

public sealed partial class AudioManager
{
    /// <summary>Pauses every voice routed to the bus (waiting voices hold their delay).</summary>
    public void PauseBus(string bus) => ForBus(bus, "pause bus", v => v.Pause());
    public void UnpauseBus(string bus) => ForBus(bus, "unpause bus", v => v.Resume());
    public void StopBus(string bus)
    {
        Unqueue(g => g.Bus.Name == bus);
        ForBus(bus, "stop bus", v => v.Stop());
    }

    /// <summary>Pauses every voice; voices played afterwards start normally.</summary>
    public void PauseEverything() => ForAll(v => v.Pause());
    public void UnpauseEverything() => ForAll(v => v.Resume());
    public void StopEverything()
    {
        _queued.Clear();
        ForAll(v => v.Stop());
    }

    void ForBus(string bus, string operation, Action<AudioVoice> action)
    {
        var b = Bus(bus, operation);
        if (b == null) return;
        ForAll(v => { if (v.Group.Bus == b) action(v); });
    }

    void ForAll(Action<AudioVoice> action)
    {
        foreach (var v in _voices.ToList()) action(v);
        _voices.RemoveAll(v => v.IsFinished);
    }

    /// <summary>Silences the group's voices (they play on at volume 0) until unmuted.</summary>
    public void MuteGroup(string group) { if (Group(group, "mute") is { } g) g.IsMuted = true; }
    public void UnmuteGroup(string group) { if (Group(group, "unmute") is { } g) g.IsMuted = false; }
    public bool IsGroupMuted(string group) => Group(group, "is muted")?.IsMuted ?? false;

    public void SetBusVolume(string bus, float volume) { if (Bus(bus, "set bus volume") is { } b) b.Volume = volume; }
    /// <summary>The bus's volume; 0 for an unknown bus.</summary>
    public float GetBusVolume(string bus) => Bus(bus, "get bus volume")?.Volume ?? 0f;

    /// <summary>Sets the group's volume (cancelling a fade of it, whose callback then never runs).</summary>
    public void SetGroupVolume(string group, float volume) { if (Group(group, "set group volume") is { } g) g.Volume = volume; }
    /// <summary>The group's volume; 0 for an unknown group.</summary>
    public float GetGroupVolume(string group) => Group(group, "get group volume")?.Volume ?? 0f;
}
