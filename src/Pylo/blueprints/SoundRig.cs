namespace Pylo.Blueprints;

/// <summary>"BF_SoundRig": the persistent object that hands the game's sound groups and buses to the audio manager.</summary>
public static class SoundRig
{
    public const string Path = "Blueprints/Scene/BF_SoundRig";
    public const string ConfigurationPath = "Audio/pylo_sounds";

    // Rendering the synthesised sounds takes a moment; the clips are immutable, so one copy serves every host.
    static readonly Lazy<AudioConfiguration> Rendered = new(() => AudioConfiguration.LoadResource(ConfigurationPath));

    public static AudioConfiguration Configuration => Rendered.Value;

    // The names and volumes alone, read in a moment: they exist before the sounds are rendered.
    static readonly Lazy<AudioConfiguration> Outlined = new(() => AudioConfiguration.LoadOutline(ConfigurationPath));

    public static AudioConfiguration Outline => Outlined.Value;

    /// <summary>
    /// MIDI number of the perfect-placement note <paramref name="number"/> (1 to 29): a semitone
    /// a note up from G4, so 29 strictly rising notes stay within two octaves and a third (B6).
    /// </summary>
    public static int PerfectNoteMidi(int number) => 66 + number;

    static Task<AudioConfiguration>? _background;

    /// <summary>Renders the sounds on a worker thread (once); the window's start-up does not wait for them.</summary>
    public static Task<AudioConfiguration> RenderInBackground() => _background ??= Task.Run(() =>
    {
        // The outline first: the sound rig asks for it on the main thread early in start-up.
        _ = Outlined.Value;
        return Rendered.Value;
    });

    public static void Register() => ResourceStore.RegisterTemplate(Path, () =>
    {
        var go = new GameObject("BF_SoundRig");
        go.AddComponent<KeepAcrossScenes>();
        go.AddComponent<SoundRigLoader>();
        go.AddComponent<AudioSource>();
        return go;
    });
}

/// <summary>
/// Hands the game's audio configuration to the host's audio manager: at once without a window
/// (so headless runs are exact from the first frame), as soon as it is rendered in the window.
/// Until then the buses and groups exist as an outline: volumes set meanwhile stay, and cues
/// asked for wait and play when the sounds arrive.
/// </summary>
public class SoundRigLoader : Component
{
    protected override void Awake()
    {
        if (!EngineHost.Current.HasWindow) { Apply(SoundRig.Configuration); return; }
        var rendering = SoundRig.RenderInBackground();
        if (rendering.IsCompleted) { Apply(rendering.Result); return; }
        Apply(SoundRig.Outline);
        StartRoutine(ApplyWhenRendered(rendering));
    }

    IEnumerator ApplyWhenRendered(Task<AudioConfiguration> rendering)
    {
        while (!rendering.IsCompleted) yield return null;
        Apply(rendering.Result);
    }

    static void Apply(AudioConfiguration config) => EngineHost.Current.GetSystem<AudioManager>().Apply(config);
}
