using Pylo.Platform.Objects;

namespace Pylo.Platform.Audio;

/// <summary>
/// A scene's audio source: the first one enabled becomes the host's default source, whose
/// <see cref="Pitch"/> and <see cref="Volume"/> apply to voices that the manager starts while it is
/// enabled (pitch only when the caller gives none). Changing them affects later voices, not
/// those already playing.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Playback rate factor; 1 = as recorded.</summary>
    public float Pitch { get; set; } = 1f;
    /// <summary>Volume factor, 0..1.</summary>
    public float Volume { get; set; } = 1f;

    protected internal override void OnEnable() => GameObject.World.Host.GetSystem<AudioManager>().AddSource(this);
    protected internal override void OnDisable() => GameObject.World.Host.TryGetSystem<AudioManager>()?.RemoveSource(this);
}
