using System.Numerics;

namespace Piper.Engine.Input;

/// <summary>Keys the game listens for. The host maps its device keys onto these.</summary>
public enum Key
{
    None,
    Space, Escape, Enter, Backspace, Tab,
    Left, Right, Up, Down,
    A, D, J, L, S, W, P,
    F1, F2, F3, F4, F11, F12,
    Delete, Home, End, V,

    /// <summary>Either Ctrl key, held for shortcuts.</summary>
    Control,

    /// <summary>Either Shift key.</summary>
    Shift,
}

/// <summary>
/// What the player is doing this frame, filled by the host before each step (or by a test).
/// Pointer coordinates are screen pixels with (0, 0) at the bottom-left corner.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<string, float> axes = new();
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressed = new();

    /// <summary>Named axis value in -1..1 ("Horizontal", "Vertical"); 0 when unknown.</summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    public void SetAxis(string name, float value) => axes[name] = Math.Clamp(value, -1f, 1f);

    /// <summary>True in the one frame the key went down.</summary>
    public bool GetKeyDown(Key key) => pressed.Contains(key);

    public bool GetKey(Key key) => held.Contains(key);

    /// <summary>Marks a key down for this frame (and held until released).</summary>
    public void Press(Key key)
    {
        pressed.Add(key);
        held.Add(key);
    }

    public void Release(Key key) => held.Remove(key);

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    public bool PointerPressed { get; set; }
    public bool PointerReleased { get; set; }

    /// <summary>Text typed this frame (for input fields).</summary>
    public string TypedText { get; set; } = "";

    /// <summary>What the clipboard held when paste was asked for this frame (Ctrl+V), else empty.</summary>
    public string PastedText { get; set; } = "";

    /// <summary>False while the window is in the background or minimised.</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>Clears the one-frame flags; the host calls it after each step.</summary>
    public void EndFrame()
    {
        pressed.Clear();
        PointerPressed = false;
        PointerReleased = false;
        TypedText = "";
        PastedText = "";
    }
}
