using Piper.Engine.Services;
using Raylib_cs;

namespace Piper.Desktop.Host;

/// <summary>The game's window: borderless fullscreen on and off, and a quit the loop honours after the frame.</summary>
public sealed class DesktopWindow : IWindow
{
    private bool fullscreen;

    public DesktopWindow(bool fullscreen)
    {
        if (fullscreen) Fullscreen = true;
    }

    public bool Fullscreen
    {
        get => fullscreen;
        set
        {
            if (value == fullscreen) return;
            Raylib.ToggleBorderlessWindowed();
            fullscreen = value;
        }
    }

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
