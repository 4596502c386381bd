using Piper.Engine.Core;
using Piper.Engine.Input;

namespace Piper.Engine.UI;

/// <summary>
/// Which control has the keyboard: a press on a text field gives it the focus and a press
/// anywhere else takes it away (a clicked button needs no ring), Tab and Shift+Tab walk the
/// controls on screen in draw order, Enter presses the focused button or submits the focused
/// field. Scene-scoped.
/// </summary>
public sealed class UIFocus
{
    public GameObject? focused;

    private readonly List<GameObject> scratch = new();

    public static UIFocus Of(Runtime rt) => rt.SceneState<UIFocus>();

    /// <summary>Whether a text field has the keyboard, so keys mean letters, not commands.</summary>
    public static bool Typing(Runtime rt) => Of(rt).focused.OrNull()?.GetComponent<UIInputField>() is { } f && f.IsActiveAndEnabled;

    internal static void Process(Runtime rt) => Of(rt).Update(rt);

    private void Update(Runtime rt)
    {
        var input = rt.Input;
        if (focused.IsPresent() && !IsFocusable(focused)) focused = null;
        if (input.PointerPressed)
        {
            var hit = EventSystem.Of(rt).Pointer.pointerCurrentRaycast;
            focused = null;
            for (var t = hit.OrNull()?.transform; t is not null; t = t.Parent)
                if (IsFocusable(t.gameObject))
                {
                    if (t.gameObject.GetComponent<UIInputField>() is not null) focused = t.gameObject;
                    break;
                }
        }
        if (input.GetKeyDown(Key.Tab)) Move(rt, input.GetKey(Key.Shift) ? -1 : 1);
        if (input.GetKeyDown(Key.Enter) && focused.IsPresent())
        {
            var target = focused;
            if (target.GetComponent<UIInputField>() is { } field) field.Submit();
            else target.GetComponent<UIButton>()?.Click();
        }
    }

    /// <summary>Moves the focus to the next (or previous) control on screen, wrapping around.</summary>
    public void Move(Runtime rt, int step)
    {
        EventSystem.CollectInDrawOrder(rt, scratch);
        scratch.RemoveAll(o => !IsFocusable(o));
        if (scratch.Count == 0)
        {
            focused = null;
            return;
        }
        var at = focused is null ? -1 : scratch.IndexOf(focused);
        var next = at < 0 ? (step > 0 ? 0 : scratch.Count - 1) : ((at + step) % scratch.Count + scratch.Count) % scratch.Count;
        focused = scratch[next];
        scratch.Clear();
    }

    /// <summary>An active, enabled field, or an active, enabled, interactable button.</summary>
    public static bool IsFocusable(GameObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        foreach (var c in o.Components)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c is UIInputField || c is UIButton { interactable: true }) return true;
        }
        return false;
    }
}
