using Piper.Engine.Core;
using System.Runtime.CompilerServices;

namespace Piper.Game.Core;

/// <summary>
/// Base of the scene's managers: one per scene, reached through <see cref="Instance"/> at every use.
/// The cache lives in the running game's scene state, so it empties at every scene load and games
/// running side by side never see each other's managers. No guard against a second copy placed in
/// the scene: the first one in creation order wins.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private sealed class Slot
    {
        public T? instance;
    }

    /// <summary>The scene's one T in the game being stepped; created empty when the scene has none.</summary>
    public static T Instance => InstanceIn(Runtime.Current);

    // Inlined so that a caller naming the manager's type finds its slot by a constant; the
    // look through the scene stays out of line.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T InstanceIn(Runtime runtime)
    {
        var slot = runtime.SceneState<Slot>();
        return slot.instance.IsPresent() ? slot.instance : Look(runtime, slot);
    }

    private static T Look(Runtime runtime, Slot slot)
    {
        // Inactive objects count too: a manager on a hidden panel must not be shadowed by an empty copy.
        slot.instance = runtime.FindObjectOfType<T>(includeInactive: true);
        if (slot.instance.IsPresent()) return slot.instance;
        var holder = new GameObject(runtime, "(singleton) " + typeof(T).Name);
        slot.instance = holder.AddComponent<T>();
        return slot.instance;
    }
}
