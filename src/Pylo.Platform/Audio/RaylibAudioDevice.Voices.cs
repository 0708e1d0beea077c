using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pylo.Platform.Audio;

public sealed partial class RaylibAudioDevice
{
    // Raylib mixes in 32-bit float stereo; its rate is the device's own, not told to us, so
    // ramps assume 48 kHz (at 44.1 kHz a 15 ms ramp lasts 16 ms).
    const int MixChannels = 2;
    const int MixRate = 48000;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    unsafe delegate void ProcessorFn(void* buffer, uint frames);

    /// <summary>
    /// A voice with a ramp processor on its native buffer: a stop or pause first ramps the samples
    /// to silence (<see cref="VoiceRamp"/>), then stops or pauses the native voice. The voice reports
    /// itself finished or paused at once, so the meaning of stop and pause is unchanged.
    /// </summary>
    abstract unsafe class RampedVoice : IRaylibVoice
    {
        // Should the audio thread never reach silence (a stalled device), the voice stops anyway.
        const double RampTimeout = 0.1;

        readonly VoiceRamp _ramp = new();
        readonly ProcessorFn _processor; // kept alive while attached
        readonly IntPtr _processorPtr;
        bool _stopping, _pausing, _nativePaused, _attached;
        long _stopAsked;
        float _volume = 1, _pitch = 1;

        protected RampedVoice()
        {
            _processor = (buffer, frames) => _ramp.Process(new Span<float>(buffer, checked((int)frames * MixChannels)), MixChannels, MixRate);
            _processorPtr = Marshal.GetFunctionPointerForDelegate(_processor);
        }

        protected abstract AudioStream Stream { get; }
        protected abstract void NativePlay();
        protected abstract void NativeStop();
        protected abstract void NativePause();
        protected abstract void NativeResume();
        protected abstract bool NativeIsPlaying();
        protected abstract void NativeVolume(float v);
        protected abstract void NativePitch(float p);
        protected abstract void NativeUnload();
        protected virtual void Refill() { }

        public float Volume { get => _volume; set { _volume = value; if (!IsFinished) NativeVolume(value); } }
        public float Pitch { get => _pitch; set { _pitch = value; if (!IsFinished) NativePitch(Math.Max(0.01f, value)); } }
        public bool IsPaused { get; private set; }
        public bool IsFinished { get; private set; }
        public bool IsReleasable { get; private set; }

        public void Start()
        {
            Raylib.AttachAudioStreamProcessor(Stream, (delegate* unmanaged[Cdecl]<void*, uint, void>)_processorPtr);
            _attached = true;
            Refill();
            NativePlay();
        }

        public void Update()
        {
            if (IsReleasable) return;
            if (_stopping)
            {
                if (_ramp.IsSilent || !NativeIsPlaying() || Stopwatch.GetElapsedTime(_stopAsked).TotalSeconds > RampTimeout)
                {
                    NativeStop();
                    IsReleasable = true;
                }
                else Refill();
                return;
            }
            if (_pausing && (_ramp.IsSilent || !NativeIsPlaying()))
            {
                NativePause();
                _pausing = false;
                _nativePaused = true;
            }
            if (!_nativePaused && !_pausing && !NativeIsPlaying())
            {
                IsFinished = true;
                IsPaused = false;
                IsReleasable = true;
                return;
            }
            if (!_nativePaused) Refill();
        }

        public void Pause()
        {
            if (IsFinished || IsPaused) return;
            IsPaused = true;
            _pausing = true;
            _ramp.FadeOut();
        }

        public void Resume()
        {
            if (IsFinished || !IsPaused) return;
            IsPaused = false;
            _pausing = false;
            if (_nativePaused) { NativeResume(); _nativePaused = false; }
            _ramp.FadeIn();
        }

        public void Stop()
        {
            if (IsFinished) return;
            IsFinished = true;
            IsPaused = false;
            if (_nativePaused || !NativeIsPlaying())
            {
                NativeStop();
                IsReleasable = true;
                return;
            }
            _stopping = true;
            _stopAsked = Stopwatch.GetTimestamp();
            _ramp.FadeOut();
        }

        /// <summary>Stops at once, without a ramp (closing the device).</summary>
        public void Kill()
        {
            IsFinished = true;
            NativeStop();
            IsReleasable = true;
        }

        public void Release()
        {
            if (_attached) Raylib.DetachAudioStreamProcessor(Stream, (delegate* unmanaged[Cdecl]<void*, uint, void>)_processorPtr);
            _attached = false;
            NativeUnload();
        }
    }

    /// <summary>A one-shot: an alias of the uploaded clip.</summary>
    sealed class AliasVoice : RampedVoice
    {
        readonly Sound _sound;

        public AliasVoice(Sound source) => _sound = Raylib.LoadSoundAlias(source);

        protected override AudioStream Stream => _sound.Stream;
        protected override void NativePlay() => Raylib.PlaySound(_sound);
        protected override void NativeStop() => Raylib.StopSound(_sound);
        protected override void NativePause() => Raylib.PauseSound(_sound);
        protected override void NativeResume() => Raylib.ResumeSound(_sound);
        protected override bool NativeIsPlaying() => Raylib.IsSoundPlaying(_sound);
        protected override void NativeVolume(float v) => Raylib.SetSoundVolume(_sound, v);
        protected override void NativePitch(float p) => Raylib.SetSoundPitch(_sound, p);
        protected override void NativeUnload() => Raylib.UnloadSoundAlias(_sound);
    }

    /// <summary>
    /// A loop: a stream whose two half-buffers are refilled from the clip, wrapping at its end.
    /// </summary>
    /// <remarks>
    /// Half-buffers of <see cref="BufferFrames"/> frames (~93 ms at 44.1 kHz) outlast a frame at
    /// 60 fps with room to spare; a stall longer than that is heard as a gap.
    /// </remarks>
    sealed class StreamVoice : RampedVoice
    {
        const int BufferFrames = 4096;
        readonly AudioClip _clip;
        readonly AudioStream _stream;
        readonly short[] _chunk;
        int _frame;

        public StreamVoice(AudioClip clip)
        {
            _clip = clip;
            _chunk = new short[BufferFrames * clip.Channels];
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, (uint)clip.Channels);
            Raylib.SetAudioStreamBufferSizeDefault(0);
        }

        protected override AudioStream Stream => _stream;
        protected override void NativePlay() => Raylib.PlayAudioStream(_stream);
        protected override void NativeStop() => Raylib.StopAudioStream(_stream);
        protected override void NativePause() => Raylib.PauseAudioStream(_stream);
        protected override void NativeResume() => Raylib.ResumeAudioStream(_stream);
        protected override bool NativeIsPlaying() => Raylib.IsAudioStreamPlaying(_stream);
        protected override void NativeVolume(float v) => Raylib.SetAudioStreamVolume(_stream, v);
        protected override void NativePitch(float p) => Raylib.SetAudioStreamPitch(_stream, p);
        protected override void NativeUnload() => Raylib.UnloadAudioStream(_stream);

        protected override unsafe void Refill()
        {
            if (_clip.FrameCount == 0) return;
            // At most both halves per call: a stream never asks for more.
            for (int n = 0; n < 2 && Raylib.IsAudioStreamProcessed(_stream); n++)
            {
                int ch = _clip.Channels;
                for (int i = 0; i < BufferFrames; i++)
                {
                    _clip.Samples.AsSpan(_frame * ch, ch).CopyTo(_chunk.AsSpan(i * ch, ch));
                    if (++_frame == _clip.FrameCount) _frame = 0;
                }
                fixed (short* p = _chunk) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            }
        }
    }
}
