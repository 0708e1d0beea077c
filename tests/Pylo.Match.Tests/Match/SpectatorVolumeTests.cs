/*
 * Checks that preparing a replay for watching carries the player's volumes over.
 * SpectatorVolumes.Keep wraps the Spectate call, which returns the folder of the scratch state,
 * and the platform and prefs are then read back.
 */
using Pylo.Platform.Tournament;

namespace Pylo.Tests.Match;

/// <summary>A watched replay plays at the player's saved volumes, not the scratch state's defaults.</summary>
[Collection("Game")]
public class SpectatorVolumeTests : GameTest
{
    [Fact]
    public void The_scratch_state_of_a_replay_takes_the_players_volumes()
    {
        var data = Directory.CreateTempSubdirectory("pylo-spectate-vol-").FullName;
        // Declared outside the try so that the cleanup can delete it; it stays null if Keep
        // throws.
        string? scratch = null;
        try
        {
            TournamentPlatform.Current.Configure(TournamentSettings.FromEnvironment() with { DataFolder = data });
            TournamentPlatform.Current.MusicVolume = 0.3f;
            TournamentPlatform.Current.SoundEffectsVolume = 0.4f;
            // The four volumes all differ, so a value copied to the wrong place would show.
            BF_PrefsStore.SetFloat(BF_Define.KEY_SETTING_SOUND_BGM_VALUE, 0.2f);
            BF_PrefsStore.SetFloat(BF_Define.KEY_SETTING_SOUND_EFFECT_VALUE, 0.25f);
            // A minimal replay is enough, as no match is played: no taps, and one run starting at
            // step 0.
            var replay = new Replay(CorvelGames.AppIdentity.Version, 5, 1, TournamentPlatform.Current.Templates[0].Id, [], [0], [], [], 0, 0, Replay.LivesOut, 10);

            scratch = SpectatorVolumes.Keep(TournamentPlatform.Current, () => ReplayCommands.Spectate(TournamentPlatform.Current, replay));

            Assert.Equal(0.3f, TournamentPlatform.Current.MusicVolume);
            Assert.Equal(0.4f, TournamentPlatform.Current.SoundEffectsVolume);
            Assert.Equal(0.2f, BF_PrefsStore.GetFloat(BF_Define.KEY_SETTING_SOUND_BGM_VALUE, -1f));
            Assert.Equal(0.25f, BF_PrefsStore.GetFloat(BF_Define.KEY_SETTING_SOUND_EFFECT_VALUE, -1f));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (var dir in new[] { data, scratch })
                if (dir != null) try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
