namespace BF;

/// <summary>Shared constants: settings keys and UI timing.</summary>
public static class BF_Define
{
    public static readonly string KEY_SETTING_SOUND = "KEY_SETTING_SOUND";
    public static readonly string KEY_SETTING_SOUND_BGM = "KEY_SETTING_SOUND_BGM";
    public static readonly string KEY_SETTING_SOUND_BGM_VALUE = "KEY_SETTING_SOUND_BGM_VALUE";
    public static readonly string KEY_SETTING_SOUND_EFFECT = "KEY_SETTING_SOUND_EFFECT";
    public static readonly string KEY_SETTING_SOUND_EFFECT_VALUE = "KEY_SETTING_SOUND_EFFECT_VALUE";
    public static readonly string KEY_SETTING_VIBRATION = "KEY_SETTING_VIBRATION";
    public static readonly string KEY_SETTING_PUSH = "KEY_SETTING_PUSH";
    public static readonly string KEY_SETTING_LANGUAGE = "KEY_SETTING_LANGUAGE";

    /// <summary>Seconds between a button animation and the screen switch it triggers.</summary>
    public static readonly float UI_BUTTON_ANI_TIME = 0.4f;
}
