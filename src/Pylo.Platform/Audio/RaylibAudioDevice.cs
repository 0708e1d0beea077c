using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pylo.Platform.Audio;

/// <summary>
/// Sound through Raylib's audio device. Each clip is uploaded once as a Sound; one-shot voices
/// are aliases of it (own volume and pitch, shared samples); looping voices are streams refilled
/// from the clip each frame, so a loop wraps without a gap. Raylib's audio is process-wide: the
/// device is opened on the first instance and closed with the last. Every stop and pause of a
/// voice ramps it to silence first (<see cref="VoiceRamp"/>), and a <see cref="PeakLimiter"/> on the
/// mixed output keeps any pile-up of voices from clipping.
/// </summary>
public sealed partial class RaylibAudioDevice : IAudioDevice
{
    static readonly object Gate = new();
    static int _openCount;

    readonly Dictionary<AudioClip, Sound> _uploads = new(ReferenceEqualityComparer.Instance);
    readonly List<IRaylibVoice> _voices = new();
    bool _disposed;

    public bool IsAudible => true;

    RaylibAudioDevice() { }

    /// <summary>Opens the device; null when none is ready (no sound card, no audio server).</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        lock (Gate)
        {
            if (_openCount == 0)
            {
                RaylibLog.Install();
                // Without a sound card the back ends it tries print their complaints; the log keeps them.
                if (!NativeChatter.Catch("audio: ", () => { Raylib.InitAudioDevice(); return Raylib.IsAudioDeviceReady(); }))
                    return null;
                unsafe { Raylib.AttachAudioMixedProcessor(&LimitMix); }
            }
            _openCount++;
            return new RaylibAudioDevice();
        }
    }

    public IDeviceVoice Play(AudioClip clip, float volume, float pitch, bool loop, string label)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        IRaylibVoice v = loop ? new StreamVoice(clip) : new AliasVoice(Upload(clip));
        v.Volume = volume;
        v.Pitch = pitch;
        v.Start();
        _voices.Add(v);
        return v;
    }

    unsafe Sound Upload(AudioClip clip)
    {
        if (_uploads.TryGetValue(clip, out var s)) return s;
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount, // frames, despite the name
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            s = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        _uploads[clip] = s;
        return s;
    }

    public void Update(double realDelta)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            v.Update();
            if (v.IsReleasable) { v.Release(); _voices.RemoveAt(i); }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices) { v.Kill(); v.Release(); }
        _voices.Clear();
        foreach (var s in _uploads.Values) Raylib.UnloadSound(s);
        _uploads.Clear();
        lock (Gate)
            if (--_openCount == 0)
            {
                unsafe { Raylib.DetachAudioMixedProcessor(&LimitMix); }
                Raylib.CloseAudioDevice();
            }
    }

    static readonly PeakLimiter Limiter = new();

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void LimitMix(void* buffer, uint frames) =>
        Limiter.Process(new Span<float>(buffer, checked((int)frames * MixChannels)), MixChannels, MixRate);

    interface IRaylibVoice : IDeviceVoice
    {
        void Start();
        void Update();
        /// <summary>Ended and silent: the native voice may be freed.</summary>
        bool IsReleasable { get; }
        /// <summary>Stops at once, without a ramp.</summary>
        void Kill();
        /// <summary>Frees the native voice; called once, when releasable.</summary>
        void Release();
    }
}
