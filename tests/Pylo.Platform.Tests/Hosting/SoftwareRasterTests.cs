/*
 * Checks the rasterizer's thread count, which follows the screen's pixels but is capped by the
 * processors.
 */
using Pylo.Platform.Hosting;

namespace Pylo.Platform.Tests.Hosting;

public class SoftwareRasterTests
{
    /// <summary>
    /// 1280 × 1024 is 1,310,720 pixels, or 3.7 shares, giving 4; a single processor overrides the
    /// minimum of two.
    /// </summary>
    [Theory]
    [InlineData(540 * 960, 15, 2)]
    [InlineData(1280 * 1024, 15, 4)]
    [InlineData(1920 * 1080, 15, 6)]
    [InlineData(2560 * 1440, 15, 11)]
    [InlineData(3840 * 2160, 15, 15)] // never more threads than processors
    [InlineData(3840 * 2160, 32, 24)]
    [InlineData(1280 * 1024, 1, 1)]
    public void The_rasterizer_gets_a_thread_per_350_000_screen_pixels_at_least_two(long pixels, int processors, int threads) =>
        Assert.Equal(threads, SoftwareRaster.ThreadsFor(pixels, processors));
}
