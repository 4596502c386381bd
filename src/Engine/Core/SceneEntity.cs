using System.Diagnostics.CodeAnalysis;

namespace Piper.Engine.Core;

/// <summary>Common base of scene objects and components: both can be destroyed.</summary>
public abstract class SceneEntity
{
    /// <summary>True from the moment Destroy is called; the entity is then absent everywhere.</summary>
    public bool IsDestroyed { get; internal set; }
}

/// <summary>
/// The one answer to "is it there?": a null reference and a destroyed entity are both absent.
/// Game code tests every stored reference through this, never with a bare null check.
/// </summary>
public static class Presence
{
    public static bool IsPresent([NotNullWhen(true)] this SceneEntity? entity) => entity is not null && !entity.IsDestroyed;

    public static bool IsAbsent([NotNullWhen(false)] this SceneEntity? entity) => entity is null || entity.IsDestroyed;

    /// <summary>The entity itself when present, otherwise null.</summary>
    public static T? OrNull<T>(this T? entity) where T : SceneEntity => entity.IsPresent() ? entity : null;

    /// <summary>Drops absent entries in place, keeping the order of the others.</summary>
    public static void RemoveAbsent<T>(this List<T?> list) where T : SceneEntity => list.RemoveAll(e => e.IsAbsent());
}
