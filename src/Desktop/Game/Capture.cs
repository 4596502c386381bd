/*
 * Copies the current screen into an image, enlarges it on request and exports it, turning the
 * folder and export failures it expects into a log line and false.
 */
using Raylib_cs;

namespace Piper.Desktop.Game;

/// <summary>Saves the frame being drawn as a PNG; a folder that cannot be written costs one line, not the run.</summary>
internal static class Capture
{
    public static bool Save(string path, int superSize = 1)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Could not save the picture to {path}: the folder cannot be created or written.");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The finished frame is stretched, not drawn again: superSize 2 turns a 1280x720 image
            // into 2560x1440.
            if (superSize > 1) Raylib.ImageResize(ref image, image.Width * superSize, image.Height * superSize);
            bool ok;
            using (Log.QuietRaylib()) ok = Raylib.ExportImage(image, full);
            if (!ok) Log.Warning($"Could not save the picture to {path}: the folder is not writable.");
            return ok;
        }
        finally
        {
            // The image sits in raylib's unmanaged memory, so it is freed whether or not the
            // export worked.
            Raylib.UnloadImage(image);
        }
    }
}
