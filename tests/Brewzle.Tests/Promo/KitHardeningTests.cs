using System.Text.Json;
using Brewzle.Platform;
using Brewzle.Tests.Net;
using Brewzle.Tests.Storage;
using NimoKit;
using static Brewzle.Tests.Promo.KitFiles;

namespace Brewzle.Tests.Promo;

/// <summary>The kit against what its outside can do to it: failed writes, hostile names, big pictures, kills, read-only folders.</summary>
[Collection("Game")]
public sealed class KitHardeningTests : IDisposable
{
    private readonly FaultServer _server = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("brewzle-kit-").FullName;

    public void Dispose()
    {
        _server.Dispose();
        Directory.Delete(_dir, true);
    }

    private static readonly (string, int)[] Siblings = [("Brewzle", 1), ("Pebble Drift", 1), ("Lantern Loop", 1), ("Moss Garden", 1)];

    /// <summary>Stored settings whose every write is lost: reads give what was there before.</summary>
    private sealed class LosingPrefs(Dictionary<string, int> stored) : IPrefs
    {
        public readonly List<(string Key, int Value)> Lost = new();
        public int GetInt(string key, int defaultValue = 0) => stored.TryGetValue(key, out var v) ? v : defaultValue;
        public void SetInt(string key, int value) => Lost.Add((key, value));
        public float GetFloat(string key, float defaultValue = 0) => defaultValue;
        public void SetFloat(string key, float value) { }
        public string GetString(string key, string defaultValue = "") => defaultValue;
        public void SetString(string key, string value) { }
        public bool HasKey(string key) => stored.ContainsKey(key);
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_rotation_index_outside_the_list_that_cannot_be_stored_back_is_brought_into_it_in_memory(int stored)
    {
        var prefs = new LosingPrefs(new() { [Nimo_Settings.RotationKey] = stored });
        var e = new Engine(new EngineOptions { Seed = 1, Clock = () => 0, Prefs = prefs });
        var go = e.CreateObject("kit");
        go.SetActive(false); // no download chain: the caching step alone
        var kit = go.AddComponent<Nimo_Settings>();
        kit.file_Data_Loaded = new Nimo_Data { creativeGroup = { appNames_GP = ["Pebble Drift", "Lantern Loop", "Moss Garden"] } };

        kit.CacheIconAd(); // threw an index out of range while the stored index stayed outside the list
        kit.CacheIconAd();

        var rotation = prefs.Lost.Where(w => w.Key == Nimo_Settings.RotationKey).Select(w => w.Value);
        Assert.Equal(new[] { 0, 1, 0, 1 }, rotation); // back to 0, then on to 1, each time from the index in use
    }

    [Theory]
    [InlineData("../AppsList")]
    [InlineData("%2e%2e/AppsList")]
    [InlineData("..")]
    [InlineData("group#fragment")]
    [InlineData("group?query=1")]
    [InlineData("a/b/c")]
    [InlineData("Puzzles Two")]
    public void The_creative_group_name_is_one_path_segment_of_its_address(string group)
    {
        Publish(_server, "G1", ["Pebble Drift"], Siblings);
        _server.Set(RemotePath("Brewzle"), FaultServer.Ok(JsonSerializer.Serialize(new Dictionary<string, string> { ["creativeGroup"] = group })));
        using var run = new KitRun(_server.BaseAddress, _dir);
        run.UntilChainEnds();
        Assert.Equal(new[] { RemotePath("Brewzle"), "/wp-content/creatives/" + Uri.EscapeDataString(group) + ".txt" }, _server.Requests);
        Assert.Equal("false", run.Kit.isInitializing); // no such group file: the chain stops there
    }

    private static readonly Lazy<byte[]> s_bigPicture = new(() => PngFile.Encode(2048, 2048, new byte[2048 * 2048 * 4]));

    [Fact]
    public void The_cached_pictures_stay_within_their_byte_budget()
    {
        Publish(_server, "G1", ["Pebble Drift", "Lantern Loop", "Moss Garden"], Siblings);
        foreach (var game in new[] { "Pebble Drift", "Lantern Loop", "Moss Garden" })
            _server.Set(PicturePath(game, 0), FaultServer.Ok(s_bigPicture.Value, "image/png")); // 16 MiB each, decoded
        using var run = new KitRun(_server.BaseAddress, _dir);
        run.UntilChainEnds();
        run.Seconds(30);
        // Three of the largest pictures accepted (16 MiB each): a fourth could not stay under the budget, so it is not
        // even downloaded.
        Assert.Equal(3, run.Kit.iconCached_Ads.Count);
        Assert.Equal(48L << 20, run.Kit.CachedPictureBytes);
        Assert.Equal(3, _server.Requests.Count(p => p.StartsWith("/pictures/")));

        Assert.NotNull(run.Kit.GetIconGameAd()); // one taken out: room for one more
        run.Seconds(12);
        Assert.Equal(3, run.Kit.iconCached_Ads.Count);
        Assert.Equal(4, _server.Requests.Count(p => p.StartsWith("/pictures/")));
    }

    [Fact]
    public void The_kit_removes_at_its_start_the_temporary_files_a_killed_write_left()
    {
        var left = Path.Combine(_dir, $"{Nimo_Ads.FileName}.{Guid.NewGuid():N}.tmp");
        File.WriteAllBytes(left, new byte[1000]);
        using var run = new KitRun(FaultServer.ClosedAddress(), _dir);
        run.Frame();
        Assert.False(File.Exists(left));
        Assert.Contains("Removed 1 temporary file that an interrupted write of the kit's local file left behind", run.Log.Lines);
    }

    [ReadOnlyFact]
    public void Kit_show_reads_a_read_only_data_folder()
    {
        var data = new Nimo_Data { remoteSettings_Nimo = { creativeGroup = "G1" } };
        Assert.True(Nimo_Ads.SaveNimo_DataFile(_dir, data, new Log()));
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code;
        using (StorageFaults.ReadOnly(_dir))
            code = Program.Run(CommandLine.Parse(["--kit-show", "--data-dir", _dir]), stdout, stderr);
        Assert.Equal((0, ""), (code, stderr.ToString()));
        Assert.Contains("\"creativeGroup\": \"G1\"", stdout.ToString());
    }

    [Fact]
    public void Kit_sync_sleeps_between_frames_while_it_waits()
    {
        // A kit without a game name downloads nothing: the wait runs to its limit with nothing in flight.
        var now = TimeSpan.Zero;
        var sleeps = new List<TimeSpan>();
        Engine? engine = null;
        var options = new HostOptions
        {
            DataFolder = _dir,
            Errors = TextWriter.Null,
            BeforeFirstScene = e =>
            {
                e.Resources.RegisterAsset(Nimo_Settings.SettingsAsset, () => new Nimo_Settings_Data(_server.BaseAddress));
                engine = e;
            },
        };
        var stdout = new StringWriter();
        int code = KitCommands.Sync(CommandLine.Parse(["--kit-sync"]), options, stdout,
            elapsed: () => now, sleep: t => { sleeps.Add(t); now += t; }); // the clock moves only by the sleeps

        Assert.Equal(1, code);
        Assert.StartsWith("isInitializing: none\n", stdout.ToString());
        int frames = engine!.Time.FrameCount;
        Assert.Equal(frames, sleeps.Count); // a sleep after every frame
        Assert.All(sleeps, t => Assert.Equal(KitCommands.IdleFrameSleep, t));
        Assert.InRange(frames, 2000, 4000); // about 50 s of waiting in frames of 16 ms, not 50,000 frames of a busy loop
        Assert.Empty(_server.Requests);
    }
}
