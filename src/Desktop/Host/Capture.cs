using Piper.Engine.Core;
using Piper.Engine.Settings;
using Raylib_cs;

namespace Piper.Desktop.Host;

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
            Log.Warning($"Could not save the picture to {Printable.Of(path, 200)}: the folder cannot be created or written.");
            return false;
        }
        // Writing to a FIFO would wait for a reader for ever, and a device is nobody's picture.
        var facts = FileFacts.Through(full);
        if (facts.Kind is not (PathKind.Missing or PathKind.File))
        {
            Log.Warning($"Could not save the picture to {Printable.Of(path, 200)}: it is {FileFacts.Describe(facts.Kind)}, not a plain file.");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (superSize > 1) Raylib.ImageResize(ref image, image.Width * superSize, image.Height * superSize);
            bool ok;
            using (Log.QuietRaylib()) ok = Raylib.ExportImage(image, full);
            if (!ok) Log.Warning($"Could not save the picture to {Printable.Of(path, 200)}: the folder is not writable.");
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
