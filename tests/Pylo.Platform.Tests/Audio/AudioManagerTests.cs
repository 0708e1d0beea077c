/*
 * Tests AudioManager: volumes, stopping, pausing, fades, delays, voice limits, variation choice
 * and the choice of device. Most tests build their own AudioTestRig, start voices through
 * rig.Audio, move time on with rig.Host.Step, and then compare the manager's voice with its device
 * voice, found through rig.Dev. One step of the rig is 0.1 s, which the expected positions and end
 * times rest on. The rig's "cut" lasts 0.5 s at group volume 0.8 on BusEffect, which starts at
 * 0.5; "fail" lasts 1 s on the same bus; "bgm_title" loops on another bus at full volume.
 */
using Pylo.Platform.Audio;
using Pylo.Platform.Hosting;

namespace Pylo.Platform.Tests.Audio;

public class AudioManagerTests
{
    /// <summary>
    /// The device must hear the product of all five factors, and a later change to any of them must
    /// reach voices that are already playing.
    /// </summary>
    [Fact]
    public void Voice_volume_multiplies_variation_group_bus_master_and_factor_and_follows_changes()
    {
        using var rig = new AudioTestRig();
        var a = rig.Audio;
        // The variation is replaced before playing, so that its volume is not 1 and would be
        // missed if left out of the product.
        a.GetGroup("cut")!.Variations[0] = a.GetGroup("cut")!.Variations[0] with { Volume = 0.5f };
        var cut = a.PlaySound("cut", volume: 0.5f)!;
        var bgm = a.PlaySound("bgm_title")!;
        // Variation 0.5, group 0.8, bus 0.5, master 1 and the caller's factor 0.5 give 0.1.
        Assert.Equal(0.5f * 0.8f * 0.5f * 1f * 0.5f, rig.Dev(cut).Volume, 5);

        a.SetBusVolume("BusEffect", 1f);
        // Doubling the bus from 0.5 to 1 doubles the voice from 0.1 to 0.2.
        Assert.Equal(0.2f, rig.Dev(cut).Volume, 5);
        Assert.Equal(1f, rig.Dev(bgm).Volume, 5); // other bus untouched
        a.MasterVolume = 0.5f;
        a.SetGroupVolume("cut", 0.4f);
        // Group and master are now both halved, so 0.2 falls to 0.05, while the music feels only
        // the master and falls to 0.5.
        Assert.Equal(0.5f * 0.4f * 1f * 0.5f * 0.5f, rig.Dev(cut).Volume, 5);
        Assert.Equal(0.5f, rig.Dev(bgm).Volume, 5);
        Assert.Equal(0.4f, a.GetGroupVolume("cut"));
        Assert.Equal(1f, a.GetBusVolume("BusEffect"));
        a.SetBusVolume("BusEffect", 7f); // clamped
        Assert.Equal(1f, a.GetBusVolume("BusEffect"));
    }

    [Fact]
    public void Stopping_a_group_or_a_bus_leaves_the_others_playing()
    {
        using var rig = new AudioTestRig();
        var a = rig.Audio;
        var cut1 = a.PlaySound("cut")!;
        // Still waiting out its delay when the group is stopped, so it shows that stopping also
        // cancels voices that have not begun.
        var cut2 = a.PlaySound("cut", delaySeconds: 1)!;
        var fail = a.PlaySound("fail")!;
        var bgm = a.PlaySound("bgm_title")!;

        a.StopAllOfSound("cut");
        Assert.True(cut1.IsFinished && cut2.IsFinished && rig.Dev(cut1).WasStopped);
        Assert.False(a.IsSoundGroupPlaying("cut"));
        Assert.True(fail.IsPlaying && bgm.IsPlaying);
        // 1.2 s goes past the 1 s delay, so a start that was merely forgotten about would show up
        // as a device voice.
        rig.Host.Step(12); // the delayed one never starts
        Assert.Null(cut2.DeviceVoice);

        // The first "fail" lasted 1 s and has run out during those 12 steps, so the bus needs a
        // new voice to stop.
        a.PlaySound("fail");
        a.StopBus("BusEffect");
        Assert.False(a.IsSoundGroupPlaying("fail"));
        Assert.True(bgm.IsPlaying);
        a.StopEverything();
        Assert.Empty(a.Voices);
        Assert.All(rig.Device.Voices, v => Assert.True(v.IsFinished));
    }

    /// <summary>
    /// Pausing must freeze both the position of a sounding voice and the remaining delay of a
    /// waiting one.
    /// </summary>
    [Fact]
    public void Pause_holds_voices_and_delays_and_unpause_resumes_them()
    {
        using var rig = new AudioTestRig();
        var a = rig.Audio;
        var cut = a.PlaySound("cut")!;
        var late = a.PlaySound("fail", delaySeconds: 0.3f)!;
        var bgm = a.PlaySound("bgm_title")!;
        rig.Host.Step(2);

        a.PauseBus("BusEffect");
        rig.Host.Step(10);
        Assert.True(cut.IsPaused && !cut.IsFinished);
        // The voice had played two steps before the pause, and the ten steps since have not moved
        // it.
        Assert.Equal(0.2, rig.Dev(cut).Position, 6);
        // A full second has passed against a delay of 0.3 s, so the delay can only still be
        // running because the bus holds it.
        Assert.True(late.IsWaiting);
        Assert.True(bgm.IsPlaying);
        Assert.True(a.IsSoundGroupPlaying("cut")); // paused counts as playing

        a.UnpauseBus("BusEffect");
        rig.Host.Step(1);
        Assert.False(late.IsWaiting); // 0.1 s of delay was left
        // The cut stood at 0.2 s; one step and then two more bring it to its full 0.5 s.
        rig.Host.Step(2);
        Assert.True(cut.IsFinished);

        a.PauseEverything();
        // The late voice began two steps ago and lasts 1 s, so it is still there to be paused.
        Assert.True(bgm.IsPaused && late.IsPaused);
        var fresh = a.PlaySound("cut")!;
        Assert.True(fresh.IsPlaying); // pause affects voices already there
        a.UnpauseEverything();
        Assert.True(bgm.IsPlaying && late.IsPlaying);
    }

    /// <summary>
    /// The fade belongs to the voices that exist when it is asked for, each from its own level, and
    /// leaves the group's volume alone.
    /// </summary>
    [Fact]
    public void Fade_out_lowers_each_voice_to_silence_then_stops_it()
    {
        using var rig = new AudioTestRig();
        var a = rig.Audio;
        var bgm1 = a.PlaySound("bgm_title")!;
        var bgm2 = a.PlaySound("bgm_title", volume: 0.5f)!;
        var waiting = a.PlaySound("bgm_title", delaySeconds: 1)!;
        var other = a.PlaySound("fail")!;
        a.FadeOutAllOfSound("bgm_title", 0.4f);
        // A voice that has not begun has nothing to fade, so it is ended at once and cannot start
        // later at full volume.
        Assert.True(waiting.IsFinished);

        rig.Host.Step(2);
        // Halfway through the 0.4 s fade each voice is at half its own start: 1 becomes 0.5, and
        // 0.5 becomes 0.25.
        Assert.Equal(0.5f, rig.Dev(bgm1).Volume, 4);
        Assert.Equal(0.25f, rig.Dev(bgm2).Volume, 4);
        rig.Host.Step(2);
        Assert.True(bgm1.IsFinished && bgm2.IsFinished && rig.Dev(bgm1).WasStopped);
        Assert.False(a.IsSoundGroupPlaying("bgm_title"));
        Assert.True(other.IsPlaying);
        Assert.Equal(1f, a.GetGroupVolume("bgm_title")); // the group itself is not faded

        var again = a.PlaySound("bgm_title")!;
        // A fade of zero length stops the voice within the call, with no step needed.
        a.FadeOutAllOfSound("bgm_title", 0);
        Assert.True(again.IsFinished);
    }

    /// <summary>
    /// Unlike a fade-out, this moves the group's own volume and leaves its voices playing when it
    /// ends.
    /// </summary>
    [Fact]
    public void Group_fade_reaches_its_target_keeps_playing_and_calls_back_once()
    {
        using var rig = new AudioTestRig();
        var a = rig.Audio;
        var bgm = a.PlaySound("bgm_title")!;
        int calls = 0;
        a.FadeSoundGroupToVolume("bgm_title", 0.2f, 0.5f, () => calls++);
        rig.Host.Step(2);
        // After 0.2 s of 0.5 s the fade is 0.4 done, so the volume has gone from 1 to 0.68 on its
        // way to 0.2.
        Assert.Equal(1f - 0.8f * 0.4f, a.GetGroupVolume("bgm_title"), 4);
        Assert.Equal(a.GetGroupVolume("bgm_title"), rig.Dev(bgm).Volume, 4);
        Assert.Equal(0, calls);
        // Runs well past the end, so a callback made on each later step would be counted more than
        // once.
        rig.Host.Step(10);
        Assert.Equal(0.2f, a.GetGroupVolume("bgm_title"), 5);
        Assert.Equal(1, calls);
        Assert.True(bgm.IsPlaying);

        // A replaced fade never calls back; a zero-length fade calls back at once.
        int replaced = 0, immediate = 0;
        a.FadeSoundGroupToVolume("bgm_title", 1f, 1f, () => replaced++);
        rig.Host.Step(1);
        a.FadeSoundGroupToVolume("bgm_title", 0.6f, 0f, () => immediate++);
        // Two seconds is beyond the 1 s that the replaced fade would have taken, so its callback
        // had time to come if it were still alive.
        rig.Host.Step(20);
        Assert.Equal((0, 1), (replaced, immediate));
        Assert.Equal(0.6f, a.GetGroupVolume("bgm_title"), 5);
    }

    /// <summary>
    /// A mute silences voices already playing and those started later, but they keep using up their
    /// time.
    /// </summary>
    [Fact]
    public void Muted_group_plays_on_silently_and_unmuting_restores_its_volume()
    {
        using var rig = new AudioTestRig();
        var a = rig.Audio;
        var cut = a.PlaySound("cut")!;
        a.MuteGroup("cut");
        var cut2 = a.PlaySound("cut")!;
        Assert.True(a.IsGroupMuted("cut"));
        Assert.Equal((0f, 0f), (rig.Dev(cut).Volume, rig.Dev(cut2).Volume));
        rig.Host.Step(2);
        Assert.True(cut.IsPlaying);
        a.UnmuteGroup("cut");
        Assert.False(a.IsGroupMuted("cut"));
        // Back to group 0.8 times bus 0.5. The voice is 0.2 s into its 0.5 s, so it is still there
        // to be heard.
        Assert.Equal(0.4f, rig.Dev(cut).Volume, 5);
    }

    /// <summary>
    /// Times are checked on both sides of each boundary, one step before and at the step where the
    /// change is due.
    /// </summary>
    [Fact]
    public void Voices_start_after_their_delay_and_end_after_clip_length_over_pitch_in_real_time()
    {
        using var rig = new AudioTestRig();
        var a = rig.Audio;
        rig.Host.Clock.TimeScale = 0f; // a paused game: sound runs on
        var late = a.PlaySound("cut", delaySeconds: 0.25f)!;
        var fast = a.PlaySound("fail", pitch: 2f)!;
        var loop = a.PlaySound("bgm_title")!;
        Assert.True(late.IsWaiting);
        // A waiting voice has no counterpart on the device until its delay is over.
        Assert.DoesNotContain(rig.Device.Voices, v => v.Label == "cut");

        rig.Host.Step(2);
        Assert.True(late.IsWaiting);
        // The 0.25 s delay ends between two steps, so the voice starts at the next one, and its
        // length is counted from there.
        rig.Host.Step(1); // 0.3 s: due
        Assert.True(late.IsPlaying);
        rig.Host.Step(1);
        Assert.False(fast.IsFinished); // 0.4 s of real time; a 1 s clip at pitch 2 lasts 0.5 s
        rig.Host.Step(1);
        Assert.True(fast.IsFinished);
        rig.Host.Step(2); // late began at 0.3 s and lasts 0.5 s
        Assert.False(late.IsFinished);
        rig.Host.Step(1);
        Assert.True(late.IsFinished);
        // It ran to its end by itself; WasStopped is for voices cut short.
        Assert.False(rig.Dev(late).WasStopped);

        rig.Host.Step(30);
        Assert.True(loop.IsPlaying);
        Assert.True(rig.Dev(loop).Loops >= 1);
        Assert.True(a.IsSoundGroupPlaying("bgm_title"));
        // Finished voices leave the list, so only the looping one remains.
        Assert.Equal(new[] { loop }, a.Voices);
    }

    /// <summary>
    /// A wrong name must do no harm: calls return null, false or 0, and the log gets one warning
    /// for each operation and name, not one for each call.
    /// </summary>
    [Fact]
    public void Unknown_names_warn_once_and_change_nothing()
    {
        using var rig = new AudioTestRig();
        var a = rig.Audio;
        var warnings = new List<string>();
        // Only this test's names: other test classes may log at the same time.
        void Sink(LogLevel l, string m) { if (l == LogLevel.Warning && (m.Contains("'nope'") || m.Contains("'nobus'"))) lock (warnings) warnings.Add(m); }
        // The log event is static and outlives the test, so the handler is removed in the finally
        // block even when an assertion fails. The lock in it allows for messages from tests on
        // other threads.
        Log.Written += Sink;
        try
        {
            // The fade's callback throws, so a fade that was started for an unknown group would
            // fail the test.
            var operations = new Action[]
            {
                () => Assert.Null(a.PlaySound("nope")),
                () => Assert.Null(a.PlaySound("cut", variationName: "nope")),
                () => a.StopAllOfSound("nope"), () => a.FadeOutAllOfSound("nope", 1),
                () => a.FadeSoundGroupToVolume("nope", 0, 1, () => throw new InvalidOperationException("called")),
                () => a.MuteGroup("nope"), () => a.UnmuteGroup("nope"), () => Assert.False(a.IsGroupMuted("nope")),
                () => Assert.False(a.IsSoundGroupPlaying("nope")), () => a.SetGroupVolume("nope", 1),
                () => Assert.Equal(0f, a.GetGroupVolume("nope")), () => a.PauseBus("nobus"), () => a.UnpauseBus("nobus"),
                () => a.StopBus("nobus"), () => a.SetBusVolume("nobus", 1), () => Assert.Equal(0f, a.GetBusVolume("nobus")),
            };
            foreach (var op in operations) { op(); op(); }
            // 1.5 s is longer than the 1 s fades asked for above, so a callback wrongly kept would
            // have come by now.
            rig.Host.Step(15);
        }
        finally { Log.Written -= Sink; }
        // There are 16 operations and only two bad names, so a warning must be remembered by
        // operation as well as by name.
        Assert.Equal(16, warnings.Count); // each once, though each ran twice
        Assert.Contains(warnings, w => w.Contains("'nope'") && w.Contains("play"));
        Assert.Empty(a.Voices);
        Assert.False(a.HasGroup("nope"));
    }

    [Fact]
    public void Voice_limit_stops_the_oldest_and_variations_are_chosen_by_name_or_without_repeats()
    {
        using var rig = new AudioTestRig();
        var a = rig.Audio;
        var g = a.AddGroup("01", "BusEffect", AudioClip.Silence("a", 1), AudioClip.Silence("b", 1), AudioClip.Silence("c", 1));
        // The clips last 1 s and this test never steps the host, so a voice can only end by being
        // pushed out by the limit.
        g.MaxVoices = 2;
        var first = a.PlaySound("01")!;
        var second = a.PlaySound("01")!;
        var third = a.PlaySound("01")!;
        Assert.True(first.IsFinished);
        Assert.True(second.IsPlaying && third.IsPlaying);

        Assert.Equal("b", a.PlaySound("01", variationName: "b")!.Variation.Name);
        string? last = null;
        // Picking freely among three variations would get through 29 comparisons without a repeat
        // only about once in 130,000 runs. The first pass compares with null, so the voice chosen
        // by name above does not count.
        for (int i = 0; i < 30; i++)
        {
            string name = a.PlaySound("01")!.Variation.Name;
            Assert.NotEqual(last, name);
            last = name;
        }
    }

    /// <summary>
    /// A voice without a pitch of its own takes the one the source has when it is played; a pitch
    /// given in the call wins over it. A disabled source no longer serves as the default.
    /// </summary>
    [Fact]
    public void Voices_without_a_pitch_take_the_default_audio_source_pitch()
    {
        using var rig = new AudioTestRig();
        var source = new Pylo.Platform.Objects.GameObject("audio").AddComponent<AudioSource>();
        source.Pitch = 1.5f;
        Assert.Same(source, rig.Audio.DefaultSource);
        Assert.Equal(1.5f, rig.Audio.PlaySound("cut")!.Pitch);
        Assert.Equal(0.8f, rig.Audio.PlaySound("cut", pitch: 0.8f)!.Pitch);
        source.Pitch = 1f;
        Assert.Equal(1f, rig.Dev(rig.Audio.PlaySound("cut")!).Pitch);
        source.Enabled = false;
        Assert.Null(rig.Audio.DefaultSource);
    }

    /// <summary>
    /// The result depends on the machine, so the second half accepts either device, but takes the
    /// silent one only along with its warning.
    /// </summary>
    [Fact]
    public void Headless_host_gets_the_silent_device_and_a_missing_sound_card_falls_back_to_it()
    {
        using var host = new HeadlessHost();
        Assert.IsType<NullAudioDevice>(host.GetSystem<AudioManager>().Device);

        // The real device where one opens; on a machine without a sound card, the silent one and a warning.
        using var other = new HeadlessHost();
        var warnings = new List<string>();
        // The prefix keeps out warnings on other subjects that tests running at the same time may
        // log.
        void Sink(LogLevel l, string m) { if (l == LogLevel.Warning && m.StartsWith("Audio:", StringComparison.Ordinal)) lock (warnings) warnings.Add(m); }
        Log.Written += Sink;
        AudioManager real;
        try { other.AddSystem(real = new AudioManager(AudioDeviceChoice.Real)); }
        finally { Log.Written -= Sink; }
        if (real.Device is NullAudioDevice) Assert.Contains(warnings, w => w.Contains("silently"));
        else Assert.IsType<RaylibAudioDevice>(real.Device);
        // Plays a short clip on whichever device was opened. Nothing is asserted afterwards: the
        // test passes if playing and stepping throw nothing.
        real.AddBus("b");
        real.AddGroup("g", "b", AudioClip.Silence("s", 0.05));
        real.PlaySound("g");
        other.Step(10);
    }
}
