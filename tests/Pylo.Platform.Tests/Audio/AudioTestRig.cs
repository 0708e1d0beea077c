using Pylo.Platform.Audio;
using Pylo.Platform.Hosting;

namespace Pylo.Platform.Tests.Audio;

/// <summary>A headless host (0.1 s frames) with a silent device, two buses and three groups.</summary>
sealed class AudioTestRig : IDisposable
{
    public HeadlessHost Host { get; } = new(frameDelta: 0.1f);
    public NullAudioDevice Device { get; } = new();
    public AudioManager Audio { get; }

    public AudioTestRig()
    {
        Audio = new AudioManager(Device) { Random = new Random(7) };
        Host.AddSystem(Audio);
        Audio.AddBus("BusEffect", 0.5f);
        Audio.AddBus("BusBgm", 1f);
        Audio.AddGroup("cut", "BusEffect", AudioClip.Silence("cut", 0.5)).Volume = 0.8f;
        Audio.AddGroup("fail", "BusEffect", AudioClip.Silence("fail", 1.0));
        var bgm = Audio.AddGroup("bgm_title", "BusBgm", AudioClip.Silence("bgm", 2.0));
        bgm.Loop = true;
    }

    public NullVoice Dev(AudioVoice v) => (NullVoice)v.DeviceVoice!;

    public void Dispose() => Host.Dispose();
}
