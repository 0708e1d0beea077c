namespace Pylo.Servers.Tournament;

/// <summary>The tournament service's settings (the server's command line sets them).</summary>
public sealed record TournamentOptions
{
    /// <summary>A templates file in the game's format; null: the built-in four.</summary>
    public string? TemplatesFile { get; init; }

    /// <summary>Verification workers the server runs itself; more can run as their own processes.</summary>
    public int Workers { get; init; } = 1;

    /// <summary>The game (Pylo.dll or its executable) whose verifier the workers run; null: the one beside the server.</summary>
    public string? GamePath { get; init; }

    /// <summary>How long a claimed job stays a worker's before another may take it.</summary>
    public TimeSpan Lease { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>The longest one replay's check may take before its verifier process is killed.</summary>
    public TimeSpan ReplayTimeLimit { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Claims of one job (its verifier died or hung each time) before its entry is rejected.</summary>
    public int MaxAttempts { get; init; } = 3;

    /// <summary>How often an idle worker looks for jobs other instances queued (it is woken at once for its own).</summary>
    public TimeSpan PollInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>A new player's balance.</summary>
    public long StartingPoints { get; init; } = 100;
    public long StartingCashCents { get; init; } = 1000;

    /// <summary>Leases, deadlines and days are read from it (tests pass a fake one).</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
