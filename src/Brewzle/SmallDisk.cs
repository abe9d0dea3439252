using System.Diagnostics;

namespace Brewzle;

/// <summary>
/// A small file system of its own (a tmpfs of a few hundred KiB) to fill up: where writes meet a full disk for real.
/// Mounting needs a system that allows it (Linux, and the right to mount); <see cref="TryMount"/> says why not
/// elsewhere, and the checks that need one are skipped with that reason.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    public const string FillerName = "filler";

    public string Path { get; }

    private SmallDisk(string path) => Path = path;

    public static SmallDisk? TryMount(int kib, out string whyNot)
    {
        if (!OperatingSystem.IsLinux())
        {
            whyNot = "small file systems are mounted on Linux only";
            return null;
        }
        var dir = Directory.CreateTempSubdirectory("brewzle-small-disk-").FullName;
        var (code, output) = Tool("mount", "-t", "tmpfs", "-o", $"size={kib}k,mode=0755", "brewzle-small-disk", dir);
        if (code != 0)
        {
            try { Directory.Delete(dir); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            whyNot = $"cannot mount a small file system here ({(output.Length > 0 ? output : $"mount exited with {code}")})";
            return null;
        }
        whyNot = "";
        return new SmallDisk(dir);
    }

    /// <summary>Writes a filler file until the disk takes no more; returns its size.</summary>
    public long Fill()
    {
        var chunk = new byte[4096];
        long written = 0;
        using var fs = new FileStream(System.IO.Path.Combine(Path, FillerName), FileMode.Append, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true)
            {
                fs.Write(chunk);
                written += chunk.Length;
            }
        }
        catch (IOException) { }
        // The last block may take a few bytes more.
        try { while (true) { fs.WriteByte(0); written++; } }
        catch (IOException) { }
        return written;
    }

    /// <summary>Makes room again: the filler goes.</summary>
    public void Free() => File.Delete(System.IO.Path.Combine(Path, FillerName));

    /// <summary>Runs a system tool with its arguments; its exit status and its output (both streams), trimmed.</summary>
    public static (int Code, string Output) Tool(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(60_000)) { p.Kill(true); return (-1, $"{file} did not finish"); }
            return (p.ExitCode, string.Join(' ', (output.Result + " " + errors.Result).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)));
        }
        catch (System.ComponentModel.Win32Exception e) { return (-1, $"{file}: {e.Message}"); }
    }

    public void Dispose()
    {
        var (code, _) = Tool("umount", Path);
        if (code != 0) Tool("umount", "-l", Path);
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
