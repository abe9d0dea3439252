/*
 * Runs the kit's download chain against a test server that can inject faults, and checks the
 * status text, local file, picture cache, rotation index and store links it leaves. A test
 * publishes files on _server, starts a KitRun on _dir, advances it with UntilChainEnds, Frame or
 * Seconds, then compares the kit's state with the server's request list. The chain fetches remote
 * settings, creative group and apps list in that order, saves them as one local file, and then
 * caches pictures. Because runs in one test share _dir, a second run acts as a restart.
 */
using System.Text.Json;
using Brewzle.Platform;
using Brewzle.Tests.Net;
using NimoKit;
using static Brewzle.Tests.Promo.KitFiles;

namespace Brewzle.Tests.Promo;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so these do not overlap with other
/// classes in "Game". It also builds a new instance for each test case, which gives each case its
/// own server and directory.
/// </summary>
[Collection("Game")]
public sealed class NimoSettingsTests : IDisposable
{
    private readonly FaultServer _server = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("brewzle-kit-").FullName;

    /// <summary>
    /// Tests dispose their KitRun through using, so the run has ended before its server and
    /// directory go away.
    /// </summary>
    public void Dispose()
    {
        _server.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// A null server means the test's own _server. The setup callback receives the engine, so a
    /// test can replace an asset or store a preference.
    /// </summary>
    private KitRun Run(int seed = 7, Action<Engine>? setup = null, string? server = null, TimeSpan? webTimeout = null) =>
        new(server ?? _server.BaseAddress, _dir, seed, setup, webTimeout);

    /// <summary>
    /// Filters the request log anew at each read, in arrival order, so the result reflects the
    /// moment it is read.
    /// </summary>
    private string[] PictureRequests => _server.Requests.Where(p => p.StartsWith("/pictures/")).ToArray();

    /// <summary>
    /// Each pair is a game name and its number of picture addresses.
    /// </summary>
    private static readonly (string, int)[] ThreeSiblings = [("Brewzle", 1), ("Pebble Drift", 1), ("Lantern Loop", 1), ("Moss Garden", 1)];

    [Fact]
    public void The_three_files_arrive_in_order_and_the_saved_file_answers_from_then_on()
    {
        Publish(_server, "G1", ["Brewzle", "Pebble Drift", "Lantern Loop"], ThreeSiblings);
        using var run = Run();
        run.UntilChainEnds();

        run.AssertDownloaded();
        Assert.True(run.Kit.isInitialized);
        // error_ also carries progress: after a successful chain it holds the name of the last
        // step, so a text in it does not by itself mean failure.
        Assert.Equal("AppsList", run.Kit.error_);
        // The fourth request is the first picture. It is for Pebble Drift because the game's own
        // name, Brewzle, is dropped from the promoted list.
        Assert.Equal(new[] { RemotePath("Brewzle"), GroupPath("G1"), AppsPath, PicturePath("Pebble Drift", 0) }, _server.Requests);

        var saved = Nimo_Ads.GetData(_dir, run.Log)!;
        Assert.Equal(new[] { "Brewzle", "Pebble Drift", "Lantern Loop" }, saved.creativeGroup.appNames_GP);
        Assert.Equal(4, saved.appsList.gameList.Count);
        Assert.Equal(GpAppId, run.Kit.GetRemoteSettings()!.adnetGPAppID);
        Assert.Equal(new[] { "Pebble Drift", "Lantern Loop" }, run.Kit.targeted_Apps);
        Assert.Equal("Pebble Drift", run.Kit.newGame);
        // This line appears in a successful run too, so it is not a sign of failure.
        Assert.Contains("targeted_Apps is null initializing again wait...", run.Log.Lines);
    }

    /// <summary>
    /// Each blank becomes one underscore, with no trimming or merging: " Two  Blanks " keeps its
    /// leading, double and trailing blanks as "_Two__Blanks_".
    /// </summary>
    [Theory]
    [InlineData("Brewzle", "/wp-content/appsremotesettings/Brewzle.txt")]
    [InlineData("Pebble Drift", "/wp-content/appsremotesettings/Pebble_Drift.txt")]
    [InlineData(" Two  Blanks ", "/wp-content/appsremotesettings/_Two__Blanks_.txt")]
    public void The_remote_settings_file_is_named_by_the_game_name_with_blanks_as_underscores(string gameName, string path)
    {
        using var run = Run(setup: e => e.Resources.RegisterAsset(Nimo_Settings.SettingsAsset,
            () => new Nimo_Settings_Data(_server.BaseAddress) { gameName = gameName }));
        // Nothing is published, so the chain stops at its first request and the log holds just
        // that path.
        run.UntilChainEnds();
        Assert.Equal(new[] { path }, _server.Requests);
    }

    [Fact]
    public void Without_a_creative_group_the_group_file_is_the_bare_folder_plus_txt()
    {
        // The answer has no creativeGroup member, so the name part of the next path is empty.
        // Nothing is published there, which ends the chain at the second request.
        _server.Set(RemotePath("Brewzle"), FaultServer.Ok("{\"adnetGPAppID\":\"x\"}"));
        using var run = Run();
        run.UntilChainEnds();
        Assert.Equal(new[] { RemotePath("Brewzle"), "/wp-content/creatives/.txt" }, _server.Requests);
    }

    [Fact]
    public void Without_a_game_name_nothing_is_downloaded()
    {
        using var run = Run(setup: e => e.Resources.RegisterAsset(Nimo_Settings.SettingsAsset, () => new Nimo_Settings_Data(_server.BaseAddress)));
        // No chain starts, so the test steps a fixed second instead of waiting for an end. The
        // state stays "none", distinct from the "false" that a failed chain leaves.
        run.Seconds(1);
        Assert.Contains("Game Name Is missing", run.Log.Lines);
        Assert.Equal("none", run.Kit.isInitializing);
        Assert.Empty(_server.Requests);
    }

    /// <summary>
    /// Each row is a fault, the expected status and the number of requests made before the stop: 1
    /// for remote settings, 2 for the group, 3 for the apps list. A download status joins prefix,
    /// step name and web error without separators, hence "AppRemoteSettingsHTTP/1.1 404 Not Found".
    /// A parse failure has one text, whichever file caused it.
    /// </summary>
    public static TheoryData<string, string, int> ChainFailures => new()
    {
        { "remote-404", "Could not download file: AppRemoteSettingsHTTP/1.1 404 Not Found", 1 },
        { "remote-too-big", "Could not download file: AppRemoteSettingsResponse is larger than the limit of 1048576 bytes (1048577 bytes announced)", 1 },
        { "group-500", "Could not download file: CreativeGroupHTTP/1.1 500 Internal Server Error", 2 },
        { "group-invalid-json", "Could not parse config file", 2 },
        { "group-broken-escape", "Could not parse config file", 2 },
        { "apps-truncated", "Could not download file: AppsListConnection closed before the response was complete", 3 },
        { "apps-slow", "Could not download file: AppsListRequest timeout (no complete response within 0.3 s)", 3 },
        { "apps-wrong-shape", "Could not parse config file", 3 },
    };

    [Theory]
    [MemberData(nameof(ChainFailures))]
    public void A_failed_step_sets_its_status_text_and_stops_the_chain(string fault, string status, int requests)
    {
        Publish(_server, "G1", ["Pebble Drift"], ThreeSiblings);
        // All files are published intact first, so the one replaced here is the sole cause of the
        // failure.
        switch (fault)
        {
            case "remote-404": _server.Remove(RemotePath("Brewzle")); break;
            // 1048577 bytes, one more than the limit, so the boundary itself is tested.
            case "remote-too-big": _server.Set(RemotePath("Brewzle"), FaultServer.Ok(new byte[(1 << 20) + 1])); break;
            case "group-500": _server.Set(GroupPath("G1"), FaultServer.Status(500, "Internal Server Error")); break;
            case "group-invalid-json": _server.Set(GroupPath("G1"), FaultServer.Ok("{\"appNames_GP\": [\"Pebble Drift\"")); break;
            case "group-broken-escape": _server.Set(GroupPath("G1"), FaultServer.Ok("{\"appNames_GP\": [\"Pebble \\udc00Drift\"]}")); break;
            case "apps-truncated": _server.Set(AppsPath, FaultServer.Truncated(new byte[400], 100)); break;
            case "apps-slow": _server.Set(AppsPath, FaultServer.Delayed(TimeSpan.FromSeconds(5), FaultServer.Ok("{}"))); break;
            case "apps-wrong-shape": _server.Set(AppsPath, FaultServer.Ok("{\"gameList\": {\"name\": \"Pebble Drift\"}}")); break;
        }
        // Only the slow answer is about the timeout; the others fail on their own, whatever the machine's load.
        using var run = Run(webTimeout: fault == "apps-slow" ? TimeSpan.FromMilliseconds(300) : null);
        run.UntilChainEnds();
        // The extra seconds give a retry or a picture download time to show up; the request count
        // below would then be too high.
        run.Seconds(5);

        Assert.Equal(status, run.Kit.error_);
        Assert.Equal("false", run.Kit.isInitializing);
        Assert.False(run.Kit.isInitialized);
        Assert.Equal(requests, _server.Requests.Count);
        Assert.Contains(status, run.Log.Lines);
        // The local file is written after all three files are parsed, so even a failure at the
        // apps list leaves none.
        Assert.False(File.Exists(Nimo_Ads.FilePath(_dir)));
        Assert.Empty(run.Kit.iconCached_Ads);
    }

    [Theory]
    [InlineData("blocked", "could not be written")]
    [InlineData("too-big", "more than 8388608; not written")]
    public void A_local_file_that_cannot_be_saved_fails_the_download_and_keeps_the_last_file(string fault, string logged)
    {
        Publish(_server, "G1", ["Pebble Drift"], ThreeSiblings);
        // Creating a child folder turns the local file's own path into a non-empty directory, so
        // no file can be put there.
        if (fault == "blocked") Directory.CreateDirectory(Path.Combine(Nimo_Ads.FilePath(_dir), "inside"));
        else
        {
            // This run saves the good file that must survive. The list that then replaces the apps
            // list has 300,001 entries in 900,017 bytes, below the 1,048,576 byte download limit,
            // so the failure comes from saving and not from downloading.
            using (var first = Run()) first.UntilChainEnds();
            // Within the text cap, but a million empty entries outgrow the local file's cap.
            _server.Set(AppsPath, FaultServer.Ok("{\"gameList\":[{}" + string.Concat(Enumerable.Repeat(",{}", 300_000)) + "]}"));
        }
        // File.Exists is false for a directory, so the blocked case has no bytes to compare and
        // skips the check near the end.
        var before = File.Exists(Nimo_Ads.FilePath(_dir)) ? File.ReadAllBytes(Nimo_Ads.FilePath(_dir)) : null;
        // Requests of the first run stay in the server's log; skipping them leaves those of the
        // second run.
        int earlier = _server.Requests.Count;
        using var run = Run();
        run.UntilChainEnds();
        run.Seconds(4);

        // A failed save shares its status text with a failed parse; the log line checked below
        // tells them apart.
        Assert.Equal("Could not parse config file", run.Kit.error_);
        Assert.Equal("false", run.Kit.isInitializing);
        Assert.False(run.Kit.isInitialized);
        Assert.Contains(run.Log.Lines, l => l.StartsWith("The kit's local file") && l.Contains(logged));
        Assert.Equal(new[] { RemotePath("Brewzle"), GroupPath("G1"), AppsPath }, _server.Requests.Skip(earlier));
        Assert.Empty(run.Kit.iconCached_Ads);
        if (before != null) Assert.Equal(before, File.ReadAllBytes(Nimo_Ads.FilePath(_dir)));
        // Directories are listed too, so the blocked path counts as the single entry. A leftover
        // temporary file whose name starts with "Nimo" would show up as a second one.
        Assert.Equal(new[] { Nimo_Ads.FileName }, Directory.GetFileSystemEntries(_dir, "Nimo*").Select(Path.GetFileName));
    }

    [Fact]
    public void A_refused_connection_stops_the_chain_and_nothing_answers_without_a_local_file()
    {
        using var run = Run(server: FaultServer.ClosedAddress());
        run.UntilChainEnds();
        Assert.Equal("Could not download file: AppRemoteSettingsCannot connect to destination host (connection refused)", run.Kit.error_);
        // Without a local file the getters do not throw: settings come back as null and a link as
        // an empty text.
        Assert.Null(run.Kit.GetRemoteSettings());
        Assert.Contains("Nimo SDK not initialize", run.Log.Lines);
        Assert.Equal("", run.Kit.GetRateGameLink());
    }

    [Fact]
    public void A_failed_creative_group_leaves_the_last_local_file_which_still_answers()
    {
        Publish(_server, "G1", ["Pebble Drift"], ThreeSiblings);
        byte[] first;
        using (var run = Run())
        {
            run.UntilChainEnds();
            first = File.ReadAllBytes(Nimo_Ads.FilePath(_dir));
        }
        _server.Set(GroupPath("G1"), FaultServer.Status(404, "Not Found"));
        // The changed settings download well, but the group after them fails. The new settings
        // must not reach the local file, because the three parts are saved together or not at all.
        _server.Set(RemotePath("Brewzle"), FaultServer.Ok("{\"adnetGPAppID\":\"changed\",\"creativeGroup\":\"G1\"}"));
        using (var run = Run())
        {
            Assert.Equal(GpAppId, run.Kit.GetRemoteSettings()!.adnetGPAppID);   // the previous run's download, before this one ends
            run.UntilChainEnds();
            Assert.Equal("Could not download file: CreativeGroupHTTP/1.1 404 Not Found", run.Kit.error_);
            Assert.Equal(first, File.ReadAllBytes(Nimo_Ads.FilePath(_dir)));
            Assert.Equal(GpAppId, run.Kit.GetRemoteSettings()!.adnetGPAppID);
        }
    }

    /// <summary>
    /// A picture failure differs from a chain failure: it sets error_, but the kit still counts as
    /// downloaded and initialized.
    /// </summary>
    [Theory]
    [InlineData("404", "Could not download creative HTTP/1.1 404 Not Found")]
    [InlineData("not-a-picture", "Texture is null")]
    [InlineData("refused", "Could not download creative Cannot connect to destination host (connection refused)")]
    public void A_failed_picture_is_skipped_with_its_status_text(string fault, string status)
    {
        Publish(_server, "G1", ["Pebble Drift"], ThreeSiblings);
        if (fault == "404") _server.Remove(PicturePath("Pebble Drift", 0));
        // The download itself succeeds here; the bytes just do not decode to a picture, which
        // gives a status of its own.
        if (fault == "not-a-picture") _server.Set(PicturePath("Pebble Drift", 0), FaultServer.Ok("<html>moved</html>"));
        if (fault == "refused")
        {
            var apps = $"{{\"gameList\":[{{\"name\":\"Pebble Drift\",\"imageUrls\":[\"{FaultServer.ClosedAddress()}/p.png\"]}}]}}";
            _server.Set(AppsPath, FaultServer.Ok(apps));
        }
        using var run = Run();
        run.UntilChainEnds();
        run.Frame();

        run.AssertDownloaded();
        Assert.Equal(status, run.Kit.error_);
        Assert.Empty(run.Kit.iconCached_Ads);
        Assert.Null(run.Kit.texture_);
        Assert.Contains(run.Log.Lines, l => l.StartsWith(status));
    }

    [Fact]
    public void Texts_from_the_remote_files_reach_the_log_on_one_line()
    {
        // The line break is escaped by the JSON serializer and becomes real only after parsing, so
        // it passes through the kit as part of a name, a link and an address.
        Publish(_server, "G1", ["Pebble\nDrift"], ThreeSiblings);
        var url = _server.Url("/pictures/p.png\n[error] forged");
        // The address reaches the server percent-encoded, with the line break as %0A and the blank
        // as %20, so the answer must be registered in that form.
        _server.Set("/pictures/p.png%0A[error]%20forged", FaultServer.Ok("<html>moved</html>"));
        _server.Set(AppsPath, FaultServer.Ok(JsonSerializer.Serialize(new
        {
            gameList = new[] { new { name = "Pebble\nDrift", playStoreLink = "javascript:x\n[error] forged", imageUrls = new[] { url } } },
        })));
        using var run = Run();
        run.UntilChainEnds();
        run.Frame();
        run.Kit.ShowNewGameAd();

        Assert.Equal("Texture is null", run.Kit.error_);
        // In the log each line break is replaced by a blank, which keeps the rest of the text
        // readable.
        Assert.Contains(run.Log.Lines, l => l.StartsWith("Texture is null: ") && l.Contains("p.png [error] forged"));
        Assert.Contains("Store link of Pebble Drift not opened: 'javascript:x [error] forged'", run.Log.Lines);
        Assert.All(run.Log.Lines, l => Assert.DoesNotContain('\n', l));
    }

    [Fact]
    public void The_cache_grows_every_3_s_tops_out_at_six_and_hands_out_the_oldest_first()
    {
        Publish(_server, "G1", ["Pebble Drift", "Lantern Loop", "Moss Garden"], ThreeSiblings);
        using var run = Run();
        run.UntilChainEnds();
        run.Seconds(14.9f);
        Assert.Equal(5, run.Kit.iconCached_Ads.Count);   // pictures at 0, 3, 6, 9 and 12 s
        // By 54.9 s a 3 s pace would have made 19 requests, at 0 to 54 s. Only six are seen, so a
        // full cache stops the downloads and does not just discard their results.
        run.Seconds(40);
        Assert.Equal(6, run.Kit.iconCached_Ads.Count);
        Assert.Equal(6, PictureRequests.Length);
        Assert.Equal(new[] { "Pebble Drift", "Lantern Loop", "Moss Garden", "Pebble Drift", "Lantern Loop", "Moss Garden" },
            run.Kit.iconCached_Ads.Select(a => a.label));
        Assert.All(run.Kit.iconCached_Ads, a => Assert.Equal(StoreLink(a.label), a.appURL));
        // texture_ is the newest picture, the one at the end of the list.
        Assert.Same(run.Kit.iconCached_Ads[^1].texture, run.Kit.texture_);

        // Taking an ad also removes it from the cache, which is what makes room for the refill
        // below.
        var oldest = run.Kit.GetIconGameAd()!;
        Assert.Equal("Pebble Drift", oldest.label);
        Assert.Equal((2, 2), (oldest.texture!.Width, oldest.texture.Height));
        run.Seconds(10.1f);
        Assert.Equal(6, run.Kit.iconCached_Ads.Count);   // refilled at the next 10 s look
        Assert.Equal(7, PictureRequests.Length);

        // Each call removes one entry and null means empty, so the loop ends.
        while (run.Kit.GetIconGameAd() != null) { }
        Assert.Null(run.Kit.GetIconGameAd());
    }

    [Fact]
    public void Three_games_rotate_in_order_across_caching_steps_and_restarts()
    {
        // Without Brewzle the list is Pebble Drift 0, Lantern Loop 1, Moss Garden 2. The stored
        // index points at the next game: after two pictures it is 2, so the restart begins with
        // Moss Garden, wraps to Pebble Drift at 0 and leaves 1.
        Publish(_server, "G1", ["Brewzle", "Pebble Drift", "Lantern Loop", "Moss Garden"], ThreeSiblings);
        using (var run = Run())
        {
            run.UntilChainEnds();
            Assert.True(run.RunUntil(() => run.Kit.iconCached_Ads.Count == 2));
            Assert.Equal(new[] { "Pebble Drift", "Lantern Loop" }, run.Kit.iconCached_Ads.Select(a => a.label));
            Assert.Equal(2, run.Rotation);
        }
        using (var run = Run())
        {
            run.UntilChainEnds();
            Assert.True(run.RunUntil(() => run.Kit.iconCached_Ads.Count == 2));
            Assert.Equal(new[] { "Moss Garden", "Pebble Drift" }, run.Kit.iconCached_Ads.Select(a => a.label));
            Assert.Equal(1, run.Rotation);
        }
    }

    /// <summary>
    /// Three games allow indexes 0 to 2, so 3 is the first one past the end. Index 0 is used
    /// instead, and 1 is stored for the next step.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(3)]
    [InlineData(-3)]
    public void A_stored_rotation_index_outside_the_list_restarts_at_zero(int stored)
    {
        Publish(_server, "G1", ["Pebble Drift", "Lantern Loop", "Moss Garden"], ThreeSiblings);
        using var run = Run(setup: e => e.Prefs.SetInt(Nimo_Settings.RotationKey, stored));
        run.UntilChainEnds();
        run.Frame();
        Assert.Equal("Pebble Drift", Assert.Single(run.Kit.iconCached_Ads).label);
        Assert.Equal(1, run.Rotation);
    }

    [Fact]
    public void With_two_addresses_the_first_is_always_shown_and_the_last_address_is_never_chosen()
    {
        // Two addresses leave only index 0 to choose; three leave 0 and 1. A game with a single
        // address still shows it, as the other tests rely on.
        Publish(_server, "G1", ["Lantern Loop", "Pebble Drift"], ("Lantern Loop", 2), ("Pebble Drift", 3));
        using var run = Run(seed: 11);
        run.UntilChainEnds();
        // Emptying the cache as time passes keeps the 3 s pace: 150 s give about 50 pictures, some
        // 25 for each game, hence the range of 20 to 30.
        run.Seconds(150, () => { while (run.Kit.GetIconGameAd() != null) { } });

        var lantern = PictureRequests.Where(p => p.Contains("Lantern")).ToArray();
        var pebble = PictureRequests.Where(p => p.Contains("Pebble")).ToArray();
        Assert.InRange(lantern.Length, 20, 30);
        Assert.All(lantern, p => Assert.Equal(PicturePath("Lantern Loop", 0), p));
        Assert.DoesNotContain(PicturePath("Pebble Drift", 2), pebble);
        // Both allowed addresses must turn up, which depends on the random choice; the fixed seed
        // keeps it repeatable.
        Assert.Equal(new[] { PicturePath("Pebble Drift", 0), PicturePath("Pebble Drift", 1) }, pebble.Distinct().Order());
    }

    /// <summary>
    /// A list naming just the game itself is empty once that name is dropped, so both cases must
    /// behave alike.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Brewzle")]
    public void An_empty_promotion_list_caches_nothing_and_has_no_new_game(string promoted)
    {
        Publish(_server, "G1", promoted == "" ? [] : [promoted], ThreeSiblings);
        using var run = Run();
        run.UntilChainEnds();
        run.Seconds(10);

        run.AssertDownloaded();
        // The list is empty rather than null.
        Assert.Empty(run.Kit.targeted_Apps!);
        Assert.Empty(run.Kit.iconCached_Ads);
        Assert.Empty(PictureRequests);
        Assert.Equal("", run.Kit.newGame);
        Assert.Equal("", run.Kit.GetNewGameAdLink());
        run.Kit.ShowNewGameAd();
        Assert.Empty(((RecordingLinkOpener)run.Engine.Services.Links).Opened);
        // The rating link comes from the game's own entry in the apps list, so it works without
        // any promoted game.
        Assert.Equal(StoreLink("Brewzle"), run.Kit.GetRateGameLink());
    }

    /// <summary>
    /// 0 gives Moss Garden an entry without addresses; -1 leaves it out of the apps list
    /// altogether.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_promoted_game_without_pictures_or_entry_downloads_nothing_and_the_rotation_moves_on(int pictures)
    {
        (string, int)[] games = pictures < 0 ? [("Pebble Drift", 1)] : [("Moss Garden", pictures), ("Pebble Drift", 1)];
        Publish(_server, "G1", ["Moss Garden", "Pebble Drift"], games);
        using var run = Run();
        run.UntilChainEnds();
        // The index moves past Moss Garden although nothing was downloaded; otherwise the rotation
        // would be stuck on it.
        Assert.Equal(1, run.Rotation);
        // Just over 3 s reaches the next caching step, which takes Pebble Drift at index 1 and
        // wraps the index to 0.
        run.Seconds(3.1f);
        Assert.Equal(new[] { PicturePath("Pebble Drift", 0) }, PictureRequests);
        Assert.Equal("Pebble Drift", Assert.Single(run.Kit.iconCached_Ads).label);
        Assert.Equal(0, run.Rotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_new_game_link_opens_only_when_it_is_a_web_address(bool webAddress)
    {
        Publish(_server, "G1", ["Brewzle", "Pebble Drift"], ThreeSiblings);
        // This list also lacks an entry for Brewzle, which is why the rating link is empty in the
        // last check.
        if (!webAddress)
            _server.Set(AppsPath, FaultServer.Ok("{\"gameList\":[{\"name\":\"Pebble Drift\",\"playStoreLink\":\"javascript:alert(1)\"}]}"));
        using var run = Run();
        run.UntilChainEnds();
        var links = (RecordingLinkOpener)run.Engine.Services.Links;

        run.Kit.ShowNewGameAd();

        Assert.Equal("Pebble Drift", run.Kit.newGame);
        if (webAddress)
        {
            Assert.Equal(StoreLink("Pebble Drift"), run.Kit.GetNewGameAdLink());
            Assert.Equal(new[] { StoreLink("Pebble Drift") }, links.Opened);
            Assert.Equal(StoreLink("Brewzle"), run.Kit.GetRateGameLink());
        }
        else
        {
            Assert.Empty(links.Opened);
            // The link does reach the opener, which records it as refused; the kit then logs it.
            Assert.Equal(new[] { "javascript:alert(1)" }, links.Refused);
            Assert.Contains("Store link of Pebble Drift not opened: 'javascript:alert(1)'", run.Log.Lines);
            Assert.Equal("", run.Kit.GetRateGameLink());
        }
    }
}
