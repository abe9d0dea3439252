/*
 * Maps the benchmark name to the code that runs it and returns the process exit code: engine and
 * prefs return 0 once they finish, the others pass on their runner's code, and usage errors give
 * 2.
 */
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
                return PhysicsBench.Print(cl.Particles, o);
            case "liquid":
                return LiquidBench.Run(cl, o, err);
            case "startup":
                return StartupBench.Run(7, dataFolder, o, err);
            case "play":
                if (cl.Headless) { err.WriteLine("brewzle: --bench play needs a window (drop --headless)"); return 2; }
                return PlayBench.Run(cl, dataFolder, o, err);
            case "prefs":
                // on the data folder's own disk, in a folder of its own that is removed afterwards
                var folder = Path.Combine(dataFolder, $"bench-prefs-{Environment.ProcessId}");
                try { CoreBenchmarks.Prefs(o, folder); }
                finally
                {
                    // Pooled connections keep the database file open after they are closed, and
                    // Windows refuses to delete an open file, so the pools are emptied before the
                    // folder goes.
                    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                    // Cleanup is best effort: a locked or missing folder leaves the result
                    // unchanged.
                    try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                }
                return 0;
            default:
                err.WriteLine($"brewzle: unknown benchmark '{cl.Bench}'");
                return 2;
        }
    }
}
