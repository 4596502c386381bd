using System.Text;
using Piper.Engine.Core;
using Piper.Engine.Input;

namespace Piper.Engine.UI;

/// <summary>
/// A one-line text field. It edits while it has the keyboard focus (<see cref="UIFocus"/>): typed
/// characters of any script, Backspace, Delete, Left/Right, Home/End, Ctrl+V; Enter submits.
/// The caret is an index into <see cref="text"/> between whole characters (surrogate pairs stay whole).
/// </summary>
public sealed class UIInputField : Component
{
    public string text = "";

    /// <summary>Most characters (Unicode scalar values) the field takes; 0 for no limit.</summary>
    public int characterLimit;

    /// <summary>Shows <see cref="text"/>; the field writes it every frame.</summary>
    public UIText? textComponent;

    /// <summary>Shown, dimmed, while the field is empty.</summary>
    public UIText? placeholder;

    /// <summary>Enter pressed while the field has the focus.</summary>
    public readonly GameEvent onSubmit = new();

    public int caretPosition;

    private double lastEdit;

    public bool IsFocused => UIFocus.Of(Runtime).focused == gameObject;

    /// <summary>Blinks twice a second, and stays on for a moment after each edit.</summary>
    public bool CaretVisible => IsFocused && (Runtime.Time.RealTime - lastEdit < 0.5 || Runtime.Time.RealTime % 1.0 < 0.5);

    public void Submit() => onSubmit.Invoke();

    protected internal override void OnFrame()
    {
        caretPosition = Math.Clamp(caretPosition, 0, text.Length);
        if (IsFocused) Edit(Runtime.Input);
        if (textComponent is not null) textComponent.text = text;
        if (placeholder is not null) placeholder.Enabled = text.Length == 0 && !IsFocused;
    }

    private void Edit(InputState input)
    {
        var before = (text, caretPosition);
        if (input.TypedText.Length > 0) Insert(input.TypedText);
        if (input.PastedText.Length > 0) Insert(input.PastedText);
        if (input.GetKeyDown(Key.Backspace) && caretPosition > 0)
        {
            var from = Previous(caretPosition);
            text = text.Remove(from, caretPosition - from);
            caretPosition = from;
        }
        if (input.GetKeyDown(Key.Delete) && caretPosition < text.Length) text = text.Remove(caretPosition, Next(caretPosition) - caretPosition);
        if (input.GetKeyDown(Key.Left)) caretPosition = Previous(caretPosition);
        if (input.GetKeyDown(Key.Right)) caretPosition = Next(caretPosition);
        if (input.GetKeyDown(Key.Home)) caretPosition = 0;
        if (input.GetKeyDown(Key.End)) caretPosition = text.Length;
        if (before != (text, caretPosition)) lastEdit = Runtime.Time.RealTime;
    }

    /// <summary>Puts printable characters in at the caret, up to the limit; line breaks and other controls are dropped.</summary>
    public void Insert(string typed)
    {
        var room = characterLimit > 0 ? characterLimit - CountRunes(text) : int.MaxValue;
        var add = new StringBuilder();
        foreach (var rune in typed.EnumerateRunes())
        {
            if (room <= 0) break;
            if (Rune.IsControl(rune) || rune.Value is 0x2028 or 0x2029) continue;
            add.Append(rune.ToString());
            room--;
        }
        if (add.Length == 0) return;
        caretPosition = Math.Clamp(caretPosition, 0, text.Length);
        text = text.Insert(caretPosition, add.ToString());
        caretPosition += add.Length;
    }

    private static int CountRunes(string s)
    {
        var n = 0;
        foreach (var _ in s.EnumerateRunes()) n++;
        return n;
    }

    private int Previous(int i)
    {
        if (i <= 0) return 0;
        return i >= 2 && char.IsLowSurrogate(text[i - 1]) && char.IsHighSurrogate(text[i - 2]) ? i - 2 : i - 1;
    }

    private int Next(int i)
    {
        if (i >= text.Length) return text.Length;
        return i + 1 < text.Length && char.IsHighSurrogate(text[i]) && char.IsLowSurrogate(text[i + 1]) ? i + 2 : i + 1;
    }
}
