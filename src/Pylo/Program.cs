using Pylo.Platform.Hosting;

namespace Pylo;

public static class Program
{
    public static int Main(string[] args)
    {
        // Window, showcase and the game's scenes are wired in as they land.
        using var host = new HeadlessHost();
        host.Step(1);
        return 0;
    }
}
