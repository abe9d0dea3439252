/*
 * Lets tests run a .NET program in its own process and gives them throwaway folders. Start builds
 * the dotnet command with captured output, and Run adds a time limit and collects the exit code
 * and both streams. A caller of Start owns the returned process, while Run disposes its own.
 */
using System.Diagnostics;

namespace Brewzle.Tests.Support;

/// <summary>Starts the test probe or the game as a separate process.</summary>
public static class ChildProcess
{
    public static string ProbeDll => Path.Combine(AppContext.BaseDirectory, "Brewzle.TestProbe.dll");
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "brewzle.dll");

    public static Process Start(string dll, params string[] args) => Start(null, dll, args);

    /// <summary>Starts with changes to the environment (a null value removes the variable).</summary>
    public static Process Start(IReadOnlyDictionary<string, string?>? env, string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
            if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        // The dll goes first, because dotnet passes what follows it on to the program.
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>Runs to the end; returns exit code, stdout and stderr.</summary>
    public static (int Code, string Out, string Err) Run(string dll, TimeSpan timeout, params string[] args) => Run(null, dll, timeout, args);

    public static (int Code, string Out, string Err) Run(IReadOnlyDictionary<string, string?>? env, string dll, TimeSpan timeout, params string[] args)
    {
        using var p = Start(env, dll, args);
        // Both streams are read before the wait: a child that fills a pipe nobody empties would
        // block and never exit.
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // True also ends the processes the child started.
            p.Kill(true);
            throw new TimeoutException($"{Path.GetFileName(dll)} {string.Join(' ', args)} did not finish in {timeout}");
        }
        return (p.ExitCode, outTask.Result, errTask.Result);
    }
}

public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("brewzle-test-").FullName;
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        // A folder that cannot be deleted is left behind, so cleaning up does not fail a test that
        // passed.
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
