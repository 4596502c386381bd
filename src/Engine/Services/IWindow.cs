namespace Piper.Engine.Services;

/// <summary>The window the game runs in, as far as the game may change it: fullscreen and quitting.</summary>
public interface IWindow
{
    bool Fullscreen { get; set; }

    /// <summary>Asks the host to close the game after this frame.</summary>
    void Quit();

    bool QuitRequested { get; }
}

/// <summary>A window that is not there: remembers what was asked. Headless runs and tests.</summary>
public sealed class NoWindow : IWindow
{
    public bool Fullscreen { get; set; }
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
}
