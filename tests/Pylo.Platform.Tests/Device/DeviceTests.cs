using Pylo.Platform.Device;
using Pylo.Platform.Hosting;

namespace Pylo.Platform.Tests.Device;

public class DeviceTests
{
    const string MachineId = "4c4c4544004a3910804bb7c04f503132";

    [Fact]
    public void Device_id_is_a_salted_digest_that_stays_the_same()
    {
        var a = DeviceId.Resolve(MachineId, "/nonexistent");
        Assert.Equal(a, DeviceId.Resolve(MachineId + "\n", "/nonexistent")); // as the file ends
        Assert.Matches("^[0-9a-f]{64}$", a);
        Assert.DoesNotContain(MachineId, a);
        Assert.NotEqual(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(MachineId))), a); // salted
        Assert.NotEqual(a, DeviceId.Resolve("another-machine", "/nonexistent"));

        Assert.Equal(DeviceId.Value, DeviceId.Value);
        Assert.Matches("^[0-9a-f]{64}$", DeviceId.Value);
        if (DeviceId.ReadMachineId() is { } real) Assert.DoesNotContain(real, DeviceId.Value);
    }

    [Fact]
    public void Without_a_machine_id_a_random_id_is_kept_in_the_data_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pylo-deviceid-" + Guid.NewGuid().ToString("N"), "data");
        try
        {
            var first = DeviceId.Resolve(null, folder);
            Assert.Matches("^[0-9a-f]{64}$", first);
            Assert.Equal(first, DeviceId.Resolve("uninitialized", folder)); // a machine-id file before first boot
            Assert.Equal(first, File.ReadAllText(Path.Combine(folder, DeviceId.FileName)));

            File.WriteAllText(Path.Combine(folder, DeviceId.FileName), "garbage");
            var replaced = DeviceId.Resolve(null, folder);
            Assert.NotEqual(first, replaced);
            Assert.Equal(replaced, DeviceId.Resolve(null, folder));
        }
        finally { Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true); }
    }

    [Fact]
    public void Device_info_reads_the_machine()
    {
        foreach (var text in new[] { DeviceInfo.OSName, DeviceInfo.OSVersion, DeviceInfo.DeviceModel, DeviceInfo.ProcessorType, DeviceInfo.EngineVersion })
            Assert.False(string.IsNullOrWhiteSpace(text));
        Assert.NotEqual(DeviceInfo.Unknown, DeviceInfo.OSName);
        Assert.True(DeviceInfo.SystemMemorySize > 0);
        Assert.True(DeviceInfo.ProcessorCount > 0);
        if (OperatingSystem.IsLinux()) Assert.Equal(DesktopOs.Linux, DeviceInfo.OSFamily);

        using var host = new HeadlessHost(); // no window: no graphics facts, and no failure
        Assert.Equal(DeviceInfo.Unknown, DeviceInfo.GraphicsDeviceName);
        Assert.Equal(0, DeviceInfo.ShaderLevel);
        Assert.False(DeviceInfo.FlagShadow);
        Assert.Equal(0, DeviceInfo.GraphicsMemorySize);
    }

    [Fact]
    public void Vibration_is_announced_and_lasts_its_length_in_real_time()
    {
        using var host = new HeadlessHost(frameDelta: 0.01f);
        var buzzes = new List<long>();
        int cancels = 0;
        Vibration.Vibrated += buzzes.Add;
        Vibration.Cancelled += () => cancels++;

        Vibration.Vibrate(0);
        Vibration.Vibrate(40);
        Assert.Equal(new long[] { 40 }, buzzes);
        host.Clock.TimeScale = 0f; // a paused game still buzzes for the whole length
        host.Step(3);
        Assert.True(Vibration.IsVibrating);
        host.Step(2);
        Assert.False(Vibration.IsVibrating);
        Vibration.Cancel();
        Assert.Equal(0, cancels); // nothing was running

        Vibration.Vibrate(1000);
        Vibration.Cancel();
        Assert.False(Vibration.IsVibrating);
        Assert.Equal(1, cancels);

        using var fresh = new HeadlessHost();
        Vibration.Vibrate(10); // a new host has its own listeners
        Assert.Equal(new long[] { 40, 1000 }, buzzes);
    }

    [Fact]
    public void Advertising_id_is_refused_with_one_answer()
    {
        var answers = new List<(string, bool, string)>();
        Assert.False(AdvertisingId.Request((id, tracking, error) => answers.Add((id, tracking, error))));
        Assert.Equal(new[] { ("", false, "not supported on this device") }, answers);
    }
}
