namespace Pylo.Platform.Audio;

public sealed partial class AudioManager
{
    readonly List<AudioSource> _sources = new();

    /// <summary>The first enabled <see cref="AudioSource"/>, whose pitch and volume voices take; null if none.</summary>
    public AudioSource? DefaultSource => _sources.Count > 0 ? _sources[0] : null;

    internal void AddSource(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void RemoveSource(AudioSource s) => _sources.Remove(s);
}
