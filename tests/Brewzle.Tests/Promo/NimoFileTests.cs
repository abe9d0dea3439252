/*
 * Checks the kit's local file in both directions against the platform formatter, and its handling
 * on disk. Sample builds the reference data in the Ref classes, PlatformFormatter converts it to
 * the kit's classes or serializes it, and Canonical turns kit data into JSON text for comparison.
 * The format tests work on byte arrays through NimoFileWriter and NimoFileReader; the disk tests
 * go through Nimo_Ads in a temporary folder and look at its return values, the log and the files
 * left behind.
 */
using System.Formats.Nrbf;
using System.Text;
using Brewzle.Platform;
using NimoKit;

namespace Brewzle.Tests.Promo;

public sealed class NimoFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each has a folder of its own, which
    /// Dispose deletes with whatever the test left in it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("brewzle-nimo-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A link built at run time, so that every use below is the same string object.</summary>
    private static readonly string s_shared = string.Concat("https://play.google.com/store/apps/details?id=", "com.tessaroo.shared");

    /// <summary>
    /// Contains characters of two, three and four UTF-8 bytes, so a reader or writer that mixed up
    /// character counts and byte counts would fail on it.
    /// </summary>
    private const string Unicode = "Café Ünïcode 茶 🍵";

    /// <summary>Empty texts and lists, non-ASCII names, backing arrays longer than the lists, one text used three times.</summary>
    internal static RefNimoData Sample()
    {
        var r = new RefNimoData();
        r.remoteSettings_Nimo.adnetGPAppID = "sample-gp-app";
        r.remoteSettings_Nimo.adnetGPBanner = "sample-gp-banner";
        r.remoteSettings_Nimo.creativeGroup = "Tessaroo Grüppe";
        var first = new RefApp { name = Unicode, playStoreLink = "https://play.google.com/store/apps/details?id=com.x.cafe", imageUrls = new List<string>(8) };
        first.imageUrls.Add("http://127.0.0.1/a.png");
        first.imageUrls.Add("http://127.0.0.1/b.png");
        // Both links are one string object, and the third game's picture list uses it again. The
        // formatter writes such a text once and refers to it afterwards, which the tests count
        // with Occurrences.
        var second = new RefApp { name = "Pebble Drift", playStoreLink = s_shared, appStoreLink = s_shared };
        var third = new RefApp { name = "", imageUrls = [s_shared] };
        r.appsList.gameList = new List<RefApp>(10) { first, second, third };
        r.creativeGroup.appNames_GP = new List<string>(7) { "Brewzle", Unicode, "Pebble Drift" };
        return r;
    }

    /// <summary>
    /// Equality here means the same JSON text, so separate object graphs can be compared without
    /// equality members on the kit's classes.
    /// </summary>
    private static string Canonical(Nimo_Data d) => NimoJson.Write(d);

    /// <summary>
    /// Counts the places where the UTF-8 bytes of the text start, overlapping ones included: "aa"
    /// occurs twice in "aaa".
    /// </summary>
    private static int Occurrences(byte[] haystack, string text)
    {
        var needle = Encoding.UTF8.GetBytes(text);
        int n = 0;
        for (int i = haystack.AsSpan().IndexOf(needle); i >= 0; )
        {
            n++;
            int next = haystack.AsSpan(i + 1).IndexOf(needle);
            // The search ran on a slice starting at i + 1, so its result is shifted back: a hit at
            // 3 followed by 4 in the slice means index 8 in the whole array.
            i = next < 0 ? -1 : i + 1 + next;
        }
        return n;
    }

    [Fact]
    public void What_the_platform_formatter_writes_reads_to_equal_data()
    {
        var sample = Sample();
        var bytes = PlatformFormatter.Serialize(sample);
        Assert.Equal(1, Occurrences(bytes, s_shared));  // written once, referenced twice

        var read = NimoFileReader.Read(bytes, out var error);

        Assert.True(read != null, error);
        // The expected side is converted from the sample directly, without passing through bytes,
        // so an error in the reader cannot cancel itself out.
        Assert.Equal(Canonical(PlatformFormatter.ToKit(sample)), Canonical(read));
        Assert.Equal(3, read.appsList.gameList.Count);
        Assert.Equal(2, read.appsList.gameList[0].imageUrls.Count);
    }

    [Fact]
    public void What_we_write_the_platform_formatter_reads_to_equal_data()
    {
        var kit = PlatformFormatter.ToKit(Sample());
        // Gives the lists more room than items, here 10 slots for 3 games. The writer must store
        // the free slots as well, since the formatter restores the backing array as written and
        // the capacities are checked below.
        kit.appsList.gameList.Capacity = 10;
        kit.appsList.gameList[0].imageUrls.Capacity = 8;
        kit.creativeGroup.appNames_GP.Capacity = 7;
        var bytes = NimoFileWriter.Write(kit);
        Assert.Equal(1, Occurrences(bytes, s_shared));

        var back = Assert.IsType<RefNimoData>(PlatformFormatter.Deserialize(bytes));

        Assert.Equal(Canonical(kit), Canonical(PlatformFormatter.ToKit(back)));
        Assert.Equal(10, back.appsList.gameList.Capacity);
        Assert.Equal(7, back.creativeGroup.appNames_GP.Capacity);
        Assert.Empty(back.creativeGroup.appNames_IOS);
    }

    [Fact]
    public void Our_file_names_the_kit_library_classes_and_members_in_order()
    {
        var bytes = NimoFileWriter.Write(PlatformFormatter.ToKit(Sample()));
        // The decoder reads records without creating the named types, so the names and the member
        // order can be checked as they stand in the file.
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));

        Assert.Equal("NimoKit.Nimo_Data, NimoKit, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", root.TypeName.AssemblyQualifiedName);
        Assert.Equal(new[] { "remoteSettings_Nimo", "appsList", "creativeGroup" }, root.MemberNames);
        var remote = root.GetClassRecord("remoteSettings_Nimo")!;
        Assert.Equal("NimoKit.RemoteSettings_Nimo", remote.TypeName.FullName);
        Assert.Equal(new[]
        {
            "altAdsIOS", "altAdsGP", "adnetIOSAppID", "adnetIOSInterstitial", "adnetIOSRewarded", "adnetIOSBanner", "adnetIOSNative",
            "adnetGPAppID", "adnetGPInterstitial", "adnetGPRewarded", "adnetGPBanner", "adnetGPNative", "creativeGroup",
        }, remote.MemberNames);
        var gameList = root.GetClassRecord("appsList")!.GetClassRecord("gameList")!;
        Assert.Equal("System.Collections.Generic.List`1", gameList.TypeName.GetGenericTypeDefinition().FullName);
        Assert.Equal(new[] { "_items", "_size", "_version" }, gameList.MemberNames);
        Assert.Equal(3, gameList.GetInt32("_size"));
        // The array holds the list's items in order, so slot 0 is the sample's first game, the one
        // with the non-ASCII name.
        var app = (ClassRecord)((SZArrayRecord<SerializationRecord>)gameList.GetArrayRecord("_items")!).GetArray()[0]!;
        Assert.Equal(new[] { "name", "playStoreLink", "appStoreLink", "imageUrls" }, app.MemberNames);
        Assert.Equal(Unicode, app.GetString("name"));
        Assert.Equal(new[] { "appNames_GP", "appNames_IOS" }, root.GetClassRecord("creativeGroup")!.MemberNames);
    }

    [Fact]
    public void The_local_file_round_trips_and_is_replaced_without_leftovers()
    {
        using var log = new Log();
        var first = PlatformFormatter.ToKit(Sample());
        Assert.True(Nimo_Ads.SaveNimo_DataFile(_dir, first, log));
        // Differs from the first save, so reading it back proves that the old content was
        // replaced. The folder listing then shows that no temporary file stayed, and the empty log
        // that nothing was reported.
        var second = new Nimo_Data();
        second.creativeGroup.appNames_GP.Add("Moss Garden");
        Assert.True(Nimo_Ads.SaveNimo_DataFile(_dir, second, log));

        Assert.Equal(Canonical(second), Canonical(Nimo_Ads.GetData(_dir, log)!));
        Assert.Equal(new[] { Nimo_Ads.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Remote_files_filling_their_caps_with_real_looking_entries_are_saved_and_read_back()
    {
        const int cap = 1 << 20;
        static string Fill(string head, Func<int, string> item, string tail)
        {
            // Adds items until one more, together with the tail, would pass the cap. The text is
            // plain ASCII, so its character count is also its size in bytes.
            var sb = new StringBuilder(head);
            for (int i = 0; ; i++)
            {
                var next = (i == 0 ? "" : ",") + item(i);
                if (sb.Length + next.Length + tail.Length > cap) break;
                sb.Append(next);
            }
            return sb.Append(tail).ToString();
        }
        // Name, links and picture address all contain the index, so no two games share a text and
        // the file cannot shrink through references.
        static string App(int i) =>
            $"{{\"name\":\"Game {i}\",\"playStoreLink\":\"https://play.google.com/store/apps/details?id=com.tessaroo.g{i}\"," +
            $"\"appStoreLink\":\"https://apps.apple.com/app/id{1700000000 + i}\",\"imageUrls\":[\"https://kit.tessaroo.example/wp-content/creatives/pictures/g{i}_icon.png\"]}}";
        // Here the pieces and the commas between them lie inside one quoted value, which makes a
        // single very long text. An escape is six characters in the JSON and one once parsed.
        Assert.True(NimoJson.TryParseRemoteSettings(Fill("{\"creativeGroup\":\"", _ => "\\u00e9", "\"}"), out var remote, out var error), error);
        Assert.True(NimoJson.TryParseAppsList(Fill("{\"gameList\":[", App, "]}"), out var apps, out error), error);
        Assert.True(NimoJson.TryParseCreativeGroup(Fill("{\"appNames_GP\":[", i => $"\"Game {i}\"", "]}"), out var group, out error), error);
        var data = new Nimo_Data { remoteSettings_Nimo = remote, appsList = apps, creativeGroup = group };
        using var log = new Log();

        Assert.True(Nimo_Ads.SaveNimo_DataFile(_dir, data, log), string.Join("\n", log.Lines));
        var back = Nimo_Ads.GetData(_dir, log);

        Assert.True(back != null, string.Join("\n", log.Lines));
        Assert.Equal(Canonical(data), Canonical(back));
    }

    [Theory]
    [InlineData("write")]
    [InlineData("start")]
    public void The_temporary_files_a_kill_left_go_at_the_next_write_or_start_unless_a_writer_holds_them(string when)
    {
        using var log = new Log();
        string Planted(string name, double hoursOld)
        {
            var p = Path.Combine(_dir, name);
            File.WriteAllText(p, "half written");
            // Set after the content, because writing would move the time to now again.
            File.SetLastWriteTimeUtc(p, DateTime.UtcNow.AddHours(-hoursOld));
            return Path.GetFileName(p);
        }
        Planted($"{Nimo_Ads.FileName}.{Guid.NewGuid():N}.tmp", 2);
        Planted($"{Nimo_Ads.FileName}.{Guid.NewGuid():N}.tmp", 0); // just left by a kill: no one holds it any more
        var held = Planted($"{Nimo_Ads.FileName}.{Guid.NewGuid():N}.tmp", 0);
        // Has text where the kit's own temporary files have a GUID, so it must be left alone
        // although it is two hours old. The same goes for "notes.tmp".
        var foreign = Planted($"{Nimo_Ads.FileName}.mine.tmp", 2);
        var other = Planted("notes.tmp", 2);

        // Another writer is in the middle of its write: it holds its temporary file for itself alone.
        using (new FileStream(Path.Combine(_dir, held), FileMode.Open, FileAccess.Write, FileShare.None))
        {
            // Two files go: the old one and the fresh one that nobody holds. Age does not matter;
            // the open handle is what protects the third.
            if (when == "write") Assert.True(Nimo_Ads.SaveNimo_DataFile(_dir, new Nimo_Data(), log));
            else Assert.Equal(2, Nimo_Ads.RemoveLeftovers(_dir, log));
        }

        // A write adds the data file itself to what is kept. Both sides are sorted because a
        // folder listing has no guaranteed order.
        var kept = when == "write" ? new[] { Nimo_Ads.FileName, held, foreign, other } : [held, foreign, other];
        Assert.Equal(kept.Order(), Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_leaves_no_temporary_file()
    {
        using var log = new Log();
        var blocked = Path.Combine(_dir, "blocked");
        // A folder that is not empty stands at the target's path, so the file cannot be put there.
        Directory.CreateDirectory(Path.Combine(blocked, Nimo_Ads.FileName, "inside"));  // the target is a folder

        Assert.False(Nimo_Ads.SaveNimo_DataFile(blocked, new Nimo_Data(), log));

        Assert.Contains(log.Lines, l => l.StartsWith("The kit's local file") && l.Contains("could not be written"));
        // Lists files only, so the folder at the target's path does not count and a forgotten
        // temporary file would.
        Assert.Empty(Directory.GetFiles(blocked));
        Assert.True(Directory.Exists(Path.Combine(blocked, Nimo_Ads.FileName, "inside")));
    }

    [Fact]
    public void No_file_reads_as_null_without_a_complaint_and_a_foreign_file_as_null_with_one()
    {
        using var log = new Log();
        // A missing file is an ordinary state, so it gives null and no log line. An existing file
        // that cannot be used gives null as well, but with its reason logged.
        Assert.Null(Nimo_Ads.GetData(_dir, log));
        Assert.Empty(log.Lines);

        File.WriteAllBytes(Nimo_Ads.FilePath(_dir), PlatformFormatter.Serialize(new List<string> { "not kit data" }));
        Assert.Null(Nimo_Ads.GetData(_dir, log));
        var line = Assert.Single(log.Lines);
        // Checked at its start and its end only, which leaves out the version details that the
        // generic type name carries in between.
        Assert.Contains("is not readable kit data: the root is a System.Collections.Generic.List`1[[System.String", line);
        Assert.EndsWith("of mscorlib, not a NimoKit.Nimo_Data of NimoKit", line);
    }
}
