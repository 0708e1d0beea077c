/*
 * Checks the services around the device: vibration and its saved setting, the installation id,
 * time elapsed since a saved stamp, the unique identifier, the locale codes, and the camera shake
 * that accompanies a vibration. Vibration is observed in two ways, as durations reported by the
 * Vibration.Vibrated event and as a camera that moves once the host has stepped. The event and the
 * BF_Time.Now clock are static, so the tests that touch them put them back in a finally block;
 * otherwise they would carry over into later tests.
 */
using Pylo.Platform.Device;

namespace Pylo.Tests.Services;

[Collection("Game")]
public class DeviceServicesTests : GameTest
{
    [Fact]
    public void Fall_buzzes_only_while_the_setting_is_on()
    {
        var buzzes = new List<long>();
        void On(long ms) => buzzes.Add(ms);
        Vibration.Vibrated += On;
        try
        {
            BF_Vibration.ResetForTests();
            BF_Vibration.Init();
            Assert.True(BF_Vibration.isActive());
            BF_Vibration.Fall();
            BF_Vibration.SaveOnOff(false);
            BF_Vibration.Fall();
            BF_Vibration.Vibrate(200);
            BF_Vibration.SetVibration(true);
            // 40 is the first Fall, 200 the direct Vibrate, which goes through although the
            // setting is off, and 1000 the buzz of SetVibration(true). The second Fall, made with
            // the setting off, leaves no entry.
            Assert.Equal(new long[] { 40, 200, 1000 }, buzzes);
            // The default is false, so true can only come from the store.
            Assert.True(BF_PrefsStore.GetBool(BF_Define.KEY_SETTING_VIBRATION, false));
            BF_Vibration.SetVibration(false);
            Assert.False(BF_Vibration.isActive());
        }
        finally { Vibration.Vibrated -= On; }
    }

    [Fact]
    public void Installation_id_is_plain_stable_and_remade_after_wipe()
    {
        var id = BF_SystemInfomation.GetUUID();
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, BF_SystemInfomation.GetUUID());
        // The id lies under its plain name, not under a digest as the entries of BF_PrefsStore do.
        Assert.Equal(id, Prefs.Entries["UUID"]);
        BF_PrefsStore.DeleteAll();
        Assert.NotEqual(id, BF_SystemInfomation.GetUUID());
        Assert.DoesNotContain(' ', BF_SystemInfomation.DeviceModel);
        Assert.Equal(BF_SystemInfomation.USER_ID, BF_SystemInfomation.UDID[^12..].ToUpperInvariant());
    }

    [Fact]
    public void Elapsed_time_against_the_saved_stamp()
    {
        var now = new DateTime(2026, 12, 23, 10, 0, 0);
        // The delegate captures the local variable, so assigning to now moves the clock without
        // waiting.
        BF_Time.Now = () => now;
        try
        {
            Assert.Equal(0, BF_Time.DoElapsedTime(0)); // nothing saved yet
            BF_Time.SaveTime();
            now = now.AddSeconds(20);
            // With 20 seconds gone, a span of 60 answers the 40 that remain, while a span of 0
            // answers the 20 elapsed. After 90 seconds the span of 60 is used up and gives 0, not
            // -30.
            Assert.Equal(40, BF_Time.DoElapsedTime(60), 3);
            Assert.Equal(20, BF_Time.DoElapsedTime(0), 3);
            now = now.AddSeconds(70);
            Assert.Equal(0, BF_Time.DoElapsedTime(60));
        }
        finally { BF_Time.Now = () => DateTime.Now; }
    }

    [Fact]
    public void Identifier_falls_back_to_udid_once_without_hardware_address()
    {
        var got = new List<string>();
        // The list is checked straight after the call, so the callback has to run before it
        // returns, and exactly once.
        DeviceUniqueIdentifier.GetUniqueIdentifier(got.Add);
        Assert.Equal(new[] { BF_SystemInfomation.UDID }, got);
        Assert.Equal("kr", BF_DeviceLocale.GetCountry());
        Assert.Equal(new[] { "ko", "ja", "en", "zh", "th" }, BF_DeviceLocale.AndroidLocaleCodes);
        Assert.Equal(new[] { "ko", "ja", "en", "zh-Hans", "zh-Hant", "th" }, BF_DeviceLocale.IosLocaleCodes);
    }
}

[Collection("Game")]
public class CameraShakeTests : GameTest
{
    [Fact]
    public void A_fall_shakes_the_camera_for_its_duration_only_while_vibration_is_on()
    {
        var cam = new GameObject("cam");
        // Away from the origin, so a shake that ended by resetting the camera to zero would fail.
        cam.Transform.Position = new Vector3(1, 2, 3);
        var shake = cam.AddComponent<CameraShake>();
        BF_Vibration.Init();
        BF_Vibration.Fall(); // 40 ms
        Host.Step();
        Assert.True(shake.IsShaking);
        Assert.NotEqual(new Vector3(1, 2, 3), cam.Transform.Position);
        // 0.1 seconds outlasts the 40 ms shake, after which the camera must be back where it
        // stood, within rounding.
        Host.StepSeconds(0.1f);
        Assert.False(shake.IsShaking);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), cam.Transform.Position) < 1e-5f);

        BF_Vibration.SaveOnOff(false);
        BF_Vibration.Fall();
        Host.Step();
        Assert.False(shake.IsShaking);

        BF_Vibration.SetVibration(true); // the one-second confirmation buzz
        Host.Step();
        Assert.True(shake.IsShaking);
        BF_Vibration.SetVibration(false); // switching off stops it at once
        Host.Step();
        Assert.False(shake.IsShaking);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), cam.Transform.Position) < 1e-5f);
    }
}
