namespace Pylo.Platform.Audio;

/// <summary>
/// Where voices sound. The <see cref="AudioManager"/> owns routing, volumes and fades; a device
/// only plays clips at the volume and pitch it is told. Main thread only.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when sound reaches speakers (false for the silent device).</summary>
    bool IsAudible { get; }

    /// <summary>Starts a voice at once. <paramref name="label"/> names it for diagnostics (the sound group).</summary>
    IDeviceVoice Play(AudioClip clip, float volume, float pitch, bool loop, string label);

    /// <summary>Once per frame with the real seconds since the last call: ends voices, refills loops.</summary>
    void Update(double realDelta);
}

/// <summary>A voice on a device. Once <see cref="IsFinished"/>, it never plays again.</summary>
public interface IDeviceVoice
{
    /// <summary>Linear gain, 0..1.</summary>
    float Volume { get; set; }
    /// <summary>Playback rate factor (2 = an octave up and half as long).</summary>
    float Pitch { get; set; }
    bool IsPaused { get; }
    /// <summary>Ended: played to the end (not looping) or stopped.</summary>
    bool IsFinished { get; }
    void Pause();
    void Resume();
    void Stop();
}
