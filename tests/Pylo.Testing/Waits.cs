namespace Pylo.Testing;

/// <summary>
/// Waits for work that arrives by no frame or moment a test can name: answers from the network that
/// a host hands over at a frame's start, a server's worker checking a replay. Each steps (or asks)
/// until its condition holds and fails the test, saying what did not happen, when it never does.
/// </summary>
public static class Waits
{
    /// <summary>How long a wait may take before the test fails; far more than any of them needs.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>Runs <paramref name="step"/> (a host's frame) until <paramref name="done"/>.</summary>
    /// <exception cref="TimeoutException"><paramref name="what"/> did not happen within <paramref name="limit"/> (default <see cref="Limit"/>).</exception>
    public static void StepUntil(Action step, Func<bool> done, string what, TimeSpan? limit = null)
    {
        var until = TimeProvider.System.GetUtcNow() + (limit ?? Limit);
        while (!done())
        {
            if (TimeProvider.System.GetUtcNow() > until) throw new TimeoutException($"{what} (after {(limit ?? Limit).TotalSeconds:0} s)");
            step();
            Thread.Sleep(1); // lets the threads the answers come from run
        }
    }

    /// <summary>Asks <paramref name="done"/> (a request to a server) every <paramref name="interval"/> (default 50 ms) until it says yes.</summary>
    /// <exception cref="TimeoutException"><paramref name="what"/> did not happen within <paramref name="limit"/> (default <see cref="Limit"/>).</exception>
    public static async Task AskUntilAsync(Func<Task<bool>> done, string what, TimeSpan? limit = null, TimeSpan? interval = null)
    {
        var until = TimeProvider.System.GetUtcNow() + (limit ?? Limit);
        while (!await done())
        {
            if (TimeProvider.System.GetUtcNow() > until) throw new TimeoutException($"{what} (after {(limit ?? Limit).TotalSeconds:0} s)");
            await Task.Delay(interval ?? TimeSpan.FromMilliseconds(50));
        }
    }
}
