using Pylo.Platform.Hosting;

namespace Pylo.Platform.Audio;

/// <summary>Which device an <see cref="AudioManager"/> opens.</summary>
public enum AudioDeviceChoice
{
    /// <summary>The real device when the host has a window, else the silent one.</summary>
    Auto,
    /// <summary>Always the silent <see cref="NullAudioDevice"/>.</summary>
    Silent,
    /// <summary>The real device whatever the host; the silent one (with a warning) when none opens.</summary>
    Real,
}

/// <summary>
/// The host's audio: named buses and sound groups, a master volume, play-and-forget voices,
/// fades, mute and pause. Runs on real time (<c>UnscaledDeltaTime</c>), so sound carries on at
/// time scale 0. Reach it with <c>host.GetSystem&lt;AudioManager&gt;()</c>; add one made with a
/// device or a <see cref="AudioDeviceChoice"/> first to choose the device. Names the manager does
/// not know are logged once as warnings and otherwise ignored. Main thread only.
/// </summary>
public sealed partial class AudioManager : FrameSystem
{
    readonly Dictionary<string, AudioBus> _buses = new(StringComparer.Ordinal);
    readonly Dictionary<string, SoundGroup> _groups = new(StringComparer.Ordinal);
    readonly List<AudioVoice> _voices = new();
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    readonly AudioDeviceChoice _choice;
    IAudioDevice? _device;
    float _master = 1f;

    public AudioManager() : this(AudioDeviceChoice.Auto) { }
    public AudioManager(AudioDeviceChoice choice) => _choice = choice;
    /// <summary>Uses <paramref name="device"/>; the manager disposes it.</summary>
    public AudioManager(IAudioDevice device) => _device = device;

    /// <summary>Early among the systems; nothing else depends on its order.</summary>
    public override int Order => -100;

    public IAudioDevice Device => _device ?? throw new InvalidOperationException("The audio manager is not added to a host yet.");

    /// <summary>Linear gain on everything, clamped to 0..1.</summary>
    public float MasterVolume
    {
        get => _master;
        set { _master = Math.Clamp(value, 0f, 1f); RefreshVolumes(); }
    }

    public IReadOnlyCollection<AudioBus> Buses => _buses.Values;
    public IReadOnlyCollection<SoundGroup> Groups => _groups.Values;
    /// <summary>Voices not yet ended (waiting, playing or paused), in start order.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Seeds the choice among a group's variations (for repeatable runs).</summary>
    public Random Random { get; set; } = new();

    protected internal override void Initialize()
    {
        _device ??= Open(_choice == AudioDeviceChoice.Auto ? (Host.HasWindow ? AudioDeviceChoice.Real : AudioDeviceChoice.Silent) : _choice);
    }

    static IAudioDevice Open(AudioDeviceChoice choice)
    {
        if (choice == AudioDeviceChoice.Silent) return new NullAudioDevice();
        try
        {
            if (RaylibAudioDevice.TryOpen() is { } real) return real;
            Log.Warning("Audio: no sound device is ready; playing silently.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Audio: the sound library could not be loaded ({e.Message}); playing silently.");
        }
        return new NullAudioDevice();
    }

    /// <summary>Adds (or updates the volume of) a bus.</summary>
    public AudioBus AddBus(string name, float volume = 1f)
    {
        if (_buses.TryGetValue(name, out var bus)) { bus.Volume = volume; return bus; }
        bus = new AudioBus(name, volume) { Owner = this };
        _buses[name] = bus;
        return bus;
    }

    /// <summary>Adds a group routed to an existing bus, one variation per clip (named after the clip); replaces a group of the same name.</summary>
    public SoundGroup AddGroup(string name, string bus, params AudioClip[] clips)
    {
        if (!_buses.TryGetValue(bus, out var b)) throw new ArgumentException($"Unknown bus '{bus}' for sound group '{name}'.", nameof(bus));
        RemoveGroup(name);
        var g = new SoundGroup(name, b) { Owner = this };
        foreach (var c in clips) g.Variations.Add(new SoundVariation(c.Name, c));
        _groups[name] = g;
        return g;
    }

    /// <summary>Stops the group's voices and forgets it.</summary>
    public bool RemoveGroup(string name)
    {
        if (!_groups.Remove(name, out var g)) return false;
        Unqueue(q => q == g);
        foreach (var v in VoicesOf(g)) v.Stop();
        g.Owner = null;
        return true;
    }

    public bool HasGroup(string name) => _groups.ContainsKey(name);
    public bool HasBus(string name) => _buses.ContainsKey(name);
    public SoundGroup? GetGroup(string name) => _groups.GetValueOrDefault(name);
    public AudioBus? GetBus(string name) => _buses.GetValueOrDefault(name);

    // Early, before the game's hooks: a voice started during frame N is first advanced at frame
    // N+1 by the real time between the two, so lengths, delays and fades come out exact.
    protected internal override void EarlyUpdate()
    {
        double dt = Host.Clock.UnscaledDeltaTime;
        Device.Update(dt);
        // Voices started by a delay run out this frame begin now and advance from the next frame.
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Tick(dt, Device)) _voices.RemoveAt(i--);
        TickFades();
        RefreshVolumes();
    }

    /// <summary>Pushes every voice's volume to the device (after a bus, group or master change).</summary>
    internal void RefreshVolumes()
    {
        foreach (var v in _voices) v.ApplyVolume();
    }

    IEnumerable<AudioVoice> VoicesOf(SoundGroup g) => _voices.Where(v => v.Group == g && !v.IsFinished).ToList();

    SoundGroup? Group(string name, string operation)
    {
        if (_groups.TryGetValue(name, out var g)) return g;
        Warn($"Audio: {operation}: no sound group named '{name}'.");
        return null;
    }

    AudioBus? Bus(string name, string operation)
    {
        if (_buses.TryGetValue(name, out var b)) return b;
        Warn($"Audio: {operation}: no bus named '{name}'.");
        return null;
    }

    // Once per message: a name missing from the configuration would otherwise flood the log.
    void Warn(string message)
    {
        if (_warned.Add(message)) Log.Warning(message);
    }

    public override void Dispose()
    {
        foreach (var v in _voices) v.Stop();
        _voices.Clear();
        _device?.Dispose();
    }
}
