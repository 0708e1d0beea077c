using Pylo.Platform.Tournament;

namespace Pylo;

/// <summary>
/// A watched replay plays on throw-away state (preferences in memory, a scratch stand-in), whose
/// volumes would all be the default 1: this carries the player's own over.
/// </summary>
static class SpectatorVolumes
{
    /// <summary>Runs <paramref name="swap"/>, which replaces the state, and gives the new state the volumes the old one had.</summary>
    public static T Keep<T>(TournamentPlatform platform, Func<T> swap)
    {
        float music = platform.MusicVolume, effects = platform.SoundEffectsVolume;
        float titleMusic = BF_PrefsStore.GetFloat(BF_Define.KEY_SETTING_SOUND_BGM_VALUE, -1f);
        float titleEffects = BF_PrefsStore.GetFloat(BF_Define.KEY_SETTING_SOUND_EFFECT_VALUE, -1f);
        var result = swap();
        platform.MusicVolume = music;
        platform.SoundEffectsVolume = effects;
        if (titleMusic >= 0) BF_PrefsStore.SetFloat(BF_Define.KEY_SETTING_SOUND_BGM_VALUE, titleMusic);
        if (titleEffects >= 0) BF_PrefsStore.SetFloat(BF_Define.KEY_SETTING_SOUND_EFFECT_VALUE, titleEffects);
        return result;
    }
}
