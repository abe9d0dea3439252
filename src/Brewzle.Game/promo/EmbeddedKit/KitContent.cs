/*
 * Builds the table of paths and files that the embedded server answers from, all derived from the
 * Games array. Files writes the JSON texts at once, while pictures wait as delegates until their
 * Body is first read. Keys are paths without a host; the server's address goes only into the image
 * links of the apps list. An entry added to Games therefore gets its settings, pictures, group
 * listings and apps-list record without further code.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Brewzle.Platform;
using Brewzle.Game.Art;
using NimoKit;

namespace Brewzle.Game.Promo;

/// <summary>
/// The files of the embedded kit: remote settings for Brewzle and its three sibling games, two creative groups, the
/// apps list and the promotional pictures, laid out under the same paths as on the maker's server.
/// </summary>
public static class KitContent
{
    /// <summary>
    /// File is the name below PicturesPath and must be unique across the games, since a later
    /// picture with the same name replaces the earlier one in the table.
    /// </summary>
    public sealed record Picture(string File, int Width, int Height);

    /// <summary>
    /// AppleId is the bare number; the "id" in front of it is added when the store link is built.
    /// </summary>
    public sealed record Game(string Name, string PackageId, string AppleId, string Group, Picture[] Pictures);

    /// <summary>One served file; pictures are drawn and encoded on first request.</summary>
    public sealed class File(string contentType, Func<byte[]> body)
    {
        /// <summary>
        /// Requests arriving together run the delegate once and the others wait for its result. An
        /// exception is kept too and thrown again on each later read. Every reader gets the same
        /// array, so it must not be changed.
        /// </summary>
        private readonly Lazy<byte[]> _body = new(body, LazyThreadSafetyMode.ExecutionAndPublication);
        public string ContentType { get; } = contentType;
        public byte[] Body => _body.Value;
    }

    public const string MainGroup = "TessarooPuzzles";
    public const string SiblingGroup = "TessarooFamily";
    public const string PicturesPath = "/wp-content/creatives/pictures/";

    /// <summary>
    /// Files finds the main game by the literal name "Brewzle". Renaming it only here would count
    /// it as a sibling while the group lists still carried the old name.
    /// </summary>
    public static readonly Game[] Games =
    {
        new("Brewzle", "com.tessaroo.brewzle", "1700000001", MainGroup,
            [new("brewzle_icon.png", 512, 512), new("brewzle_banner.png", 1024, 500)]),
        new(PromoPictures.SpellSprouts, "com.tessaroo.spellsprouts", "1700000002", SiblingGroup,
            [new("spell_sprouts_icon.png", 512, 512), new("spell_sprouts_badge.png", 384, 384), new("spell_sprouts_banner.png", 1024, 500)]),
        new(PromoPictures.GoblinGears, "com.tessaroo.goblingears", "1700000003", SiblingGroup,
            [new("goblin_gears_icon.png", 512, 512), new("goblin_gears_banner.png", 1024, 500)]),
        new(PromoPictures.BroomDash, "com.tessaroo.broomdash", "1700000004", SiblingGroup,
            [new("broom_dash_icon.png", 512, 512)]),
    };

    /// <summary>Every file of the kit by path, for a server reachable at <paramref name="serverBase"/>.</summary>
    public static Dictionary<string, File> Files(string serverBase)
    {
        // PicturesPath starts with a slash, so one at the end of the base would be doubled in the
        // image links.
        var b = serverBase.TrimEnd('/');
        // Ordinal keys make the lookup case-sensitive: a path in another case is not found.
        var files = new Dictionary<string, File>(StringComparer.Ordinal);
        foreach (var g in Games)
        {
            // Spaces in the name become underscores, so "A B" is stored as "A_B.txt"; a request
            // must use the same form.
            files[Nimo_Settings_Data.RemoteSettingsPath + g.Name.Replace(' ', '_') + ".txt"] = Json(w => WriteRemoteSettings(w, g));
            foreach (var p in g.Pictures)
                files[PicturesPath + p.File] = new File("image/png", () => PngFile.Encode(p.Width, p.Height, KitPictures.Draw(g.Name, p.Width, p.Height)));
        }
        var siblings = Games.Where(g => g.Name != "Brewzle").Select(g => g.Name).ToArray();
        // Both groups list the same names and differ in order: this one starts with Brewzle, the
        // next ends with it.
        files[Nimo_Settings_Data.CreativesPath + MainGroup + ".txt"] = Json(w => WriteGroup(w, ["Brewzle", .. siblings]));
        files[Nimo_Settings_Data.CreativesPath + SiblingGroup + ".txt"] = Json(w => WriteGroup(w, [.. siblings, "Brewzle"]));
        files[Nimo_Settings_Data.AppsListPath] = Json(w =>
        {
            w.WriteStartObject();
            w.WriteStartArray("gameList");
            foreach (var g in Games)
            {
                w.WriteStartObject();
                w.WriteString("name", g.Name);
                w.WriteString("playStoreLink", "https://play.google.com/store/apps/details?id=" + g.PackageId);
                // The name is lowered and hyphenated for the link, so Brewzle with its number ends
                // in "brewzle/id1700000001".
                w.WriteString("appStoreLink", $"https://apps.apple.com/app/{g.Name.ToLowerInvariant().Replace(' ', '-')}/id{g.AppleId}");
                w.WriteStartArray("imageUrls");
                // Joined from the same two parts as the picture's key above, so each link leads to
                // an entry in this table.
                foreach (var p in g.Pictures) w.WriteStringValue(b + PicturesPath + p.File);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        });
        return files;
    }

    private static File Json(Action<Utf8JsonWriter> write)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, so its block must close before the newline is added and
        // the bytes are taken. The relaxed encoder leaves characters such as "&" readable instead
        // of writing them as escapes.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            write(w);
        ms.Write("\n"u8);
        var bytes = ms.ToArray();
        // The delegate returns a finished copy, so it does not depend on the stream, which is
        // disposed on return.
        return new File("text/plain; charset=utf-8", () => bytes);
    }

    /// <summary>
    /// The identifiers are built from the last part of the package id: "com.tessaroo.brewzle" gives
    /// "brewzle", and so "sample-brewzle-alt-gp". An id without a dot would be used whole, because
    /// LastIndexOf gives -1 and the slice starts at 0.
    /// </summary>
    private static void WriteRemoteSettings(Utf8JsonWriter w, Game g)
    {
        // Sample advertising unit identifiers: recognisable placeholders, not real units.
        var slug = g.PackageId[(g.PackageId.LastIndexOf('.') + 1)..];
        w.WriteStartObject();
        w.WriteString("altAdsIOS", $"sample-{slug}-alt-ios");
        w.WriteString("altAdsGP", $"sample-{slug}-alt-gp");
        w.WriteString("adnetIOSAppID", $"sample-{slug}-ios-app");
        w.WriteString("adnetIOSInterstitial", $"sample-{slug}-ios-interstitial");
        w.WriteString("adnetIOSRewarded", $"sample-{slug}-ios-rewarded");
        w.WriteString("adnetIOSBanner", $"sample-{slug}-ios-banner");
        w.WriteString("adnetIOSNative", $"sample-{slug}-ios-native");
        w.WriteString("adnetGPAppID", $"sample-{slug}-gp-app");
        w.WriteString("adnetGPInterstitial", $"sample-{slug}-gp-interstitial");
        w.WriteString("adnetGPRewarded", $"sample-{slug}-gp-rewarded");
        w.WriteString("adnetGPBanner", $"sample-{slug}-gp-banner");
        w.WriteString("adnetGPNative", $"sample-{slug}-gp-native");
        // Files stores lists only for MainGroup and SiblingGroup, so any other value here would
        // name a group that has no file.
        w.WriteString("creativeGroup", g.Group);
        w.WriteEndObject();
    }

    /// <summary>
    /// Both platform lists get the same names in the caller's order, which is all that sets the two
    /// groups apart.
    /// </summary>
    private static void WriteGroup(Utf8JsonWriter w, string[] names)
    {
        w.WriteStartObject();
        w.WriteStartArray("appNames_GP");
        foreach (var n in names) w.WriteStringValue(n);
        w.WriteEndArray();
        w.WriteStartArray("appNames_IOS");
        foreach (var n in names) w.WriteStringValue(n);
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
