namespace Pylo.Servers.Tests;

// The cluster as a test fixture; the rest of it has no test framework in it, so the benchmarks share it.
public sealed partial class PostgresCluster : IAsyncLifetime;
