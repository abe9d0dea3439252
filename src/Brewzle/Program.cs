using Brewzle.Game;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"brewzle: {e.Message}");
            return 2;
        }
        if (cl.Help) { Console.Write(CommandLine.HelpText()); return 0; }
        if (cl.Version) { Console.WriteLine($"brewzle {typeof(Program).Assembly.GetName().Version?.ToString(3)}"); return 0; }
        return Run(cl, Console.Out, Console.Error);
    }

    /// <summary>Runs what the command line asks for; a failure at start is one line on <paramref name="stderr"/> and status 1.</summary>
    public static int Run(CommandLine cl, TextWriter stdout, TextWriter stderr)
    {
        try { return RunChecked(cl, stdout, stderr); }
        catch (StartupException e)
        {
            stderr.WriteLine($"brewzle: {e.Message}");
            return 1;
        }
    }

    private static int RunChecked(CommandLine cl, TextWriter stdout, TextWriter stderr)
    {
        if (cl.SelfTest != null) return FaultSelfTest.Run(cl, stdout, stderr);
        if (cl.ExportSounds != null) return ExportSounds.Run(cl.ExportSounds, stdout, stderr);
        if (cl.ExportIcon != null) return ExportIcon.Run(cl.ExportIcon, cl.IconSize ?? ExportIcon.DefaultSize, stdout, stderr);
        if (cl.Sandbox == "") { SandboxCommand.List(stdout); return 0; }
        if (cl.Gallery && cl.Headless) return ArtTools.Sheets(Path.Combine(cl.DataDir ?? ".", "gallery"), stdout);
        if (cl.Bench == "render")
        {
            if (cl.Headless) { stderr.WriteLine("brewzle: --bench render needs a window (drop --headless)"); return 2; }
            return Bench.RenderBench.Run(cl.Particles, cl.Screenshot, cl.ScreenshotAt, cl.Seconds, cl.Verbose, stdout, cl.Window);
        }
        var data = cl.DataDir != null ? Path.GetFullPath(cl.DataDir) : DataFolders.DefaultDataFolder();
        // The log is kept with the platform's state files; a run on a data folder of its own keeps it there.
        var logs = cl.DataDir != null ? null : DataFolders.DefaultStateFolder();
        // Showing the kit's file only reads: a read-only data folder will do.
        if (cl.KitShow) return KitCommands.Show(data, stdout, stderr);
        var problem = DataFolders.CheckWritable(data);
        if (problem != null)
        {
            stderr.WriteLine($"brewzle: cannot write to the data folder {data}: {problem}");
            return 1;
        }
        if (cl.Bench != null) return Bench.BenchCommand.Run(cl, data, stdout, stderr);
        if (cl.KitSync) return KitCommands.Sync(cl, new HostOptions { Seed = cl.Seed ?? Environment.TickCount, DataFolder = data, LogFolder = logs, Verbose = cl.Verbose, Errors = stderr }, stdout);
        if (cl.Sandbox != null)
        {
            var sandbox = new HostOptions { Seed = cl.Seed ?? Environment.TickCount, DataFolder = data, LogFolder = logs, Verbose = cl.Verbose, Errors = stderr };
            return SandboxCommand.Run(cl, sandbox, g => RunHeadless(g, sandbox, cl), stderr);
        }
        var game = new BrewzleGame(cl.KitServer);
        Brewzle.Game.Autoplay.Autoplayer? autoplayer = null;
        Engine? engine = null;
        int levels = cl.Levels ?? 3;
        var options = new HostOptions
        {
            Seed = cl.Seed ?? Environment.TickCount,
            DataFolder = data,
            LogFolder = logs,
            Verbose = cl.Verbose,
            Errors = stderr,
            FirstScene = cl.Scene ?? 0,
            Ads = cl.Ads ?? AdNetworkMode.Fill,
            WallClock = new SystemWallClock(cl.Clock),
            BeforeFirstScene = e =>
            {
                engine = e;
                if (cl.Autoplay) autoplayer = Brewzle.Game.Autoplay.Autoplayer.Attach(e, levels, stdout);
            },
        };
        if (cl.Autoplay)
        {
            int rc = cl.Headless ? RunHeadless(game, options, cl, maxSeconds: (levels + 1) * 240f) : WindowRunner.Run(game, options, cl, stderr);
            if (rc != 0) return rc;
            if (autoplayer == null || !autoplayer.Finished) { stdout.WriteLine("autoplay: did not finish"); return 1; }
            // A run whose progress could not be saved is no success, however well it played.
            if (engine?.Prefs.SaveProblem != null) return 1;
            return autoplayer.Failed == 0 && !autoplayer.Stuck && autoplayer.Won == levels + 1 ? 0 : 1;
        }
        // --scene K picks the gallery's first page (1-based) instead of a scene
        if (cl.Gallery) return WindowRunner.Run(ArtTools.GalleryGame(ArtLibrary.DensityFor(cl.Window?.W ?? 540), Math.Max(0, (cl.Scene ?? 1) - 1)), new HostOptions { Seed = options.Seed, DataFolder = data, LogFolder = logs, Verbose = cl.Verbose, Errors = stderr }, cl, stderr);
        if (cl.Headless) return RunHeadless(game, options, cl);
        return WindowRunner.Run(game, options, cl, stderr);
    }

    /// <summary>Runs headless to the end; the status is 1 when the progress of the run could not be saved (said on stderr when it began).</summary>
    private static int RunHeadless(IGameDefinition game, HostOptions options, CommandLine cl, float? maxSeconds = null)
    {
        Engine engine;
        using (var host = new HeadlessHost(game, options))
        {
            engine = host.Engine;
            float? seconds = cl.Seconds ?? maxSeconds;
            long frames = cl.Frames ?? (seconds != null ? (long)MathF.Ceiling(seconds.Value / host.FrameTime) : long.MaxValue);
            for (long i = 0; i < frames && !host.Engine.App.QuitRequested; i++) host.Step();
            host.Quit();
        }
        // Closing the stored settings made a last try to write what they kept in memory.
        return engine.Prefs.SaveProblem != null ? 1 : 0;
    }
}
