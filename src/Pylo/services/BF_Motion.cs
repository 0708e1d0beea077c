using Pylo.Platform.Tweens;

namespace BF;

/// <summary>
/// The reduced-motion setting: no camera shakes, a softer perfect-placement flash, and tweens
/// without overshoot (a "back", elastic or bounce ease runs as a plain cubic one).
/// </summary>
public static class BF_Motion
{
    public const string KEY_SETTING_REDUCED_MOTION = "KEY_SETTING_REDUCED_MOTION";

    static bool isReduced;

    public static bool IsReduced => isReduced;

    public static void Init() => Load();

    public static bool Load()
    {
        Apply(BF_PrefsStore.GetBool(KEY_SETTING_REDUCED_MOTION, false));
        return isReduced;
    }

    public static void Save(bool reduced)
    {
        Apply(reduced);
        BF_PrefsStore.SetBool(KEY_SETTING_REDUCED_MOTION, reduced);
    }

    static void Apply(bool reduced)
    {
        isReduced = reduced;
        EaseFunctions.NoOvershoot = reduced;
    }

    internal static void ResetForTests() => Apply(false);
}
