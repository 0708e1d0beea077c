namespace Pylo.Platform.Audio;

public sealed partial class AudioManager
{
    /// <summary>Loads a JSON configuration resource (path without extension) and applies it.</summary>
    public void LoadConfiguration(string resourcePath) => Apply(AudioConfiguration.LoadResource(resourcePath));

    /// <summary>
    /// Adds the configuration's buses and groups. A group of a name already present is replaced
    /// (its voices stop); other groups and buses stay.
    /// </summary>
    public void Apply(AudioConfiguration config)
    {
        foreach (var b in config.Buses) AddBus(b.Name, b.Volume);
        foreach (var g in config.Groups)
        {
            var group = AddGroup(g.Name, g.Bus);
            group.Variations.AddRange(g.Variations);
            group.Loop = g.Loop;
            group.Pitch = g.Pitch;
            group.MaxVoices = g.MaxVoices;
            group.Volume = g.Volume;
        }
    }
}
