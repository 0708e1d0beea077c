using Pylo.Platform.Audio;
using Pylo.Platform.Hosting;

namespace Pylo.Platform.Tests.Audio;

public class AudioOutlineTests
{
    const string Json = """
        {
          "buses": [ { "name": "OutlineMusic", "volume": 1 }, { "name": "OutlineCues", "volume": 0.9 } ],
          "groups": [
            { "name": "o_bgm", "bus": "OutlineMusic", "volume": 0.5, "loop": true, "maxVoices": 1, "variations": [ { "recipe": "tone" } ] },
            { "name": "o_round", "bus": "OutlineCues", "volume": 0.8, "variations": [ { "recipe": "tone" } ] },
            { "name": "o_cut", "bus": "OutlineCues", "variations": [ { "recipe": "tone", "transpose": 5 } ] }
          ],
          "recipes": { "tone": { "tempo": 60, "layers": [ { "wave": "sine", "pattern": "C5:0.2" } ] } }
        }
        """;

    [Fact]
    public void Before_the_sounds_are_made_names_exist_volumes_stay_and_cues_wait_for_them()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var device = new NullAudioDevice();
        var audio = new AudioManager(device);
        host.AddSystem(audio);
        var warnings = new List<string>();
        void OnWritten(LogLevel l, string m) { if (l == LogLevel.Warning && (m.Contains("'o_") || m.Contains("'Outline"))) lock (warnings) warnings.Add(m); }
        Log.Written += OnWritten;
        try
        {
            var outline = AudioConfiguration.ParseOutline(Json);
            Assert.True(outline.IsOutline);
            Assert.All(outline.Groups, g => Assert.Empty(g.Variations));
            audio.Apply(outline);

            audio.SetBusVolume("OutlineMusic", 0.3f);
            audio.SetGroupVolume("o_round", 0.6f);
            Assert.Null(audio.PlaySound("o_bgm"));
            Assert.Null(audio.PlaySound("o_round", 0.5f));
            Assert.Null(audio.PlaySound("o_cut"));
            audio.StopAllOfSound("o_cut"); // a stop before the sounds exist drops what waited
            host.Step();
            Assert.Equal(2, audio.QueuedPlays);
            Assert.Empty(device.Voices);

            audio.Apply(AudioConfiguration.Parse(Json));
            Assert.Equal(0, audio.QueuedPlays);
            Assert.Equal(0.3f, audio.GetBusVolume("OutlineMusic"));
            Assert.Equal(0.6f, audio.GetGroupVolume("o_round"));
            Assert.Equal(new[] { "o_bgm", "o_round" }, device.Voices.Select(v => v.Label));
            Assert.Equal(0.5f * 0.3f, device.Voices[0].Volume, 5);
            Assert.Equal(0.6f * 0.9f * 0.5f, device.Voices[1].Volume, 5);
            Assert.True(audio.GetGroup("o_bgm")!.Loop);
            Assert.False(audio.GetGroup("o_bgm")!.IsPending);
        }
        finally { Log.Written -= OnWritten; }
        Assert.Empty(warnings);
    }
}
