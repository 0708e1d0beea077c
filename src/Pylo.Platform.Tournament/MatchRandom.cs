namespace Pylo.Platform.Tournament;

/// <summary>
/// A small seeded generator (SplitMix64) whose sequence is fixed by this code, not by the
/// runtime's version, so a seed replays the same match on every machine.
/// </summary>
public sealed class MatchRandom
{
    ulong _state;

    public MatchRandom(long seed) { _state = unchecked((ulong)seed); }

    public ulong NextUInt64()
    {
        ulong z = unchecked(_state += 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }

    /// <summary>A float in [0, 1): 24 random bits, so every value is exact in single precision.</summary>
    public float NextFloat() => (NextUInt64() >> 40) * (1f / (1 << 24));
}
