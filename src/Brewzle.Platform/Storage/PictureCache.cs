using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Brewzle.Platform;

/// <summary>
/// Pictures kept on disk, so they can be read instead of drawn: at a start, and whenever a picture whose copies were let
/// go is shown again. Premultiplied RGBA8 as drawn, after a small header (a magic word, the size, a checksum of the
/// pixels), one folder per key (the maker's version and build, and the density they were drawn at), only for the names
/// it was made for. The files are outside input: one is used only when it is exactly as long as the size asked
/// needs, starts with the magic word and that size, and its pixels match its checksum; anything else is a miss and is
/// drawn and written again. Writes go to a temporary file renamed into place, on a thread of their own that the process
/// waits for before it ends; a folder that cannot be written is left alone (the pictures are drawn instead). The
/// pictures waiting to be written and the folder are held to a size (<see cref="MaxPendingBytes"/>,
/// <see cref="MaxFolderBytes"/>), and a picture that would leave less than <see cref="ReserveBytes"/> free on the
/// disk is not kept either.
/// </summary>
public sealed class PictureCache
{
    /// <summary>Files of another key start with this too: they are cleared away when a new key's folder is made.</summary>
    public const string FolderPrefix = "pictures-";

    /// <summary>The file's first eight bytes.</summary>
    private static ReadOnlySpan<byte> Magic => "BRZPIC1\n"u8;

    /// <summary>Bytes before the pixels: the magic word, width and height (little-endian), the pixels' checksum.</summary>
    public const int HeaderBytes = 24;

    /// <summary>Pictures handed over and not written yet are held to this; one more is not kept.</summary>
    public const long MaxPendingBytes = 64L << 20;

    /// <summary>The folder's pictures are held to this; one more is not kept.</summary>
    public const long MaxFolderBytes = 512L << 20;

    /// <summary>
    /// Room a picture leaves free on the folder's disk, or it is not kept: the cache folder may share the disk with the
    /// stored progress, which must keep room to be saved.
    /// </summary>
    public const long ReserveBytes = 64L << 20;

    /// <summary>Free bytes on the disk of a folder (tests give their own).</summary>
    internal Func<string, long> FreeSpace { get; init; } = static folder => new DriveInfo(folder).AvailableFreeSpace;

    private readonly string _root;
    private readonly HashSet<string> _names;
    private readonly Log? _log;
    private readonly ConcurrentQueue<(string Name, int W, int H, byte[] Pixels, Action? Written)> _pending = new();
    private long _pendingBytes;
    /// <summary>Bytes of the folder's pictures: counted at the first write, -1 before.</summary>
    private long _folderBytes = -1;
    private int _writing;
    private int _fullLogged;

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

    /// <summary>The length of the file of a <paramref name="width"/> x <paramref name="height"/> picture.</summary>
    public static long FileBytes(int width, int height) => HeaderBytes + (long)width * height * 4;

    /// <summary>Whether a file of the right length is kept for <paramref name="name"/> (its pixels are checked when read).</summary>
    public bool Has(string name, int width, int height)
    {
        if (!Keeps(name)) return false;
        try
        {
            var info = new FileInfo(PathOf(name));
            return info.Exists && info.Length == FileBytes(width, height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The kept pixels of <paramref name="name"/> at <paramref name="width"/> x <paramref name="height"/>, or null.</summary>
    public byte[]? TryRead(string name, int width, int height)
    {
        if (!Keeps(name)) return null;
        var path = PathOf(name);
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            if (file.Length != FileBytes(width, height))
            {
                _log?.Warning($"Kept picture {name} is {file.Length} bytes, not {FileBytes(width, height)} for {width} x {height}; drawing it");
                return null;
            }
            Span<byte> head = stackalloc byte[HeaderBytes];
            file.ReadExactly(head);
            if (!head[..8].SequenceEqual(Magic)
                || BinaryPrimitives.ReadInt32LittleEndian(head[8..]) != width || BinaryPrimitives.ReadInt32LittleEndian(head[12..]) != height)
            {
                _log?.Warning($"Kept picture {name} is not a {width} x {height} picture of this cache; drawing it");
                return null;
            }
            var pixels = GC.AllocateUninitializedArray<byte>(width * height * 4);
            file.ReadExactly(pixels);
            if (Checksum(pixels) != BinaryPrimitives.ReadUInt64LittleEndian(head[16..]))
            {
                _log?.Warning($"Kept picture {name} is damaged (its checksum does not match); drawing it");
                return null;
            }
            return pixels;
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Kept picture {name} could not be read ({e.GetType().Name}: {e.Message}); drawing it");
            return null;
        }
    }

    /// <summary>
    /// Keeps <paramref name="pixels"/> as <paramref name="name"/>, written later on the cache's own thread (the array
    /// must not change meanwhile); <paramref name="written"/> runs on that thread once the file is in place. Returns
    /// whether the picture was taken to be written.
    /// </summary>
    public bool Write(string name, int width, int height, byte[] pixels, Action? written = null)
    {
        if (!Keeps(name) || pixels.Length != (long)width * height * 4) return false;
        if (Interlocked.Add(ref _pendingBytes, pixels.Length) > MaxPendingBytes)
        {
            Interlocked.Add(ref _pendingBytes, -pixels.Length);
            return false;
        }
        _pending.Enqueue((name, width, height, pixels, written));
        if (Interlocked.CompareExchange(ref _writing, 1, 0) != 0) return true;
        // a foreground thread: the process waits for the files before it ends
        new Thread(WriteAll) { IsBackground = false, Name = "picture cache" }.Start();
        return true;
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
            while (_pending.TryDequeue(out var p))
            {
                bool done = WriteNow(p.Name, p.W, p.H, p.Pixels);
                Interlocked.Add(ref _pendingBytes, -p.Pixels.Length);
                if (done) p.Written?.Invoke();
            }
            Volatile.Write(ref _writing, 0);
            // one handed over after the queue was seen empty, and before the flag went down, is written here
            if (_pending.IsEmpty || Interlocked.CompareExchange(ref _writing, 1, 0) != 0) return;
        }
    }

    private bool WriteNow(string name, int width, int height, byte[] pixels)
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
            if (_folderBytes < 0) _folderBytes = FolderBytes();
            var existing = new FileInfo(path);
            long was = existing.Exists ? existing.Length : 0;
            long size = FileBytes(width, height);
            if (_folderBytes - was + size > MaxFolderBytes)
            {
                if (Interlocked.Exchange(ref _fullLogged, 1) == 0) _log?.Info($"Kept pictures in {Folder} reached {_folderBytes} bytes; pictures past that are drawn when needed");
                return false;
            }
            long free = FreeSpace(Folder);
            if (free - size < ReserveBytes)
            {
                if (Interlocked.Exchange(ref _fullLogged, 1) == 0) _log?.Info($"Pictures not kept in {Folder}: {free} bytes free on its disk, {ReserveBytes} are left for the game's other files; they are drawn when needed");
                return false;
            }
            Span<byte> head = stackalloc byte[HeaderBytes];
            Magic.CopyTo(head);
            BinaryPrimitives.WriteInt32LittleEndian(head[8..], width);
            BinaryPrimitives.WriteInt32LittleEndian(head[12..], height);
            BinaryPrimitives.WriteUInt64LittleEndian(head[16..], Checksum(pixels));
            using (var s = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                s.Write(head);
                s.Write(pixels);
            }
            File.Move(tmp, path, overwrite: true);
            _folderBytes += size - was;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _log?.Info($"Picture {name} not kept in {Folder}: {e.Message}");
            try { File.Delete(tmp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Bytes of the pictures in this key's folder now.</summary>
    private long FolderBytes()
    {
        long n = 0;
        foreach (var f in new DirectoryInfo(Folder).EnumerateFiles("*" + Extension)) n += f.Length;
        return n;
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

    private const string Extension = ".pic";

    private string PathOf(string name) => Path.Combine(Folder, Clean(name) + Extension);

    /// <summary>Letters, digits, dots and dashes only: a name or key never reaches outside the folder.</summary>
    private static string Clean(string s)
    {
        var chars = s.Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' ? c : '_').ToArray();
        var clean = new string(chars).Trim('.');
        return clean.Length == 0 ? "_" : clean;
    }

    /// <summary>
    /// A 64-bit checksum of the pixels (four lanes of multiply-and-rotate over 8-byte words, then the tail): it tells
    /// a damaged or foreign file from the one written, at memory speed.
    /// </summary>
    internal static ulong Checksum(ReadOnlySpan<byte> data)
    {
        const ulong P1 = 0x9E3779B185EBCA87UL, P2 = 0xC2B2AE3D27D4EB4FUL, P3 = 0x165667B19E3779F9UL;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        ulong a = P1, b = P2, c = P3, d = P1 ^ P2;
        int i = 0;
        for (; i + 4 <= words.Length; i += 4)
        {
            a = BitOperations.RotateLeft(a + words[i] * P2, 31) * P1;
            b = BitOperations.RotateLeft(b + words[i + 1] * P2, 31) * P1;
            c = BitOperations.RotateLeft(c + words[i + 2] * P2, 31) * P1;
            d = BitOperations.RotateLeft(d + words[i + 3] * P2, 31) * P1;
        }
        ulong h = BitOperations.RotateLeft(a, 1) + BitOperations.RotateLeft(b, 7) + BitOperations.RotateLeft(c, 12) + BitOperations.RotateLeft(d, 18);
        for (; i < words.Length; i++) h = BitOperations.RotateLeft(h ^ (words[i] * P2), 27) * P1 + P3;
        for (int k = words.Length * 8; k < data.Length; k++) h = BitOperations.RotateLeft(h ^ (data[k] * P3), 11) * P1;
        h ^= (ulong)data.Length;
        h ^= h >> 33; h *= P2; h ^= h >> 29; h *= P3; h ^= h >> 32;
        return h;
    }
}
