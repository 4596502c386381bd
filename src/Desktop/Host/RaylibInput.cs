/*
 * Polls raylib once per call and writes what it finds into the InputState passed in; the only data
 * kept here is the fixed key table. Read first settles held and released keys from that table and
 * the paired modifiers, then drains raylib's press queue, so a quick tap is pressed after the
 * release pass rather than wiped by it. Paste, axes, pointer and typed text follow, with paste
 * relying on the key state just written.
 */
using System.Numerics;
using Piper.Engine.Input;
using Raylib_cs;

namespace Piper.Desktop.Host;

/// <summary>Copies the window's keyboard, mouse and gamepad into the engine's input state each frame.</summary>
public static class RaylibInput
{
    /// <summary>
    /// Only keys listed here reach the engine, apart from Shift and Control, which Read handles as
    /// pairs.
    /// </summary>
    private static readonly (KeyboardKey raylib, Key key)[] Keys =
    {
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.J, Key.J), (KeyboardKey.L, Key.L),
        (KeyboardKey.S, Key.S), (KeyboardKey.W, Key.W), (KeyboardKey.P, Key.P),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.V, Key.V),
    };

    /// <summary>
    /// With axesFromDevices false, Horizontal and Vertical are left untouched; everything else is
    /// still read.
    /// </summary>
    public static void Read(InputState input, bool axesFromDevices = true)
    {
        foreach (var (raylib, key) in Keys)
        {
            // A key that is merely held matches neither branch, so its state stands.
            if (Raylib.IsKeyPressed(raylib)) input.Press(key);
            else if (!Raylib.IsKeyDown(raylib)) input.Release(key);
        }
        Pair(input, Key.Control, KeyboardKey.LeftControl, KeyboardKey.RightControl);
        Pair(input, Key.Shift, KeyboardKey.LeftShift, KeyboardKey.RightShift);
        // A key pressed and let go between two frames (a slow frame, a quick tap) shows only in
        // raylib's queue of presses; it still counts as pressed this frame.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var pressed = (KeyboardKey)k;
            foreach (var (raylib, key) in Keys)
                if (raylib == pressed) input.Press(key);
            if (pressed is KeyboardKey.LeftShift or KeyboardKey.RightShift) input.Press(Key.Shift);
            if (pressed is KeyboardKey.LeftControl or KeyboardKey.RightControl) input.Press(Key.Control);
        }
        if (input.GetKey(Key.Control) && input.GetKeyDown(Key.V)) input.PastedText = Raylib.GetClipboardText_() ?? "";
        input.WindowFocused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (axesFromDevices)
        {
            // Opposite keys cancel to 0, and two keys for the same direction still count as 1.
            var h = Axis(KeyboardKey.D, KeyboardKey.Right) - Axis(KeyboardKey.A, KeyboardKey.Left);
            var v = Axis(KeyboardKey.W, KeyboardKey.Up) - Axis(KeyboardKey.S, KeyboardKey.Down);
            if (Raylib.IsGamepadAvailable(0))
            {
                var gx = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
                // Raylib's stick reads positive downwards, so the sign is flipped to make up
                // positive, as with W.
                var gy = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
                // Drift up to 0.15 is ignored; beyond that the full value is added to the keys, so
                // D with the stick at 0.5 gives 1.5.
                if (MathF.Abs(gx) > 0.15f) h += gx;
                if (MathF.Abs(gy) > 0.15f) v += gy;
            }
            input.SetAxis("Horizontal", h);
            input.SetAxis("Vertical", v);
        }
        var height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        // Raylib measures y from the top, the engine from the bottom: in a 720-high window, y 20
        // becomes 700.
        input.PointerPosition = new Vector2(mouse.X, height - mouse.Y);
        input.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        input.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        var typed = "";
        // The queue yields code points until 0; one above U+FFFF becomes two chars.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) typed += char.ConvertFromUtf32(c);
        input.TypedText = typed;
    }

    // A modifier with two physical keys, read as one.
    private static void Pair(InputState input, Key key, KeyboardKey left, KeyboardKey right)
    {
        // Releasing one side while the other is down keeps the modifier held.
        if (Raylib.IsKeyPressed(left) || Raylib.IsKeyPressed(right)) input.Press(key);
        else if (!Raylib.IsKeyDown(left) && !Raylib.IsKeyDown(right)) input.Release(key);
    }

    private static float Axis(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b) ? 1f : 0f;
}
