using Piper.Engine.Assets;
using Piper.Engine.Core;

namespace Piper.Engine.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>A coloured or textured rectangle; <see cref="fillAmount"/> crops it from the left (progress bars).</summary>
public sealed class UIImage : Component
{
    public Color4 color = Color4.White;
    public string? texture;
    public float fillAmount = 1f;

    /// <summary>Radius of rounded corners in pixels.</summary>
    public float cornerRadius;

    /// <summary>
    /// Drawn as this filled shape instead of the rectangle, with a light rim: points from -1 to 1
    /// across the rectangle's shorter half-side around its centre, +y up before the object's turn,
    /// filled as a fan from the first point (so every point must be visible from it).
    /// </summary>
    public System.Numerics.Vector2[]? outline;

    /// <summary>Receives pointer events; off for decoration.</summary>
    public bool raycastTarget = true;
}

/// <summary>A line or a few lines of text in the UI.</summary>
public sealed class UIText : Component
{
    public string text = "";
    public Color4 color = Color4.White;
    public float fontSize = 28;
    public TextAlign align = TextAlign.Center;
    public bool shadow = true;

    /// <summary>Off by default: labels laid over the play area must not swallow touches.</summary>
    public bool raycastTarget;
}

/// <summary>A clickable widget; clicks come from the event system (press and release over it).</summary>
public sealed class UIButton : Component, IPointerClickHandler
{
    public readonly GameEvent onClick = new();
    public bool interactable = true;

    /// <summary>Fires the click as a pointer would.</summary>
    public void Click()
    {
        if (interactable && IsActiveAndEnabled) onClick.Invoke();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();
}

/// <summary>Shows a texture named by the game, e.g. a skin preview rendered by the host.</summary>
public sealed class UIRawImage : Component
{
    public string? texture;
    public Color4 color = Color4.White;

    /// <summary>Receives pointer events; off for decoration.</summary>
    public bool raycastTarget = true;
}
