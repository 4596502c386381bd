using System.Numerics;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.UI;

namespace Piper.Game.World;

/// <summary>
/// Shows the joystick's state: the knob sits where the steering vector points, and the whole
/// joystick shows only while it steers: on a desktop the keys steer, and a disc always lying on
/// the screen would only hide the crowd behind it.
/// </summary>
public sealed class JoystickLook : Component
{
    public JoysticController? joystick;
    public UIImage? knob;

    public float idleAlpha = 0f;
    public float activeAlpha = 0.32f;

    protected override void OnLateFrame()
    {
        if (joystick?.joystickImage is not { } image || knob is null) return;
        var v = joystick.inputVector;
        var steering = v.LengthSquared() > 0;
        var alpha = steering ? activeAlpha : idleAlpha;
        image.color = Color4.White.WithAlpha(alpha);
        knob.color = Color4.White.WithAlpha(Math.Min(1f, alpha * 1.8f));
        var rect = image.GetComponent<RectTransform>();
        if (rect is null) return;
        // The disc's pivot is its centre, where the finger went down.
        var reach = rect.sizeDelta.X * 0.3f;
        knob.transform.LocalPosition = new Vector3(v.X * reach, v.Z * reach, 0);
    }
}
