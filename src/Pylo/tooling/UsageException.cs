namespace Pylo;

/// <summary>A command line that cannot be run; the message says why (exit code 2).</summary>
/// <param name="showUsage">The line named something that is no option at all: the usage follows the message.</param>
public sealed class UsageException(string message, bool showUsage = false) : Exception(message)
{
    public bool ShowUsage { get; } = showUsage;
}
