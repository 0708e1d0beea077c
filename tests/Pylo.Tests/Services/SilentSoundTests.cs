/*
 * Holds SoundRig's silent setup against the rendered one: buses, groups and their settings must
 * agree while the clips have no sound, and a match with the same seed must end the same on either.
 * SoundRig.SilentHeadless is static, so it is switched back in a finally block.
 */
using Pylo.Blueprints;
using Pylo.Platform.Audio;

namespace Pylo.Tests.Services;

/// <summary>The command line's headless runs make the sound groups without synthesising them.</summary>
[Collection("Game")]
public class SilentSoundTests : GameTest
{
    [Fact]
    public void Silent_groups_and_buses_match_the_rendered_configuration_but_for_the_clips()
    {
        var silent = new HeadlessHost();
        var quiet = silent.GetSystem<AudioManager>();
        SoundRig.ApplySilent(quiet);
        Host.MakeCurrent();
        var full = Host.GetSystem<AudioManager>();
        full.Apply(SoundRig.Configuration);

        // Both sides are sorted, so the order in which buses are made does not matter, but a
        // missing or extra one does.
        Assert.Equal(full.Buses.Select(b => (b.Name, b.Volume)).Order(), quiet.Buses.Select(b => (b.Name, b.Volume)).Order());
        Assert.Equal(full.Groups.Select(g => g.Name).Order(), quiet.Groups.Select(g => g.Name).Order());
        foreach (var g in full.Groups)
        {
            var q = quiet.GetGroup(g.Name)!;
            Assert.Equal((g.Bus.Name, g.Volume, g.Loop, g.Pitch, g.MaxVoices), (q.Bus.Name, q.Volume, q.Loop, q.Pitch, q.MaxVoices));
            var clip = Assert.Single(q.Variations).Clip;
            Assert.Equal(0f, clip.Peak());
            Assert.True(clip.Length > 0, g.Name); // a looping voice never spins on an empty clip
        }
        silent.Dispose();
    }

    [Fact]
    public void A_headless_match_plays_on_silent_groups_and_gives_the_same_result()
    {
        Host.Dispose();
        var rendered = HeadlessMatch.Run(11);
        // Clears what the first run left in the singletons, so both runs of seed 11 start alike
        // and differ only in their sound groups.
        ResetSingletons();
        SoundRig.SilentHeadless = true;
        try { Assert.Equal(rendered, HeadlessMatch.Run(11)); }
        finally { SoundRig.SilentHeadless = false; }
    }
}
