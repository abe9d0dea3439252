using System.Diagnostics;
using Brewzle.Game;
using Brewzle.Platform;
using NimoKit;

namespace Brewzle;

/// <summary>The maker's kit commands: download the kit's files headless, and show the local file.</summary>
public static class KitCommands
{
    /// <summary>Real time between two frames of <see cref="Sync"/> while no request is in flight.</summary>
    public static readonly TimeSpan IdleFrameSleep = TimeSpan.FromMilliseconds(16);
    /// <summary>Real time between two frames while a request is in flight, so its answer is taken up soon.</summary>
    public static readonly TimeSpan BusyFrameSleep = TimeSpan.FromMilliseconds(1);

    /// <summary>
    /// Runs the kit controller headless until its download chain has finished, prints isInitializing and error_, and
    /// returns 0 when the download completed, else 1. The wait is real time, bounded; it sleeps between frames, so a
    /// chain that waits on nothing does not keep a core busy. <paramref name="elapsed"/> and <paramref name="sleep"/>
    /// replace the real clock and sleep (tests).
    /// </summary>
    public static int Sync(CommandLine cl, HostOptions options, TextWriter stdout, Func<TimeSpan>? elapsed = null, Action<TimeSpan>? sleep = null)
    {
        using var host = new HeadlessHost(new KitOnlyGame(cl.KitServer), options);
        var kit = host.Engine.FindObjectOfType<Nimo_Settings>(includeInactive: true);
        if (kit == null)
        {
            stdout.WriteLine("isInitializing: none");
            stdout.WriteLine("error_: the kit manager is missing");
            return 1;
        }
        // Three files, each within the request timeout, plus a margin; the wait is real time, not game time.
        var limit = host.Engine.Web.Timeout * 3 + TimeSpan.FromSeconds(5);
        if (elapsed == null)
        {
            var clock = Stopwatch.StartNew();
            elapsed = () => clock.Elapsed;
        }
        sleep ??= Thread.Sleep;
        while (kit.isInitializing == "none" && elapsed() < limit)
        {
            host.Step();
            if (kit.isInitializing != "none") break;
            sleep(host.Engine.Web.InFlight > 0 ? BusyFrameSleep : IdleFrameSleep);
        }
        stdout.WriteLine($"isInitializing: {kit.isInitializing}");
        stdout.WriteLine($"error_: {kit.error_}");
        return kit.isInitializing == "true" ? 0 : 1;
    }

    /// <summary>Prints the local file as indented JSON, or "no local file".</summary>
    public static int Show(string dataFolder, TextWriter stdout, TextWriter stderr)
    {
        using var log = new Log();
        var data = NimoKit.Nimo_Ads.GetData(dataFolder, log);
        if (data == null)
        {
            stdout.WriteLine("no local file");
            if (File.Exists(NimoKit.Nimo_Ads.FilePath(dataFolder)))
                foreach (var line in log.Lines) stderr.WriteLine($"brewzle: {line}");
            return 0;
        }
        stdout.WriteLine(NimoJson.Write(data));
        return 0;
    }

    /// <summary>Only the kit: its resources and an empty scene with the active kit manager.</summary>
    private sealed class KitOnlyGame(string? serverOverride) : IGameDefinition
    {
        public string Title => "Brewzle kit";

        public void Install(Engine engine)
        {
            GameStatics.Reset();
            NimoKitSetup.Install(engine, serverOverride);
            engine.Scenes.Register(new SceneDefinition
            {
                BuildIndex = 0,
                Name = "KitSync",
                Build = e => NimoKitSetup.CreateManager(e, active: true),
            });
        }
    }
}
