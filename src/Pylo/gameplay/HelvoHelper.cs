/*
 * Looks up scene objects on first read and keeps them for subclasses, searching again once the
 * kept object is no longer alive.
 */
using Pylo.Platform.Audio;

namespace Pylo;

/// <summary>Cached look-ups of the tower, the in-game screen and the audio source.</summary>
public class HelvoHelper : Component
{
    GameManager? _gameManager;
    InGame_Ui? _canvasManager;
    AudioSource? _audioSource;

    /// <summary>
    /// A search that finds nothing gives null, so callers must check; the next read searches again.
    /// </summary>
    protected GameManager? gameManager =>
        EngineObject.IsAlive(_gameManager) ? _gameManager : _gameManager = EngineObject.FindObjectOfType<GameManager>();

    protected InGame_Ui? canvasManager =>
        EngineObject.IsAlive(_canvasManager) ? _canvasManager : _canvasManager = EngineObject.FindObjectOfType<InGame_Ui>();

    protected AudioSource? audioSource =>
        EngineObject.IsAlive(_audioSource) ? _audioSource : _audioSource = EngineObject.FindObjectOfType<AudioSource>();
}
