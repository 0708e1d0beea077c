using System.Runtime.CompilerServices;

namespace Pylo.Tests;

static class TestSetup
{
    /// <summary>
    /// Before any test: this process's statistics and promotion addresses are its own (see
    /// <see cref="TestAddresses"/>), and its display stays up between its window tests (see <see cref="DisplayKeeper"/>).
    /// </summary>
    [ModuleInitializer]
    internal static void Initialize()
    {
        TestAddresses.Install();
        DisplayKeeper.LimitRenderThreads(); // inherited by the window runs too
        DisplayKeeper.Hold();
    }
}
