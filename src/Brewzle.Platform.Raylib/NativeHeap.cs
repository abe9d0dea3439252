using System.Runtime.InteropServices;

namespace Brewzle.Platform.Raylib;

/// <summary>
/// The C heap the GL driver allocates from: on Linux with the GNU C library, its free pages can be handed back to the
/// system (a software GL driver frees a lot of working memory it keeps resident otherwise). Elsewhere nothing is done.
/// </summary>
internal sealed class NativeHeap
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    private bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Gives the C heap's free pages back to the system, where that can be done.</summary>
    public void Trim()
    {
        if (_unavailable) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; }
    }
}
