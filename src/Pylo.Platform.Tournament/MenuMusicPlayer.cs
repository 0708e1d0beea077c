using Pylo.Platform.Audio;
using Pylo.Platform.Hosting;

namespace Pylo.Platform.Tournament;

/// <summary>
/// The interface's music: <see cref="TournamentPlatform.MenuMusic"/> names a file, and the sound
/// group named after that file without its extension ("bgm_menu.mp3" → "bgm_menu") plays
/// through the host's audio manager; the settings' <see cref="TournamentSettings.MusicBus"/> takes the platform's music volume. A group the configuration lacks is logged
/// once and the interface stays silent.
/// </summary>
sealed class MenuMusicPlayer(EngineHost host)
{
    readonly HashSet<string> _reported = new();
    string? _playing;

    AudioManager? Audio => host.IsDisposed ? null : host.TryGetSystem<AudioManager>();

    public static string GroupOf(string file) => Path.GetFileNameWithoutExtension(file ?? "");

    public void Play(string file)
    {
        string group = GroupOf(file);
        if (group.Length == 0) return;
        if (_playing != null && _playing != group) Stop();
        var audio = Audio;
        if (audio == null || !audio.HasGroup(group))
        {
            if (_reported.Add(group)) Log.Info($"Tournament: no sound group '{group}' for the menu music '{file}'; the interface stays silent.");
            return;
        }
        _playing = group;
        if (!audio.IsSoundGroupPlaying(group)) audio.PlaySound(group);
    }

    public void Stop()
    {
        if (_playing == null) return;
        Audio?.StopAllOfSound(_playing);
        _playing = null;
    }

    public void SetBusVolume(string? bus, float volume)
    {
        if (bus != null && Audio is { } a && a.HasBus(bus)) a.SetBusVolume(bus, volume);
    }
}
