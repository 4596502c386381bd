using System.Numerics;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.UI;

namespace Piper.Game.World;

/// <summary>
/// A floating joystick: where the finger goes down the disc is centred under it; while it drags,
/// the offset from that point over the disc's radius is the ground-plane steering vector, capped
/// at length 1, on the keys' axes (a drag up steers like W). When it lifts the vector drops to
/// zero. With no finger down the readers get the named axes.
/// </summary>
public sealed class JoysticController : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>x is left/right, z forward/back, y always 0.</summary>
    public Vector3 inputVector;

    /// <summary>The disc; its pivot is where the finger went down, and half its width is the full deflection.</summary>
    public UIImage? joystickImage;

    private bool reportedMissingImage;

    /// <summary>The joystick the player's movement reads in the game running on this thread.</summary>
    public static JoysticController? Instance => For(Runtime.Current);

    /// <summary>The joystick registered in a game; null when none is, or the registered one was destroyed.</summary>
    public static JoysticController? For(Runtime rt) => rt.GameState<Registration>().joystick.OrNull();

    public float GetHorizontal() => inputVector.X != 0 ? inputVector.X : Runtime.Input.GetAxis("Horizontal");

    public float GetVertical() => inputVector.Z != 0 ? inputVector.Z : Runtime.Input.GetAxis("Vertical");

    protected override void OnStart()
    {
        // Only the first live joystick steers; one brought by a later scene takes over once the old one is gone.
        var registration = Runtime.GameState<Registration>();
        if (registration.joystick.IsAbsent()) registration.joystick = this;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        var rect = ImageRect();
        if (rect is null) return;
        // Screen-space UI: world units are pixels, so the pivot (the disc's centre) lands under the finger.
        rect.transform.Position = new Vector3(eventData.position.X, eventData.position.Y, 0);
    }

    public void OnDrag(PointerEventData eventData)
    {
        var rect = ImageRect();
        if (rect is null) return;
        if (!rect.ScreenPointToLocal(eventData.position, out var local)) return;
        // Measured from the press point: mapping the rectangle's corner instead made the press
        // itself mean "down-right", so every drag veered off where the hand went.
        var radius = MathF.Min(rect.sizeDelta.X, rect.sizeDelta.Y) / 2f;
        // A zero-sized disc would feed infinities into the leader's position; keep the last vector instead.
        if (!(radius > 0)) return;
        var mapped = new Vector3(local.X / radius, 0, local.Y / radius);
        if (!float.IsFinite(mapped.X) || !float.IsFinite(mapped.Z)) return;
        if (mapped.Length() > 1) mapped = Vector3.Normalize(mapped);
        inputVector = mapped;
    }

    public void OnPointerUp(PointerEventData eventData) => inputVector = Vector3.Zero;

    private RectTransform? ImageRect()
    {
        var rect = joystickImage.OrNull()?.GetComponent<RectTransform>();
        if (rect is null && !reportedMissingImage)
        {
            reportedMissingImage = true;
            Runtime.Device.LogError($"JoysticController on {gameObject.name}: joystickImage is not set or has no RectTransform; touches are ignored");
        }
        return rect;
    }

    /// <summary>
    /// Builds the joystick UI: a transparent touch area across the lower part of the screen with
    /// the joystick disc (pivot at its centre) inside it.
    /// </summary>
    public static JoysticController Build(Runtime rt, GameObject? parent = null, float areaHeightFraction = 0.6f, float imageSize = 240f)
    {
        var area = new GameObject(rt, "JoystickArea", parent);
        var areaRect = area.AddComponent<RectTransform>();
        areaRect.anchorMin = Vector2.Zero;
        areaRect.anchorMax = new Vector2(1, Math.Clamp(areaHeightFraction, 0f, 1f));
        areaRect.sizeDelta = Vector2.Zero;
        areaRect.ApplyLayout();
        area.AddComponent<UIImage>().color = Color4.Clear;

        var imageObject = new GameObject(rt, "JoystickImage", area);
        var imageRect = imageObject.AddComponent<RectTransform>();
        imageRect.followAnchors = false; // moved under the finger, not by the layout
        imageRect.pivot = new Vector2(0.5f, 0.5f);
        imageRect.sizeDelta = new Vector2(imageSize, imageSize);
        // Placed relative to the area, so it stays put when the layout moves the area on a resize.
        var areaHeight = UICanvas.Size(rt).Y * Math.Clamp(areaHeightFraction, 0f, 1f);
        imageObject.transform.LocalPosition = new Vector3(0, imageSize * 0.75f - areaHeight / 2f, 0);
        var image = imageObject.AddComponent<UIImage>();
        image.raycastTarget = false;
        image.color = Color4.White.WithAlpha(0.5f);
        image.cornerRadius = imageSize / 2f; // a disc until the scene gives it a sprite

        var knobObject = new GameObject(rt, "JoystickKnob", imageObject);
        var knobRect = knobObject.AddComponent<RectTransform>();
        knobRect.followAnchors = false;
        knobRect.sizeDelta = new Vector2(imageSize * 0.4f, imageSize * 0.4f);
        var knob = knobObject.AddComponent<UIImage>();
        knob.raycastTarget = false;
        knob.cornerRadius = imageSize * 0.2f;

        var joystick = area.AddComponent<JoysticController>();
        joystick.joystickImage = image;
        var look = area.AddComponent<JoystickLook>();
        look.joystick = joystick;
        look.knob = knob;
        return joystick;
    }

    private sealed class Registration
    {
        public JoysticController? joystick;
    }
}
