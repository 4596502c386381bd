namespace Piper.Game.UI;

/// <summary>Tags the HUD puts on objects for whoever draws it.</summary>
public static class HudTags
{
    /// <summary>A panel the edge arrows slide out from under, so they never hide what it shows.</summary>
    public const string KeepClear = "HudKeepClear";

    /// <summary>A panel over the whole screen (loading, pause); no edge arrow shows while one is up.</summary>
    public const string Cover = "HudCover";

    /// <summary>An edge arrow: it slides out from under the panels that must stay clear, and out from under the arrows placed before it.</summary>
    public const string EdgeArrow = "HudEdgeArrow";

    /// <summary>The texture the host films the dancing skin model into, every frame a panel shows it (start screen, carousel, prize).</summary>
    public const string SkinModelView = "live:skinModel";
}
