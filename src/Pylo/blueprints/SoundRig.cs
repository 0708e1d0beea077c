namespace Pylo.Blueprints;

/// <summary>"BF_SoundRig": the persistent object that hands the game's sound groups and buses to the audio manager.</summary>
public static class SoundRig
{
    public const string Path = "Blueprints/Scene/BF_SoundRig";
    public const string ConfigurationPath = "Audio/pylo_sounds";

    // Rendering the synthesised sounds takes a moment; the clips are immutable, so one copy serves every
    // host. They are rendered once into the user's cache folder and read from there on later starts.
    static readonly Lazy<AudioConfiguration> Rendered = new(() => AudioConfiguration.LoadResource(ConfigurationPath, new SynthCache(CacheFile)));

    /// <summary>
    /// The file of the rendered sounds, in a folder of its own in the cache folder, apart from the
    /// promotion's icons there (read when the sounds are first needed).
    /// </summary>
    public static string CacheFile => System.IO.Path.Combine(Application.TemporaryCachePath, "sounds", "synth.cache");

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

    /// <summary>
    /// Headless runs from the command line, where nothing plays a sound: the groups and buses are
    /// made with silent one-second clips instead of being synthesised (set before the start-up).
    /// </summary>
    public static bool SilentHeadless { get; set; }

    /// <summary>The configuration's buses and groups (names, buses, volumes, loops, voice limits), every variation silent.</summary>
    internal static void ApplySilent(AudioManager audio)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(ResourceStore.LoadText(ConfigurationPath) ?? "{}",
            new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        foreach (var b in root.GetProperty("buses").EnumerateArray())
            audio.AddBus(b.GetProperty("name").GetString()!, b.TryGetProperty("volume", out var v) ? v.GetSingle() : 1f);
        foreach (var g in root.GetProperty("groups").EnumerateArray())
        {
            string name = g.GetProperty("name").GetString()!;
            var group = audio.AddGroup(name, g.GetProperty("bus").GetString()!, AudioClip.Silence(name, 1.0, 1000));
            if (g.TryGetProperty("volume", out var vol)) group.Volume = vol.GetSingle();
            if (g.TryGetProperty("loop", out var loop)) group.Loop = loop.GetBoolean();
            if (g.TryGetProperty("maxVoices", out var max)) group.MaxVoices = max.GetInt32();
            if (g.TryGetProperty("pitch", out var pitch)) group.Pitch = pitch.GetSingle();
        }
    }

    public static void Register() => ResourceStore.RegisterTemplate(Path, () =>
    {
        var go = new GameObject("BF_SoundRig");
        go.AddComponent<KeepAcrossScenes>();
        go.AddComponent<SoundRigLoader>();
        go.AddComponent<AudioSource>();
        return go;
    });
}
