/*
 * Feeds BF_Sound volumes outside 0 to 1 and checks what it hands back. LoadBgmValue(true) reads
 * the preference store and LoadBgmValue(false) the tournament platform, so the two tests cover
 * both sources.
 */
using Pylo.Platform.Tournament;

namespace Pylo.Tests.Services;

[Collection("Game")]
public class HostileVolumeTests : GameTest
{
    [Theory]
    [InlineData(float.NaN, 1f, true)]
    [InlineData(float.PositiveInfinity, 1f, true)]
    [InlineData(float.NegativeInfinity, 1f, true)]
    [InlineData(1e38f, 1f, false)]
    [InlineData(1.5f, 1f, false)]
    [InlineData(0f, 0f, false)]
    [InlineData(-0.5f, 1f, true)]
    public void Stored_volume_reads_within_0_and_1(float stored, float expected, bool rewritten)
    {
        foreach (var (key, load) in new (string, Func<bool, float>)[]
                 {
                     (BF_Define.KEY_SETTING_SOUND_BGM_VALUE, BF_Sound.Instance.LoadBgmValue),
                     (BF_Define.KEY_SETTING_SOUND_EFFECT_VALUE, BF_Sound.Instance.LoadEffectValue),
                 })
        {
            BF_PrefsStore.SetFloat(key, stored);
            // A stored -0.5 reads as 1, not 0: like NaN and the infinities it is replaced by full
            // volume. 1.5 also reads as 1, but stays 1.5 in the store.
            Assert.Equal(expected, load(true));
            // A value that is no volume at all is replaced in the store; a merely large one is only clamped.
            var after = BF_PrefsStore.GetFloat(key, -7f);
            // The default of -7 matches no case, so an entry that had been deleted would fail on
            // either branch.
            if (rewritten) Assert.Equal(1f, after);
            else Assert.Equal(stored, after);
        }
    }

    [Fact]
    public void Platform_volume_out_of_range_is_clamped_in_a_match()
    {
        // A valid stored volume: a result of 1 below shows that the platform's value was clamped,
        // and not that the stored one was used.
        BF_PrefsStore.SetFloat(BF_Define.KEY_SETTING_SOUND_BGM_VALUE, 0.5f);
        TournamentPlatform.Current.MusicVolume = float.NaN;
        Assert.Equal(1f, BF_Sound.Instance.LoadBgmValue(false));
        TournamentPlatform.Current.MusicVolume = 1e38f;
        Assert.Equal(1f, BF_Sound.Instance.LoadBgmValue(false));
    }
}
