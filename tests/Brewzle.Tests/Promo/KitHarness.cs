using System.Text.Json;
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Net;
using NimoKit;

namespace Brewzle.Tests.Promo;

/// <summary>Publishes a small kit on a <see cref="FaultServer"/>: Brewzle's remote settings, one creative group, the apps list, tiny pictures.</summary>
internal static class KitFiles
{
    public const string AppsPath = "/wp-content/AppsList.txt";
    public const string GpAppId = "sample-gp-app-1";
    public static string RemotePath(string game) => "/wp-content/appsremotesettings/" + game.Replace(' ', '_') + ".txt";
    public static string GroupPath(string group) => "/wp-content/creatives/" + group + ".txt";
    public static string PicturePath(string game, int i) => $"/pictures/{game.Replace(' ', '_')}_{i}.png";
    public static string StoreLink(string game) => "https://play.google.com/store/apps/details?id=com.tessaroo." + game.Replace(" ", "").ToLowerInvariant();

    public static readonly byte[] Picture = PngFile.Encode(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128]);

    public static void Publish(FaultServer s, string group, string[] promoted, params (string Name, int Pictures)[] games)
    {
        s.Set(RemotePath("Brewzle"), FaultServer.Ok(JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["adnetGPAppID"] = GpAppId, ["adnetGPBanner"] = "sample-gp-banner", ["creativeGroup"] = group,
        })));
        s.Set(GroupPath(group), FaultServer.Ok(JsonSerializer.Serialize(new { appNames_GP = promoted, appNames_IOS = new[] { "Moss Garden" } })));
        s.Set(AppsPath, FaultServer.Ok(JsonSerializer.Serialize(new
        {
            gameList = games.Select(g => new
            {
                name = g.Name,
                playStoreLink = StoreLink(g.Name),
                appStoreLink = "https://apps.apple.com/app/id1",
                imageUrls = Enumerable.Range(0, g.Pictures).Select(i => s.Url(PicturePath(g.Name, i))).ToArray(),
            }),
        })));
        foreach (var g in games)
            for (int i = 0; i < g.Pictures; i++) s.Set(PicturePath(g.Name, i), FaultServer.Ok(Picture, "image/png"));
    }
}

/// <summary>
/// One run of the game with only the kit: the kit manager is active from the first frame. Each frame is followed
/// by a wait for the web requests it started, so a frame sees the answers of the frame before. Requests get a timeout
/// they never come near on a busy machine, unless the test is about the timeout and gives a short one.
/// </summary>
internal sealed class KitRun : IDisposable
{
    public GameDriver Driver { get; }
    public Nimo_Settings Kit { get; }
    public Engine Engine => Driver.Engine;
    public Log Log => Driver.Log;

    public static readonly TimeSpan GenerousTimeout = TimeSpan.FromSeconds(30);

    public KitRun(string serverBase, string dataFolder, int seed = 7, Action<Engine>? setup = null, TimeSpan? webTimeout = null)
    {
        Driver = new GameDriver(new KitOnlyGame(serverBase, setup, webTimeout ?? GenerousTimeout), new HostOptions { DataFolder = dataFolder, Seed = seed });
        Kit = Engine.FindObjectOfType<Nimo_Settings>(includeInactive: true)!;
    }

    public void Frame()
    {
        Driver.Step();
        // Every request ends within its timeout, with an answer or an error.
        var web = Engine.Web;
        Assert.True(SpinWait.SpinUntil(() => web.InFlight == 0, web.Timeout + TimeSpan.FromSeconds(30)), "a web request outlived its timeout");
    }

    public bool RunUntil(Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Runs until the download chain has finished, one way or the other.</summary>
    public void UntilChainEnds() => Assert.True(RunUntil(() => Kit.isInitializing != "none"), "the download chain did not finish");

    /// <summary>The kit's three files have arrived; the message says why they did not (the kit's status text).</summary>
    public void AssertDownloaded() => Assert.True(Kit.isInitializing == "true", $"the kit's files did not all arrive: {Kit.error_} ({Kit.isInitializing})");

    public void Seconds(float seconds, Action? eachFrame = null)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++) { Frame(); eachFrame?.Invoke(); }
    }

    public int Rotation => Engine.Prefs.GetInt(Nimo_Settings.RotationKey, -99);

    public void Dispose() => Driver.Dispose();

    private sealed class KitOnlyGame(string serverBase, Action<Engine>? setup, TimeSpan webTimeout) : IGameDefinition
    {
        public string Title => "kit test";

        public void Install(Engine engine)
        {
            GameStatics.Reset();
            NimoKitSetup.Install(engine, serverBase);
            engine.Web.Timeout = webTimeout;
            setup?.Invoke(engine);
            engine.Scenes.Register(new SceneDefinition { BuildIndex = 0, Name = "Kit", Build = e => NimoKitSetup.CreateManager(e, active: true) });
        }
    }
}
