/*
 * Checks the command line from two sides. Parsing tests call CommandLine.Parse in the test process
 * and look at the properties it fills or the UsageException it throws, and the icon test passes
 * the parsed result on to Program.Run with in-memory writers. Further tests start the game as a
 * child process and judge it by its exit status, its output and the files it leaves: 0 for a good
 * run, 1 for a file or display that fails, 2 for a bad flag. Tests that write files do so under a
 * TempDir of their own.
 */
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// Each row pairs an argument string with a fragment that its message must hold. A token
    /// starting with two dashes is refused as a value, so "--data-dir --headless" reports a missing
    /// DIR, while "--seconds -1" gets as far as the range check. "10x10" has the right form and is
    /// still refused, so the window message covers the size as well as the form.
    /// </summary>
    [Theory]
    [InlineData("--frames-typo", "unknown option")]
    [InlineData("--frames x", "not a whole number")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--seconds -1", "more than 0")]
    [InlineData("--window 540", "WIDTHxHEIGHT")]
    [InlineData("--window 10x10", "WIDTHxHEIGHT")]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames 3 --seconds 2", "cannot be combined")]
    [InlineData("--at 2", "--at needs --screenshot")]
    [InlineData("--headless --screenshot a.png", "needs a window")]
    [InlineData("--seed", "needs a value")]
    [InlineData("--headless=yes", "takes no value")]
    [InlineData("--scene 3", "no scene 3")]
    [InlineData("--sandbox nope", "no sandbox 'nope' (there are: liquid[:regular|toon|refracting], colours)")]
    [InlineData("--sandbox liquid:glossy", "no sandbox 'liquid:glossy'")]
    [InlineData("--sandbox liquid --autoplay", "cannot be combined")]
    [InlineData("--ads sometimes", "no mode 'sometimes' (there are: fill, nofill, error, slow, noinit, off)")]
    [InlineData("--size 64", "--size needs --export-icon")]
    [InlineData("--export-icon icon.png --size 8", "--size: must be 16 to 1024, got 8")]
    [InlineData("-v", "unknown option '-v'")]
    [InlineData("--clock tomorrow", "'tomorrow' is not an ISO 8601 date and time")]
    [InlineData("--clock 2025-13-01T10:00", "not an ISO 8601 date and time")]
    [InlineData("--clock 2025-06-01_10:00", "not an ISO 8601 date and time")]
    [InlineData("--data-dir --headless", "--data-dir needs a value DIR, got the option '--headless'")]
    [InlineData("--export-sounds --verbose", "--export-sounds needs a value DIR, got the option '--verbose'")]
    [InlineData("--screenshot=--at", "--screenshot needs a value FILE, got the option '--at'")]
    [InlineData("--frames --seconds", "--frames needs a value N, got the option '--seconds'")]
    [InlineData("--autoplay --levels 2147483647", "--levels: must be at most 10000, got 2147483647")]
    [InlineData("--autoplay --levels 10001", "--levels: must be at most 10000")]
    [InlineData("--headless --seconds 1e30", "--seconds: must be at most 1000000, got 1e30")]
    [InlineData("--bench liquid --particles 2000000000", "--particles: must be at most 100000")]
    [InlineData("--bench liquid --alloc-sites", "--alloc-sites needs --bench play")]
    [InlineData("--present later", "--present takes auto, at-once or overlapped, not \"later\"")]
    [InlineData("--headless --present overlapped", "--present needs a window (not --headless)")]
    [InlineData("--kit-sync --kit-show", "--kit-sync and --kit-show cannot be combined")]
    [InlineData("--autoplay --kit-sync", "--autoplay and --kit-sync cannot be combined")]
    [InlineData("--bench engine --autoplay", "--autoplay and --bench cannot be combined")]
    [InlineData("--gallery --export-sounds out --kit-show", "--kit-show, --gallery and --export-sounds cannot be combined")]
    [InlineData("--selftest nope", "no self-test 'nope'")]
    [InlineData("--export-icon icon.png --export-sounds out", "--export-sounds and --export-icon cannot be combined")]
    public void Bad_flags_and_values_are_refused_with_a_clear_message(string args, string message)
    {
        // Splits at each single space, so no argument in a row may itself contain one.
        var parts = args.Split(' ');
        // Assert.Throws accepts this exact exception type only, so an error of another kind, such
        // as a FormatException from reading a number, fails the row.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(parts));
        Assert.Contains(message, e.Message);
        // The message has to fit the single line of standard error that the child process tests
        // below count.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Good_flags_are_read()
    {
        // Mixes the "--name=value" and "--name value" forms in one call. "-4" must be taken as the
        // seed although it starts with a dash.
        var c = CommandLine.Parse(new[] { "--headless", "--frames=300", "--seed", "-4", "--data-dir", "/tmp/x", "--verbose", "--scene", "1" });
        Assert.True(c.Headless);
        Assert.Equal(300, c.Frames);
        Assert.Equal(-4, c.Seed);
        Assert.Equal("/tmp/x", c.DataDir);
        Assert.True(c.Verbose);
        Assert.Equal(1, c.Scene);
        // A capital X is accepted as the separator too, and the tuple holds the width first.
        var w = CommandLine.Parse(new[] { "--window", "720X1280", "--screenshot", "s.png", "--at", "0.5" });
        Assert.Equal((720, 1280), w.Window);
        Assert.Equal(0.5f, w.ScreenshotAt);
        Assert.Contains("--screenshot FILE", CommandLine.HelpText());
        // Short flags are case-sensitive: "-V" asks for the version, while "-v" is an unknown
        // option in the rows above.
        Assert.True(CommandLine.Parse(new[] { "-V" }).Version);
        var icon = CommandLine.Parse(new[] { "--export-icon", "i.png", "--size", "48" });
        Assert.Equal(("i.png", 48), (icon.ExportIcon, icon.IconSize));
        // c was parsed without --clock or --present, so this line and the next pin their defaults.
        Assert.Null(c.Clock);
        Assert.Equal(Platform.Raylib.Presenting.Auto, c.Present);
        Assert.Equal(Platform.Raylib.Presenting.AtOnce, CommandLine.Parse(new[] { "--present", "at-once" }).Present);
        Assert.Equal(Platform.Raylib.Presenting.Overlapped, CommandLine.Parse(new[] { "--bench", "play", "--present", "overlapped" }).Present);
    }

    [Fact]
    public void The_help_says_which_options_end_a_run()
    {
        // Line breaks become single spaces, so the phrases below may wrap between words. A wrapped
        // line that is indented would leave extra spaces inside a phrase and fail the test.
        var help = CommandLine.HelpText().ReplaceLineEndings(" ");
        Assert.Contains("or sooner with --frames N, --seconds S or --screenshot FILE alone (once it is written)", help);
        Assert.Contains("--help, --version, --export-icon, --export-sounds, --kit-sync, --kit-show, --bench", help);
        Assert.Contains("(also -V)", help);
    }

    [Fact]
    public void The_icon_is_exported_as_a_png_of_the_size_asked()
    {
        using var dir = new TempDir();
        // The folder "sub" is not created here, so the export has to make it before it can write.
        var file = Path.Combine(dir.Path, "sub", "icon.png");
        var o = new StringWriter();
        Assert.Equal(0, Program.Run(CommandLine.Parse(new[] { "--export-icon", file, "--size", "48" }), o, TextWriter.Null));
        Assert.Contains("icon.png  48x48", o.ToString());
        // Decoding to RGBA gives four bytes a pixel, row by row, whatever layout the PNG stores,
        // so the alpha of pixel (x, y) lies at (y * 48 + x) * 4 + 3.
        var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((48, 48), (img.Width, img.Height));
        Assert.Equal(0, img.Data[3]);                            // the corner is outside the rounded tile
        Assert.Equal(255, img.Data[(24 * 48 + 24) * 4 + 3]);     // the middle is solid

        // a folder in the way of the file: one line and status 1
        Directory.CreateDirectory(Path.Combine(dir.Path, "taken.png"));
        var err = new StringWriter();
        // The failure has to come back as a status and a message on the error writer, not as an
        // exception. Leaving out --size shows that it is optional.
        Assert.Equal(1, Program.Run(CommandLine.Parse(new[] { "--export-icon", Path.Combine(dir.Path, "taken.png") }), TextWriter.Null, err));
        Assert.StartsWith("brewzle: cannot write the icon ", err.ToString());
    }

    /// <summary>
    /// Each row gives one instant twice, the second time in UTC: 08:15 at -05:30 is 08:15 + 5:30 =
    /// 13:45Z. The rows also show that the seconds may be left out or carry a fraction.
    /// </summary>
    [Theory]
    [InlineData("2025-06-01T23:59:30+02:00", "2025-06-01T21:59:30Z")]
    [InlineData("2025-06-01T23:59:30.25Z", "2025-06-01T23:59:30.25Z")]
    [InlineData("2025-06-01T08:15-05:30", "2025-06-01T13:45:00Z")]
    public void The_clock_is_an_ISO_8601_instant(string given, string utc)
    {
        var c = CommandLine.Parse(new[] { "--clock", given });
        // DateTimeOffset equality compares the instant and not the offset, so the test holds
        // whichever offset Parse keeps.
        Assert.Equal(DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), c.Clock);
    }

    [Fact]
    public void A_clock_without_an_offset_is_local_time()
    {
        var c = CommandLine.Parse(new[] { "--clock=2025-01-15T12:00" });
        // The Local kind makes DateTimeOffset take the machine's own offset for that date, so the
        // expected value follows the time zone the test runs in.
        var local = new DateTime(2025, 1, 15, 12, 0, 0, DateTimeKind.Local);
        Assert.Equal(new DateTimeOffset(local), c.Clock);
        // A date without a time means midnight, again in local time.
        Assert.Equal(new DateTimeOffset(new DateTime(2025, 1, 15, 0, 0, 0, DateTimeKind.Local)), CommandLine.Parse(new[] { "--clock", "2025-01-15" }).Clock);
    }

    [Fact]
    public void A_headless_run_on_another_clock_ends_with_the_app_s_quit_and_stores_when_it_left()
    {
        using var dir = new TempDir();
        // This is the same instant as the --clock argument below; change the two together.
        var start = new DateTimeOffset(2030, 1, 2, 3, 4, 5, TimeSpan.FromHours(2));
        var (code, _, err) = ChildProcess.Run(ChildProcess.GameDll, TimeSpan.FromSeconds(60),
            "--headless", "--scene", "1", "--seconds", "2", "--data-dir", dir.Path, "--clock", "2030-01-02T03:04:05+02:00");
        Assert.True(code == 0, err);
        // The store is opened only after the child has ended, and the block closes it before the
        // TempDir is disposed.
        using (var prefs = new SqlitePrefs(dir.Path, new Log()))
        {
            // The space at the end of the key belongs to it; without it the lookup would ask for a
            // different key.
            Assert.True(Brewzle.Game.AwayTimeSystem.TryReadStamp(prefs.GetString("LeavingTime ", ""), out var left));
            Assert.InRange((left - start).TotalSeconds, 0, 60); // the clock ran on from the given instant for the run
            // The default of -1 differs from the expected 0, so a value that was never stored
            // fails here.
            Assert.Equal(0, prefs.GetInt("timeInSec ", -1));
        }
        // The log's day is the given clock's day in the machine's time zone, hence the conversion:
        // 03:04:05+02:00 is 01:04:05Z, which five hours behind UTC is still 20:04:05 on 1 January.
        var day = TimeZoneInfo.ConvertTime(start, TimeZoneInfo.Local).ToString("yyyy-MM-dd ", System.Globalization.CultureInfo.InvariantCulture);
        Assert.StartsWith(day, File.ReadLines(dir.File("brewzle.log")).First());
    }

    /// <summary>
    /// The null row passes no --ads at all and expects null, which keeps "not given" apart from
    /// every named mode. "NoFill" against the lower-case rows shows that case is ignored.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("fill", Platform.AdNetworkMode.Fill)]
    [InlineData("NoFill", Platform.AdNetworkMode.NoFill)]
    [InlineData("error", Platform.AdNetworkMode.Error)]
    [InlineData("slow", Platform.AdNetworkMode.Slow)]
    [InlineData("noinit", Platform.AdNetworkMode.NoInit)]
    [InlineData("off", Platform.AdNetworkMode.Off)]
    public void The_ad_network_mode_is_read_by_name(string? mode, Platform.AdNetworkMode? expected)
    {
        var c = CommandLine.Parse(mode == null ? new[] { "--headless" } : new[] { "--ads", mode });
        Assert.Equal(expected, c.Ads);
        Assert.Contains("--ads MODE", CommandLine.HelpText());
    }

    [Fact]
    public void Without_a_data_folder_the_settings_go_to_XDG_DATA_HOME_and_the_log_to_XDG_STATE_HOME()
    {
        using var dir = new TempDir();
        // All three folders point into the TempDir, so the run works on these and not on the
        // user's own. No --data-dir is passed below, since that would decide the place instead.
        var env = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = dir.File("data"), ["XDG_STATE_HOME"] = dir.File("state"), ["XDG_CACHE_HOME"] = dir.File("cache"),
        };
        var (code, _, err) = ChildProcess.Run(env, ChildProcess.GameDll, TimeSpan.FromSeconds(60), "--headless", "--frames", "30", "--scene", "1");
        Assert.True(code == 0, err);
        Assert.True(File.Exists(dir.File("data/brewzle/prefs.db")));
        Assert.Contains("loaded", File.ReadAllText(dir.File("state/brewzle/brewzle.log")));
        // Settings and log must be kept apart, so the log may not turn up beside the database as
        // well.
        Assert.False(File.Exists(dir.File("data/brewzle/brewzle.log")));
    }

    [Fact]
    public void The_game_runs_headless_and_leaves_a_database_that_other_tools_read()
    {
        using var dir = new TempDir();
        var (code, _, err) = ChildProcess.Run(ChildProcess.GameDll, TimeSpan.FromSeconds(60), "--headless", "--frames", "300", "--data-dir", dir.Path);
        Assert.True(code == 0, err);
        var db = dir.File("prefs.db");
        Assert.True(File.Exists(db));
        // Without pooling, disposing the connection really closes the file, so nothing holds it
        // when the TempDir goes. The using declarations unwind in reverse: command, connection,
        // folder.
        using var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        // sqlite_master keeps the text of the CREATE statement, so the check below depends on the
        // spacing of the schema as well as on its meaning.
        cmd.CommandText = "SELECT sql FROM sqlite_master WHERE name = 'prefs'";
        Assert.Contains("kind TEXT NOT NULL CHECK (kind IN ('int','float','string'))", (string)cmd.ExecuteScalar()!);
        // The second opinion from the sqlite3 tool is taken only where it is installed at this
        // path; elsewhere the test passes on the schema check alone.
        if (File.Exists("/usr/bin/sqlite3"))
        {
            var psi = new System.Diagnostics.ProcessStartInfo("sqlite3") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(db);
            psi.ArgumentList.Add("PRAGMA integrity_check;");
            using var p = System.Diagnostics.Process.Start(psi)!;
            // The output is read to its end before WaitForExit; the other way round, a child
            // blocked on a full pipe would never exit.
            Assert.Equal("ok", p.StandardOutput.ReadToEnd().Trim());
            p.WaitForExit();
        }
    }

    [Fact]
    public void Exit_status_two_for_a_bad_flag_and_one_for_an_unwritable_data_folder()
    {
        // "ten" is refused while the arguments are parsed, which is what sets status 2 apart from
        // the status 1 of a run that fails later.
        var (code, _, err) = ChildProcess.Run(ChildProcess.GameDll, TimeSpan.FromSeconds(60), "--headless", "--frames", "ten");
        Assert.Equal(2, code);
        Assert.Single(err.Trim().Split('\n'));
        Assert.StartsWith("brewzle: --frames", err);

        using var dir = new TempDir();
        // An ordinary file stands where a parent folder is needed, so the data folder beneath it
        // cannot be created.
        var blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        var bad = Path.Combine(blocker, "data");
        (code, _, err) = ChildProcess.Run(ChildProcess.GameDll, TimeSpan.FromSeconds(60), "--headless", "--frames", "1", "--data-dir", bad);
        Assert.Equal(1, code);
        Assert.Contains(bad, err);

        (code, var o, _) = ChildProcess.Run(ChildProcess.GameDll, TimeSpan.FromSeconds(60), "--version");
        Assert.Equal(0, code);
        // The pattern is anchored at the start only, so text may follow the three numbers.
        Assert.Matches(@"^brewzle \d+\.\d+\.\d+", o);
    }

    /// <summary>
    /// {0} in the expected line is replaced by the test's own folder. Only the log problem has
    /// status 0: the game runs on with its log in memory, while the other three end the run.
    /// </summary>
    [Theory]
    [InlineData("log file is a folder", 0, "brewzle: cannot open the log file {0}/brewzle.log (a folder of that name is in the way); the log is kept in memory")]
    [InlineData("journal is a folder", 1, "brewzle: cannot open the stored settings {0}/prefs.db: ")]
    [InlineData("prefs.db refuses writes", 1, "brewzle: cannot write the stored settings {0}/prefs.db: writes refused; progress is kept in memory and cannot be saved")]
    [InlineData("no display", 1, "brewzle: cannot open a window: no display")]
    public void A_file_system_or_display_problem_at_start_is_one_line(string problem, int status, string line)
    {
        using var dir = new TempDir();
        var args = new List<string> { "--frames", "30", "--data-dir", dir.Path };
        Dictionary<string, string?>? env = null;
        // The labels must match the rows above letter for letter: the default branch takes
        // everything else, so a misspelt label would run as the "no display" case.
        switch (problem)
        {
            case "log file is a folder": Directory.CreateDirectory(dir.File("brewzle.log")); args.Insert(0, "--headless"); break;
            // SQLite keeps the write-ahead log of prefs.db under this name, so a folder there gets
            // in the way of opening the database.
            case "journal is a folder": Directory.CreateDirectory(dir.File("prefs.db-wal")); args.Insert(0, "--headless"); break;
            case "prefs.db refuses writes": Storage.StorageFaults.RefusingTable(dir.Path); args.Insert(0, "--headless"); break;
            // Only this case leaves --headless out, so the game needs a window, and both the X11
            // and the Wayland display variable are given as null.
            default: env = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }; break;
        }
        var (code, _, err) = ChildProcess.Run(env, ChildProcess.GameDll, TimeSpan.FromSeconds(60), args.ToArray());
        Assert.True(status == code, $"exit {code}: {err}");
        // Splitting empty text also yields one element, so this check alone would pass on silence;
        // the next one requires the message.
        Assert.Single(err.TrimEnd().Split('\n'));
        Assert.StartsWith(string.Format(line, dir.Path), err);
    }

    [Rendering.WindowFact]
    public void A_screenshot_alone_ends_the_run_once_it_is_written()
    {
        using var dir = new TempDir();
        var shot = dir.File("shot.png");
        // Neither --frames nor --seconds is given, so the run ends only if writing the screenshot
        // ends it.
        var (code, _, err) = ChildProcess.Run(ChildProcess.GameDll, TimeSpan.FromSeconds(90),
            "--mute", "--screenshot", shot, "--at", "0.2", "--data-dir", dir.File("data"));
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(File.Exists(shot));
    }

    [Rendering.WindowFact]
    public void A_screenshot_that_cannot_be_written_ends_with_status_one_and_a_line_naming_it()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("file"), "x");
        // The path runs through an ordinary file, so no folder can hold the picture.
        var shot = Path.Combine(dir.File("file"), "shot.png");
        // The shot is due at 0.1 and the run ends at 0.3, so status 1 has to come from the failed
        // write even though a time limit is set.
        var (code, _, err) = ChildProcess.Run(ChildProcess.GameDll, TimeSpan.FromSeconds(60),
            "--mute", "--screenshot", shot, "--at", "0.1", "--seconds", "0.3", "--data-dir", dir.File("data"));
        Assert.True(code == 1, $"exit {code}: {err}");
        Assert.Single(err.TrimEnd().Split('\n'));
        Assert.StartsWith($"brewzle: the screenshot {shot} was not written: ", err);
    }
}
