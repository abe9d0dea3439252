using Brewzle.Game.Scenes;
using Brewzle.Platform;

namespace Brewzle;

/// <summary><c>--sandbox NAME</c>: lists the sandboxes, or runs one in a window or headless like the game.</summary>
internal static class SandboxCommand
{
    public static void List(TextWriter stdout)
    {
        stdout.WriteLine("sandboxes (brewzle --sandbox NAME):");
        foreach (var s in Sandboxes.All) stdout.WriteLine($"  {s.Usage,-34} {s.About}");
    }

    public static int Run(CommandLine cl, HostOptions options, Func<IGameDefinition, int> headless, TextWriter stderr)
    {
        var game = Sandboxes.Game(cl.Sandbox!);
        if (game == null) { stderr.WriteLine($"brewzle: --sandbox: there is no sandbox '{cl.Sandbox}'"); return 2; }
        return cl.Headless ? headless(game) : WindowRunner.Run(game, options, cl, stderr);
    }
}
