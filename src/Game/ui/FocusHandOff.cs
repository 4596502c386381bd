using Piper.Engine.Core;
using Piper.Engine.UI;

namespace Piper.Game.UI;

/// <summary>
/// Keeps a keyboard player's place when a panel changes under the focus. When the control the
/// keyboard was on goes away (its panel closed, or it was hidden or greyed by its own press),
/// the panel now on screen takes the focus: back to the control it had last, else its first
/// control that can have it. If none can yet (the reel still turning), the focus is owed until
/// one can. A press of the pointer means the mouse is in use: nothing is owed then.
/// </summary>
public sealed class FocusHandOff : Component
{
    /// <summary>The controls the focus may be handed to, best first; others on the panel are reached by Tab.</summary>
    public List<GameObject> order = new();

    private GameObject? lastHere;

    private sealed class Owed
    {
        public bool owed;
    }

    // A panel closed by its own button takes the focus away with it; the panel shown in its
    // place may not run its late step until the next frame, so the debt is noted here.
    protected override void OnDisable()
    {
        var current = UIFocus.Of(Runtime).focused;
        if (current.IsPresent() && Holds(current)) Runtime.SceneState<Owed>().owed = true;
    }

    protected override void OnLateFrame()
    {
        var focus = UIFocus.Of(Runtime);
        var debt = Runtime.SceneState<Owed>();
        if (Runtime.Input.PointerPressed)
        {
            debt.owed = false;
            return;
        }
        var current = focus.focused;
        if (current.IsPresent() && UIFocus.IsFocusable(current))
        {
            debt.owed = false;
            if (Holds(current)) lastHere = current;
            return;
        }
        // Still pointing at a control that can no longer have it: the keyboard just lost its place.
        if (current.IsPresent()) debt.owed = true;
        if (!debt.owed) return;
        var next = lastHere.IsPresent() && UIFocus.IsFocusable(lastHere) ? lastHere : order.Find(UIFocus.IsFocusable);
        if (next is null) return;
        focus.focused = next;
        lastHere = next;
        debt.owed = false;
    }

    private bool Holds(GameObject o)
    {
        for (var t = o.transform; t is not null; t = t.Parent)
            if (t == transform) return true;
        return false;
    }
}
