using Brewzle.Platform;

namespace Brewzle.Bench;

/// <summary>The <c>--bench NAME</c> modes.</summary>
public static class BenchCommand
{
    public static int Run(CommandLine cl, string dataFolder, TextWriter o, TextWriter err)
    {
        switch (cl.Bench)
        {
            case "engine":
                CoreBenchmarks.Engine(o);
                return 0;
            case "art":
                return ArtTools.Bench(o);
            case "physics":
                return PhysicsBench.Main(cl.Particles ?? 100, o);
            case "liquid":
                return LiquidBench.Run(cl, o, err);
            case "startup":
                return StartupBench.Run(7, dataFolder, o, err);
            case "prefs":
                CoreBenchmarks.Prefs(o, Path.Combine(dataFolder, "bench-prefs"));
                return 0;
            default:
                err.WriteLine($"brewzle: unknown benchmark '{cl.Bench}'");
                return 2;
        }
    }
}
