namespace Pylo;

/// <summary>A command line that cannot be run; the message says why (printed with the usage, exit code 2).</summary>
public sealed class UsageException(string message) : Exception(message);
