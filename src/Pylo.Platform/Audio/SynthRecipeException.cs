namespace Pylo.Platform.Audio;

/// <summary>A recipe that cannot be rendered; <see cref="Field"/> is the path to the faulty value ("layers[1].pattern").</summary>
public sealed class SynthRecipeException : Exception
{
    public string Field { get; }
    public string Problem { get; }

    public SynthRecipeException(string field, string problem) : base($"{field}: {problem}")
    {
        Field = field;
        Problem = problem;
    }
}
