using System.Globalization;

namespace BF;

/// <summary>A saved time stamp and the time elapsed since it.</summary>
public static class BF_Time
{
    public static DateTime nowDateTime = DateTime.Now;
    static readonly string mSaveTimeName = "BF_SaveTime";
    static string mSaveTime = "";

    /// <summary>Replaceable clock (tests).</summary>
    internal static Func<DateTime> Now = () => DateTime.Now;

    internal static void ResetForTests()
    {
        Now = () => DateTime.Now;
        nowDateTime = DateTime.Now;
        mSaveTime = "";
    }

    public static DateTime GetNowDateTime(bool _isServerTime)
    {
        nowDateTime = Now();
        return nowDateTime;
    }

    public static void SaveTime() =>
        BF_PrefsStore.SetString(mSaveTimeName, GetNowDateTime(false).ToString(CultureInfo.CurrentCulture));

    public static string LoadTime()
    {
        mSaveTime = BF_PrefsStore.GetString(mSaveTimeName, "");
        return mSaveTime;
    }

    /// <summary>
    /// Seconds since the saved stamp (_CompareTime 0), else the seconds still to wait (0 once
    /// passed). With no readable stamp the elapsed time counts as 0.
    /// </summary>
    public static double DoElapsedTime(double _CompareTime)
    {
        var saved = LoadTime();
        double elapsed = DateTime.TryParse(saved, CultureInfo.CurrentCulture, DateTimeStyles.None, out var then)
            ? (GetNowDateTime(false) - then).TotalSeconds
            : 0;
        if (_CompareTime == 0) return elapsed;
        return elapsed > _CompareTime ? 0 : _CompareTime - elapsed;
    }
}
