using Brewzle.Game.Scenes;
using Brewzle.Platform;

namespace NimoKit;

/// <summary>
/// The kit's controller. Each time it becomes active it downloads the remote settings, the creative group and the
/// apps list one after the other, saves the complete result to the local file and reads it back; from then on it
/// keeps a small cache of ready-to-show promotions, downloading the pictures of the promoted games in a rotation
/// that the stored setting "lastAdLoaded_Nimo" carries across runs. Downloads are routines that poll their request
/// each frame, so everything they change is changed on the main loop.
/// </summary>
public sealed class Nimo_Settings : Component
{
    public const string SettingsAsset = "Nimo_Settings";
    public const string RotationKey = "lastAdLoaded_Nimo";
    /// <summary>
    /// The cache's pictures stay under this many bytes (promotional pictures are 512 x 512, 1 MiB each; six of them fit
    /// many times over). A new download starts only while the cache, with every download in flight taken as the
    /// largest picture accepted, stays under it; a picture that would still take it there is not cached.
    /// </summary>
    public const long MaxCachedPictureBytes = 64L << 20;

    private readonly List<Task<WebResult>> _pictureRequests = new();

    /// <summary>Last status or error text, for inspection.</summary>
    public string? error_ = null;
    /// <summary>"none", "true" after a complete download, "false" after a failure.</summary>
    public string isInitializing = "none";
    public Nimo_Settings_Data? nimo_Settings_;
    /// <summary>A complete download has been saved in this run.</summary>
    public bool isInitialized;
    /// <summary>The picture downloaded last.</summary>
    public Texture? texture_;
    /// <summary>The download in progress; parts are replaced as files arrive.</summary>
    public Nimo_Data nimo_Data_ = new();
    /// <summary>Ready promotions, oldest first.</summary>
    public List<Ad_Details_Loaded> iconCached_Ads = new();
    /// <summary>The cache keeps growing while it holds this many promotions or fewer.</summary>
    public int maxLimit_IconCached_Ads = 5;
    /// <summary>The data as read back from the local file; every promotion answer uses it.</summary>
    public Nimo_Data? file_Data_Loaded;
    /// <summary>Names of the games to promote on this platform, built on first use.</summary>
    public List<string>? targeted_Apps;
    /// <summary>The game the new-game button promotes: the first of <see cref="targeted_Apps"/>.</summary>
    public string newGame = "";

    private bool IsIOS => Engine.App.IsIOS;

    protected override void OnEnable()
    {
        nimo_Settings_ = Engine.Resources.Load<Nimo_Settings_Data>(SettingsAsset);
        Nimo_Ads.RemoveLeftovers(Engine.App.PersistentDataPath, Log);
        InitRemoteSettings();
    }

    // ---- the download chain -------------------------------------------------------------------------------------

    public void InitRemoteSettings()
    {
        isInitialized = false;
        var name = GetGameName();
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("Game Name Is missing");
            return;
        }
        StartRoutine(LoadFile(nimo_Settings_!.urlRemoteSettings + name.Replace(' ', '_') + ".txt", "AppRemoteSettings"));
    }

    /// <summary>
    /// Loads the creative group named by the remote settings. The name is one path segment of the address: it is
    /// escaped, so "/", "..", "%2e", "?" or "#" in it cannot reach another path on the server.
    /// </summary>
    public void InitCreativeGroup() =>
        StartRoutine(LoadFile(nimo_Settings_!.urlCreativesGroups + Uri.EscapeDataString(nimo_Data_.remoteSettings_Nimo.creativeGroup) + ".txt", "CreativeGroup"));

    public void InitAllAppsData() => StartRoutine(LoadFile(nimo_Settings_!.urlllApps, "AppsList"));

    /// <summary>Downloads one of the kit's files and hands it to <see cref="ReadDataFiles"/>; a failure stops the chain.</summary>
    public IEnumerator<Wait> LoadFile(string url, string filename)
    {
        var request = Engine.Web.GetText(url);
        while (!request.IsCompleted) yield return Wait.NextFrame;
        var result = request.Result;
        if (!result.Succeeded)
        {
            error_ = "Could not download file: " + filename + result.Error;
            isInitializing = "false";
            Log.Error(error_);
            yield break;
        }
        Log.Info($"Kit file {filename} downloaded from {WebRequests.OneLine(url)} ({result.Text.Length} characters)");
        ReadDataFiles(result.Text, filename);
    }

    /// <summary>Parses one arrived file by its logical name and starts the next step of the chain. Returns "".</summary>
    public string ReadDataFiles(string? text, string? filename)
    {
        switch (filename)
        {
            case null:
                return "";
            case "AppRemoteSettings":
                if (!NimoJson.TryParseRemoteSettings(text ?? "", out var settings, out var why)) return ParseFailed(filename, why);
                nimo_Data_.remoteSettings_Nimo = settings;
                InitCreativeGroup();
                return "";
            case "CreativeGroup":
                if (!NimoJson.TryParseCreativeGroup(text ?? "", out var group, out why)) return ParseFailed(filename, why);
                nimo_Data_.creativeGroup = group;
                error_ = "CreativeGroups";
                InitAllAppsData();
                return "";
            case "AppsList":
                if (!NimoJson.TryParseAppsList(text ?? "", out var apps, out why)) return ParseFailed(filename, why);
                nimo_Data_.appsList = apps;
                error_ = "AppsList";
                if (!Nimo_Ads.SaveNimo_DataFile(Engine.App.PersistentDataPath, nimo_Data_, Log))
                    return ParseFailed(filename, "the local file could not be written");
                file_Data_Loaded = GetData_Nimo();
                if (file_Data_Loaded == null) return ParseFailed(filename, "the local file could not be read back");
                Log.Info($"Kit data saved to {Nimo_Ads.FilePath(Engine.App.PersistentDataPath)} ({apps.gameList.Count} games in the apps list)");
                CacheAllAds();
                isInitialized = true;
                isInitializing = "true";
                return "";
            default:
                return "";
        }
    }

    private string ParseFailed(string filename, string why)
    {
        error_ = "Could not parse config file";
        isInitializing = "false";
        Log.Error(error_);
        Log.Info($"Kit file {filename}: {WebRequests.OneLine(why)}");
        return "";
    }

    // ---- promotions ---------------------------------------------------------------------------------------------

    /// <summary>Builds <see cref="targeted_Apps"/>: the platform's list of the creative group without this game.</summary>
    public void GetTargetedAdsList()
    {
        if (file_Data_Loaded == null) return;
        var group = file_Data_Loaded.creativeGroup;
        var list = IsIOS ? group.appNames_IOS : group.appNames_GP;
        list.Remove(GetGameName());
        targeted_Apps = list;
        if (list.Count > 0) newGame = list[0];
    }

    /// <summary>Whether a promotion can be cached; also brings the stored rotation index back into the list.</summary>
    public bool IsAdValid(int index)
    {
        if (targeted_Apps == null)
        {
            Log.Info("targeted_Apps is null initializing again wait...");
            GetTargetedAdsList();
        }
        if (targeted_Apps == null || targeted_Apps.Count == 0) return false;
        int stored = Engine.Prefs.GetInt(RotationKey, 0);
        if (stored < 0 || stored >= targeted_Apps.Count) Engine.Prefs.SetInt(RotationKey, 0);
        return true;
    }

    /// <summary>
    /// The rotation index in use: the stored one, or 0 when it lies outside the list. Taken in memory, so a stored
    /// index that could not be set back to 0 (a failed write) still points into the list.
    /// </summary>
    private int Rotation()
    {
        int stored = Engine.Prefs.GetInt(RotationKey, 0);
        return stored >= 0 && stored < (targeted_Apps?.Count ?? 0) ? stored : 0;
    }

    /// <summary>Moves the rotation on by one, back to 0 past the end of the list.</summary>
    public void UpdateForNextAd()
    {
        int next = Rotation() + 1;
        if (next >= (targeted_Apps?.Count ?? 0)) next = 0;
        Engine.Prefs.SetInt(RotationKey, next);
    }

    /// <summary>Starts the picture download of the game at the rotation index and moves the rotation on.</summary>
    public void CacheIconAd()
    {
        if (!IsAdValid(0)) return;
        var name = targeted_Apps![Rotation()];
        var entry = FindApp(name);
        if (entry != null) StartRoutine(LoadImage(entry));
        UpdateForNextAd();
    }

    /// <summary>Downloads one promotional picture of <paramref name="entry"/> and appends it to the cache.</summary>
    public IEnumerator<Wait> LoadImage(AppData_Struct entry)
    {
        var urls = entry.imageUrls;
        if (urls.Count == 0) yield break;
        // The upper end is excluded: with two or more addresses the last is never chosen.
        var url = urls[Random.Range(0, urls.Count - 1)];
        var request = Engine.Web.GetPicture(url);
        _pictureRequests.Add(request);
        while (!request.IsCompleted) yield return Wait.NextFrame;
        var result = request.Result;
        if (!result.Succeeded)
        {
            error_ = "Could not download creative " + result.Error;
            Log.Warning(error_);
            yield break;
        }
        if (result.Texture == null)
        {
            error_ = "Texture is null";
            Log.Warning($"{error_}: {WebRequests.OneLine(url)}: {result.PictureProblem}");
            yield break;
        }
        long bytes = CachedPictureBytes + result.Texture.Pixels.LongLength;
        if (bytes >= MaxCachedPictureBytes)
        {
            Log.Warning($"Kit picture of {WebRequests.OneLine(entry.name)} not cached ({result.Texture.Width} x {result.Texture.Height}): the cache would hold {bytes} bytes of pictures, not under {MaxCachedPictureBytes}");
            yield break;
        }
        texture_ = result.Texture;
        Log.Info($"Kit picture of {WebRequests.OneLine(entry.name)} cached ({result.Texture.Width} x {result.Texture.Height}) from {WebRequests.OneLine(url)}");
        iconCached_Ads.Add(new Ad_Details_Loaded { label = entry.name, appURL = StoreLink(entry), texture = result.Texture });
    }

    /// <summary>
    /// Keeps the cache filled: one new picture every 3 s while it holds five or fewer (and its pictures are within
    /// their byte budget), else a look every 10 s.
    /// </summary>
    public void CacheAllAds()
    {
        if (iconCached_Ads.Count <= maxLimit_IconCached_Ads && HasRoomForAPicture())
        {
            CacheIconAd();
            Invoke(nameof(CacheAllAds), 3f);
        }
        else Invoke(nameof(CacheAllAds), 10f);
    }

    /// <summary>Whether one more download, at the largest size accepted, keeps the cache under its budget with those in flight.</summary>
    private bool HasRoomForAPicture()
    {
        _pictureRequests.RemoveAll(r => r.IsCompleted);
        var web = Engine.Web;
        long largest = Math.Min((long)web.MaxPictureSide * web.MaxPictureSide, web.MaxPicturePixels) * 4;
        return CachedPictureBytes + (_pictureRequests.Count + 1) * largest < MaxCachedPictureBytes;
    }

    /// <summary>The bytes of the pictures in the cache.</summary>
    public long CachedPictureBytes
    {
        get
        {
            long sum = 0;
            foreach (var ad in iconCached_Ads) sum += ad.texture?.Pixels.LongLength ?? 0;
            return sum;
        }
    }

    /// <summary>Takes the oldest cached promotion out of the cache; null when it is empty.</summary>
    public Ad_Details_Loaded? GetIconGameAd()
    {
        if (iconCached_Ads.Count == 0) return null;
        var ad = iconCached_Ads[0];
        iconCached_Ads.RemoveAt(0);
        return ad;
    }

    // ---- answers for the game -----------------------------------------------------------------------------------

    public RemoteSettings_Nimo? GetRemoteSettings()
    {
        if (isInitialized && file_Data_Loaded != null) return file_Data_Loaded.remoteSettings_Nimo;
        file_Data_Loaded = GetData_Nimo();
        if (file_Data_Loaded != null) return file_Data_Loaded.remoteSettings_Nimo;
        Log.Error("Nimo SDK not initialize");
        return null;
    }

    /// <summary>The store link of this game; "" when there is no data or no entry for it.</summary>
    public string GetRateGameLink()
    {
        var entry = FindApp(GetGameName());
        return entry == null ? "" : StoreLink(entry);
    }

    /// <summary>The store link of <see cref="newGame"/>, or "".</summary>
    public string GetNewGameAdLink()
    {
        if (newGame == "") return "";
        var entry = FindApp(newGame);
        return entry == null ? "" : StoreLink(entry);
    }

    /// <summary>Opens the store link of <see cref="newGame"/> (only absolute http and https links are handed on).</summary>
    public void ShowNewGameAd()
    {
        if (newGame == "") return;
        var entry = FindApp(newGame);
        if (entry == null) return;
        var link = StoreLink(entry);
        if (!LinkToast.Open(Engine, link)) Log.Warning($"Store link of {WebRequests.OneLine(newGame)} not opened: '{WebRequests.OneLine(link)}'");
    }

    public string GetGameName() => nimo_Settings_?.gameName ?? "";

    public Nimo_Data? GetData_Nimo() => Nimo_Ads.GetData(Engine.App.PersistentDataPath, Log);

    private AppData_Struct? FindApp(string name)
    {
        var games = file_Data_Loaded?.appsList.gameList;
        if (games == null) return null;
        foreach (var g in games)
            if (g.name == name) return g;
        return null;
    }

    private string StoreLink(AppData_Struct entry) => IsIOS ? entry.appStoreLink : entry.playStoreLink;
}
