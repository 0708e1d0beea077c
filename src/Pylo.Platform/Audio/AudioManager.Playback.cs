namespace Pylo.Platform.Audio;

public sealed partial class AudioManager
{
    /// <summary>
    /// Plays one voice of a group and forgets it (it ends by itself unless the group loops).
    /// </summary>
    /// <param name="group">Sound group name.</param>
    /// <param name="volume">Factor on the voice's volume (1 = as configured).</param>
    /// <param name="pitch">Playback rate; null = group pitch × variation pitch × the default audio source's pitch.</param>
    /// <param name="delaySeconds">Real seconds before it starts; pausing holds the countdown.</param>
    /// <param name="variationName">A variation by name; null = a random one (not the last one played when there are several).</param>
    /// <returns>The voice, or null when the group or variation is unknown or has nothing to play,
    /// or when the group's sounds are still being made (the play then waits for them).</returns>
    public AudioVoice? PlaySound(string group, float volume = 1f, float? pitch = null, float delaySeconds = 0f, string? variationName = null)
    {
        var g = Group(group, "play");
        if (g == null) return null;
        if (g.IsPending)
        {
            _queued.Add(new QueuedPlay(g, volume, pitch, delaySeconds, variationName));
            return null;
        }
        var variation = ChooseVariation(g, variationName);
        if (variation == null) return null;

        var source = DefaultSource;
        float factor = Math.Max(0f, volume) * (source?.Volume ?? 1f);
        float p = pitch ?? g.Pitch * variation.Pitch * (source?.Pitch ?? 1f);
        if (g.MaxVoices > 0)
        {
            var live = VoicesOf(g).ToList();
            for (int i = 0; i <= live.Count - g.MaxVoices; i++) live[i].Stop();
            _voices.RemoveAll(v => v.IsFinished);
        }
        var voice = new AudioVoice(this, g, variation, factor, p, Math.Max(0f, delaySeconds));
        if (delaySeconds <= 0f) voice.Start(Device);
        _voices.Add(voice);
        return voice;
    }

    SoundVariation? ChooseVariation(SoundGroup g, string? name)
    {
        if (name != null)
        {
            var named = g.FindVariation(name);
            if (named == null) Warn($"Audio: play: sound group '{g.Name}' has no variation '{name}'.");
            return named;
        }
        int n = g.Variations.Count;
        if (n == 0) { Warn($"Audio: play: sound group '{g.Name}' has no variations."); return null; }
        int last = g.LastVariation;
        int pick = n == 1 ? 0 : last < 0 || last >= n ? Random.Next(n) : Random.Next(n - 1);
        if (n > 1 && last >= 0 && last < n && pick >= last) pick++;
        g.LastVariation = pick;
        return g.Variations[pick];
    }

    /// <summary>Stops every voice of the group, waiting ones included.</summary>
    public void StopAllOfSound(string group)
    {
        var g = Group(group, "stop");
        if (g == null) return;
        Unqueue(q => q == g);
        foreach (var v in VoicesOf(g)) v.Stop();
        _voices.RemoveAll(v => v.IsFinished);
    }

    /// <summary>Whether a voice of the group has started and not ended (paused voices count; waiting ones do not).</summary>
    public bool IsSoundGroupPlaying(string group)
    {
        var g = Group(group, "is playing");
        return g != null && _voices.Any(v => v.Group == g && v.DeviceVoice != null && !v.IsFinished);
    }

    /// <summary>Live voices of a group (waiting, playing or paused).</summary>
    public IReadOnlyList<AudioVoice> VoicesOfGroup(string group) =>
        _groups.TryGetValue(group, out var g) ? VoicesOf(g).ToList() : Array.Empty<AudioVoice>();
}
