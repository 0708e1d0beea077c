using Pylo.Platform.Audio;
using Pylo.Platform.Hosting;

namespace Pylo.Platform.Tournament;

/// <summary>
/// The interface's music: <see cref="TournamentPlatform.MenuMusic"/> names a file, and the sound
/// group named after that file without its extension ("bgm_menu.mp3" → "bgm_menu") plays on
/// the music bus through the host's audio manager. A group the configuration lacks is logged
/// once and the interface stays silent.
/// </summary>
sealed class MenuMusicPlayer
{
    public const string Bus = "BusBgm";

    readonly HashSet<string> _reported = new();
    string? _playing;

    static AudioManager? Audio => EngineHost.HasCurrent ? EngineHost.Current.TryGetSystem<AudioManager>() : null;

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

    public void SetBusVolume(float volume)
    {
        if (Audio is { } a && a.HasBus(Bus)) a.SetBusVolume(Bus, volume);
    }
}
