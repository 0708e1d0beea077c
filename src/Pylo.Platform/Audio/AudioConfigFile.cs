namespace Pylo.Platform.Audio;

/// <summary>
/// The audio configuration as written in JSON: buses, sound groups and named synth recipes.
/// <code>
/// {
///   "buses":   [ { "name": "BusEffect", "volume": 1 } ],
///   "recipes": { "click": { "layers": [ { "wave": "square", "pattern": "C6:0.05" } ] } },
///   "groups":  [ { "name": "button", "bus": "BusEffect", "volume": 0.8, "maxVoices": 4,
///                  "variations": [ { "recipe": "click" }, { "file": "Audio/click2.wav" } ] } ]
/// }
/// </code>
/// A variation is exactly one of <c>file</c> (a resource path, WAV/OGG/MP3), <c>recipe</c> (a name in
/// <c>recipes</c>) or <c>synth</c> (a recipe written in place).
/// </summary>
public sealed record AudioConfigFile
{
    public List<BusConfig> Buses { get; set; } = new();
    public List<GroupConfig> Groups { get; set; } = new();
    public Dictionary<string, SynthRecipe> Recipes { get; set; } = new();
}

/// <summary>A bus entry: name and linear volume 0..1.</summary>
public sealed record BusConfig
{
    public string? Name { get; set; }
    public float Volume { get; set; } = 1f;
}

/// <summary>A sound group entry: name, bus, volume 0..1, loop, pitch, voice limit and its variations.</summary>
public sealed record GroupConfig
{
    public string? Name { get; set; }
    public string? Bus { get; set; }
    public float Volume { get; set; } = 1f;
    /// <summary>Voices repeat until stopped (music).</summary>
    public bool Loop { get; set; }
    public float Pitch { get; set; } = 1f;
    /// <summary>Most voices at once; 0 = no limit.</summary>
    public int MaxVoices { get; set; }
    public List<VariationConfig>? Variations { get; set; }
}

/// <summary>A variation entry: exactly one of a file, a named recipe or an inline recipe, with volume and pitch factors.</summary>
public sealed record VariationConfig
{
    /// <summary>Defaults to the file's or recipe's name.</summary>
    public string? Name { get; set; }
    /// <summary>Resource path, with or without extension ("Audio/bgm_title").</summary>
    public string? File { get; set; }
    public string? Recipe { get; set; }
    public SynthRecipe? Synth { get; set; }
    /// <summary>Semitones added to a recipe (one recipe, many pitches).</summary>
    public int Transpose { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
}
