using Brewzle.Game.Promo;
using Brewzle.Platform;
using NimoKit;

namespace Brewzle.Game;

/// <summary>Registers the cross-promotion kit into an engine and makes its manager object.</summary>
public static class NimoKitSetup
{
    public const string GameName = "Brewzle";
    public const string ManagerObjectName = "NimoKitManager";

    /// <summary>
    /// Registers the settings asset "Nimo_Settings" (gameName "Brewzle") and points the local file at the engine's data
    /// folder. The kit's server is <paramref name="serverOverride"/> when given, else the build's kit server, else the
    /// embedded kit server, which is started when the asset is first loaded.
    /// </summary>
    public static void Install(Engine engine, string? serverOverride = null)
    {
        NimoKit.Nimo_Ads.Configure(engine.App.PersistentDataPath, engine.Log);
        engine.Resources.RegisterAsset(Nimo_Settings.SettingsAsset, () =>
            new Nimo_Settings_Data(ServerBase(engine.Log, serverOverride)) { gameName = GameName });
    }

    /// <summary>The kit server's base address: the override, the build setting, or the embedded server.</summary>
    public static string ServerBase(Log log, string? serverOverride)
    {
        if (!string.IsNullOrWhiteSpace(serverOverride)) return serverOverride.Trim().TrimEnd('/');
        var configured = BuildSettings.KitServer;
        if (!string.IsNullOrWhiteSpace(configured)) return configured.Trim().TrimEnd('/');
        var server = EmbeddedKitServer.Shared(out var error);
        if (server == null)
        {
            log.Error($"The embedded kit server could not start: {error}");
            return "";
        }
        log.Info($"Kit files served by the embedded kit server at {server.BaseAddress}");
        return server.BaseAddress;
    }

    /// <summary>
    /// Makes the kit manager object with its <see cref="Nimo_Settings"/>, surviving scene loads. It starts inactive
    /// unless <paramref name="active"/>; activating it starts the download chain.
    /// </summary>
    public static GameObject CreateManager(Engine engine, bool active = false)
    {
        var go = engine.CreateObject(ManagerObjectName);
        go.SetActive(false);
        go.AddComponent<Nimo_Settings>();
        engine.DontDestroyOnLoad(go);
        if (active) go.SetActive(true);
        return go;
    }
}
