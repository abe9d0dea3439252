using Brewzle.Game;
using Brewzle.Platform;

namespace NimoKit;

/// <summary>
/// The kit's local file "Nimo_SettingsFile.nimo" in the data folder: the last complete download, in MS-NRBF.
/// Written atomically by <see cref="NimoFileWriter"/>, read only through <see cref="NimoFileReader"/>. Failures are
/// logged and reported as false or null, never thrown.
/// </summary>
public static class Nimo_Ads
{
    public const string FileName = "Nimo_SettingsFile.nimo";
    /// <summary>
    /// Largest local file written or read (it bounds the decoder's work). Remote files of real entries grow by about a
    /// third in the file, so three capped downloads fit; a list of a million empty entries does not, and is not saved.
    /// </summary>
    public const int MaxFileBytes = 8 << 20;

    private static string? s_folder;
    private static Log? s_log;

    static Nimo_Ads() => GameStatics.OnReset(() => { s_folder = null; s_log = null; });

    /// <summary>Sets the data folder and log used by the forms without a folder.</summary>
    public static void Configure(string dataFolder, Log log)
    {
        s_folder = dataFolder;
        s_log = log;
    }

    public static string FilePath(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>Writes the local file in the configured data folder; false (logged) when it could not be written.</summary>
    public static bool SaveNimo_DataFile(Nimo_Data data)
    {
        if (s_folder == null || s_log == null) return false;
        return SaveNimo_DataFile(s_folder, data, s_log);
    }

    /// <summary>The local file of the configured data folder, or null.</summary>
    public static Nimo_Data? GetData()
    {
        if (s_folder == null || s_log == null) return null;
        return GetData(s_folder, s_log);
    }

    public static bool SaveNimo_DataFile(string dataFolder, Nimo_Data data, Log log)
    {
        var path = FilePath(dataFolder);
        var bytes = NimoFileWriter.Write(data);
        if (bytes.Length > MaxFileBytes)
        {
            log.Error($"The kit's local file would be {bytes.Length} bytes, more than {MaxFileBytes}; not written");
            return false;
        }
        if (!AtomicFile.TryWrite(path, bytes, out var error))
        {
            log.Error($"The kit's local file {path} could not be written: {error}");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Removes temporary files of the local file that a killed write left beside it (those no process holds open);
    /// logged when there were any.
    /// </summary>
    public static int RemoveLeftovers(string dataFolder, Log log)
    {
        int n = AtomicFile.RemoveLeftovers(FilePath(dataFolder));
        if (n > 0) log.Info($"Removed {n} temporary file{(n == 1 ? "" : "s")} that an interrupted write of the kit's local file left behind");
        return n;
    }

    /// <summary>The <see cref="Nimo_Data"/> in the local file; null when there is none or it cannot be read (logged).</summary>
    public static Nimo_Data? GetData(string dataFolder, Log log)
    {
        var path = FilePath(dataFolder);
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length > MaxFileBytes)
            {
                log.Error($"The kit's local file {path} is {fs.Length} bytes, more than {MaxFileBytes}; ignored");
                return null;
            }
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The kit's local file {path} could not be read: {e.Message}");
            return null;
        }
        var data = NimoFileReader.Read(bytes, out var why);
        if (data == null) log.Error($"The kit's local file {path} is not readable kit data: {WebRequests.OneLine(why)}");
        return data;
    }
}
