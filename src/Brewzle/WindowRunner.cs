using Brewzle.Platform;
using Brewzle.Platform.Raylib;

namespace Brewzle;

/// <summary>Runs the game in a window.</summary>
public static class WindowRunner
{
    public static int Run(IGameDefinition game, HostOptions options, CommandLine cl, TextWriter stderr)
    {
        var win = new WindowOptions
        {
            Width = cl.Window?.W ?? 540,
            Height = cl.Window?.H ?? 960,
            // without --window the window opens at the size it was left at (or one chosen for the monitor) and that
            // size and the fullscreen choice are stored; a size asked for on the command line is not
            RememberWindow = cl.Window == null,
            Icon = ExportIcon.Pixels,
            EndAfterScreenshot = cl.Screenshot != null && cl.Frames == null && cl.Seconds == null && !cl.Autoplay,
            Fullscreen = cl.Fullscreen,
            Mute = cl.Mute,
            ScreenshotPath = cl.Screenshot,
            ScreenshotAt = cl.ScreenshotAt ?? 1f,
            Frames = cl.Frames,
            Seconds = cl.Seconds,
            Present = cl.Present,
        };
        using var host = new RaylibWindowHost(game, options, win);
        int rc = host.Run();
        if (cl.Screenshot != null && host.ScreenshotWritten == null)
        {
            stderr.WriteLine(host.ScreenshotProblem != null
                ? $"brewzle: the screenshot {Path.GetFullPath(cl.Screenshot)} was not written: {host.ScreenshotProblem}"
                : $"brewzle: the game ended before {win.ScreenshotAt} s, no screenshot was written");
            return 1;
        }
        return rc;
    }
}
