using Pylo.Platform.Audio;
using Pylo.Platform.Hosting;
using Raylib_cs;

namespace Pylo.Platform.Tests.Audio;

public class VoiceRampTests
{
    const int Rate = 48000;

    static float[] Sine(int frames, int channels, double hz = 440, float amp = 0.9f)
    {
        var x = new float[frames * channels];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
                x[f * channels + c] = amp * (float)Math.Sin(2 * Math.PI * hz * f / Rate);
        return x;
    }

    [Fact]
    public void A_stopped_voice_ramps_to_silence_in_10_to_20_ms_instead_of_cutting()
    {
        var ramp = new VoiceRamp();
        var wave = Sine(Rate / 10, 2); // 100 ms of stereo, processed in 10 ms blocks as a mixer would
        var output = new float[wave.Length];
        int stopFrame = Rate / 50 + 37; // mid-cycle, mid-block
        for (int start = 0; start < wave.Length; start += 2 * Rate / 100)
        {
            var block = wave.AsSpan(start, 2 * Rate / 100).ToArray();
            if (start / 2 <= stopFrame && stopFrame < start / 2 + block.Length / 2)
            {
                // The stop lands inside a block: the part before it plays untouched.
                int before = (stopFrame - start / 2) * 2;
                ramp.Process(block.AsSpan(0, before), 2, Rate);
                ramp.FadeOut();
                ramp.Process(block.AsSpan(before), 2, Rate);
            }
            else ramp.Process(block, 2, Rate);
            block.CopyTo(output, start);
        }

        Assert.True(ramp.IsSilent);
        // Untouched before the stop.
        for (int i = 0; i < stopFrame * 2; i++) Assert.Equal(wave[i], output[i]);
        // The envelope falls steadily: no step larger than the wave's own plus the ramp's slope.
        double maxWaveStep = 2 * Math.PI * 440 / Rate * 0.9;
        for (int f = stopFrame; f < wave.Length / 2 - 1; f++)
            Assert.True(Math.Abs(output[2 * f + 2] - output[2 * f]) <= maxWaveStep + 0.9 / (VoiceRamp.Seconds * Rate) + 1e-6, $"step at frame {f}");
        // Silent from 10-20 ms after the stop on, audible just before 10 ms.
        int lastSound = Array.FindLastIndex(output, s => s != 0) / 2;
        double rampMs = (lastSound - stopFrame) * 1000.0 / Rate;
        Assert.InRange(rampMs, 10, 20);
        Assert.Contains(output.Skip(2 * (stopFrame + Rate / 100)).Take(200), s => Math.Abs(s) > 0.05);
    }

    [Fact]
    public void A_paused_voice_ramps_down_and_comes_back_with_a_ramp_up()
    {
        var ramp = new VoiceRamp();
        ramp.FadeOut();
        var down = Enumerable.Repeat(1f, Rate / 20).ToArray();
        ramp.Process(down, 1, Rate);
        Assert.True(ramp.IsSilent);
        Assert.Equal(0f, down[^1]);
        ramp.FadeIn();
        Assert.False(ramp.IsSilent);
        var up = Enumerable.Repeat(1f, Rate / 20).ToArray();
        ramp.Process(up, 1, Rate);
        Assert.InRange(up[0], 0f, 0.01f);
        Assert.Equal(1f, up[^1]);
        Assert.True(up.Zip(up.Skip(1)).All(p => p.Second >= p.First));
    }

    [Fact]
    public void The_null_device_tracks_the_ramp_of_a_stop_while_the_voice_counts_as_stopped_at_once()
    {
        var device = new NullAudioDevice();
        var v = (NullVoice)device.Play(AudioClip.Silence("loop", 2), 1, 1, loop: true, "bgm");
        device.Update(0.5);
        Assert.Equal(1, v.Level);
        v.Stop();
        Assert.True(v.IsFinished && v.WasStopped);
        Assert.True(v.IsRampingOut);
        device.Update(0.005);
        Assert.InRange(v.Level, 0.6, 0.7);
        device.Update(0.005);
        device.Update(0.006);
        Assert.Equal(0, v.Level);
        Assert.False(v.IsRampingOut);
        Assert.Equal(0.5, v.Position, 6); // stopped where it was
    }

    [Fact]
    public void The_limiter_keeps_a_pile_up_under_its_ceiling_and_leaves_quiet_sound_alone()
    {
        var limiter = new PeakLimiter();
        var quiet = Sine(Rate / 10, 2, amp: 0.5f);
        var copy = quiet.ToArray();
        limiter.Process(quiet, 2, Rate);
        Assert.Equal(copy, quiet);
        Assert.Equal(1f, limiter.LowestGain);

        // Three loud cues at once over music: peaks near 2.
        var loud = Sine(Rate / 10, 2, 523, 0.6f).Zip(Sine(Rate / 10, 2, 659, 0.6f), (a, b) => a + b)
            .Zip(Sine(Rate / 10, 2, 784, 0.7f), (a, b) => a + b).ToArray();
        Assert.True(loud.Max(Math.Abs) > 1.5f);
        limiter.Process(loud, 2, Rate);
        Assert.True(loud.Max(Math.Abs) <= PeakLimiter.Ceiling + 1e-6f);
        Assert.True(limiter.LowestGain < 0.6f);
    }

    [Fact]
    public void Raylib_trace_lines_reach_the_game_log()
    {
        var seen = new List<(LogLevel, string)>();
        void OnWritten(LogLevel l, string m) { lock (seen) seen.Add((l, m)); }
        Log.Written += OnWritten;
        try
        {
            RaylibLog.Install();
            Raylib.TraceLog(TraceLogLevel.Warning, "AUDIO: routed-line-check");
            Raylib.TraceLog(TraceLogLevel.Info, "AUDIO: below-the-level-check");
        }
        finally { Log.Written -= OnWritten; }
        lock (seen)
        {
            Assert.Contains((LogLevel.Warning, "Raylib: AUDIO: routed-line-check"), seen);
            Assert.DoesNotContain(seen, e => e.Item2.Contains("below-the-level-check"));
        }
    }
}
