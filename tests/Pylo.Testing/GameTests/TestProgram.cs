namespace Pylo.Tests;

/// <summary>The test assembly as a program: runs one of its methods in a process of its own (see <see cref="ChildRun"/>).</summary>
static class TestProgram
{
    static int Main(string[] args) => ChildRun.Serve(typeof(TestProgram).Assembly, args);
}
