namespace Pylo.Platform.Audio;

/// <summary>A bad audio configuration: names the sound group (when the fault lies in one) and the field.</summary>
public sealed class AudioConfigException : Exception
{
    public string? Group { get; }
    public string Field { get; }
    public string Problem { get; }

    public AudioConfigException(string? group, string field, string problem, Exception? inner = null)
        : base(group != null
            ? $"Audio configuration: sound group '{group}', field '{field}': {problem}"
            : $"Audio configuration: field '{field}': {problem}", inner)
    {
        Group = group;
        Field = field;
        Problem = problem;
    }
}
