using System.Runtime.CompilerServices;

namespace Pylo.Platform.Tests;

static class TestSetup
{
    /// <summary>Before any test: the display stays up between the window tests, whose windows keep to a few render threads (see <see cref="DisplayKeeper"/>).</summary>
    [ModuleInitializer]
    internal static void Initialize()
    {
        DisplayKeeper.LimitRenderThreads();
        DisplayKeeper.Hold();
    }
}
