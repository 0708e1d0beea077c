using Raylib_cs;

namespace Pylo.Platform.Audio;

static class WaveExtensions
{
    // Raylib's Wave.SampleCount holds frames (per channel), despite its name.
    public static uint FrameCount(this Wave w) => w.SampleCount;
    public static uint SampleCount(this Wave w) => w.SampleCount * w.Channels;
}
