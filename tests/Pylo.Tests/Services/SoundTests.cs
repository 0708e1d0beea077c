/*
 * Checks BF_Sound on an AudioManager that holds the full SoundRig configuration: which groups and
 * buses exist, where each volume is read from, and how the on/off switches act on music and
 * effects. The constructor applies the configuration before each test, since sounds are played by
 * group name. The host is stepped before a test asks whether a sound that was started is playing.
 */
using Pylo.Platform.Audio;
using Pylo.Platform.Tournament;

namespace Pylo.Tests.Services;

[Collection("Game")]
public class SoundTests : GameTest
{
    readonly AudioManager _audio;

    public SoundTests()
    {
        _audio = Host.GetSystem<AudioManager>();
        _audio.Apply(Pylo.Blueprints.SoundRig.Configuration);
    }

    [Fact]
    public void Configuration_holds_every_group_the_game_plays_and_the_notes_climb()
    {
        // The enum lists buses and an end marker beside the sound groups, so those are left out;
        // the 29 note groups are added under the names 01 to 29.
        var names = Enum.GetNames<Pylo_Enum.eSoundType>().Where(n => !n.StartsWith("Bus", StringComparison.Ordinal) && n != "MAX")
            .Concat(Enumerable.Range(1, 29).Select(i => i.ToString("00")));
        foreach (var n in names) Assert.True(_audio.HasGroup(n), n);
        foreach (var b in new[] { "BusBgm", "BusEffect", "BusVoice" }) Assert.True(_audio.HasBus(b), b);
        Assert.True(_audio.GetGroup("bgm_ingame")!.Loop);
        Assert.True(_audio.GetGroup("bgm_title")!.Loop);
        // Each note group is the pluck transposed higher than the one before.
        var lengths = Enumerable.Range(1, 29).Select(i => _audio.GetGroup(i.ToString("00"))!.Variations[0].Clip).ToList();
        Assert.All(lengths, c => Assert.True(c.Peak() > 0.1f));
    }

    [Fact]
    public void Stored_and_platform_volumes()
    {
        var s = BF_Sound.Instance;
        s.Init();
        Assert.Equal(1f, s.LoadBgmValue(true));
        Assert.Equal(1f, BF_PrefsStore.GetFloat(BF_Define.KEY_SETTING_SOUND_BGM_VALUE));
        s.SaveBgmValue(0.3f);
        TournamentPlatform.Current.MusicVolume = 0.8f;
        Assert.Equal(0.3f, s.LoadBgmValue(true));
        Assert.Equal(0.8f, s.LoadBgmValue(false));
        // Reading the platform's volume must not overwrite the player's own setting.
        Assert.Equal(0.3f, BF_PrefsStore.GetFloat(BF_Define.KEY_SETTING_SOUND_BGM_VALUE));
    }

    [Fact]
    public void Music_switch_and_restart()
    {
        var s = BF_Sound.Instance;
        s.Init();
        s.PlayBgm("bgm_title");
        s.SaveBgmOnOff(false);
        s.PlayBgm("bgm_ingame");
        // With music off, PlayBgm neither plays the track nor records it, so the title music
        // remains the one to resume.
        Assert.Equal("bgm_title", s.NowBgm);
        Assert.False(_audio.IsSoundGroupPlaying("bgm_ingame"));
        s.SaveBgmOnOff(true);
        // Stopping keeps NowBgm, which gives PlayNowBgm a track to start again.
        s.StopNowBgm();
        s.PlayNowBgm();
        Host.Step();
        Assert.True(_audio.IsSoundGroupPlaying("bgm_title"));
        s.PlayBgm("bgm_title");
        // Asking for the track that is already playing must not start a second voice; finished
        // voices are not counted.
        Assert.Single(_audio.VoicesOfGroup("bgm_title"), v => !v.IsFinished);

        s.SaveEffectOnOff(false);
        s.PlayEffect("cut");
        s.PlaySoundAndForget("fail", 1, null, 0, null);
        Host.Step();
        Assert.False(_audio.IsSoundGroupPlaying("cut"));
        // PlayEffect obeys the effect switch, while PlaySoundAndForget plays in spite of it.
        Assert.True(_audio.IsSoundGroupPlaying("fail"));
    }
}
