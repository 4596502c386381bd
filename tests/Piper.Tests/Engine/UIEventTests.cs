/*
 * Feeds pointer states into a runtime one step at a time and checks which interface objects are
 * told, in what order and with what movement. Box builds the rectangles, Frame and Tap play the
 * pointer, and Handler components write each event to one list per runtime, which the tests
 * compare as a whole. Comparing the whole list also proves that no extra event arrived. The last
 * class checks the draw order by itself, on which the choice of the topmost target rests.
 */
using System.Numerics;
using Piper.Engine.Core;
using Piper.Engine.UI;

namespace Piper.Tests.Engine;

public class UIEventTests
{
    /// <summary>Logs every pointer event it gets as "name.event".</summary>
    private sealed class Handler : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        /// <summary>
        /// The list belongs to the runtime, so handlers on different objects write to one sequence
        /// and their relative order can be checked, while each test starts with its own list.
        /// </summary>
        public static List<string> Log(Runtime rt) => rt.GameState<List<string>>();
        public readonly List<Vector2> dragDeltas = new();
        private void Add(string what) => Log(Runtime).Add($"{gameObject.name}.{what}");
        public void OnPointerDown(PointerEventData e) => Add("down");
        public void OnPointerUp(PointerEventData e) => Add("up");
        public void OnPointerClick(PointerEventData e) => Add("click");
        public void OnBeginDrag(PointerEventData e) => Add("begin");
        public void OnDrag(PointerEventData e) { Add("drag"); dragDeltas.Add(e.delta); }
        public void OnEndDrag(PointerEventData e) => Add("end");
        /// <summary>
        /// The drop writes its horizontal movement into the log, so a test can check the delta of
        /// the releasing frame along with the order.
        /// </summary>
        public void OnDrop(PointerEventData e) => Add($"drop{e.delta.X}");
    }

    /// <summary>Records in its frame step what the handler on the same object saw this frame.</summary>
    private sealed class FrameReader : Component
    {
        /// <summary>
        /// Minus one means no event has been seen yet; once a frame number is stored, later frames
        /// leave it alone.
        /// </summary>
        public int seenAtFrame = -1;
        protected internal override void OnFrame()
        {
            if (seenAtFrame < 0 && Handler.Log(Runtime).Count > 0) seenAtFrame = (int)Time.FrameCount;
        }
    }

    /// <summary>
    /// With the pivot at zero, (x, y) is the corner with the smallest coordinates and the box spans
    /// x to x + w and y to y + h. The position is set in world space, so a child's numbers are not
    /// relative to its parent. Without a handler the image can still be hit, but the event has to
    /// go to a parent.
    /// </summary>
    private static GameObject Box(Runtime rt, string name, GameObject? parent, float x, float y, float w, float h, bool handler = true)
    {
        var o = new GameObject(rt, name, parent);
        var rect = o.AddComponent<RectTransform>();
        rect.followAnchors = false;
        rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(w, h);
        o.transform.Position = new Vector3(x, y, 0);
        o.AddComponent<UIImage>();
        if (handler) o.AddComponent<Handler>();
        return o;
    }

    /// <summary>
    /// The input must be set before the step, which is where the events are sent, and EndFrame
    /// comes after it. Since held defaults to true, a release has to pass held: false as well as
    /// released: true.
    /// </summary>
    private static void Frame(Runtime rt, float x, float y, bool pressed = false, bool held = true, bool released = false)
    {
        rt.Input.PointerPosition = new Vector2(x, y);
        rt.Input.PointerPressed = pressed;
        rt.Input.PointerHeld = held;
        rt.Input.PointerReleased = released;
        rt.Step(1 / 60f);
        rt.Input.EndFrame();
    }

    private static void Tap(Runtime rt, float x, float y)
    {
        Frame(rt, x, y, pressed: true);
        Frame(rt, x, y, held: false, released: true);
    }

    [Fact]
    public void The_press_goes_to_the_target_drawn_last_under_the_pointer()
    {
        var rt = new Runtime();
        var rootA = Box(rt, "rootA", null, 0, 0, 400, 400);
        var child = Box(rt, "child", rootA, 0, 0, 200, 200);
        var sibling = Box(rt, "sibling", rootA, 100, 100, 200, 200);
        var hidden = Box(rt, "hidden", rootA, 0, 0, 400, 400);
        hidden.SetActive(false);
        var deco = Box(rt, "deco", rootA, 0, 0, 400, 400);
        deco.GetComponent<UIImage>()!.raycastTarget = false;
        Box(rt, "rootB", null, 350, 350, 100, 100);

        var order = new List<GameObject>();
        EventSystem.CollectInDrawOrder(rt, order);
        // Parents come before their children, siblings and roots in the order they were made. The
        // inactive box is left out, while deco stays in: it is drawn, though it cannot be hit.
        Assert.Equal(new[] { "rootA", "child", "sibling", "deco", "rootB" }, order.Select(o => o.name));
        (float x, float y, string expected)[] cases =
        {
            (50, 50, "child"),     // child over its parent
            (150, 150, "sibling"), // later sibling over earlier one
            (380, 380, "rootB"),   // later root over earlier root's whole tree
            (300, 50, "rootA"),    // inactive and non-target boxes let the press through
        };
        foreach (var (x, y, expected) in cases)
        {
            Handler.Log(rt).Clear();
            Tap(rt, x, y);
            Assert.Equal(new[] { $"{expected}.down", $"{expected}.up", $"{expected}.click" }, Handler.Log(rt));
        }
        Assert.Null(EventSystem.Raycast(rt, new Vector2(900, 600)));
        var hits = new List<GameObject>();
        EventSystem.RaycastAll(rt, new Vector2(150, 150), hits);
        // The hits run from front to back, the reverse of the draw order. deco covers this point
        // too but is missing because it is no raycast target.
        Assert.Equal(new[] { sibling, child, rootA }, hits);
    }

    [Fact]
    public void A_press_bubbles_to_the_nearest_parent_with_a_handler_and_buttons_click_only_when_released_over_them()
    {
        var rt = new Runtime();
        var buttonObject = Box(rt, "button", null, 100, 100, 200, 80, handler: false);
        var button = buttonObject.AddComponent<UIButton>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Box(rt, "icon", buttonObject, 110, 110, 40, 40, handler: false);

        Tap(rt, 120, 120); // on the icon: bubbles to the button
        Assert.Equal(1, clicks);

        Frame(rt, 120, 120, pressed: true);
        Frame(rt, 600, 600, held: false, released: true); // released off the button
        Assert.Equal(1, clicks);

        Frame(rt, 600, 600, pressed: true);
        Frame(rt, 150, 120, held: false, released: true); // pressed elsewhere, released on it
        // A click needs both halves on the button: the press of this pair landed on empty space.
        Assert.Equal(1, clicks);

        Frame(rt, 150, 120, pressed: true);
        Frame(rt, 160, 125);
        Frame(rt, 160, 125, held: false, released: true); // a wobble over the button still clicks
        Assert.Equal(2, clicks);

        button.interactable = false;
        Tap(rt, 150, 120);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void The_pressed_target_keeps_drag_and_up_until_release_and_a_drop_lands_under_the_pointer()
    {
        var rt = new Runtime();
        var pad = Box(rt, "pad", null, 0, 0, 200, 200);
        Box(rt, "bin", null, 500, 0, 200, 200);

        Frame(rt, 100, 100, pressed: true);
        Frame(rt, 150, 100);
        Frame(rt, 600, 100); // left the pad, now over the bin
        Frame(rt, 590, 100, held: false, released: true);
        // The moves are 50, then 450, then -10 in the releasing frame itself, hence three drags
        // before the up. The drop goes to the bin under the pointer, the end to the pad that was
        // pressed, and no click follows because the release was off the pad.
        Assert.Equal(new[] { "pad.down", "pad.begin", "pad.drag", "pad.drag", "pad.drag", "pad.up", "bin.drop-10", "pad.end" }, Handler.Log(rt));
        Assert.Equal(new[] { new Vector2(50, 0), new Vector2(450, 0), new Vector2(-10, 0) }, pad.GetComponent<Handler>()!.dragDeltas);
        Assert.False(EventSystem.Of(rt).IsPressed);

        // Without movement there is no drag, hence no drop; a release that did not move reports delta 0.
        Handler.Log(rt).Clear();
        Frame(rt, 100, 100, pressed: true);
        Frame(rt, 100, 100);
        Frame(rt, 100, 100, held: false, released: true);
        Assert.Equal(new[] { "pad.down", "pad.up", "pad.click" }, Handler.Log(rt));

        // A pad destroyed mid-press gets nothing more, and nothing fails.
        Handler.Log(rt).Clear();
        Frame(rt, 100, 100, pressed: true);
        // Destroyed between two steps, while the press on it is still open; the following move and
        // release would otherwise produce drag and up events for it.
        pad.Destroy();
        Frame(rt, 120, 100);
        Frame(rt, 120, 100, held: false, released: true);
        Assert.Equal(new[] { "pad.down" }, Handler.Log(rt));
    }

    [Fact]
    public void Events_reach_handlers_before_the_frame_steps_and_a_lost_release_is_recovered()
    {
        var rt = new Runtime();
        var pad = Box(rt, "pad", null, 0, 0, 200, 200);
        var reader = pad.AddComponent<FrameReader>();
        rt.Step(1 / 60f); // first-active steps
        Frame(rt, 50, 50, pressed: true);
        // The empty step above was frame 1 and the press is frame 2. Had the events been sent
        // after the frame steps, the reader would have found the log filled only in frame 3.
        Assert.Equal(2, reader.seenAtFrame);

        // The host never reported the release: the pointer simply is not held any more.
        Frame(rt, 50, 50, held: false);
        Assert.Equal(new[] { "pad.down", "pad.up", "pad.click" }, Handler.Log(rt));

        // A second press while one is open closes the first.
        Handler.Log(rt).Clear();
        Frame(rt, 50, 50, pressed: true);
        // The pointer also moved by 10 on both axes, yet no drag is logged: the old press is
        // closed with up and click before the new one opens.
        Frame(rt, 60, 60, pressed: true);
        Assert.Equal(new[] { "pad.down", "pad.up", "pad.click", "pad.down" }, Handler.Log(rt));
    }
}

/// <summary>
/// Covers the order list when rectangles join or move after it was first collected, so an order
/// remembered from an earlier call would fail here.
/// </summary>
public class UIDrawOrderTests
{
    [Fact]
    public void Rectangles_added_later_anywhere_in_the_scene_join_the_draw_order()
    {
        var rt = new Runtime();
        var crowd = new GameObject(rt, "Crowd");
        // These people have no RectTransform, so neither they nor their root appear in the order.
        for (var i = 0; i < 3; i++) new GameObject(rt, $"Person{i}", crowd);
        var first = new GameObject(rt, "Panel");
        first.AddComponent<RectTransform>();
        var order = new List<GameObject>();
        EventSystem.CollectInDrawOrder(rt, order);
        Assert.Equal(new[] { first }, order);

        var later = new GameObject(rt, "Later");
        later.AddComponent<RectTransform>();
        var tag = new GameObject(rt, "Tag", crowd);
        tag.AddComponent<RectTransform>();
        EventSystem.CollectInDrawOrder(rt, order);
        // The tag was made last but comes first, because its root Crowd is older than Panel:
        // position in the tree decides, not the time of creation. The same list is passed again,
        // so the call must replace its contents and not add to them.
        Assert.Equal(new[] { tag, first, later }, order);

        tag.transform.SetParent(later.transform);
        EventSystem.CollectInDrawOrder(rt, order);
        // Moving the tag under Later puts it straight after its new parent, with no rectangle
        // added or removed to announce the change.
        Assert.Equal(new[] { first, later, tag }, order);
    }
}
