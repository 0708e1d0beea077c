using Raylib_cs;

namespace Pylo.Platform.Audio;

public sealed partial class RaylibAudioDevice
{
    /// <summary>A one-shot: an alias of the uploaded clip.</summary>
    sealed class AliasVoice : IRaylibVoice
    {
        readonly Sound _sound;
        float _volume = 1, _pitch = 1;

        public AliasVoice(Sound source) => _sound = Raylib.LoadSoundAlias(source);

        public float Volume { get => _volume; set { _volume = value; if (!IsFinished) Raylib.SetSoundVolume(_sound, value); } }
        public float Pitch { get => _pitch; set { _pitch = value; if (!IsFinished) Raylib.SetSoundPitch(_sound, Math.Max(0.01f, value)); } }
        public bool IsPaused { get; private set; }
        public bool IsFinished { get; private set; }

        public void Start() => Raylib.PlaySound(_sound);
        public void Update() { if (!IsPaused && !IsFinished && !Raylib.IsSoundPlaying(_sound)) IsFinished = true; }
        public void Pause() { if (IsFinished || IsPaused) return; Raylib.PauseSound(_sound); IsPaused = true; }
        public void Resume() { if (IsFinished || !IsPaused) return; Raylib.ResumeSound(_sound); IsPaused = false; }
        public void Stop() { if (IsFinished) return; Raylib.StopSound(_sound); IsFinished = true; IsPaused = false; }
        public void Release() => Raylib.UnloadSoundAlias(_sound);
    }

    /// <summary>
    /// A loop: a stream whose two half-buffers are refilled from the clip, wrapping at its end.
    /// </summary>
    /// <remarks>
    /// Half-buffers of <see cref="BufferFrames"/> frames (~93 ms at 44.1 kHz) outlast a frame at
    /// 60 fps with room to spare; a stall longer than that is heard as a gap.
    /// </remarks>
    sealed class StreamVoice : IRaylibVoice
    {
        const int BufferFrames = 4096;
        readonly AudioClip _clip;
        readonly AudioStream _stream;
        readonly short[] _chunk;
        int _frame;
        float _volume = 1, _pitch = 1;

        public StreamVoice(AudioClip clip)
        {
            _clip = clip;
            _chunk = new short[BufferFrames * clip.Channels];
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, (uint)clip.Channels);
            Raylib.SetAudioStreamBufferSizeDefault(0);
        }

        public float Volume { get => _volume; set { _volume = value; if (!IsFinished) Raylib.SetAudioStreamVolume(_stream, value); } }
        public float Pitch { get => _pitch; set { _pitch = value; if (!IsFinished) Raylib.SetAudioStreamPitch(_stream, Math.Max(0.01f, value)); } }
        public bool IsPaused { get; private set; }
        public bool IsFinished { get; private set; }

        public void Start()
        {
            Fill();
            Raylib.PlayAudioStream(_stream);
        }

        public void Update() { if (!IsFinished) Fill(); }

        unsafe void Fill()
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

        public void Pause() { if (IsFinished || IsPaused) return; Raylib.PauseAudioStream(_stream); IsPaused = true; }
        public void Resume() { if (IsFinished || !IsPaused) return; Raylib.ResumeAudioStream(_stream); IsPaused = false; }
        public void Stop() { if (IsFinished) return; Raylib.StopAudioStream(_stream); IsFinished = true; IsPaused = false; }
        public void Release() => Raylib.UnloadAudioStream(_stream);
    }
}
