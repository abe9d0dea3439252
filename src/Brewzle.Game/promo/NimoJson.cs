/*
 * Parses the three downloaded JSON files into kit objects and prints a complete Nimo_Data back as
 * JSON. Each public Try method hands its own reader to TryParse, which owns the document, turns
 * exceptions into an error text and releases a result only after the reader has succeeded. The
 * readers walk an object's members in file order and share ExpectObject, ReadString and
 * ReadStrings for the kind checks. The member name table and its two companions, SetRemoteSetting
 * and RemoteSettingValues, also serve NimoFileReader and NimoFileWriter, so a change there alters
 * the local file as well.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace NimoKit;

/// <summary>
/// The kit's remote JSON files, read by exact member name: an absent member keeps its default, an unknown member is
/// ignored, arrays fill lists and nested objects fill nested classes. Anything else (invalid JSON, a top level that
/// is not an object, a member of the wrong kind, a null) is a parse failure: the Try methods return false with the
/// reason, and nothing is half-filled.
/// </summary>
internal static class NimoJson
{
    /// <summary>
    /// The deepest file read here, the apps list, nests four levels: object, gameList, entry,
    /// imageUrls. Nesting beyond 16 fails the parse even inside a member that would be ignored.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { MaxDepth = 16, AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    /// <summary>
    /// On failure the result is a new object with default values, not null, so callers must go by
    /// the returned bool.
    /// </summary>
    public static bool TryParseRemoteSettings(string text, out RemoteSettings_Nimo result, out string error) =>
        TryParse(text, ReadRemoteSettings, out result, out error);

    public static bool TryParseCreativeGroup(string text, out CreativeGroup result, out string error) =>
        TryParse(text, ReadCreativeGroup, out result, out error);

    public static bool TryParseAppsList(string text, out AppsList result, out string error) =>
        TryParse(text, ReadAppsList, out result, out error);

    /// <summary>
    /// A reader may leave its value partly filled when it returns false, and may throw
    /// InvalidOperationException on an unreadable string; TryParse deals with both.
    /// </summary>
    private delegate bool Reader<T>(JsonElement e, out T value, out string error);

    /// <summary>
    /// The result starts as a default object and is replaced only at the very end, so whatever a
    /// failing reader had filled in is dropped. ArgumentException is caught next to JsonException
    /// because a text with a broken surrogate pair cannot be converted for parsing.
    /// </summary>
    private static bool TryParse<T>(string? text, Reader<T> read, out T result, out string error) where T : class, new()
    {
        result = new T();
        if (text == null) { error = "no text"; return false; }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, s_options); }
        catch (Exception e) when (e is JsonException or ArgumentException) { error = "invalid JSON: " + e.Message; return false; }
        // The document can be disposed here because the readers copy everything into ordinary
        // strings and lists, and no JsonElement leaves the block.
        using (doc)
        {
            T value;
            // A text whose escapes name half a surrogate pair parses, but cannot be read as a string.
            try { if (!read(doc.RootElement, out value, out error)) return false; }
            catch (InvalidOperationException e) { error = "invalid JSON: " + e.Message; return false; }
            result = value;
            return true;
        }
    }

    /// <summary>The remote settings' thirteen members, in the order they are stored.</summary>
    public static readonly string[] RemoteSettingsMembers =
    {
        "altAdsIOS", "altAdsGP", "adnetIOSAppID", "adnetIOSInterstitial", "adnetIOSRewarded", "adnetIOSBanner", "adnetIOSNative",
        "adnetGPAppID", "adnetGPInterstitial", "adnetGPRewarded", "adnetGPBanner", "adnetGPNative", "creativeGroup",
    };

    /// <summary>
    /// A name that occurs twice takes its last value.
    /// </summary>
    private static bool ReadRemoteSettings(JsonElement e, out RemoteSettings_Nimo r, out string error)
    {
        r = new RemoteSettings_Nimo();
        if (!ExpectObject(e, "the remote settings", out error)) return false;
        foreach (var p in e.EnumerateObject())
        {
            // Tested before the value is looked at, so an unknown member may be of any kind:
            // {"other": 5} is accepted, while {"altAdsGP": 5} fails with "altAdsGP is not a text".
            if (Array.IndexOf(RemoteSettingsMembers, p.Name) < 0) continue;
            if (!ReadString(p.Value, p.Name, out var s, out error)) return false;
            SetRemoteSetting(r, p.Name, s);
        }
        return true;
    }

    /// <summary>Sets one of <see cref="RemoteSettingsMembers"/> by name.</summary>
    public static void SetRemoteSetting(RemoteSettings_Nimo r, string name, string value)
    {
        // A name outside the list is silently ignored; both callers pass only names from
        // RemoteSettingsMembers. A new member needs an entry there, a case here and a place in
        // RemoteSettingValues.
        switch (name)
        {
            case "altAdsIOS": r.altAdsIOS = value; break;
            case "altAdsGP": r.altAdsGP = value; break;
            case "adnetIOSAppID": r.adnetIOSAppID = value; break;
            case "adnetIOSInterstitial": r.adnetIOSInterstitial = value; break;
            case "adnetIOSRewarded": r.adnetIOSRewarded = value; break;
            case "adnetIOSBanner": r.adnetIOSBanner = value; break;
            case "adnetIOSNative": r.adnetIOSNative = value; break;
            case "adnetGPAppID": r.adnetGPAppID = value; break;
            case "adnetGPInterstitial": r.adnetGPInterstitial = value; break;
            case "adnetGPRewarded": r.adnetGPRewarded = value; break;
            case "adnetGPBanner": r.adnetGPBanner = value; break;
            case "adnetGPNative": r.adnetGPNative = value; break;
            case "creativeGroup": r.creativeGroup = value; break;
        }
    }

    /// <summary>The values of <see cref="RemoteSettingsMembers"/>, in that order.</summary>
    public static string[] RemoteSettingValues(RemoteSettings_Nimo r) =>
    [
        r.altAdsIOS, r.altAdsGP, r.adnetIOSAppID, r.adnetIOSInterstitial, r.adnetIOSRewarded, r.adnetIOSBanner, r.adnetIOSNative,
        r.adnetGPAppID, r.adnetGPInterstitial, r.adnetGPRewarded, r.adnetGPBanner, r.adnetGPNative, r.creativeGroup,
    ];

    /// <summary>
    /// A platform missing from the file keeps its empty list. If a name is repeated, the later
    /// array replaces the earlier one rather than adding to it.
    /// </summary>
    private static bool ReadCreativeGroup(JsonElement e, out CreativeGroup r, out string error)
    {
        r = new CreativeGroup();
        if (!ExpectObject(e, "the creative group", out error)) return false;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "appNames_GP": if (!ReadStrings(p.Value, p.Name, out r.appNames_GP, out error)) return false; break;
                case "appNames_IOS": if (!ReadStrings(p.Value, p.Name, out r.appNames_IOS, out error)) return false; break;
            }
        }
        return true;
    }

    /// <summary>
    /// A file without gameList is valid and gives an empty catalogue, but one bad entry fails the
    /// whole file.
    /// </summary>
    private static bool ReadAppsList(JsonElement e, out AppsList r, out string error)
    {
        r = new AppsList();
        if (!ExpectObject(e, "the apps list", out error)) return false;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name != "gameList") continue;
            if (p.Value.ValueKind != JsonValueKind.Array) { error = "gameList is not an array"; return false; }
            // Sized to the exact count, which also matters later: NimoFileWriter stores a list's
            // whole capacity, so spare slots would end up in the local file as nulls.
            var list = new List<AppData_Struct>(p.Value.GetArrayLength());
            foreach (var item in p.Value.EnumerateArray())
            {
                if (!ReadApp(item, out var app, out error)) return false;
                list.Add(app);
            }
            r.gameList = list;
        }
        return true;
    }

    /// <summary>
    /// No member is required: {"name": "A"} is accepted and leaves both links empty and the image
    /// list without items. Code that uses an entry has to allow for that.
    /// </summary>
    private static bool ReadApp(JsonElement e, out AppData_Struct r, out string error)
    {
        r = new AppData_Struct();
        if (!ExpectObject(e, "a gameList entry", out error)) return false;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": if (!ReadString(p.Value, p.Name, out r.name, out error)) return false; break;
                case "playStoreLink": if (!ReadString(p.Value, p.Name, out r.playStoreLink, out error)) return false; break;
                case "appStoreLink": if (!ReadString(p.Value, p.Name, out r.appStoreLink, out error)) return false; break;
                case "imageUrls": if (!ReadStrings(p.Value, p.Name, out r.imageUrls, out error)) return false; break;
            }
        }
        return true;
    }

    /// <summary>
    /// The message doubles as the verdict, which works because the failure text is never empty. On
    /// success it also sets the caller's error to "", which stays in place if the object has no
    /// members to read.
    /// </summary>
    private static bool ExpectObject(JsonElement e, string what, out string error)
    {
        error = e.ValueKind == JsonValueKind.Object ? "" : $"{what} is not a JSON object";
        return error.Length == 0;
    }

    /// <summary>
    /// A JSON null has a kind of its own and is refused here, whereas NimoFileReader takes a null
    /// text as empty. GetString throws when an escape names half a surrogate pair; TryParse catches
    /// that.
    /// </summary>
    private static bool ReadString(JsonElement e, string member, out string value, out string error)
    {
        if (e.ValueKind != JsonValueKind.String) { value = ""; error = $"{member} is not a text"; return false; }
        value = e.GetString() ?? "";
        error = "";
        return true;
    }

    /// <summary>
    /// The list is filled as items are checked, so ["a", 5] returns false with "a" already in it;
    /// TryParse then discards the object holding it.
    /// </summary>
    private static bool ReadStrings(JsonElement e, string member, out List<string> value, out string error)
    {
        value = new List<string>();
        if (e.ValueKind != JsonValueKind.Array) { error = $"{member} is not an array"; return false; }
        // Set to the exact length before filling, so that adding items leaves no spare slots for
        // NimoFileWriter to store.
        value.Capacity = e.GetArrayLength();
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) { error = $"{member} holds an item that is not a text"; return false; }
            value.Add(item.GetString() ?? "");
        }
        error = "";
        return true;
    }

    // ---- writing (the maker's view of the local file) ----------------------------------------------------------

    /// <summary>The whole <see cref="Nimo_Data"/> as indented JSON with the kit's member names.</summary>
    public static string Write(Nimo_Data d)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WritePropertyName("remoteSettings_Nimo");
            WriteRemoteSettings(w, d.remoteSettings_Nimo);
            w.WritePropertyName("appsList");
            w.WriteStartObject();
            w.WritePropertyName("gameList");
            w.WriteStartArray();
            // An image list shared by several games is printed in full for each of them, where the
            // local file stores it once. This is the growth that NimoFileReader limits with
            // MaxExpandedSize.
            foreach (var app in d.appsList.gameList)
            {
                w.WriteStartObject();
                w.WriteString("name", app.name);
                w.WriteString("playStoreLink", app.playStoreLink);
                w.WriteString("appStoreLink", app.appStoreLink);
                WriteStrings(w, "imageUrls", app.imageUrls);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WritePropertyName("creativeGroup");
            w.WriteStartObject();
            WriteStrings(w, "appNames_GP", d.creativeGroup.appNames_GP);
            WriteStrings(w, "appNames_IOS", d.creativeGroup.appNames_IOS);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteRemoteSettings(Utf8JsonWriter w, RemoteSettings_Nimo r)
    {
        w.WriteStartObject();
        var values = RemoteSettingValues(r);
        // Name and value are paired by index alone, so the two arrays must keep the same order and
        // length.
        for (int i = 0; i < values.Length; i++) w.WriteString(RemoteSettingsMembers[i], values[i]);
        w.WriteEndObject();
    }

    private static void WriteStrings(Utf8JsonWriter w, string name, List<string> items)
    {
        w.WritePropertyName(name);
        w.WriteStartArray();
        foreach (var s in items) w.WriteStringValue(s);
        w.WriteEndArray();
    }
}
