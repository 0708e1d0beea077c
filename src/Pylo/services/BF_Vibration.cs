using Pylo.Platform.Device;
using Pylo.Platform.Web;

namespace BF;

/// <summary>
/// The short buzz when the tower falls, and the vibration setting. On the desktop a buzz is a
/// camera shake of the same duration (whoever listens to the device's vibration turns it into one).
/// </summary>
public static class BF_Vibration
{
    static bool isActiveVibration = true;

    public static void Init() => LoadOnOff();

    public static bool LoadOnOff()
    {
        isActiveVibration = BF_PrefsStore.GetBool(BF_Define.KEY_SETTING_VIBRATION, true);
        return isActiveVibration;
    }

    public static void SaveOnOff(bool _isActive)
    {
        isActiveVibration = _isActive;
        BF_PrefsStore.SetBool(BF_Define.KEY_SETTING_VIBRATION, _isActive);
    }

    public static bool isActive() => isActiveVibration;

    public static void SetVibration(bool _isSetActive)
    {
        if (_isSetActive) Vibrate();
        else Cancel();
    }

    /// <summary>Buzzes for <paramref name="milliseconds"/>, whatever the setting.</summary>
    public static void Vibrate(long milliseconds) => Vibration.Vibrate(milliseconds);

    public static void Cancel()
    {
        Vibration.Cancel();
        SaveOnOff(false);
    }

    public static void Fall()
    {
        if (isActiveVibration) Vibrate(40);
    }

    /// <summary>"null" without a network; the desktop has no telephony, so otherwise empty.</summary>
    public static string CountryCode() =>
        InternetReachability.Current == NetworkReachability.NotReachable ? "null" : "";

    static void Vibrate()
    {
        Vibrate(1000);
        SaveOnOff(true);
    }

    internal static void ResetForTests() => isActiveVibration = true;
}
