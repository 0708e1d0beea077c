using System.Diagnostics;
using System.Reflection;
using System.Text.Json;

namespace Pylo.Testing;

/// <summary>
/// Runs a static method of a test assembly in a process of its own (the test assembly started as a
/// program, whose Main hands its arguments to <see cref="Serve"/>), and returns what it returned.
/// For long work on the game's process-wide singletons: in a child it needs no turn in the serial
/// game collection, and several run side by side.
/// </summary>
public static class ChildRun
{
    const string ResultMark = "child-result: ";
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>
    /// Runs <paramref name="type"/>'s public static <paramref name="method"/> (string arguments, a
    /// result that serialises to JSON) in a child process and returns its result; throws with the
    /// child's error output when it fails or takes longer than <paramref name="timeout"/>.
    /// </summary>
    public static T Call<T>(Type type, string method, TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(type.Assembly.Location);
        psi.ArgumentList.Add(type.FullName!);
        psi.ArgumentList.Add(method);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{type.Name}.{method} did not finish in its process within {timeout}");
        }
        var line = stdout.Result.Split('\n').LastOrDefault(l => l.StartsWith(ResultMark, StringComparison.Ordinal));
        if (p.ExitCode != 0 || line == null)
            throw new InvalidOperationException($"{type.Name}.{method} in its process: exit {p.ExitCode}\n{stderr.Result}\n{stdout.Result}");
        return JsonSerializer.Deserialize<T>(line[ResultMark.Length..], Json)!;
    }

    /// <summary>The child's side: runs the method its arguments name and prints the result; returns the exit code.</summary>
    public static int Serve(Assembly assembly, string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: TYPE METHOD [ARG...] (a test assembly runs one of its methods in a process of its own)");
            return 2;
        }
        var method = assembly.GetType(args[0], throwOnError: true)!.GetMethod(args[1], BindingFlags.Public | BindingFlags.Static)
            ?? throw new MissingMethodException(args[0], args[1]);
        object? result;
        try { result = method.Invoke(null, [args[2..]]); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Console.Error.WriteLine(e.InnerException);
            return 1;
        }
        Console.WriteLine(ResultMark + JsonSerializer.Serialize(result, method.ReturnType, Json));
        return 0;
    }
}
