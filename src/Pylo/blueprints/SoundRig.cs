namespace Pylo.Blueprints;

/// <summary>"BF_SoundRig": the persistent object that hands the game's sound groups and buses to the audio manager.</summary>
public static class SoundRig
{
    public const string Path = "Blueprints/Scene/BF_SoundRig";
    public const string ConfigurationPath = "Audio/pylo_sounds";

    // Rendering the synthesised sounds takes a moment; the clips are immutable, so one copy serves every host.
    static readonly Lazy<AudioConfiguration> Rendered = new(() => AudioConfiguration.LoadResource(ConfigurationPath));

    public static AudioConfiguration Configuration => Rendered.Value;

    public static void Register() => ResourceStore.RegisterTemplate(Path, () =>
    {
        var go = new GameObject("BF_SoundRig");
        go.AddComponent<KeepAcrossScenes>();
        go.AddComponent<SoundRigLoader>();
        go.AddComponent<AudioSource>();
        return go;
    });
}

/// <summary>Applies the game's audio configuration to the host's audio manager when the rig wakes.</summary>
public class SoundRigLoader : Component
{
    protected override void Awake() => EngineHost.Current.GetSystem<AudioManager>().Apply(SoundRig.Configuration);
}
