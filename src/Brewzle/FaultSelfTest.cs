/*
 * Runs five checks in order and turns their outcomes into counts and an exit status. Run first
 * plays an ordinary game into a temporary folder; the full-disk and read-only checks copy that
 * progress, and the other three make their own data. A check is a function that returns a report
 * line or throws Failure through Expect. Game runs a child to its end and hands back its exit code
 * and output, while the kill check uses Start directly because it must stop its child halfway.
 * That child is this same class, entered through Writer.
 */
using System.Diagnostics;
using System.Globalization;
using Brewzle.Platform;
using NimoKit;

namespace Brewzle;

/// <summary>
/// <c>--selftest faults</c>: the checks made on the game from outside, repeated in small against this build. Each
/// starts the game (or a writer) as a child process and looks at what it left: kills in the middle of writes, a full
/// disk, a read-only prefs.db, stored values out of range, hostile local files of the kit. It prints what it tried
/// and what it found, one line per check, and exits 0 when nothing was lost.
/// </summary>
internal static class FaultSelfTest
{
    /// <summary>The child of the kill check: writes the coins and the kit's file in turn, printing each number once it is written.</summary>
    public const string WriterChild = "writer-child";

    /// <summary>
    /// A run is expected to win Levels + 1 levels, so --levels 1 gives "2 won". The commands below
    /// pass that 1 as a literal, so a change to Levels needs the same change there.
    /// </summary>
    public const int Kills = 20, HostileFiles = 1000, Levels = 1;
    private static readonly TimeSpan s_childLimit = TimeSpan.FromMinutes(3);

    /// <summary>
    /// Marks a finding of a check. Run counts it as a failed check, as it does file, access and
    /// timeout errors; an exception outside that list leaves Run.
    /// </summary>
    private sealed class Failure(string message) : Exception(message);

    public static int Run(CommandLine cl, TextWriter o, TextWriter err)
    {
        // The child branches off before the temporary folder is made, since a killed process would
        // never reach the finally that removes it.
        if (cl.SelfTest == WriterChild) return Writer(cl.DataDir ?? ".", o);
        int passed = 0, failed = 0, skipped = 0;
        var work = Directory.CreateTempSubdirectory("brewzle-selftest-").FullName;
        try
        {
            var played = Path.Combine(work, "played");
            // The baseline: this run leaves the prefs and the kit's file that later checks copy,
            // so its failure ends the self-test. The early return still passes through the finally
            // below.
            var (code, output, _) = Game("--headless", "--autoplay", "--levels", "1", "--seed", "3", "--data-dir", played);
            if (code != 0 || !output.Contains("autoplay: 2 won, 0 failed"))
            {
                o.WriteLine($"selftest: a normal run did not play (exit {code}); nothing else can be checked");
                return 1;
            }
            // The bodies are lambdas, so no check starts until the loop calls it, one after
            // another in this order.
            var checks = new (string Name, Func<string> Body)[]
            {
                ($"{Kills} kills during writes", () => KillsDuringWrites(work)),
                ("full disk", () => FullDisk(work, played)),
                ("read-only prefs.db", () => ReadOnlyPrefs(work, played)),
                ("stored values out of range", () => OutOfRange(work)),
                ($"{HostileFiles} hostile local files", () => HostileLocalFiles(work)),
            };
            foreach (var (name, body) in checks)
            {
                try
                {
                    var what = body();
                    // The start of the report is the only signal of a skip: a check that cannot
                    // run here must return text beginning with "skipped", and one that passed must
                    // not.
                    if (what.StartsWith("skipped", StringComparison.Ordinal)) skipped++; else passed++;
                    o.WriteLine($"selftest: {name}: {what}");
                }
                catch (Exception e) when (e is Failure or IOException or UnauthorizedAccessException or TimeoutException)
                {
                    failed++;
                    // Messages may quote several lines of a child's output; joining them keeps the
                    // report at one line per check.
                    o.WriteLine($"selftest: {name}: FAILED: {e.Message.ReplaceLineEndings(" ")}");
                }
                o.Flush();
            }
        }
        finally
        {
            // A folder that cannot be removed is only a warning, because an exception thrown from
            // here would replace the result of the checks.
            try { Directory.Delete(work, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { err.WriteLine($"brewzle: the self-test's folder {work} was not removed: {e.Message}"); }
        }
        o.WriteLine($"selftest: {passed} passed, {failed} failed, {skipped} skipped");
        // Skips do not fail the run: 4 passed, 0 failed and 1 skipped exits 0.
        return failed == 0 ? 0 : 1;
    }

    private static void Expect(bool ok, string what)
    {
        // Arguments are evaluated before the call, so the message is built even when ok is true.
        // What it uses must therefore be valid, and must not block, on the passing path too.
        if (!ok) throw new Failure(what);
    }

    // ---- kills during writes ---------------------------------------------------------------------------------------

    private static int Writer(string dir, TextWriter o)
    {
        var log = new Log();
        using var prefs = new SqlitePrefs(dir, log);
        // 300 games make the kit's file larger than a handful would, so each save takes longer and
        // a kill is likelier to land inside one.
        var data = SampleData(300);
        for (int i = 1; ; i++)
        {
            // This order is the contract with KillsDuringWrites: coins, then the kit's file, then
            // the number. Once i is printed both stores have taken i; between prints the coins may
            // be one ahead of the file.
            prefs.SetInt("TotalCoin", i);
            data.remoteSettings_Nimo.creativeGroup = "round " + i.ToString(CultureInfo.InvariantCulture);
            // A failed SetInt is noticed through SaveProblem, a failed kit save through its return
            // value. This branch holds the loop's only return; otherwise the child runs until it
            // is killed.
            if (prefs.SaveProblem != null || !Nimo_Ads.SaveNimo_DataFile(dir, data, log))
            {
                o.WriteLine($"failed at {i}: {log.Lines.LastOrDefault()}");
                return 1;
            }
            o.WriteLine(i.ToString(CultureInfo.InvariantCulture));
            // The parent waits for these lines, so a number held back in a buffer would delay the
            // kill or leave it waiting.
            o.Flush();
        }
    }

    private static string KillsDuringWrites(string work)
    {
        var dir = Path.Combine(work, "kills");
        Directory.CreateDirectory(dir);
        // The fixed seed repeats the same kill counts and delays, though where a kill lands still
        // depends on timing. killAfter is 1 to 29, so at least one round is acknowledged before
        // each kill.
        var rng = new Random(17);
        int leftovers = 0, lastAcked = 0;
        for (int k = 0; k < Kills; k++)
        {
            int acked = 0, killAfter = rng.Next(1, 30);
            using (var child = Start(ChildCommand("--selftest", WriterChild, "--data-dir", dir)))
            {
                while (acked < killAfter)
                {
                    var line = child.StandardOutput.ReadLine();
                    // TryParse puts the number into acked, which drives the loop. A null line
                    // means the child's output has ended, and only then does ?? read stderr to its
                    // end; doing that while the writer is still running would block.
                    Expect(line != null && int.TryParse(line, CultureInfo.InvariantCulture, out acked),
                        $"the writer stopped: {line ?? child.StandardError.ReadToEnd()}");
                }
                // SIGKILL a moment later, somewhere in the next writes (the coins, or the kit's file and its rename).
                Thread.Sleep(rng.Next(0, 6));
                child.Kill();
                // The child must be gone before the parent opens the same files, or it could still
                // be holding or changing them.
                child.WaitForExit();
            }
            lastAcked = acked;
            using (var prefs = new SqlitePrefs(dir))
            {
                Expect(prefs.SaveProblem == null, $"after kill {k + 1} the stored settings cannot be written: {prefs.SaveProblem}");
                // More than acked is allowed, because the child writes on until the kill: with 12
                // acknowledged, 12 or 13 passes and 11 fails. The default of -1 makes a missing
                // key fail too.
                int coins = prefs.GetInt("TotalCoin", -1);
                Expect(coins >= acked, $"after kill {k + 1} the stored coins are {coins}, {acked} had been written");
            }
            var log = new Log();
            var file = Nimo_Ads.GetData(dir, log);
            Expect(file != null, $"after kill {k + 1} the kit's file cannot be read: {log.Lines.LastOrDefault()}");
            var round = file!.remoteSettings_Nimo.creativeGroup;
            // The round is stored as text: "round 13" is cut to "13" and parsed, and anything that
            // is not a number fails just as a lost round does.
            Expect(int.TryParse(round.Replace("round ", ""), CultureInfo.InvariantCulture, out var n) && n >= acked,
                $"after kill {k + 1} the kit's file holds {round}, round {acked} had been written");
            // Counted before the clean-up, since a kill between writing a temporary file and
            // renaming it leaves one behind. That is tolerated; one that survives RemoveLeftovers
            // is not.
            leftovers += TempFiles(dir).Length;
            // The next start of the kit clears what this kill left.
            Nimo_Ads.RemoveLeftovers(dir, log);
            Expect(TempFiles(dir).Length == 0, $"after kill {k + 1} temporary files stay beside the kit's file: {string.Join(", ", TempFiles(dir))}");
        }
        return $"ok: every acknowledged write was kept (the last kill after {lastAcked}), the stored settings and the kit's file whole each time; "
            + $"{leftovers} temporary file{(leftovers == 1 ? "" : "s")} left by the kills, each removed when the kit next started";
    }

    /// <summary>
    /// The pattern needs something between the file's name and .tmp, so the kit's file itself is
    /// not counted.
    /// </summary>
    private static string[] TempFiles(string dir) => Directory.GetFiles(dir, Nimo_Ads.FileName + ".*.tmp");

    // ---- full disk and read-only prefs.db -------------------------------------------------------------------------

    private static string FullDisk(string work, string played)
    {
        using var disk = SmallDisk.TryMount(512, out var whyNot);
        if (disk == null) return "skipped: " + whyNot;
        // The progress is copied and read while there is still room, so before holds the state
        // that the run on the full disk must leave alone.
        CopyProgress(played, disk.Path);
        var before = Progress(disk.Path);
        long filled = disk.Fill();
        var (code, output, errors) = Game("--headless", "--autoplay", "--levels", "1", "--seed", "5", "--data-dir", disk.Path);
        ExpectPlayedUnsaved(code, output, errors, "the disk is full");
        var status = SaveStatus(output);
        Expect(Directory.GetFiles(disk.Path, ".write-test-*").Length == 0, "the data folder's write check left its file behind");
        disk.Free();
        var after = Progress(disk.Path);
        Expect(after == before, $"the progress on the disk changed from {before} to {after}");
        (code, output, errors) = Game("--headless", "--autoplay", "--levels", "1", "--seed", "5", "--data-dir", disk.Path);
        Expect(code == 0 && output.Contains("autoplay: 2 won, 0 failed"), $"with room again the game did not play and save (exit {code}): {Last(errors)}");
        var saved = Progress(disk.Path);
        // Two wins move the level by two: from 3 the run must end at 5. Had the earlier unsaved
        // run been stored after all, it would end at 7.
        Expect(saved.Level == before.Level + 2, $"with room again the level went from {before.Level} to {saved.Level}, not 2 further");
        return $"ok: on a full file system ({filled / 1024} KiB of filler) the game played {Levels + 1} levels in memory, showed "
            + $"\"{status}\" and exited 1; the progress on disk stayed {before}; with room again it played on from there and saved";
    }

    private static string ReadOnlyPrefs(string work, string played)
    {
        if (OperatingSystem.IsWindows()) return "skipped: file modes are made read-only here on Linux and macOS only";
        var dir = Path.Combine(work, "read-only");
        CopyProgress(played, dir);
        using (var p = new SqlitePrefs(dir)) p.SetInt(Nimo_Settings.RotationKey, 99); // and a rotation index outside the list
        var db = Path.Combine(dir, SqlitePrefs.FileName);
        // Read once the using block has closed the database and before the file is locked, as the
        // reference for the byte comparison at the end.
        var bytes = File.ReadAllBytes(db);
        var before = Progress(dir);
        string how;
        // Root can write to a file whatever its mode bits say, so chmod would prove nothing for
        // it; the immutable attribute stops root as well. Where it cannot be set, the check is
        // skipped.
        if (Environment.IsPrivilegedProcess)
        {
            var (c, why) = SmallDisk.Tool("chattr", "+i", db);
            if (c != 0) return $"skipped: the file cannot be made read-only for this user (chattr +i: {why})";
            how = "chattr +i";
        }
        else
        {
            File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            how = "chmod 444";
        }
        string output, errors;
        int code;
        try { (code, output, errors) = Game("--headless", "--autoplay", "--levels", "1", "--seed", "6", "--data-dir", dir); }
        finally
        {
            // Undone even when the game times out, because an immutable file cannot be deleted and
            // would keep Run from removing the work folder.
            if (how == "chattr +i") SmallDisk.Tool("chattr", "-i", db);
            else File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        ExpectPlayedUnsaved(code, output, errors, "read-only");
        // Only prefs.db is locked, so the log can still be written beside it. CopyProgress brings
        // no log along, so the played run's lines cannot satisfy the next test.
        var log = File.ReadAllText(Path.Combine(dir, HostStorage.LogFileName));
        Expect(log.Contains("Kit picture of"), "the kit cached no promotion with its rotation index outside the list");
        // Comparing bytes is stricter than comparing Progress, which sees the level and the coins
        // and would miss a change to another key.
        Expect(File.ReadAllBytes(db).AsSpan().SequenceEqual(bytes), "prefs.db changed");
        return $"ok: with prefs.db made read-only ({how}) the game played {Levels + 1} levels in memory, showed \"{SaveStatus(output)}\" "
            + $"and exited 1; the kit cached promotions from a rotation index of 99; prefs.db is unchanged ({before})";
    }

    /// <summary>A run that played but could not save: status 1, the won line, the status line, no crash.</summary>
    private static void ExpectPlayedUnsaved(int code, string output, string errors, string reason)
    {
        // Tested first, so that a run that died is reported as a crash and not as the missing
        // output the crash also causes.
        Expect(!(output + errors).Contains("Unhandled exception", StringComparison.OrdinalIgnoreCase), "the game crashed: " + Last(errors));
        Expect(output.Contains($"autoplay: {Levels + 1} won, 0 failed"), "the game did not play: " + Last(output));
        Expect(SaveStatus(output).Contains(reason), $"no status line naming {reason}: {Last(output)}");
        Expect(errors.Contains("progress is kept in memory"), "stderr does not say the progress is kept in memory: " + Last(errors));
        // Here 1 is the wanted status: a run that could not save must not report success.
        Expect(code == 1, $"exit status {code}, not 1");
    }

    private static string SaveStatus(string output)
    {
        // From a line such as autoplay: status line "the disk is full" this cuts out the text
        // between the quotes. A missing mark or closing quote gives an empty string, which fails
        // the caller's search for a reason.
        const string mark = "autoplay: status line \"";
        int at = output.IndexOf(mark, StringComparison.Ordinal);
        if (at < 0) return "";
        int end = output.IndexOf('"', at + mark.Length);
        return end < 0 ? "" : output[(at + mark.Length)..end];
    }

    private static void CopyProgress(string from, string to)
    {
        Directory.CreateDirectory(to);
        // A file missing from the source throws FileNotFoundException, which is an IOException, so
        // Run counts it as a failed check.
        foreach (var name in new[] { SqlitePrefs.FileName, Nimo_Ads.FileName })
            File.Copy(Path.Combine(from, name), Path.Combine(to, name), overwrite: true);
    }

    /// <summary>
    /// A record struct compares by value, which is what after == before in FullDisk relies on.
    /// </summary>
    private readonly record struct Stored(int Level, int Coins)
    {
        public override string ToString() => $"level {Level}, {Coins} coins";
    }

    /// <summary>The level and coins stored in <paramref name="dir"/>, read without writing to it.</summary>
    private static Stored Progress(string dir)
    {
        // immutable=1 tells SQLite the file will not change, so it takes no locks and makes no
        // side files, even on a full disk. Call this only while no process is writing the
        // database. The folder must be an absolute path, or Uri throws.
        var uri = new Uri(Path.Combine(dir, SqlitePrefs.FileName)).AbsoluteUri + "?immutable=1";
        using var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={uri};Mode=ReadOnly;Pooling=False");
        conn.Open();
        int Read(string key)
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT value FROM prefs WHERE key = $k AND kind = 'int'";
            cmd.Parameters.AddWithValue("$k", key);
            // SQLite integers arrive as long. A missing row gives null, and so -1, which keeps
            // "not stored" apart from a stored 0.
            return cmd.ExecuteScalar() is long v ? (int)v : -1;
        }
        return new Stored(Read("LevelNumber"), Read("TotalCoin"));
    }

    // ---- stored values out of range -------------------------------------------------------------------------------

    private static string OutOfRange(string work)
    {
        // Set plants values before the run and Check reads them after it, returning null when they
        // are right. Coins and level must stop at int.MaxValue instead of wrapping. The level -7
        // must end at 3, counted as a start at 1 plus two wins. Cases whose Check is always null
        // test only that the game plays through with coins not negative.
        var cases = new (string Name, Action<IPrefs> Set, Func<IPrefs, string?> Check)[]
        {
            ("coins near the top", p => p.SetInt("TotalCoin", int.MaxValue - 50),
                p => p.GetInt("TotalCoin") == int.MaxValue ? null : $"coins {p.GetInt("TotalCoin")}, not {int.MaxValue}"),
            ("the last level number", p => p.SetInt("LevelNumber", int.MaxValue),
                p => p.GetInt("LevelNumber") == int.MaxValue ? null : $"level {p.GetInt("LevelNumber")}, not {int.MaxValue}"),
            ("a negative level number", p => p.SetInt("LevelNumber", -7),
                p => p.GetInt("LevelNumber") == 3 ? null : $"level {p.GetInt("LevelNumber")}, not 3 (from level 1)"),
            ("potion colours of 1e30 on a replay", p => { p.SetInt("Data", 1); p.SetString("FirstPotion", "1e30-0-0-1"); p.SetString("SecondPotion", "0-3e38-1-1"); p.SetFloat("MixedColorValue", 0.5f); },
                _ => null),
            ("a creature colour of 3e38 on a replay", p => { p.SetInt("Data", 1); p.SetString("RequiredPotion", "3e38-0.5-0.5-1"); p.SetInt("CreatureIndex", 0); },
                _ => null),
            ("a rotation index of 99", p => p.SetInt(Nimo_Settings.RotationKey, 99),
                p => p.GetInt(Nimo_Settings.RotationKey) is >= 0 and < 10 ? null : $"rotation index {p.GetInt(Nimo_Settings.RotationKey)}"),
        };
        // ToArray starts all the games at once, each with its own folder and seed (20 for the
        // first, 25 for the sixth). Without it the query would be lazy, and each game would start
        // only after the one before it had been checked.
        var runs = cases.Select((c, i) =>
        {
            var dir = Path.Combine(work, "range-" + i.ToString(CultureInfo.InvariantCulture));
            // The block closes the database before the game is started on the same folder.
            using (var p = new SqlitePrefs(dir))
            {
                p.SetInt("ConsentPopUp", 1);
                p.SetInt("Tutorial", 1);
                c.Set(p);
            }
            return (c.Name, c.Check, Dir: dir, Run: Task.Run(() => Game("--headless", "--autoplay", "--levels", "1", "--seed", (20 + i).ToString(CultureInfo.InvariantCulture), "--data-dir", dir)));
        }).ToArray();
        foreach (var r in runs)
        {
            var (code, output, errors) = r.Run.Result;
            Expect(code == 0 && output.Contains($"autoplay: {Levels + 1} won, 0 failed"), $"{r.Name}: the game did not play through (exit {code}): {Last(output)} {Last(errors)}");
            using var p = new SqlitePrefs(r.Dir);
            var wrong = r.Check(p);
            Expect(wrong == null, $"{r.Name}: {wrong}");
            // An unchecked sum would show here: int.MaxValue - 50 plus 60 wraps to a negative
            // number.
            Expect(p.GetInt("TotalCoin") >= 0, $"{r.Name}: the coins went negative");
        }
        return $"ok: {string.Join("; ", cases.Select(c => c.Name))}: each run played {Levels + 1} levels and stored values in range";
    }

    // ---- hostile local files --------------------------------------------------------------------------------------

    private static string HostileLocalFiles(string work)
    {
        var dir = Path.Combine(work, "hostile");
        Directory.CreateDirectory(dir);
        var valid = NimoFileWriter.Write(SampleData(5));
        // With a fixed seed the same files are made on each run, so the file number in a failure
        // message can be reproduced.
        var rng = new Random(1000);
        int[] extremes = [int.MaxValue, int.MinValue, -1, 0x00FFFFFF, 1 << 30, 0];
        int asData = 0, refused = 0;
        long most = 0;
        var path = Nimo_Ads.FilePath(dir);
        for (int i = 0; i < HostileFiles; i++)
        {
            byte[] bytes;
            switch (i % 5)
            {
                // The length is 0 to one less than the whole, so the file is always shorter and
                // may be empty.
                case 0: bytes = valid[..rng.Next(valid.Length)]; break;                      // cut short
                case 1:                                                                      // flipped bits
                    bytes = (byte[])valid.Clone();
                    // Makes 1 to 7 flips. Two may hit the same bit and cancel out, so a file from
                    // this case can still be valid.
                    for (int f = rng.Next(1, 8); f > 0; f--) bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
                    break;
                case 2:                                                                      // a huge or negative claim where a length, count or id may stand
                    bytes = (byte[])valid.Clone();
                    // The offset stops short of the last four bytes, so the four-byte value always
                    // fits.
                    BitConverter.TryWriteBytes(bytes.AsSpan(rng.Next(bytes.Length - 4), 4), extremes[rng.Next(extremes.Length)]);
                    break;
                case 3:                                                                      // noise after a valid start
                    bytes = new byte[rng.Next(1, 64 * 1024)];
                    rng.NextBytes(bytes);
                    valid.AsSpan(0, Math.Min(bytes.Length, rng.Next(1, 64))).CopyTo(bytes);
                    break;
                default:                                                                     // one record repeated deep
                    // The piece is up to 39 bytes from the first half or just past it, repeated 10
                    // to 1999 times, which adds at most 77,961 bytes. The valid data then resumes
                    // at the same offset.
                    int at = rng.Next(valid.Length / 2), len = rng.Next(1, 40);
                    var piece = valid.AsSpan(at, Math.Min(len, valid.Length - at)).ToArray();
                    bytes = [.. valid.AsSpan(0, at), .. Enumerable.Repeat(piece, rng.Next(10, 2000)).SelectMany(x => x), .. valid.AsSpan(at)];
                    break;
            }
            File.WriteAllBytes(path, bytes);
            var log = new Log();
            // The counter covers this thread only and never falls when memory is collected, so the
            // difference is the total one read allocated, not what it kept.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            Nimo_Data? data;
            // Any exception is a finding here. Wrapping it in Failure names the file and lets Run
            // count types its own filter would let through.
            try { data = Nimo_Ads.GetData(dir, log); }
            catch (Exception e) { throw new Failure($"file {i} ({bytes.Length} bytes) threw {e.GetType().Name}: {e.Message}"); }
            most = Math.Max(most, GC.GetAllocatedBytesForCurrentThread() - allocated);
            // Both outcomes are accepted, since a damaged file may still read as data; only an
            // exception or too much memory fails the check.
            if (data != null) asData++; else refused++;
        }
        // 64L << 20 is 64 MiB. A reader that allocated what a false length of 1 << 30 asks for
        // would take 1 GiB and fail here.
        Expect(most < 64L << 20, $"one read allocated {most / (1 << 20)} MiB");
        File.WriteAllBytes(path, valid);
        // Without this last read, a reader that refused every file would pass.
        Expect(Nimo_Ads.GetData(dir, new Log()) != null, "a valid file no longer reads after the hostile ones");
        return $"ok: none threw; {asData} read as kit data, {refused} refused as unreadable; one read allocated at most {most / 1024} KiB";
    }

    private static Nimo_Data SampleData(int games)
    {
        // Nothing here is random, so the files built from this data differ between checks only by
        // the number of games and what the caller changes.
        var d = new Nimo_Data();
        d.remoteSettings_Nimo.adnetGPAppID = "selftest-app";
        for (int g = 0; g < games; g++)
        {
            var name = "Game " + g.ToString(CultureInfo.InvariantCulture);
            d.creativeGroup.appNames_GP.Add(name);
            d.appsList.gameList.Add(new AppData_Struct
            {
                name = name,
                playStoreLink = "https://play.google.com/store/apps/details?id=com.example.game" + g.ToString(CultureInfo.InvariantCulture),
                appStoreLink = "https://apps.apple.com/app/id" + g.ToString(CultureInfo.InvariantCulture),
                imageUrls = { $"https://example.com/pictures/{g}/a.png", $"https://example.com/pictures/{g}/b.png" },
            });
        }
        return d;
    }

    // ---- children -------------------------------------------------------------------------------------------------

    /// <summary>This program again: the host and its assembly when run through "dotnet", else the executable itself.</summary>
    private static List<string> ChildCommand(params string[] args)
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var command = new List<string> { host };
        var dll = Path.Combine(AppContext.BaseDirectory, typeof(FaultSelfTest).Assembly.GetName().Name + ".dll");
        // Under "dotnet" the process path is the host, which needs the assembly as its first
        // argument: dotnet app.dll --headless. A program with its own executable takes the
        // arguments directly.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase) && File.Exists(dll)) command.Add(dll);
        command.AddRange(args);
        return command;
    }

    private static Process Start(List<string> command)
    {
        // Redirection needs UseShellExecute off. ArgumentList passes each argument whole, so a
        // folder with spaces needs no quoting. The caller disposes the process.
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new Failure($"{command[0]} could not be started");
    }

    private static (int Code, string Out, string Err) Game(params string[] args)
    {
        using var p = Start(ChildCommand(args));
        // Both streams are read while the child runs; if they were left until after the wait, a
        // child that filled a pipe would block and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(s_childLimit))
        {
            // true also ends processes the child started, which could otherwise go on using the
            // data folder.
            p.Kill(true);
            throw new TimeoutException($"the game ({string.Join(' ', args)}) did not finish within {s_childLimit.TotalMinutes} minutes");
        }
        return (p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// Picks the line worth quoting in a failure: "a\nb\n" gives "b", and empty text gives an empty
    /// string.
    /// </summary>
    private static string Last(string text) => text.TrimEnd().Split('\n').LastOrDefault()?.Trim() ?? "";
}
