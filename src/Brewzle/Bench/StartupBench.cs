using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Brewzle.Bench;

/// <summary>
/// <c>--bench startup</c>: launches the game's own executable in a window several times, each on a fresh data folder
/// (a first launch: consent popup and all), and reports how long it takes from launch to the splash's first frame on
/// screen: as the launching process sees it (process creation and the runtime's start included) and as the child
/// reports it (from its process start time).
/// </summary>
internal static partial class StartupBench
{
    public const double BudgetMs = 1500;

    [GeneratedRegex(@"first frame presented at (\d+) ms since process start")]
    private static partial Regex Report();

    public static int Run(int runs, string dataFolder, TextWriter o, TextWriter err)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            err.WriteLine("brewzle: --bench startup needs a display (run it under xvfb-run)");
            return 2;
        }
        var (exe, prefix) = Executable();
        var launch = new List<double>();
        var reported = new List<double>();
        // one unmeasured launch first, so every measured one finds the files in the disk cache
        for (int i = -1; i < runs; i++)
        {
            var folder = Path.Combine(dataFolder, "bench-startup", "run" + (i + 1).ToString(CultureInfo.InvariantCulture));
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            var (ok, launchMs, childMs, problem) = Launch(exe, prefix, folder);
            if (!ok)
            {
                err.WriteLine($"brewzle: start-up run {i + 1}: {problem}");
                return 1;
            }
            if (i < 0) continue;
            launch.Add(launchMs);
            reported.Add(childMs);
            o.WriteLine(FormattableString.Invariant($"  run {i + 1}: first frame {launchMs,6:0} ms after launch ({childMs:0} ms after the child's process start)"));
        }
        launch.Sort();
        reported.Sort();
        double median = Median(launch);
        o.WriteLine(FormattableString.Invariant($"startup bench: {exe}{(prefix != null ? " " + prefix : "")}, {runs} runs, {Environment.ProcessorCount} cores"));
        o.WriteLine(FormattableString.Invariant($"  launch to first splash frame: median {median:0} ms, max {launch[^1]:0} ms (budget {BudgetMs:0} ms: {(launch[^1] <= BudgetMs ? "within" : "over")})"));
        o.WriteLine(FormattableString.Invariant($"  as the child reports it:      median {Median(reported):0} ms, max {reported[^1]:0} ms"));
        return 0;
    }

    private static double Median(List<double> sorted) => sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    /// <summary>
    /// This program's executable, or the runtime host and the entry assembly when it runs as <c>dotnet brewzle.dll</c>.
    /// The assembly is looked for beside the program (a single-file build has no file of its own, and runs as itself).
    /// </summary>
    private static (string Exe, string? Prefix) Executable()
    {
        var path = Environment.ProcessPath ?? "dotnet";
        var name = Path.GetFileNameWithoutExtension(path);
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return (path, Path.Combine(AppContext.BaseDirectory, typeof(StartupBench).Assembly.GetName().Name + ".dll"));
        return (path, null);
    }

    private static (bool Ok, double LaunchMs, double ChildMs, string Problem) Launch(string exe, string? prefix, string folder)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (prefix != null) psi.ArgumentList.Add(prefix);
        foreach (var a in new[] { "--mute", "--frames", "3", "--data-dir", folder }) psi.ArgumentList.Add(a);
        psi.Environment["BREWZLE_REPORT_FIRST_FRAME"] = "1";
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi);
        if (p == null) return (false, 0, 0, "could not start " + exe);
        double launchMs = -1, childMs = -1;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            var m = Report().Match(line);
            if (m.Success && launchMs < 0)
            {
                launchMs = sw.Elapsed.TotalMilliseconds;
                childMs = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            }
        }
        if (!p.WaitForExit(30000))
        {
            p.Kill();
            return (false, 0, 0, "the game did not exit");
        }
        if (launchMs < 0) return (false, 0, 0, $"the game reported no first frame (exit code {p.ExitCode})");
        return (true, launchMs, childMs, "");
    }
}
