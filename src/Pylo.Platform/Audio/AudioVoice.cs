namespace Pylo.Platform.Audio;

/// <summary>
/// One playing (or waiting) instance of a sound group, returned by <see cref="AudioManager.PlaySound"/>.
/// Holding it is optional: voices end by themselves. Its volume is variation × group × bus ×
/// master × the factor it was played with × its fade, or 0 while the group is muted, and follows
/// changes to any of them at once.
/// </summary>
public sealed class AudioVoice
{
    readonly AudioManager _owner;
    double _delay;
    bool _paused;
    float _pitch;
    float _fadeFrom = 1f;
    double _fadeElapsed, _fadeDuration = -1;

    public SoundGroup Group { get; }
    public SoundVariation Variation { get; }
    public AudioClip Clip => Variation.Clip;
    /// <summary>The factor given at play (times the default audio source's volume, if any).</summary>
    public float VolumeFactor { get; }
    /// <summary>The device voice once started; null while waiting for its delay.</summary>
    public IDeviceVoice? DeviceVoice { get; private set; }
    /// <summary>The volume last sent to the device (0..1).</summary>
    public float Volume { get; private set; }
    /// <summary>Fade factor, 1 unless fading out.</summary>
    public float Fade { get; private set; } = 1f;
    /// <summary>Real seconds played so far, pauses excluded.</summary>
    public double Elapsed { get; private set; }

    public bool IsFinished { get; private set; }
    public bool IsWaiting => DeviceVoice == null && !IsFinished;
    public bool IsPaused => _paused && !IsFinished;
    /// <summary>Started, not ended, not paused.</summary>
    public bool IsPlaying => DeviceVoice != null && !IsFinished && !_paused;
    public bool IsFadingOut => _fadeDuration >= 0 && !IsFinished;
    /// <summary>Seconds of delay left before it starts.</summary>
    public double DelayLeft => IsWaiting ? Math.Max(0, _delay) : 0;

    public float Pitch
    {
        get => _pitch;
        set { _pitch = value; if (DeviceVoice != null && !IsFinished) DeviceVoice.Pitch = value; }
    }

    internal AudioVoice(AudioManager owner, SoundGroup group, SoundVariation variation, float factor, float pitch, double delay)
    {
        _owner = owner;
        Group = group;
        Variation = variation;
        VolumeFactor = factor;
        _pitch = pitch;
        _delay = delay;
        Volume = TargetVolume();
    }

    internal float TargetVolume() => Group.IsMuted ? 0f :
        Math.Clamp(Variation.Volume * Group.Volume * Group.Bus.Volume * _owner.MasterVolume * VolumeFactor * Fade, 0f, 1f);

    internal void ApplyVolume()
    {
        Volume = TargetVolume();
        if (DeviceVoice != null && !IsFinished) DeviceVoice.Volume = Volume;
    }

    /// <summary>Advances delay, fade and end by <paramref name="dt"/> real seconds; true when it ended.</summary>
    internal bool Tick(double dt, IAudioDevice device)
    {
        if (IsFinished) return true;
        if (_paused) return false;
        if (DeviceVoice == null)
        {
            _delay -= dt;
            if (_delay <= 1e-6) Start(device); // a microsecond of slack for float frame deltas
            return IsFinished;
        }
        if (DeviceVoice.IsFinished) { IsFinished = true; return true; }
        Elapsed += dt;
        if (_fadeDuration >= 0)
        {
            _fadeElapsed += dt;
            if (_fadeElapsed >= _fadeDuration) { Stop(); return true; }
            Fade = _fadeFrom * (float)(1 - _fadeElapsed / _fadeDuration);
            ApplyVolume();
        }
        return false;
    }

    internal void Start(IAudioDevice device)
    {
        ApplyVolume();
        DeviceVoice = device.Play(Clip, Volume, _pitch, Group.Loop, Group.Name);
    }

    public void Pause()
    {
        if (IsFinished || _paused) return;
        _paused = true;
        DeviceVoice?.Pause();
    }

    public void Resume()
    {
        if (IsFinished || !_paused) return;
        _paused = false;
        DeviceVoice?.Resume();
    }

    /// <summary>Ends the voice now (a waiting voice never starts).</summary>
    public void Stop()
    {
        if (IsFinished) return;
        IsFinished = true;
        DeviceVoice?.Stop();
    }

    /// <summary>Fades to silence over <paramref name="seconds"/> of real time, then stops; 0 stops now; a waiting voice is dropped.</summary>
    public void FadeOut(float seconds)
    {
        if (IsFinished) return;
        if (seconds <= 0 || DeviceVoice == null) { Stop(); return; }
        _fadeFrom = Fade;
        _fadeElapsed = 0;
        _fadeDuration = seconds;
    }

    public override string ToString() =>
        $"{Group.Name}/{Variation.Name} vol {Volume:0.###} pitch {Pitch:0.###} {(IsFinished ? "finished" : IsWaiting ? "waiting" : IsPaused ? "paused" : "playing")}";
}
