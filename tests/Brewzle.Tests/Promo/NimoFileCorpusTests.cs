/*
 * Feeds NimoFileReader files that are cut short, mutated at random or built by hand, and checks
 * the outcome and the memory spent. Read wraps the reader and measures allocation;
 * AssertWellFormed inspects what was accepted. Valid starting files come from
 * NimoFileTests.Sample, written either by the kit's writer or by the platform formatter. Hand-made
 * files come from Raw, which emits NRBF records in call order, so a caller must append the records
 * that earlier references promise and finish with End. The last tests cover foreign root objects
 * and the size limit of Nimo_Ads.GetData.
 */
using System.Text;
using Brewzle.Platform;
using NimoKit;
using Xunit.Abstractions;

namespace Brewzle.Tests.Promo;

/// <summary>The local file reader against damaged and hostile files: null with a reason, no exception, bounded memory.</summary>
public sealed class NimoFileCorpusTests(ITestOutputHelper output)
{
    /// <summary>What one read may allocate, whatever the file claims (the corpus files are all well under 1 MiB).</summary>
    private const long MemoryBound = 16L << 20;

    /// <summary>
    /// Returns the data, the reason and the bytes allocated by the read. The counter belongs to the
    /// current thread and only grows, so parallel tests do not disturb it and a garbage collection
    /// in between does not hide anything: the difference is everything allocated, not what is still
    /// alive.
    /// </summary>
    private static (Nimo_Data? Data, string Error, long Allocated) Read(byte[] bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var data = NimoFileReader.Read(bytes, out var error);
        return (data, error, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A file read to data must hold no nulls where the kit's classes never have them.</summary>
    private static void AssertWellFormed(Nimo_Data d)
    {
        // Mutated files may carry other texts or counts than the sample did, so the contents are
        // not compared; only nulls in the settings, the games and the name lists are ruled out.
        Assert.NotNull(d.remoteSettings_Nimo);
        Assert.All(NimoJson.RemoteSettingValues(d.remoteSettings_Nimo), Assert.NotNull);
        Assert.All(d.appsList.gameList, a =>
        {
            Assert.NotNull(a);
            Assert.NotNull(a.name);
            Assert.NotNull(a.playStoreLink);
            Assert.NotNull(a.appStoreLink);
            Assert.All(a.imageUrls, Assert.NotNull);
        });
        Assert.All(d.creativeGroup.appNames_GP, Assert.NotNull);
        Assert.All(d.creativeGroup.appNames_IOS, Assert.NotNull);
    }

    /// <summary>
    /// Names understood by ValidFile: "ours" selects the kit's own writer, and any other name the
    /// platform formatter.
    /// </summary>
    public static TheoryData<string> Writers => new() { "ours", "platform" };

    /// <summary>
    /// Both branches start from the same sample. NimoFileWriter needs the kit's classes, so the
    /// sample is converted first; the formatter serializes the Ref classes directly.
    /// </summary>
    private static byte[] ValidFile(string writer) => writer == "ours"
        ? NimoFileWriter.Write(PlatformFormatter.ToKit(NimoFileTests.Sample()))
        : PlatformFormatter.Serialize(NimoFileTests.Sample());

    [Theory]
    [MemberData(nameof(Writers))]
    public void Every_truncation_of_a_valid_file_reads_as_null(string writer)
    {
        // The whole file must read first, otherwise a null for a shortened one would prove
        // nothing. The cuts then run from zero bytes to one byte short of the full length, and
        // each must give a reason too.
        var valid = ValidFile(writer);
        Assert.NotNull(Read(valid).Data);
        long most = 0;
        for (int n = 0; n < valid.Length; n++)
        {
            var (data, error, allocated) = Read(valid[..n]);
            Assert.Null(data);
            Assert.NotEqual("", error);
            most = Math.Max(most, allocated);
        }
        Assert.InRange(most, 0, MemoryBound);
        output.WriteLine($"{writer}: {valid.Length} truncations, at most {most / 1024} KiB allocated by one read");
    }

    [Theory]
    [MemberData(nameof(Writers))]
    public void Bit_flips_and_overwritten_numbers_read_as_null_or_as_well_formed_data(string writer)
    {
        var valid = ValidFile(writer);
        // A fixed seed repeats the same sequence of mutations on a given runtime, so a failure can
        // be reproduced.
        var rng = new Random(20240607);
        int asNull = 0, asData = 0;
        long most = 0;
        int[] extremes = [int.MaxValue, int.MinValue, -1, 0x00FFFFFF, 1 << 30];
        for (int i = 0; i < 3000; i++)
        {
            var bytes = (byte[])valid.Clone();
            if (i % 3 == 2)
            {
                // A huge or negative claim where a length, count or id may stand.
                int at = rng.Next(0, bytes.Length - 4);
                // The start is at most Length - 5, so the four bytes fit. One mutation in three
                // comes here, 1000 of the 3000; the others flip a single bit. The place is random
                // and may straddle fields, which is why a mutation can also leave a readable file.
                BitConverter.TryWriteBytes(bytes.AsSpan(at, 4), extremes[rng.Next(extremes.Length)]);
            }
            else bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
            var (data, _, allocated) = Read(bytes);
            most = Math.Max(most, allocated);
            if (data == null) asNull++;
            else { asData++; AssertWellFormed(data); }
        }
        Assert.InRange(most, 0, MemoryBound);
        // Both outcomes have to occur. If all files were refused, AssertWellFormed would not have
        // run; if none were, the refusals would be untested.
        Assert.True(asNull > 0 && asData > 0, $"{asNull} null, {asData} data");
        output.WriteLine($"{writer}: 3000 mutations: {asNull} null, {asData} well-formed data; at most {most / 1024} KiB allocated by one read");
    }

    // ---- hand-made hostile files ---------------------------------------------------------------------------------

    private const string StringList = "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    /// <summary>Writes NRBF records byte by byte, so a test can say exactly what a file claims.</summary>
    private sealed class Raw
    {
        /// <summary>
        /// Collects the records in memory. The writer methods return the same Raw so that calls
        /// chain, and nothing checks the result: a wrong count or a missing record goes into the
        /// file as given.
        /// </summary>
        private readonly MemoryStream _ms = new();
        private readonly BinaryWriter _w;
        /// <summary>
        /// Writes the stream header: record kind 0, root id 1, header id -1, then format version
        /// 1.0. The root id is fixed here, so the root object of a hand-made file must carry id 1.
        /// </summary>
        public Raw() { _w = new BinaryWriter(_ms, Encoding.UTF8); _w.Write((byte)0); _w.Write(1); _w.Write(-1); _w.Write(1); _w.Write(0); }
        public Raw B(params byte[] b) { _w.Write(b); return this; }
        public Raw I(int v) { _w.Write(v); return this; }
        /// <summary>
        /// BinaryWriter puts the UTF-8 byte count before the text, in groups of seven bits, which
        /// is the form NRBF uses for its strings.
        /// </summary>
        public Raw S(string s) { _w.Write(s); return this; }
        public Raw Library(int id, string name) => B(12).I(id).S(name);
        /// <summary>A class record with members of the given binary types; <paramref name="infos"/> are the extra type infos in order.</summary>
        public Raw Class(int id, string name, int library, string[] members, byte[] types, params object[] infos)
        {
            // Library 0 stands for a system class: record kind 4, with no library id. Other
            // classes use kind 5 and end their description with the library id, after the type
            // infos. Member values are not written here; the caller appends them in member order.
            B(library == 0 ? (byte)4 : (byte)5).I(id).S(name).I(members.Length);
            foreach (var m in members) S(m);
            B(types);
            // Only some binary types need an extra info. In ListHeader the types 6, 0, 0 are a
            // string array and two primitives, so just two infos follow, both 8 for Int32.
            foreach (var info in infos)
            {
                switch (info)
                {
                    case byte primitive: B(primitive); break;
                    case string systemClass: S(systemClass); break;
                    case (string cls, int lib): S(cls).I(lib); break;
                }
            }
            return library == 0 ? this : I(library);
        }
        public Raw Str(int id, string s) => B(6).I(id).S(s);
        public Raw Ref(int id) => B(9).I(id);
        /// <summary>
        /// Items get ids from 100 + id * 10, so array 5 holds texts 150, 151 and so on. Beyond ten
        /// items the ids would run into the range of the next array id.
        /// </summary>
        public Raw Strings(int id, params string[] items) { B(17).I(id).I(items.Length); for (int i = 0; i < items.Length; i++) Str(100 + id * 10 + i, items[i]); return this; }
        /// <summary>
        /// Record kind 11 ends the message. A Raw is finished after this call, since records added
        /// later would follow the end mark.
        /// </summary>
        public byte[] End() { _w.Write((byte)11); return _ms.ToArray(); }

        /// <summary>Root Nimo_Data (1) → creativeGroup (3) → appNames_GP, a list of texts (4).</summary>
        public Raw ToStringList()
        {
            // Stops at a reference to object 4, so the caller must supply the list with that id,
            // usually through ListHeader. The root has one member only; the other two are left out
            // of the file.
            Library(2, "NimoKit, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null");
            Class(1, "NimoKit.Nimo_Data", 2, ["creativeGroup"], [4], ("NimoKit.CreativeGroup", 2)).Ref(3);
            Class(3, "NimoKit.CreativeGroup", 2, ["appNames_GP"], [3], StringList).Ref(4);
            return this;
        }

        /// <summary>
        /// The size is written as claimed, independently of the array, which lets a test make the
        /// two disagree. Object 5, the backing array, has to come next.
        /// </summary>
        public Raw ListHeader(int size) => Class(4, StringList, 0, ["_items", "_size", "_version"], [6, 0, 0], (byte)8, (byte)8).Ref(5).I(size).I(0);
    }

    [Fact]
    public void The_hand_made_control_file_reads()
    {
        // Shows that Raw builds files the reader accepts, so the refusals below come from the
        // defect planted in each file and not from the builder. Members absent from the file come
        // back as empty lists and texts.
        var (data, error, _) = Read(new Raw().ToStringList().ListHeader(2).Strings(5, "Pebble Drift", "Moss Garden").End());
        Assert.True(data != null, error);
        Assert.Equal(new[] { "Pebble Drift", "Moss Garden" }, data.creativeGroup.appNames_GP);
        Assert.Empty(data.appsList.gameList);
        Assert.Equal("", data.remoteSettings_Nimo.creativeGroup);
    }

    /// <summary>A file whose root holds an apps list of <paramref name="games"/> entries; the entries' records follow.</summary>
    private static Raw GameListOf(int games)
    {
        // Ends in the head of array 5: one dimension, the given length, elements of the game class
        // from library 2. The caller must append exactly that many element records before anything
        // else.
        const string AppList = "System.Collections.Generic.List`1[[NimoKit.AppData_Struct, NimoKit, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null]]";
        var r = new Raw().Library(2, "NimoKit, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null");
        r.Class(1, "NimoKit.Nimo_Data", 2, ["appsList"], [4], ("NimoKit.AppsList", 2)).Ref(3);
        r.Class(3, "NimoKit.AppsList", 2, ["gameList"], [3], AppList).Ref(4);
        r.Class(4, AppList, 0, ["_items", "_size", "_version"], [4, 0, 0], ("NimoKit.AppData_Struct[]", 2), (byte)8, (byte)8).Ref(5).I(games).I(0);
        r.B(7).I(5).B(0).I(1).I(games).B(4).S("NimoKit.AppData_Struct").I(2);
        return r;
    }

    /// <summary>
    /// A small file whose <paramref name="games"/> entries all refer to one entry, whose picture list refers to one
    /// address <paramref name="pictures"/> times: a few hundred KiB that read as billions of texts.
    /// </summary>
    private static byte[] Multiplied(int games, int pictures)
    {
        var r = GameListOf(games);
        // References may point forward, so entry 6 can follow later. A reference takes five bytes:
        // with 20,000 games and 20,000 pictures the two runs come to about 200 KB, yet expand to
        // 400 million picture addresses.
        for (int i = 0; i < games; i++) r.Ref(6);
        r.Class(6, "NimoKit.AppData_Struct", 2, ["name", "imageUrls"], [1, 3], StringList).Str(7, "Pebble Drift").Ref(8);
        r.Class(8, StringList, 0, ["_items", "_size", "_version"], [6, 0, 0], (byte)8, (byte)8).Ref(9).I(pictures).I(0);
        // The first slot carries the text itself as object 10; the remaining slots refer back to
        // it, which makes up the claimed length.
        r.B(17).I(9).I(pictures).Str(10, "http://127.0.0.1/pebble_drift_0.png");
        for (int i = 1; i < pictures; i++) r.Ref(10);
        return r.End();
    }

    /// <summary>
    /// <paramref name="games"/> entries, each with a list of its own, all lists backed by one array of
    /// <paramref name="slots"/> slots (one text, then nulls): each slot costs nothing in the file.
    /// </summary>
    private static byte[] SharedArray(int games, int slots)
    {
        var r = GameListOf(games);
        // Games take ids from 1000 and lists from 100,000, so up to 99,000 games fit before the
        // two ranges meet.
        for (int i = 0; i < games; i++) r.Ref(1000 + i);
        r.Class(1000, "NimoKit.AppData_Struct", 2, ["imageUrls"], [3], StringList).Ref(100_000);
        // Record kind 1 reuses the class description of object 1000, so a further game costs only
        // its ids and one reference. The lists below do the same with object 100,000.
        for (int i = 1; i < games; i++) r.B(1).I(1000 + i).I(1000).Ref(100_000 + i);
        r.Class(100_000, StringList, 0, ["_items", "_size", "_version"], [6, 0, 0], (byte)8, (byte)8).Ref(9).I(1).I(0);
        for (int i = 1; i < games; i++) r.B(1).I(100_000 + i).I(100_000).Ref(9).I(1).I(0);
        // Record kind 14 stands for a run of nulls in five bytes, whatever its length. With 2000
        // lists over 50,000 slots, copying the array per list would touch 100 million slots.
        return r.B(17).I(9).I(slots).Str(10, "http://127.0.0.1/p.png").B(14).I(slots - 1).End();
    }

    /// <summary>
    /// Nine bytes per level: the record kind, an id and a length of 1. The innermost slot holds a
    /// null, record kind 10. Ids start at 1, so the outermost array is the root.
    /// </summary>
    private static byte[] Nested(int depth)
    {
        var r = new Raw();
        for (int i = 0; i < depth; i++) r.B(16).I(i + 1).I(1);   // an object array holding the next one
        return r.B(10).End();
    }

    /// <summary>
    /// Rows hold a label, the file and the start of the expected reason. Files whose records decode
    /// but whose content does not fit are refused with the member or the root named; those with
    /// impossible counts or a missing rest are "malformed"; those without a stream header are not
    /// NRBF at all.
    /// </summary>
    public static TheoryData<string, byte[], string> Hostile => new()
    {
        { "a list size beyond its items", new Raw().ToStringList().ListHeader(5).Strings(5, "a", "b").End(), "appNames_GP._size 5 disagrees with its 2 items" },
        { "a list of one text backed by 2^30 slots", new Raw().ToStringList().ListHeader(1).B(17).I(5).I(1 << 30).Str(6, "a").B(14).I((1 << 30) - 1).End(),
            "appNames_GP._items claims 1073741824 slots, more than the file can hold" },
        { "2000 lists sharing one array of 50000 slots", SharedArray(2000, 50_000), "imageUrls._items claims 50000 slots, more than the file can hold" },
        { "a negative list size", new Raw().ToStringList().ListHeader(-1).Strings(5, "a").End(), "appNames_GP._size -1 disagrees with its 1 items" },
        { "list items of the wrong type", new Raw().ToStringList().ListHeader(1).B(15).I(5).I(1).B(8).I(7).End(), "appNames_GP._items is not an array" },
        { "a text where an object belongs",
            new Raw().Library(2, "NimoKit, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null")
                .Class(1, "NimoKit.Nimo_Data", 2, ["appsList"], [1]).Str(3, "not an object").End(), "appsList is not an object of NimoKit.AppsList" },
        { "a member that refers back to the root",
            new Raw().Library(2, "NimoKit, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null")
                .Class(1, "NimoKit.Nimo_Data", 2, ["appsList"], [4], ("NimoKit.AppsList", 2)).Ref(1).End(), "appsList is a NimoKit.Nimo_Data of NimoKit, not a NimoKit.AppsList of NimoKit" },
        { "the kit's class name from another library",
            new Raw().Library(2, "Evil, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null")
                .Class(1, "NimoKit.Nimo_Data", 2, [], []).End(), "the root is a NimoKit.Nimo_Data of Evil, not a NimoKit.Nimo_Data of NimoKit" },
        { "another class at the root",
            new Raw().Library(2, "System.Windows.Forms, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089")
                .Class(1, "System.Windows.Forms.AxHost+State", 2, ["PropertyBagBinary"], [7], (byte)2).Ref(3).B(15).I(3).I(2).B(2).B(1, 2).End(),
            "the root is a System.Windows.Forms.AxHost+State of System.Windows.Forms, not a NimoKit.Nimo_Data of NimoKit" },
        { "a text at the root", new Raw().Str(1, "hello").End(), "the root is not an object of NimoKit.Nimo_Data" },
        { "20000 nested arrays", Nested(20000), "the root is not an object of NimoKit.Nimo_Data" },
        { "20000 games sharing one entry of 20000 pictures", Multiplied(20000, 20000), "the file's texts come to more than" },
        { "a text claiming 2 GiB", new Raw().B(6).I(1).B(0xFF, 0xFF, 0xFF, 0xFF, 0x07).B((byte)'a').End(), "the file is malformed" },
        { "an array claiming 2^31 - 1 nulls", new Raw().B(17).I(1).I(int.MaxValue).B(14).I(int.MaxValue).End(), "the file is malformed" },
        { "a class claiming 2^31 - 1 members", new Raw().B(5).I(1).S("NimoKit.Nimo_Data").I(int.MaxValue).End(), "the file is malformed" },
        { "a rectangular array of 2^31 - 1 by 2^31 - 1", new Raw().B(7).I(1).B(2).I(2).I(int.MaxValue).I(int.MaxValue).B(0).B(8).End(), "the file is malformed" },
        { "not an NRBF stream", "{\"remoteSettings_Nimo\":{}}"u8.ToArray(), "the file is not an MS-NRBF stream" },
        { "an empty file", [], "the file is not an MS-NRBF stream" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_file_reads_as_null_with_its_reason(string what, byte[] file, string reason)
    {
        // The reason is compared by its start, because a message may go on with details. The label
        // serves only the output line.
        var (data, error, allocated) = Read(file);
        Assert.Null(data);
        Assert.StartsWith(reason, error);
        Assert.InRange(allocated, 0, MemoryBound);
        output.WriteLine($"{what}: {file.Length} bytes, {allocated / 1024} KiB allocated: {error}");
    }

    [Fact]
    public void A_hostile_file_as_large_as_the_cap_allows_stays_within_a_fixed_bound()
    {
        // Nesting costs the decoder the most per byte of file; at the cap it stays under 32 bytes per byte.
        int depth = (Nimo_Ads.MaxFileBytes - 64) / 9;
        var file = Nested(depth);
        // The file is 9 bytes per level plus 19: 17 for the header, one for the null and one for
        // the end mark. Rounding the depth down leaves it 45 to 53 bytes under the cap, so it
        // stays inside this range.
        Assert.InRange(file.Length, Nimo_Ads.MaxFileBytes - 64, Nimo_Ads.MaxFileBytes);
        var (data, error, allocated) = Read(file);
        Assert.Null(data);
        Assert.Equal("the root is not an object of NimoKit.Nimo_Data", error);
        Assert.InRange(allocated, 0, 32L * Nimo_Ads.MaxFileBytes);
        output.WriteLine($"{depth} nested arrays, {file.Length} bytes: {allocated >> 20} MiB allocated");
    }

    [Fact]
    public void Other_objects_written_by_the_platform_formatter_read_as_null()
    {
        // All are intact streams, so the refusal must come from the root check. RefApp is the
        // class the sample uses for a single game: even a piece of kit data does not pass as the
        // whole.
        object[] others = ["a text", new[] { 1, 2, 3 }, new List<string> { "Brewzle" }, new Dictionary<string, string> { ["a"] = "b" },
            new RefApp { name = "Brewzle" }, DateTime.UnixEpoch];
        foreach (var o in others)
        {
            var (data, error, _) = Read(PlatformFormatter.Serialize(o));
            Assert.Null(data);
            Assert.Contains("the root is", error);
        }
    }

    [Fact]
    public void A_local_file_over_the_size_limit_is_not_read()
    {
        var dir = Directory.CreateTempSubdirectory("brewzle-nimo-big-").FullName;
        try
        {
            // Setting the length gives a file one byte over the limit without writing any content.
            using (var fs = File.Create(Nimo_Ads.FilePath(dir))) fs.SetLength(Nimo_Ads.MaxFileBytes + 1L);
            using var log = new Log();
            // Taken after the log is created, so that only the read itself and its log line count
            // towards the 1 MiB.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.Null(Nimo_Ads.GetData(dir, log));
            Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
            Assert.Contains(log.Lines, l => l.Contains($"is {Nimo_Ads.MaxFileBytes + 1L} bytes, more than {Nimo_Ads.MaxFileBytes}; ignored"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
