using System.Diagnostics;
using Brewzle.Game;
using Brewzle.Platform;
using NimoKit;

namespace Brewzle;

/// <summary>The maker's kit commands: download the kit's files headless, and show the local file.</summary>
public static class KitCommands
{
    /// <summary>
    /// Runs the kit controller headless until its download chain has finished, prints isInitializing and error_, and
    /// returns 0 when the download completed, else 1.
    /// </summary>
    public static int Sync(CommandLine cl, HostOptions options, TextWriter stdout)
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
        var clock = Stopwatch.StartNew();
        while (kit.isInitializing == "none" && clock.Elapsed < limit)
        {
            host.Step();
            if (host.Engine.Web.InFlight > 0) Thread.Sleep(1);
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
