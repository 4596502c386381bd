using System.Runtime.InteropServices;

namespace Piper.Desktop.Rendering;

/// <summary>
/// The few calls below raylib that the software rasteriser's pace depends on, found at run
/// time: where a library or entry point is missing the call does nothing.
/// </summary>
internal static unsafe class NativeGl
{
    private static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)Find("libGL.so.1", "glFlush");
    private static readonly delegate* unmanaged<uint, void> ClearBuffers = (delegate* unmanaged<uint, void>)Find("libGL.so.1", "glClear");

    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    /// <summary>
    /// Clears colour, depth and stencil together. Software GL clears a combined depth and
    /// stencil buffer in one write only when both are cleared; depth alone is read, masked and
    /// written back.
    /// </summary>
    public static void ClearAll(Raylib_cs.Color color)
    {
        if (ClearBuffers == null)
        {
            Raylib_cs.Raylib.ClearBackground(color);
            return;
        }
        Raylib_cs.Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        ClearBuffers(ColorBit | DepthBit | StencilBit);
    }

    /// <summary>
    /// Hands what has been drawn so far to the rasteriser threads. Software GL only starts
    /// filling pixels when a frame's commands are flushed, so a flush part-way through lets the
    /// threads fill the first part while the main thread still sets up the rest.
    /// </summary>
    public static void Submit()
    {
        if (Flush != null) Flush();
    }

    private static IntPtr Find(string library, string name)
    {
        if (!OperatingSystem.IsLinux()) return IntPtr.Zero;
        if (!NativeLibrary.TryLoad(library, out var handle)) return IntPtr.Zero;
        return NativeLibrary.TryGetExport(handle, name, out var address) ? address : IntPtr.Zero;
    }
}
