using System.Globalization;
using Piper.Engine.Core;
using Piper.Engine.Input;

namespace Piper.Game.World;

/// <summary>Saves a screen capture at twice the screen resolution when Space goes down (unless a text field has the keyboard).</summary>
public sealed class ScreenShot : Component
{
    protected override void OnFrame()
    {
        // A space typed into a name is a letter, not a picture.
        if (!Runtime.Input.GetKeyDown(Key.Space) || Engine.UI.UIFocus.Typing(Runtime)) return;
        Runtime.Device.CaptureScreen(FileNameFor(Runtime.Device.LocalNow), 2);
    }

    /// <summary>
    /// "screenshot" + the local time's tick count folded to 32 bits (low half XOR high half) + ".png".
    /// Different ticks give different names except on a fold collision, which overwrites the older file.
    /// </summary>
    public static string FileNameFor(DateTime localNow)
    {
        // Ticks never include the kind flags, which sit above the tick count in the raw value.
        var ticks = localNow.Ticks;
        var n = unchecked((int)ticks ^ (int)(ticks >> 32));
        return "screenshot" + n.ToString(CultureInfo.InvariantCulture) + ".png";
    }
}
