using System.Runtime.InteropServices;

namespace Piper.Desktop.Rendering;

/// <summary>
/// The few calls below raylib that the software rasteriser's pace depends on, found at run
/// time: where a library or entry point is missing the call does nothing.
/// </summary>
internal static unsafe class NativeGl
{
    private static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)Find("libGL.so.1", "glFlush");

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
