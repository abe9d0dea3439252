using System.Runtime.InteropServices;
using System.Text;

namespace Brewzle.Platform.Raylib;

/// <summary>A font file chosen from the system's fonts.</summary>
public sealed record SystemFontChoice(string File, string Family, int Weight);

/// <summary>
/// Finds the game's text font among the system's fonts: a friendly rounded bold sans when one is installed, else a
/// plain bold sans. On Linux it asks fontconfig (DejaVu Sans Bold on most systems); on Windows and macOS, which have no
/// fontconfig, it looks in their known font folders for the faces they ship (Segoe UI, Verdana, Arial; Arial Rounded
/// on macOS) and for user-installed files of the preferred families. Nothing is found where neither finds a usable
/// file, or when the lookup is switched off (environment variable <see cref="DisableVariable"/> set to 1): the
/// renderer then falls back to its own glyphs.
/// </summary>
public static class SystemFonts
{
    /// <summary>Set to 1 to skip the fontconfig lookup, as on a system without fontconfig.</summary>
    public const string DisableVariable = "BREWZLE_NO_FONTCONFIG";

    /// <summary>Families in order of preference: rounded and friendly first, then common clear sans faces.</summary>
    public static readonly IReadOnlyList<string> PreferredFamilies = new[]
    {
        "Nunito", "Varela Round", "M PLUS Rounded 1c", "Quicksand", "Comfortaa", "Fredoka", "Baloo 2", "Arial Rounded MT Bold",
        "Ubuntu", "Cantarell", "Open Sans", "Noto Sans", "Liberation Sans", "DejaVu Sans",
    };

    private const int FcWeightRegular = 80, FcWeightBold = 200;

    public static bool DisabledByEnvironment() => Environment.GetEnvironmentVariable(DisableVariable) == "1";

    /// <summary>The bold (or regular) text face, or null when none is found.</summary>
    public static SystemFontChoice? Find(bool bold, Log? log = null)
    {
        if (DisabledByEnvironment()) { log?.Info($"Font lookup skipped ({DisableVariable}=1)"); return null; }
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var found = FindInFolders(KnownFolders(), bold);
            if (found == null) log?.Info("No usable system font in the font folders; using the fallback font");
            return found;
        }
        return FindWithFontconfig(bold, log);
    }

    /// <summary>The font folders of Windows (the system's and the user's) or of macOS (the user's, the machine's, the system's).</summary>
    public static IEnumerable<string> KnownFolders()
    {
        if (OperatingSystem.IsWindows())
        {
            yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Fonts");
            yield return "/Library/Fonts";
            yield return "/System/Library/Fonts/Supplemental";
            yield return "/System/Library/Fonts";
        }
    }

    /// <summary>
    /// Font files by family, in the order of <see cref="PreferredFamilies"/> where they meet: each family's bold and
    /// regular file names as Windows and macOS ship them, or as the family's own files are called when a player has
    /// installed it (a family's name without spaces, "-Bold" or "-Regular").
    /// </summary>
    private static readonly (string Family, string[] Bold, string[] Regular)[] s_files =
    {
        ("Nunito", new[] { "Nunito-Bold.ttf" }, new[] { "Nunito-Regular.ttf" }),
        ("Varela Round", new[] { "VarelaRound-Regular.ttf" }, new[] { "VarelaRound-Regular.ttf" }),
        ("Quicksand", new[] { "Quicksand-Bold.ttf" }, new[] { "Quicksand-Regular.ttf" }),
        ("Comfortaa", new[] { "Comfortaa-Bold.ttf" }, new[] { "Comfortaa-Regular.ttf" }),
        ("Fredoka", new[] { "Fredoka-Bold.ttf" }, new[] { "Fredoka-Regular.ttf" }),
        ("Arial Rounded MT Bold", new[] { "Arial Rounded Bold.ttf", "ARLRDBD.TTF" }, Array.Empty<string>()),
        ("Segoe UI", new[] { "segoeuib.ttf" }, new[] { "segoeui.ttf" }),
        ("Open Sans", new[] { "OpenSans-Bold.ttf" }, new[] { "OpenSans-Regular.ttf" }),
        ("Noto Sans", new[] { "NotoSans-Bold.ttf" }, new[] { "NotoSans-Regular.ttf" }),
        ("Verdana", new[] { "Verdana Bold.ttf", "verdanab.ttf" }, new[] { "Verdana.ttf", "verdana.ttf" }),
        ("Arial", new[] { "Arial Bold.ttf", "arialbd.ttf" }, new[] { "Arial.ttf", "arial.ttf" }),
        ("DejaVu Sans", new[] { "DejaVuSans-Bold.ttf" }, new[] { "DejaVuSans.ttf" }),
    };

    /// <summary>
    /// The most preferred family with a usable file of the weight in any of <paramref name="folders"/> (names compared
    /// without regard to case, as those systems do); folders that are not there are passed over.
    /// </summary>
    public static SystemFontChoice? FindInFolders(IEnumerable<string> folders, bool bold)
    {
        var files = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var folder in folders)
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) continue;
            try
            {
                foreach (var f in Directory.EnumerateFiles(folder)) files.TryAdd(Path.GetFileName(f), f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        foreach (var (family, boldNames, regularNames) in s_files)
            foreach (var name in bold ? boldNames : regularNames)
                if (files.TryGetValue(name, out var path) && Usable(path))
                    return new SystemFontChoice(path, family, bold ? FcWeightBold : FcWeightRegular);
        return null;
    }

    private static SystemFontChoice? FindWithFontconfig(bool bold, Log? log)
    {
        try
        {
            using var fc = Fontconfig.Open();
            if (fc == null) { log?.Info("fontconfig is not available; using the fallback font"); return null; }
            int weight = bold ? FcWeightBold : FcWeightRegular;
            foreach (var family in PreferredFamilies)
            {
                var m = fc.Match($"{family}:weight={weight}");
                if (m == null || !Usable(m.File)) continue;
                if (!string.Equals(m.Family, family, StringComparison.OrdinalIgnoreCase) && !m.Families.Contains(family, StringComparer.OrdinalIgnoreCase)) continue;
                if (bold && m.Weight < 180) continue;
                return new SystemFontChoice(m.File, family, m.Weight);
            }
            var any = fc.Match($"sans-serif:weight={weight}");
            if (any != null && Usable(any.File)) return new SystemFontChoice(any.File, any.Family, any.Weight);
            log?.Info("fontconfig found no usable sans font");
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log?.Info($"fontconfig could not be used ({e.GetType().Name}); using the fallback font");
            return null;
        }
    }

    /// <summary>raylib reads TrueType and OpenType files.</summary>
    internal static bool Usable(string path) =>
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) && File.Exists(path);
}

/// <summary>The few fontconfig calls the font lookup needs.</summary>
internal sealed unsafe class Fontconfig : IDisposable
{
    internal sealed record Result(string File, string Family, string[] Families, int Weight);

    private readonly nint _lib;
    private readonly nint _config;
    private readonly delegate* unmanaged<nint, void> _configDestroy;
    private readonly delegate* unmanaged<byte*, nint> _nameParse;
    private readonly delegate* unmanaged<nint, nint, int, int> _configSubstitute;
    private readonly delegate* unmanaged<nint, void> _defaultSubstitute;
    private readonly delegate* unmanaged<nint, nint, int*, nint> _fontMatch;
    private readonly delegate* unmanaged<nint, byte*, int, byte**, int> _getString;
    private readonly delegate* unmanaged<nint, byte*, int, int*, int> _getInteger;
    private readonly delegate* unmanaged<nint, void> _patternDestroy;

    private Fontconfig(nint lib, nint config)
    {
        _lib = lib;
        _config = config;
        _configDestroy = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(lib, "FcConfigDestroy");
        _nameParse = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(lib, "FcNameParse");
        _configSubstitute = (delegate* unmanaged<nint, nint, int, int>)NativeLibrary.GetExport(lib, "FcConfigSubstitute");
        _defaultSubstitute = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(lib, "FcDefaultSubstitute");
        _fontMatch = (delegate* unmanaged<nint, nint, int*, nint>)NativeLibrary.GetExport(lib, "FcFontMatch");
        _getString = (delegate* unmanaged<nint, byte*, int, byte**, int>)NativeLibrary.GetExport(lib, "FcPatternGetString");
        _getInteger = (delegate* unmanaged<nint, byte*, int, int*, int>)NativeLibrary.GetExport(lib, "FcPatternGetInteger");
        _patternDestroy = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(lib, "FcPatternDestroy");
    }

    /// <summary>Loads fontconfig and its configuration; null when the library is not installed.</summary>
    public static Fontconfig? Open()
    {
        if (!NativeLibrary.TryLoad("libfontconfig.so.1", out var lib) && !NativeLibrary.TryLoad("libfontconfig.so", out lib)
            && !NativeLibrary.TryLoad("libfontconfig.1.dylib", out lib))
            return null;
        if (!NativeLibrary.TryGetExport(lib, "FcInitLoadConfigAndFonts", out var init)) { NativeLibrary.Free(lib); return null; }
        var config = ((delegate* unmanaged<nint>)init)();
        if (config == 0) { NativeLibrary.Free(lib); return null; }
        return new Fontconfig(lib, config);
    }

    /// <summary>The best installed font for a fontconfig pattern such as "DejaVu Sans:weight=200".</summary>
    public Result? Match(string pattern)
    {
        var bytes = Encoding.UTF8.GetBytes(pattern + "\0");
        nint pat;
        fixed (byte* p = bytes) pat = _nameParse(p);
        if (pat == 0) return null;
        try
        {
            if (_configSubstitute(_config, pat, 0) == 0) return null;
            _defaultSubstitute(pat);
            int result;
            var font = _fontMatch(_config, pat, &result);
            if (font == 0) return null;
            try
            {
                var file = GetString(font, "file", 0);
                if (file == null) return null;
                var families = new List<string>();
                for (int i = 0; i < 8 && GetString(font, "family", i) is { } f; i++) families.Add(f);
                int weight = GetInteger(font, "weight") ?? 80;
                return new Result(file, families.Count > 0 ? families[0] : "", families.ToArray(), weight);
            }
            finally { _patternDestroy(font); }
        }
        finally { _patternDestroy(pat); }
    }

    private string? GetString(nint pattern, string key, int index)
    {
        var k = Encoding.ASCII.GetBytes(key + "\0");
        byte* s = null;
        fixed (byte* kp = k)
            if (_getString(pattern, kp, index, &s) != 0 || s == null) return null;
        return Marshal.PtrToStringUTF8((nint)s);
    }

    private int? GetInteger(nint pattern, string key)
    {
        var k = Encoding.ASCII.GetBytes(key + "\0");
        int v;
        fixed (byte* kp = k)
            if (_getInteger(pattern, kp, 0, &v) != 0) return null;
        return v;
    }

    public void Dispose()
    {
        _configDestroy(_config);
        // The library stays loaded: fontconfig keeps process-wide state that does not survive unloading.
    }
}
