/*
 * Plays music and effects through the engine's audio manager and keeps the player's switches and
 * volumes in the preference store. Init reads the music and effect switches once; PlayBgm,
 * PlayNowBgm and PlayEffect then test the fields in memory, not the store. The name of the current
 * music group links PlayBgm, StopNowBgm and PlayNowBgm, so music can be stopped and later
 * restarted without the caller naming it again. Volumes go both to the store and to the tournament
 * platform, and on loading the caller says which of the two decides.
 */
using Pylo.Platform.Audio;
using Pylo.Platform.Tournament;

namespace BF;

/// <summary>
/// Music and effects through the audio manager, the player's sound switches, and the music and
/// effect volumes shared with the tournament platform.
/// </summary>
public partial class BF_Sound : BF_Singleton<BF_Sound>
{
    public bool bInit;
    bool bSound = true;
    bool bBgm = true;
    bool bEffect = true;
    float bgmValue = 1f;
    float effectValue = 1f;
    /// <summary>
    /// Empty until PlayBgm first starts a group, and StopNowBgm and PlayNowBgm do nothing while it
    /// is. Stopping the music leaves the name in place.
    /// </summary>
    string nowBgm = "";

    /// <summary>
    /// Looked up at each use, so a call that reaches it needs a current engine host.
    /// </summary>
    static AudioManager Audio => EngineHost.Current.GetSystem<AudioManager>();

    public bool IsSound => bSound;
    public bool IsBGM => bBgm;
    public bool IsEffect => bEffect;

    public void Init()
    {
        if (bInit) return;
        LoadBgmOnOff();
        LoadEffectOnOff();
        bInit = true;
    }

    /// <summary>
    /// The three savers change the field and the store but touch no voice: music already playing
    /// goes on until the caller uses StopNowBgm, and switching on again needs PlayNowBgm.
    /// </summary>
    public void SaveSoundOnOff(bool _bSound) { bSound = _bSound; BF_PrefsStore.SetBool(BF_Define.KEY_SETTING_SOUND, _bSound); }
    public void SaveBgmOnOff(bool _bBGM) { bBgm = _bBGM; BF_PrefsStore.SetBool(BF_Define.KEY_SETTING_SOUND_BGM, _bBGM); }
    public void SaveEffectOnOff(bool _bEffect) { bEffect = _bEffect; BF_PrefsStore.SetBool(BF_Define.KEY_SETTING_SOUND_EFFECT, _bEffect); }

    public bool LoadSoundOnOff() => bSound = BF_PrefsStore.GetBool(BF_Define.KEY_SETTING_SOUND, true);
    public bool LoadBgmOnOff() => bBgm = BF_PrefsStore.GetBool(BF_Define.KEY_SETTING_SOUND_BGM, true);
    public bool LoadEffectOnOff() => bEffect = BF_PrefsStore.GetBool(BF_Define.KEY_SETTING_SOUND_EFFECT, true);

    /// <summary>
    /// Stores and forwards the value as given; the limit of 0 to 1 is applied on loading, in
    /// LoadValue.
    /// </summary>
    public void SaveBgmValue(float _value)
    {
        bgmValue = _value;
        BF_PrefsStore.SetFloat(BF_Define.KEY_SETTING_SOUND_BGM_VALUE, _value);
        TournamentPlatform.Current.MusicVolume = _value;
    }

    public void SaveEffectValue(float _value)
    {
        effectValue = _value;
        BF_PrefsStore.SetFloat(BF_Define.KEY_SETTING_SOUND_EFFECT_VALUE, _value);
        TournamentPlatform.Current.SoundEffectsVolume = _value;
    }

    /// <summary>The stored music volume on the title screen; the platform's during a match.</summary>
    public float LoadBgmValue(bool fromTitle) =>
        bgmValue = LoadValue(BF_Define.KEY_SETTING_SOUND_BGM_VALUE, SaveBgmValue, fromTitle, () => TournamentPlatform.Current.MusicVolume);

    public float LoadEffectValue(bool fromTitle) =>
        effectValue = LoadValue(BF_Define.KEY_SETTING_SOUND_EFFECT_VALUE, SaveEffectValue, fromTitle, () => TournamentPlatform.Current.SoundEffectsVolume);

    /// <summary>
    /// A volume never stored, unreadable or not a number (NaN, an infinity) becomes 1 and is stored;
    /// during a match the platform's wins. Whatever was read is kept within 0 to 1.
    /// </summary>
    static float LoadValue(string key, Action<float> save, bool fromTitle, Func<float> platformVolume)
    {
        // The default of -1 lies outside the valid range, so a missing entry takes the same path
        // as a negative one, while a stored 0 stays a valid silent volume.
        float v = BF_PrefsStore.GetFloat(key, -1f);
        if (v < 0 || !float.IsFinite(v))
        {
            v = 1f;
            save(1f);
        }
        // Read after the save above, which also sets the platform's volume.
        float read = fromTitle ? v : platformVolume();
        // Finiteness is tested first because Math.Clamp lets NaN through. With 0.3 stored and the
        // platform at 0.8, the title screen gets 0.3 and a match 0.8; a stored 1.5 gives 1 on the
        // title screen, and the entry itself stays 1.5.
        return float.IsFinite(read) ? Math.Clamp(read, 0f, 1f) : 1f;
    }

    public void PlayBgm(string _sType)
    {
        // With either switch off the request is dropped before the name is recorded, so a later
        // PlayNowBgm restarts the group started before it, not this one.
        if (!bSound || !bBgm) return;
        // Stops the previous group first; otherwise both would sound together, or the same group
        // twice.
        StopNowBgm();
        nowBgm = _sType;
        Audio.PlaySound(_sType, 1f);
    }

    public void StopNowBgm()
    {
        if (nowBgm.Length > 0) StopAllOfSound(nowBgm);
    }

    public void PlayNowBgm()
    {
        // Does not stop the group first, so call it after StopNowBgm.
        if (bSound && bBgm && nowBgm.Length > 0) Audio.PlaySound(nowBgm, 1f);
    }

    public void StopBgm(string _sType) => StopAllOfSound(_sType);
    public void StopEffect(string _eSound) => StopAllOfSound(_eSound);

    public void PlayEffect(string _sType)
    {
        if (bSound && bEffect) Audio.PlaySound(_sType, 1f);
    }

    public void PlayUiButtonSound() => PlayEffect(Pylo_Enum.eSoundType.button.ToString());

    /// <summary>
    /// Tests neither the sound nor the effect switch, unlike PlayEffect; a caller that must respect
    /// them checks IsSound and IsEffect itself.
    /// </summary>
    public void PlaySoundAndForget(string _sType, float _volumePercentage, float? _pitch, float _delaySoundTime, string? _variationName) =>
        Audio.PlaySound(_sType, _volumePercentage, _pitch, _delaySoundTime, _variationName);

    /// <summary>Whether the first voice of the group is playing (false for a group with no voices).</summary>
    public bool IsPlaying(BF_Enum.eSound _eSound)
    {
        // The enum member's name serves as the group name, so renaming a member changes which
        // group is looked up.
        var first = Audio.VoicesOfGroup(_eSound.ToString()).FirstOrDefault();
        return first != null && first.IsPlaying;
    }

    public void MasterVolumeLevel(float _volume) => Audio.MasterVolume = _volume;
    public void SetGroupVolume(string _sType, float _volume) => Audio.SetGroupVolume(_sType, _volume);
    public float GetGroupVolume(string _sType) => Audio.GetGroupVolume(_sType);

    /// <summary>
    /// Mutes at the audio manager alone: the saved switches stay as they are, and PlayBgm and
    /// PlayEffect do not see the mute.
    /// </summary>
    public void SetMuteGroup(string _sType, bool _bMute)
    {
        if (_bMute) Audio.MuteGroup(_sType);
        else Audio.UnmuteGroup(_sType);
    }

    public void SetBusVolume(string _busName, float _volume) => Audio.SetBusVolume(_busName, _volume);
    public void FadeOutAllOfSound(string _sType, float _fadeTime) => Audio.FadeOutAllOfSound(_sType, _fadeTime);

    public void FadeSoundGroupToVolume(string _sType, float _targetVolume, float _fadeTime, Action? OnCompleteCallBack) =>
        Audio.FadeSoundGroupToVolume(_sType, _targetVolume, _fadeTime, OnCompleteCallBack);

    public void PauseBus(string _sType) => Audio.PauseBus(_sType);
    public void UnpauseBus(string _sType) => Audio.UnpauseBus(_sType);
    public void StopBus(string _sType) => Audio.StopBus(_sType);
    public void PauseEverything() => Audio.PauseEverything();
    public void UnpauseEverything() => Audio.UnpauseEverything();
    public void StopEverything() => Audio.StopEverything();
    public void StopAllOfSound(string _sType) => Audio.StopAllOfSound(_sType);

    /// <summary>The music group last started (for tests and tools).</summary>
    public string NowBgm => nowBgm;
}
