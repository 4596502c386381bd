using System.Numerics;
using Piper.Engine.Core;
using Piper.Engine.Rendering;

namespace Piper.Engine.UI;

/// <summary>What a pointer event knows about the pointer. One instance per scene, reused by every event.</summary>
public sealed class PointerEventData
{
    /// <summary>UI units (screen pixels divided by the canvas scale), (0, 0) at the bottom-left.</summary>
    public Vector2 position;

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 delta;

    public Vector2 pressPosition;

    /// <summary>The camera the press went through; null for screen-space UI (all of ours).</summary>
    public Camera? pressEventCamera;

    /// <summary>The object that took the press (its down handler, or its click handler when it has none).</summary>
    public GameObject? pointerPress;

    /// <summary>The object that receives drag events for this press.</summary>
    public GameObject? pointerDrag;

    /// <summary>The topmost raycast target under the pointer at the last press or release.</summary>
    public GameObject? pointerCurrentRaycast;

    public bool dragging;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

public interface IDragHandler { void OnDrag(PointerEventData eventData); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

public interface IDropHandler { void OnDrop(PointerEventData eventData); }

/// <summary>
/// Routes the pointer to UI handlers once per frame, after the first-active steps and before
/// the frame steps. A press goes to the topmost raycast target under the pointer (the one drawn
/// last: later in hierarchy order) and bubbles up its parents to the first object with a
/// handler. That object keeps the drag and up events until release, wherever the pointer goes.
/// A click needs press and release over the same click handler; a drop goes to whatever is
/// under the pointer when a drag ends. Scene-scoped: a load drops any press in progress.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Off: the UI ignores the pointer (a press in progress is released first).</summary>
    public bool enabled = true;

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public float dragThreshold;

    private readonly PointerEventData pointer = new();
    private readonly List<GameObject> scratch = new();
    private bool pressed;
    private GameObject? clickPress;
    private Vector2 lastPosition;

    public static EventSystem Of(Runtime rt) => rt.SceneState<EventSystem>();

    /// <summary>Whether a press is being tracked (between pointer down and up).</summary>
    public bool IsPressed => pressed;

    public PointerEventData Pointer => pointer;

    internal static void Process(Runtime rt) => Of(rt).Update(rt);

    private void Update(Runtime rt)
    {
        var input = rt.Input;
        var pos = UICanvas.FromPixels(rt, input.PointerPosition);
        if (!enabled)
        {
            if (pressed) Release(rt, lastPosition);
            return;
        }
        if (input.PointerPressed)
        {
            // A new press while one is open means the host lost a release: close the old one first.
            if (pressed) Release(rt, lastPosition);
            Press(rt, pos);
        }
        if (!pressed) return;
        Move(pos);
        if (input.PointerReleased || !input.PointerHeld) Release(rt, pos);
    }

    private void Press(Runtime rt, Vector2 pos)
    {
        pointer.position = pos;
        pointer.pressPosition = pos;
        pointer.delta = Vector2.Zero;
        pointer.dragging = false;
        pointer.pressEventCamera = null;
        lastPosition = pos;
        var target = Raycast(rt, pos);
        pointer.pointerCurrentRaycast = target;
        clickPress = FindHandler<IPointerClickHandler>(target);
        pointer.pointerDrag = FindHandler<IDragHandler>(target);
        var down = FindHandler<IPointerDownHandler>(target);
        pointer.pointerPress = down ?? clickPress;
        pressed = true;
        if (down is not null) Execute<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e));
    }

    private void Move(Vector2 pos)
    {
        pointer.delta = pos - lastPosition;
        pointer.position = pos;
        lastPosition = pos;
        if (pointer.delta == Vector2.Zero) return;
        var drag = pointer.pointerDrag;
        if (drag.IsAbsent()) return;
        if (!pointer.dragging)
        {
            if (Vector2.Distance(pos, pointer.pressPosition) < dragThreshold) return;
            pointer.dragging = true;
            Execute<IBeginDragHandler>(drag, static (h, e) => h.OnBeginDrag(e));
        }
        Execute<IDragHandler>(drag, static (h, e) => h.OnDrag(e));
    }

    private void Release(Runtime rt, Vector2 pos)
    {
        pressed = false;
        pointer.position = pos;
        var target = Raycast(rt, pos);
        pointer.pointerCurrentRaycast = target;
        if (pointer.pointerPress.IsPresent()) Execute<IPointerUpHandler>(pointer.pointerPress, static (h, e) => h.OnPointerUp(e));
        if (clickPress.IsPresent() && FindHandler<IPointerClickHandler>(target) == clickPress)
            Execute<IPointerClickHandler>(clickPress, static (h, e) => h.OnPointerClick(e));
        if (pointer.dragging)
        {
            var drop = FindHandler<IDropHandler>(target);
            if (drop is not null) Execute<IDropHandler>(drop, static (h, e) => h.OnDrop(e));
            if (pointer.pointerDrag.IsPresent()) Execute<IEndDragHandler>(pointer.pointerDrag, static (h, e) => h.OnEndDrag(e));
        }
        pointer.dragging = false;
        pointer.pointerPress = null;
        pointer.pointerDrag = null;
        clickPress = null;
    }

    /// <summary>The object itself or its nearest parent with an active, enabled component handling T.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start.OrNull()?.transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject o) where T : class
    {
        if (!o.ActiveInHierarchy) return false;
        foreach (var c in o.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    private void Execute<T>(GameObject o, Action<T, PointerEventData> call) where T : class
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T h && components[i].IsActiveAndEnabled) call(h, pointer);
        }
    }

    // ---- raycasts ----

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public static GameObject? Raycast(Runtime rt, Vector2 screen)
    {
        var es = Of(rt);
        RaycastAll(rt, screen, es.scratch);
        var top = es.scratch.Count > 0 ? es.scratch[0] : null;
        es.scratch.Clear();
        return top;
    }

    /// <summary>Every raycast target under a screen point, topmost first.</summary>
    public static void RaycastAll(Runtime rt, Vector2 screen, List<GameObject> results)
    {
        CollectInDrawOrder(rt, results);
        results.RemoveAll(o => !IsHit(o, screen));
        results.Reverse();
    }

    /// <summary>
    /// Active UI objects (those with a rectangle) in the order they are drawn: roots in creation
    /// order, each followed depth-first by its children in sibling order. Later means on top.
    /// </summary>
    public static void CollectInDrawOrder(Runtime rt, List<GameObject> into)
    {
        into.Clear();
        foreach (var root in Of(rt).UiRoots(rt)) Visit(root, into);
    }

    private readonly List<GameObject> uiRoots = new();
    private long uiRootsVersion = -1;

    // The crowd lives under roots with no UI at all; walking a thousand people twice a frame to
    // find none is waste, so the roots that hold any rectangle are remembered per scene structure.
    private List<GameObject> UiRoots(Runtime rt)
    {
        if (uiRootsVersion == rt.StructureVersion) return uiRoots;
        uiRootsVersion = rt.StructureVersion;
        uiRoots.Clear();
        foreach (var o in rt.Objects)
            if (o.transform.Parent is null && HoldsUi(o)) uiRoots.Add(o);
        return uiRoots;
    }

    private static bool HoldsUi(GameObject o)
    {
        if (o.GetComponent<RectTransform>() is not null) return true;
        foreach (var child in o.transform.Children)
            if (HoldsUi(child.gameObject)) return true;
        return false;
    }

    private static void Visit(GameObject o, List<GameObject> into)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        if (o.GetComponent<RectTransform>() is not null) into.Add(o);
        var children = o.transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].gameObject, into);
    }

    private static bool IsHit(GameObject o, Vector2 screen)
    {
        if (!IsRaycastTarget(o)) return false;
        var rect = o.GetComponent<RectTransform>()!;
        if (!rect.ScreenPointToLocal(screen, out var local)) return false;
        var size = rect.Size;
        var minX = -rect.pivot.X * size.X;
        var minY = -rect.pivot.Y * size.Y;
        return local.X >= minX && local.X <= minX + size.X && local.Y >= minY && local.Y <= minY + size.Y;
    }

    private static bool IsRaycastTarget(GameObject o)
    {
        foreach (var c in o.Components)
        {
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case UIImage { raycastTarget: true }:
                case UIRawImage { raycastTarget: true }:
                case UIText { raycastTarget: true }:
                    return true;
            }
        }
        return false;
    }
}
