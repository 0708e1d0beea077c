namespace Pylo.Platform.Audio;

/// <summary>
/// A device that plays nothing but keeps every voice and its state, advancing voices in real
/// time so they end when their clip would have (length / pitch) unless looping. A stop or pause
/// is tracked as the real device does it, a <see cref="VoiceRamp.Seconds"/> ramp to silence
/// (<see cref="NullVoice.Level"/>), while the voice counts as stopped or paused at once. Used by tests,
/// headless runs, and by a window when no sound device opens.
/// </summary>
/// <remarks>Finished voices stay listed until <see cref="FinishedKept"/> of them pile up; the oldest go first.</remarks>
public sealed class NullAudioDevice : IAudioDevice
{
    readonly List<NullVoice> _voices = new();

    public bool IsAudible => false;

    /// <summary>How many finished voices are kept for inspection.</summary>
    public int FinishedKept { get; set; } = 256;

    /// <summary>Voices in start order: every live one and the most recent finished ones.</summary>
    public IReadOnlyList<NullVoice> Voices => _voices;

    public IEnumerable<NullVoice> Playing => _voices.Where(v => v.IsPlaying);

    public IDeviceVoice Play(AudioClip clip, float volume, float pitch, bool loop, string label)
    {
        var v = new NullVoice(clip, label, loop) { Volume = volume, Pitch = pitch };
        _voices.Add(v);
        return v;
    }

    public void Update(double realDelta)
    {
        int finished = 0;
        foreach (var v in _voices)
        {
            v.Advance(realDelta);
            if (v.IsFinished) finished++;
        }
        for (int i = 0; i < _voices.Count && finished > FinishedKept; i++)
            if (_voices[i].IsFinished) { _voices.RemoveAt(i--); finished--; }
    }

    public void Dispose() => _voices.Clear();
}

/// <summary>A silent voice's full state, for inspection.</summary>
public sealed class NullVoice : IDeviceVoice
{
    public AudioClip Clip { get; }
    /// <summary>The label given at play (the sound group's name).</summary>
    public string Label { get; }
    public bool Loop { get; }
    public float Volume { get; set; }
    public float Pitch { get; set; }
    public bool IsPaused { get; private set; }
    public bool IsFinished { get; private set; }
    public bool WasStopped { get; private set; }
    public bool IsPlaying => !IsFinished && !IsPaused;
    /// <summary>Real seconds played, pauses excluded.</summary>
    public double Elapsed { get; private set; }
    /// <summary>Seconds into the clip (pitch applied, wrapped for loops).</summary>
    public double Position { get; private set; }
    /// <summary>Times a looping voice has wrapped back to the start.</summary>
    public int Loops { get; private set; }
    /// <summary>
    /// The gain of the voice's ramp: 1 while it plays, falling linearly to 0 over
    /// <see cref="VoiceRamp.Seconds"/> of real time after a stop or pause .
    /// </summary>
    public double Level => _rampElapsed < 0 ? 1 : Math.Max(0, 1 - _rampElapsed / VoiceRamp.Seconds);
    /// <summary>Stopped or paused, and its ramp not yet silent.</summary>
    public bool IsRampingOut => _rampElapsed >= 0 && Level > 0;

    double _rampElapsed = -1;

    internal NullVoice(AudioClip clip, string label, bool loop)
    {
        Clip = clip;
        Label = label;
        Loop = loop;
    }

    internal void Advance(double dt)
    {
        if (_rampElapsed >= 0 && Level > 0) _rampElapsed += dt;
        if (!IsPlaying) return;
        Elapsed += dt;
        Position += dt * Math.Max(0f, Pitch);
        double length = Clip.Length;
        if (Position < length - 1e-6) return; // slack for float frame deltas
        if (Loop && length > 0)
        {
            Loops += (int)(Position / length);
            Position %= length;
        }
        else
        {
            Position = length;
            IsFinished = true;
        }
    }

    public void Pause()
    {
        if (IsFinished || IsPaused) return;
        IsPaused = true;
        _rampElapsed = 0;
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        _rampElapsed = -1;
    }

    public void Stop()
    {
        if (IsFinished) return;
        if (!IsPaused) _rampElapsed = 0; // a paused voice is silent already
        IsFinished = WasStopped = true;
        IsPaused = false;
    }

    public override string ToString() => $"{Label}: {Clip.Name} vol {Volume:0.###} pitch {Pitch:0.###} {(IsFinished ? "finished" : IsPaused ? "paused" : "playing")} at {Position:0.###} s";
}
