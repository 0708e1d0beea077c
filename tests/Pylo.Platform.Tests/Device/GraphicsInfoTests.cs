using Pylo.Platform.Device;
using Pylo.Platform.Hosting;

namespace Pylo.Platform.Tests.Device;

/// <summary>Tests that open the real window; one window per process at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection { }

[Collection("Window")]
public class GraphicsInfoTests
{
    [WindowFact]
    public void Graphics_facts_come_from_the_window_context()
    {
        using var host = new WindowHost("device info", 180, 320, multisample: false);
        host.Run(maxFrames: 1);
        Assert.NotEqual(DeviceInfo.Unknown, DeviceInfo.GraphicsDeviceName);
        Assert.NotEqual(DeviceInfo.Unknown, DeviceInfo.GraphicsDeviceVendor);
        Assert.Contains('.', DeviceInfo.GraphicsDeviceVersion);
        Assert.InRange(DeviceInfo.ShaderLevel, 10, 99);
        Assert.True(DeviceInfo.FlagShadow); // any context the window opens has depth textures
        Assert.InRange(DeviceInfo.GraphicsMemorySize, 0, 1 << 20);
        if (DeviceInfo.GraphicsDeviceName.Contains("llvmpipe"))
            Assert.True(DeviceInfo.GraphicsMemorySize > 0); // Mesa's renderer query answers
    }
}
