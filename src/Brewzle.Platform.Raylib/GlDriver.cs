using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Brewzle.Platform.Raylib;

/// <summary>How a drawn frame is handed to the screen.</summary>
public enum Presenting
{
    /// <summary><see cref="Overlapped"/> when the GL driver draws on the processor (a software renderer), else <see cref="AtOnce"/>.</summary>
    Auto,
    /// <summary>Shown at the end of its own frame: the frame waits there until the GL driver has drawn it.</summary>
    AtOnce,
    /// <summary>
    /// Sent to the GL driver at the end of its frame and shown when the next frame starts drawing: a driver that draws
    /// on the processor's other cores does so while the next frame's update runs and the frame cap waits.
    /// </summary>
    Overlapped,
}

/// <summary>
/// The two GL calls the host makes itself, on the window's current context: raylib's own loader's entry points where
/// the library exports them, else the system GL library's.
/// </summary>
internal sealed unsafe class GlDriver
{
    private const uint GlRenderer = 0x1F01;
    private readonly delegate* unmanaged<void> _flush;
    private readonly delegate* unmanaged<uint, byte*> _getString;

    private GlDriver(delegate* unmanaged<void> flush, delegate* unmanaged<uint, byte*> getString)
    {
        _flush = flush;
        _getString = getString;
    }

    /// <summary>Whether frames can be sent to the driver without being shown (<see cref="Flush"/> is there).</summary>
    public bool CanFlush => _flush != null;

    /// <summary>Starts the driver on everything drawn so far, without waiting for it.</summary>
    public void Flush()
    {
        if (_flush != null) _flush();
    }

    /// <summary>The renderer's name as the driver gives it, or "" when it cannot be asked.</summary>
    public string Renderer
    {
        get
        {
            if (_getString == null) return "";
            var p = _getString(GlRenderer);
            return p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
        }
    }

    /// <summary>Whether the renderer named draws on the processor.</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var name in s_software)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static readonly string[] s_software = { "llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer", "GDI Generic", "Apple Software Renderer" };

    /// <summary>Finds the entry points; once the window's context is current.</summary>
    public static GlDriver Load()
    {
        var flush = (delegate* unmanaged<void>)Find("glad_glFlush", "glFlush");
        var getString = (delegate* unmanaged<uint, byte*>)Find("glad_glGetString", "glGetString");
        return new GlDriver(flush, getString);
    }

    /// <summary>
    /// raylib's loader keeps each entry point in an exported pointer variable (<paramref name="loaderSlot"/>); the
    /// system GL library exports the function itself (<paramref name="function"/>), valid for any current context.
    /// </summary>
    private static nint Find(string loaderSlot, string function)
    {
        try
        {
            if (NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var raylib)
                && NativeLibrary.TryGetExport(raylib, loaderSlot, out var slot) && *(nint*)slot is var entry && entry != 0)
                return entry;
        }
        catch (Exception e) when (e is BadImageFormatException or DllNotFoundException) { }
        foreach (var name in s_systemLibraries)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, function, out var fn)) return fn;
        return 0;
    }

    private static readonly string[] s_systemLibraries = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
        : new[] { "libGL.so.1", "libGL.so" };
}
