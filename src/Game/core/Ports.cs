using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.UI;

namespace Piper.Game.Core;

/// <summary>
/// What the match core and the crowd ask of the HUD. They sit below the interface and never
/// name it; the HUD's manager serves this, found through <see cref="Port{T}"/>.
/// </summary>
public interface IMatchHud
{
    /// <summary>Counts peacetime down on its banner; once it has run out, hides the banner and shows the clock.</summary>
    void UpdatePeacetime();

    /// <summary>Writes the match clock.</summary>
    void UpdateTimerText();

    /// <summary>Shows who knocked out whom for a moment.</summary>
    void ShowKillMessage(string killerName, string victimName, Color4 victimColor);

    void OpenWheelPanel();

    void ShowRatePanel();

    /// <summary>Hides the prize-wheel button: there is nothing left to win.</summary>
    void HideWheelButton();
}

/// <summary>The main menu's two start buttons, for those below the menu that act on a start.</summary>
public interface IStartButtons
{
    UIButton? PlayButton { get; }

    UIButton? SoloPlayButton { get; }
}

/// <summary>What the round flow and the crowd read and write of the player's profile.</summary>
public interface IPlayerProfile
{
    /// <summary>Names still free for bot leaders; the crowd takes them out as it hands them out.</summary>
    List<string> BotNames { get; }

    /// <summary>The look the player wears, or null when the scene has no skins.</summary>
    CharacterPreset? WornPreset();

    int GetSaveDay();

    void SetSaveDay(int day);

    void SetAcceptRoulete(int value);
}

/// <summary>
/// The scene's one implementation of <typeparamref name="T"/>, a service that a layer above
/// provides to the one asking. Looked up like <see cref="Singleton{T}"/>: cached for the scene,
/// inactive objects included; unlike a manager it cannot be made empty, so a scene without one
/// fails at the first use with the service's name.
/// </summary>
public static class Port<T> where T : class
{
    private sealed class Slot
    {
        public T? instance;
    }

    public static T Instance => InstanceIn(Runtime.Current);

    public static T InstanceIn(Runtime runtime) =>
        Find(runtime) ?? throw new InvalidOperationException($"the scene has nothing that serves {typeof(T).Name}");

    /// <summary>The scene's implementation, or null where going without it is fine.</summary>
    public static T? Find(Runtime runtime)
    {
        var slot = runtime.SceneState<Slot>();
        if (slot.instance is SceneEntity cached && cached.IsPresent()) return slot.instance;
        slot.instance = runtime.FindObjectOfType<T>(includeInactive: true);
        return slot.instance;
    }
}
