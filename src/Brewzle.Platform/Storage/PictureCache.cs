using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Compression;
using StbImageSharp;

namespace Brewzle.Platform;

/// <summary>
/// Pictures kept on disk between runs, so a start can read them instead of drawing them: premultiplied RGBA8 in PNG
/// files, one folder per key (the maker's version and build, and the density they were drawn at), only for the names
/// it was made for. The files are outside input: one is used only when it is a PNG of the expected size, at most
/// <see cref="MaxFileBytes"/> long, decoded by the managed decoder to exactly the expected pixels; anything else is
/// a miss and is drawn and written again. Writes go to a temporary file renamed into place, on a thread of their own
/// that the process waits for before it ends; a folder that cannot be written is left alone (the pictures are drawn
/// each start instead).
/// </summary>
public sealed class PictureCache
{
    /// <summary>Files of another key start with this too: they are cleared away when a new key's folder is made.</summary>
    public const string FolderPrefix = "pictures-";

    private readonly string _root;
    private readonly HashSet<string> _names;
    private readonly Log? _log;
    private readonly ConcurrentQueue<(string Name, int W, int H, byte[] Pixels)> _pending = new();
    private int _writing;

    /// <param name="root">The cache folder (the folder is made on the first write).</param>
    /// <param name="key">What the pictures depend on besides their names (letters, digits, dots and dashes).</param>
    /// <param name="names">The pictures kept here; others are never read or written.</param>
    public PictureCache(string root, string key, IEnumerable<string> names, Log? log = null)
    {
        _root = root;
        Folder = Path.Combine(root, FolderPrefix + Clean(key));
        _names = new HashSet<string>(names, StringComparer.Ordinal);
        _log = log;
    }

    /// <summary>The folder of this key's pictures.</summary>
    public string Folder { get; }

    public bool Keeps(string name) => _names.Contains(name);

    /// <summary>A file longer than this for the size asked is not read: w x h x 4 plus the format's overhead.</summary>
    public static long MaxFileBytes(int width, int height) => (long)width * height * 4 + height * 8L + (64 << 10);

    /// <summary>The kept pixels of <paramref name="name"/> at <paramref name="width"/> x <paramref name="height"/>, or null.</summary>
    public byte[]? TryRead(string name, int width, int height)
    {
        if (!Keeps(name)) return null;
        var path = PathOf(name);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxFileBytes(width, height)) { _log?.Warning($"Kept picture {name} is too large ({info.Length} bytes); drawing it"); return null; }
            var data = File.ReadAllBytes(path);
            if (PictureDecoder.Sniff(data) != "PNG") { _log?.Warning($"Kept picture {name} is not a PNG; drawing it"); return null; }
            var head = ImageInfo.FromStream(new MemoryStream(data, writable: false));
            if (head is not { } h || h.Width != width || h.Height != height)
            {
                _log?.Warning($"Kept picture {name} is not {width} x {height}; drawing it");
                return null;
            }
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (image?.Data == null || image.Width != width || image.Height != height || image.Data.Length != width * height * 4)
            {
                _log?.Warning($"Kept picture {name} could not be decoded; drawing it");
                return null;
            }
            return image.Data;
        }
        catch (Exception e)
        {
            // an unreadable file, or damaged data (the decoder reports it by throwing): a miss
            _log?.Warning($"Kept picture {name} could not be read ({e.GetType().Name}: {e.Message}); drawing it");
            return null;
        }
    }

    /// <summary>Keeps <paramref name="pixels"/> as <paramref name="name"/>, written later on the cache's own thread.</summary>
    public void Write(string name, int width, int height, byte[] pixels)
    {
        if (!Keeps(name) || pixels.Length != width * height * 4) return;
        _pending.Enqueue((name, width, height, pixels));
        if (Interlocked.CompareExchange(ref _writing, 1, 0) != 0) return;
        // a foreground thread: the process waits for the files before it ends
        new Thread(WriteAll) { IsBackground = false, Name = "picture cache", Priority = ThreadPriority.BelowNormal }.Start();
    }

    /// <summary>Waits until every picture handed to <see cref="Write"/> has been written (tests).</summary>
    public bool WaitForWrites(TimeSpan limit)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (Volatile.Read(ref _writing) != 0 || !_pending.IsEmpty)
        {
            if (waited.Elapsed > limit) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    private void WriteAll()
    {
        while (true)
        {
            while (_pending.TryDequeue(out var p)) WriteNow(p.Name, p.W, p.H, p.Pixels);
            Volatile.Write(ref _writing, 0);
            // one handed over after the queue was seen empty, and before the flag went down, is written here
            if (_pending.IsEmpty || Interlocked.CompareExchange(ref _writing, 1, 0) != 0) return;
        }
    }

    private void WriteNow(string name, int width, int height, byte[] pixels)
    {
        var path = PathOf(name);
        var tmp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            if (!Directory.Exists(Folder))
            {
                Directory.CreateDirectory(Folder);
                ClearOtherKeys();
            }
            using (var s = File.Create(tmp)) s.Write(Png(width, height, pixels));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Info($"Picture {name} not kept in {Folder}: {e.Message}");
            try { File.Delete(tmp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Removes the folders of other keys (older builds) beside this one; links are left alone.</summary>
    private void ClearOtherKeys()
    {
        foreach (var dir in new DirectoryInfo(_root).EnumerateDirectories(FolderPrefix + "*"))
        {
            if (dir.FullName == Path.GetFullPath(Folder) || dir.Attributes.HasFlag(FileAttributes.ReparsePoint)) continue;
            try
            {
                foreach (var f in dir.EnumerateFiles()) f.Delete();
                dir.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log?.Info($"Old kept pictures {dir.FullName} not removed: {e.Message}"); }
        }
    }

    private string PathOf(string name) => Path.Combine(Folder, Clean(name) + ".png");

    /// <summary>Letters, digits, dots and dashes only: a name or key never reaches outside the folder.</summary>
    private static string Clean(string s)
    {
        var chars = s.Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' ? c : '_').ToArray();
        var clean = new string(chars).Trim('.');
        return clean.Length == 0 ? "_" : clean;
    }

    /// <summary>A PNG of RGBA8 rows, compressed for speed rather than size.</summary>
    internal static byte[] Png(int width, int height, byte[] rgba)
    {
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[width * 4 + 1];
            for (int y = 0; y < height; y++)
            {
                // filter type 0 (none) before each row
                Buffer.BlockCopy(rgba, y * width * 4, row, 1, width * 4);
                zs.Write(row);
            }
        }
        var o = new MemoryStream((int)z.Length + 64);
        o.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        Chunk(o, "IHDR"u8, ihdr);
        Chunk(o, "IDAT"u8, z.GetBuffer().AsSpan(0, (int)z.Length));
        Chunk(o, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return o.ToArray();
    }

    private static void Chunk(Stream o, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        o.Write(n);
        o.Write(type);
        o.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(n, crc);
        o.Write(n);
    }

    private static readonly uint[] s_crcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    private static uint Crc(uint c, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c;
    }
}
