/*
 * Turns the argument list into a CommandLine, or throws a UsageException whose message names the
 * option at fault. Parse looks each argument up in the s_options table, and the entry's Apply
 * delegate converts the text with the helpers at the end of the class and stores it in a property.
 * Rules that involve several options are checked after the loop, so the order of the arguments
 * does not matter to them. HelpText prints the same table, so an option added there is parsed and
 * documented at once.
 */
using System.Globalization;
using Brewzle.Platform.Raylib;

namespace Brewzle;

/// <summary>A bad command line: the message is printed on one line and the program exits with status 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The parsed command line.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Null here, as in the other nullable properties, means the option was not given. The checks
    /// at the end of Parse rely on that, and no default is filled in by this class.
    /// </summary>
    public int? Frames { get; private set; }
    public float? Seconds { get; private set; }
    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    public (int W, int H)? Window { get; private set; }
    public bool Fullscreen { get; private set; }
    public bool Mute { get; private set; }
    public string? Screenshot { get; private set; }
    public float? ScreenshotAt { get; private set; }
    public bool Verbose { get; private set; }
    public bool Version { get; private set; }
    public bool Help { get; private set; }
    /// <summary>
    /// The upper limit is checked only without --gallery, because there the number is a page and
    /// not a scene.
    /// </summary>
    public int? Scene { get; private set; }
    public bool Autoplay { get; private set; }
    public int? Levels { get; private set; }
    /// <summary>
    /// Parse accepts any name that is not blank; the only one it tells apart is "play", which
    /// allows --levels and --alloc-sites.
    /// </summary>
    public string? Bench { get; private set; }
    public int? Particles { get; private set; }
    public string? KitServer { get; private set; }
    public bool KitSync { get; private set; }
    public bool KitShow { get; private set; }
    public bool Gallery { get; private set; }
    public string? ExportSounds { get; private set; }
    public string? ExportIcon { get; private set; }
    public int? IconSize { get; private set; }
    /// <summary>The sandbox to open; empty when <c>--sandbox</c> came without a name (list them).</summary>
    public string? Sandbox { get; private set; }
    /// <summary>How the sample ad network answers (<c>--ads</c>).</summary>
    public Platform.AdNetworkMode? Ads { get; private set; }
    /// <summary>The instant the local wall clock starts at (then running), or null for the system's clock.</summary>
    public DateTimeOffset? Clock { get; private set; }
    public string? SelfTest { get; private set; }
    /// <summary>With --bench play: also print where the frames allocate.</summary>
    public bool AllocSites { get; private set; }
    /// <summary>How frames reach the screen in a window (<c>--present</c>).</summary>
    public Presenting Present { get; private set; }

    /// <summary>Most levels one --autoplay run plays.</summary>
    public const int MaxLevels = 10_000;
    /// <summary>Most seconds of game time a run, or a screenshot's moment, may name (about eleven days).</summary>
    public const float MaxSeconds = 1_000_000f;
    /// <summary>Most particles a benchmark may ask for.</summary>
    public const int MaxParticles = 100_000;

    /// <summary>
    /// A null Arg marks a switch: Parse refuses a value for it and calls Apply with an empty
    /// string. Otherwise Arg is the placeholder shown in the help and in the "needs a value"
    /// messages.
    /// </summary>
    private sealed record Option(string Name, string? Arg, string Help, Action<CommandLine, string> Apply);

    /// <summary>
    /// The order here is the order of the help text. The delegates run only from Parse, after the
    /// static fields are set, so they may use s_instantForms although it is declared further down.
    /// </summary>
    private static readonly Option[] s_options =
    {
        new("--headless", null, "run without a window (fixed 1/60 s frames, no sound device)", (c, _) => c.Headless = true),
        new("--frames", "N", "stop after N frames", (c, v) => c.Frames = PositiveInt("--frames", v)),
        new("--seconds", "S", "stop after S seconds of game time", (c, v) => c.Seconds = PositiveFloat("--seconds", v, MaxSeconds)),
        new("--seed", "N", "seed of the random generator (default: from the clock)", (c, v) => c.Seed = Int("--seed", v)),
        new("--data-dir", "DIR", "folder of the stored settings, the kit's file and the log", (c, v) => c.DataDir = NonEmpty("--data-dir", v)),
        new("--window", "WxH", "window size (default: the size it was left at, or 85 % of the screen's height at 9:16; not stored)", (c, v) => c.Window = Size("--window", v)),
        new("--fullscreen", null, "start in fullscreen (F11 or Alt+Enter toggles)", (c, _) => c.Fullscreen = true),
        new("--mute", null, "play no sound", (c, _) => c.Mute = true),
        new("--screenshot", "FILE", "write a PNG of the window (at --at seconds of game time, default 1); without --frames or --seconds the run ends once it is written", (c, v) => c.Screenshot = NonEmpty("--screenshot", v)),
        new("--at", "S", "game time of --screenshot in seconds", (c, v) => c.ScreenshotAt = NonNegativeFloat("--at", v, MaxSeconds)),
        new("--scene", "INDEX", "start in the scene with this build index (with --gallery: the page to open, from 1)", (c, v) => c.Scene = NonNegativeInt("--scene", v)),
        new("--autoplay", null, "play the game by itself as a person would", (c, _) => c.Autoplay = true),
        new("--levels", "N", "levels that --autoplay plays after the tutorial (default 3, at most 10000), or --bench play (default 2)", (c, v) => c.Levels = PositiveInt("--levels", v, MaxLevels)),
        new("--bench", "NAME", "run a benchmark mode: engine, prefs, physics, render, art, liquid, startup, play (the whole game autoplayed in the window); render and play at --window WxH", (c, v) => c.Bench = NonEmpty("--bench", v)),
        new("--present", "MODE", "in a window: how frames reach the screen: auto (the default: overlapped on a software GL renderer), at-once or overlapped (each frame shown as the next one draws)", (c, v) => c.Present = PresentMode(v)),
        new("--alloc-sites", null, "with --bench play: also print the callbacks and engine phases that allocate, by the frames they allocate in", (c, _) => c.AllocSites = true),
        new("--particles", "N", "pool size per potion for --bench liquid and physics; particles for --bench render", (c, v) => c.Particles = PositiveInt("--particles", v, MaxParticles)),
        new("--kit-server", "URL", "the cross-promotion kit's server (default: the embedded one)", (c, v) => c.KitServer = NonEmpty("--kit-server", v)),
        new("--ads", "MODE", "how the sample ad network answers: " + string.Join(", ", Platform.AdNetworkModes.All.Select(m => m.Name)) + " (default fill; slow: loads outlast the game's 5 s check, noinit: it never finishes starting, off: no network)", (c, v) => c.Ads = AdsMode(v)),
        new("--kit-sync", null, "download the kit's files headless, print the outcome, exit 0 or 1", (c, _) => c.KitSync = true),
        new("--kit-show", null, "print the kit's local file as JSON", (c, _) => c.KitShow = true),
        new("--gallery", null, "show every picture with its name, page by page (arrows, A/D or a click turn pages; --headless writes the pages as PNGs into DATA-DIR/gallery)", (c, _) => c.Gallery = true),
        new("--sandbox", "NAME", "open a developer sandbox: " + string.Join(", ", Game.Scenes.Sandboxes.All.Select(x => x.Usage)) + " (no NAME: list them)", (c, v) => c.Sandbox = v),
        new("--export-sounds", "DIR", "write every sound as a WAV file into DIR and exit", (c, v) => c.ExportSounds = NonEmpty("--export-sounds", v)),
        new("--export-icon", "FILE", "write the game's icon as a PNG file and exit", (c, v) => c.ExportIcon = NonEmpty("--export-icon", v)),
        new("--size", "N", $"pixels across the icon of --export-icon, {Brewzle.ExportIcon.MinSize} to {Brewzle.ExportIcon.MaxSize} (default {Brewzle.ExportIcon.DefaultSize})", (c, v) => c.IconSize = IconPixels("--size", v)),
        new("--clock", "ISO8601", "start the local wall clock at this date and time, then let it run (e.g. 2025-06-01T23:59:30+02:00; without an offset: local time)", (c, v) => c.Clock = Instant("--clock", v)),
        new("--selftest", "NAME", "run a self-test and exit 0 when it passes: faults (kills during writes, a full disk, a read-only prefs.db, stored values out of range, hostile kit files)", (c, v) => c.SelfTest = SelfTestName(v)),
        new("--verbose", null, "also write the debug log to stderr", (c, _) => c.Verbose = true),
        new("--version", null, "print the version and exit (also -V)", (c, _) => c.Version = true),
        new("--help", null, "print this help and exit (also -h)", (c, _) => c.Help = true),
    };

    /// <summary>
    /// Works from left to right and stops at the first bad argument. An option given twice keeps
    /// its last value, since Apply simply overwrites the property. An empty list passes every check
    /// and returns the defaults.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string name = a, value = "";
            bool inline = false;
            // Splits at the first equals sign only, so a value may contain more of them:
            // "--data-dir=a=b" gives the name "--data-dir" and the value "a=b". Requiring eq > 2
            // leaves "--=x" whole, and it is then reported as an unknown option.
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = a[..eq]; value = a[(eq + 1)..]; inline = true; }
            // The short forms are mapped to the long names after the split, so the table needs one
            // entry for both. Single-dash arguments are not split, which makes "-h=1" an unknown
            // option.
            if (name == "-h") name = "--help";
            if (name == "-V") name = "--version";
            // Names must match exactly, case included; abbreviations are not accepted.
            var opt = Array.Find(s_options, o => o.Name == name)
                ?? throw new UsageException($"unknown option '{a}' (see --help)");
            // The one option whose value may be left out: when it is the last argument or another
            // "--" option follows. Then i stays where it is, so "--sandbox --mute" still handles
            // --mute next, and value stays empty, which sets Sandbox to "" and not to null.
            if (opt.Name == "--sandbox" && !inline && (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
            {
                // without a name: the list of sandboxes
            }
            else if (opt.Arg != null)
            {
                if (!inline)
                {
                    if (i + 1 >= args.Count) throw new UsageException($"{opt.Name} needs a value {opt.Arg}");
                    // Advancing i consumes the value, so the loop does not read it as an option. A
                    // value with a single dash gets through the check below, which is what lets
                    // "--seed -5" work.
                    value = args[++i];
                }
                // An option where a value should be is a forgotten value, not a name that starts with two dashes.
                if (value.StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{opt.Name} needs a value {opt.Arg}, got the option '{value}'");
            }
            else if (inline) throw new UsageException($"{opt.Name} takes no value");
            // Conversion errors surface here, as a UsageException from the helper that the
            // delegate calls.
            opt.Apply(c, value);
        }
        // From here on the checks see the final values, so a pair of options is judged alike
        // whichever came first.
        if (c.Frames != null && c.Seconds != null) throw new UsageException("--frames and --seconds cannot be combined");
        if (c.ScreenshotAt != null && c.Screenshot == null) throw new UsageException("--at needs --screenshot");
        // The pattern skips the check when --scene was not given. Negative numbers were already
        // refused by NonNegativeInt.
        if (c.Scene is int scene && !c.Gallery && scene > Game.Scenes.SceneCatalog.Tutorial)
            throw new UsageException($"--scene: there is no scene {scene} (0 splash, 1 menu and levels, 2 tutorial)");
        // Either of the two partners is enough: --levels goes with --autoplay or with --bench
        // play, but not with another benchmark.
        if (c.Levels != null && !c.Autoplay && c.Bench != "play") throw new UsageException("--levels needs --autoplay or --bench play");
        if (c.Particles != null && c.Bench == null) throw new UsageException("--particles needs --bench");
        if (c.AllocSites && c.Bench != "play") throw new UsageException("--alloc-sites needs --bench play");
        // Present is an enum without a null state, so an explicit "--present auto" cannot be told
        // from the default and is accepted with --headless.
        if (c.Headless && c.Present != Presenting.Auto) throw new UsageException("--present needs a window (not --headless)");
        if (c.IconSize != null && c.ExportIcon == null) throw new UsageException("--size needs --export-icon");
        if (c.Headless && (c.Window != null || c.Fullscreen)) throw new UsageException("--headless cannot be combined with --window or --fullscreen");
        if (c.Headless && c.Screenshot != null) throw new UsageException("--screenshot needs a window (drop --headless)");
        // Skips both null (no --sandbox) and the empty string (list the sandboxes). Only the
        // validity of the name matters here, so the parsed results are discarded.
        if (!string.IsNullOrEmpty(c.Sandbox) && !Game.Scenes.Sandboxes.TryParse(c.Sandbox, out _, out _))
            throw new UsageException($"--sandbox: there is no sandbox '{c.Sandbox}' (there are: {string.Join(", ", Game.Scenes.Sandboxes.All.Select(x => x.Usage))})");
        // Tests for null and not for empty, so the form that lists the sandboxes is held to the
        // same rule as the one that opens one.
        if (c.Sandbox != null && (c.Autoplay || c.Bench != null || c.Gallery || c.KitSync || c.KitShow || c.ExportSounds != null || c.Scene != null))
            throw new UsageException("--sandbox cannot be combined with --autoplay, --bench, --gallery, --kit-sync, --kit-show, --export-sounds or --scene");
        // Collects the modes given instead of testing pairs, so that one message can name them
        // all: three of them read "--autoplay, --bench and --gallery cannot be combined". A new
        // mode that is a run of its own has to be added here.
        var modes = new List<string>();
        if (c.Autoplay) modes.Add("--autoplay");
        if (c.Bench != null) modes.Add("--bench");
        if (c.KitSync) modes.Add("--kit-sync");
        if (c.KitShow) modes.Add("--kit-show");
        if (c.Gallery) modes.Add("--gallery");
        if (c.ExportSounds != null) modes.Add("--export-sounds");
        if (c.ExportIcon != null) modes.Add("--export-icon");
        if (c.SelfTest != null) modes.Add("--selftest");
        if (modes.Count > 1)
            throw new UsageException($"{string.Join(", ", modes.Take(modes.Count - 1))} and {modes[^1]} cannot be combined: each is a run of its own");
        return c;
    }

    /// <summary>
    /// Builds the whole text in memory and returns it; printing is left to the caller.
    /// </summary>
    public static string HelpText()
    {
        var w = new StringWriter();
        w.WriteLine("Brewzle: pour two potions into the pot, test the mix, cure the zombie.");
        w.WriteLine();
        w.WriteLine("usage: brewzle [options]");
        w.WriteLine();
        foreach (var o in s_options)
        {
            var head = o.Arg == null ? o.Name : $"{o.Name} {o.Arg}";
            // Pads the name and its placeholder to 22 characters so that the descriptions line up.
            // A longer head is not cut off but pushes its description to the right.
            w.WriteLine($"  {head,-22} {o.Help}");
        }
        w.WriteLine();
        w.WriteLine("A run in the window ends when the window is closed or the game quits, or sooner with --frames N,");
        w.WriteLine("--seconds S or --screenshot FILE alone (once it is written); --autoplay ends when its levels are played.");
        w.WriteLine("--headless runs until --frames N, --seconds S, the end of --autoplay or the game quits.");
        w.WriteLine("--help, --version, --export-icon, --export-sounds, --kit-sync, --kit-show, --bench, --selftest, --sandbox");
        w.WriteLine("without a NAME and --gallery --headless do their work and exit; no two of them run together.");
        return w.ToString();
    }

    /// <summary>
    /// Accepts a leading plus or minus but no spaces or digit separators. A number outside the
    /// range of int fails with the same message as text that is no number.
    /// </summary>
    private static int Int(string flag, string v) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : throw new UsageException($"{flag}: '{v}' is not a whole number");
    private static int PositiveInt(string flag, string v) { var n = Int(flag, v); return n > 0 ? n : throw new UsageException($"{flag}: must be at least 1, got {v}"); }
    /// <summary>
    /// The overload without a maximum runs first, so 0 is reported as too small and only a positive
    /// number is compared with max, which is itself allowed.
    /// </summary>
    private static int PositiveInt(string flag, string v, int max) { var n = PositiveInt(flag, v); return n <= max ? n : throw new UsageException($"{flag}: must be at most {max}, got {v}"); }
    private static int NonNegativeInt(string flag, string v) { var n = Int(flag, v); return n >= 0 ? n : throw new UsageException($"{flag}: must not be negative, got {v}"); }

    /// <summary>
    /// Always reads a point as the decimal mark, whatever the system's language, and accepts
    /// exponents: "1e3" is 1000. The finite test refuses "NaN" and "Infinity", which TryParse would
    /// let through.
    /// </summary>
    private static float Float(string flag, string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : throw new UsageException($"{flag}: '{v}' is not a number");
    /// <summary>
    /// Checks the lower bound here and leaves the upper one to AtMost. The original text v is
    /// passed along only to be quoted in the message.
    /// </summary>
    private static float PositiveFloat(string flag, string v, float max) { var f = Float(flag, v); return f > 0 ? AtMost(flag, f, max, v) : throw new UsageException($"{flag}: must be more than 0, got {v}"); }
    private static float NonNegativeFloat(string flag, string v, float max) { var f = Float(flag, v); return f >= 0 ? AtMost(flag, f, max, v) : throw new UsageException($"{flag}: must not be negative, got {v}"); }
    /// <summary>
    /// The limit itself is allowed. The invariant culture keeps the number in the message in the
    /// same notation that the parser reads.
    /// </summary>
    private static float AtMost(string flag, float f, float max, string v) =>
        f <= max ? f : throw new UsageException(string.Create(CultureInfo.InvariantCulture, $"{flag}: must be at most {max}, got {v}"));

    /// <summary>
    /// Also accepts FaultSelfTest.WriterChild, a name that neither the help nor the error message
    /// lists.
    /// </summary>
    private static string SelfTestName(string v) =>
        v == "faults" || v == FaultSelfTest.WriterChild ? v : throw new UsageException($"--selftest: there is no self-test '{v}' (there is: faults)");

    private static Platform.AdNetworkMode AdsMode(string v) => Platform.AdNetworkModes.TryParse(v, out var m)
        ? m : throw new UsageException($"--ads: there is no mode '{v}' (there are: {string.Join(", ", Platform.AdNetworkModes.All.Select(x => x.Name))})");
    /// <summary>
    /// Both limits are allowed. They come from the ExportIcon type, as do those in the help text,
    /// so changing them there changes both.
    /// </summary>
    private static int IconPixels(string flag, string v)
    {
        var n = Int(flag, v);
        return n >= Brewzle.ExportIcon.MinSize && n <= Brewzle.ExportIcon.MaxSize ? n
            : throw new UsageException($"{flag}: must be {Brewzle.ExportIcon.MinSize} to {Brewzle.ExportIcon.MaxSize}, got {v}");
    }
    /// <summary>
    /// The quoted T is a literal. The F digits make the fraction of a second optional, up to seven
    /// places, and K matches an offset, a Z or nothing at all. The last form is a date alone, which
    /// means midnight.
    /// </summary>
    private static readonly string[] s_instantForms = { "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK", "yyyy-MM-dd'T'HH:mmK", "yyyy-MM-dd" };

    /// <summary>
    /// An offset in the text is used as given; AssumeLocal applies only when there is none, so
    /// "2025-06-01" is midnight in the system's time zone. Text that fits none of the forms exactly
    /// is refused.
    /// </summary>
    private static DateTimeOffset Instant(string flag, string v) =>
        DateTimeOffset.TryParseExact(v, s_instantForms, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var t)
            ? t : throw new UsageException($"{flag}: '{v}' is not an ISO 8601 date and time (e.g. 2025-06-01T23:59:30+02:00)");

    /// <summary>
    /// The words are matched exactly, so "Auto" with a capital is refused.
    /// </summary>
    private static Presenting PresentMode(string v) => v switch
    {
        "auto" => Presenting.Auto,
        "at-once" => Presenting.AtOnce,
        "overlapped" => Presenting.Overlapped,
        _ => throw new UsageException($"--present takes auto, at-once or overlapped, not \"{v}\""),
    };

    /// <summary>
    /// Refuses values made only of spaces too, but returns the others unchanged, without trimming.
    /// </summary>
    private static string NonEmpty(string flag, string v) => string.IsNullOrWhiteSpace(v) ? throw new UsageException($"{flag} needs a value") : v;

    /// <summary>
    /// Lower-casing first lets "540X960" pass as well as "540x960"; both give (540, 960). The part
    /// count is tested before the parts are read, so text without an x fails cleanly.
    /// NumberStyles.None takes digits only, which refuses signs, spaces and the empty part of
    /// "540x". Both ends of the size range are allowed.
    /// </summary>
    private static (int, int) Size(string flag, string v)
    {
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w >= 90 && h >= 160 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new UsageException($"{flag}: expected WIDTHxHEIGHT between 90x160 and 16384x16384, got '{v}'");
    }
}
