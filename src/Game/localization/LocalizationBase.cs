using Piper.Engine.Core;

namespace Piper.Game.Localization;

/// <summary>One key of the text table with its Russian and English texts.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Plain data: its members are read like fields, camelCase.")]
public sealed record LocElement(string key, string rusText, string engText);

/// <summary>
/// The scene's table of texts for labels built at run time. The last table created in the scene
/// answers every lookup; the language is asked of the device on every call, never cached.
/// </summary>
public sealed class LocalizationBase : Component
{
    /// <summary>Order matters only where a key repeats: the first entry wins.</summary>
    public List<LocElement> elements = new();

    private sealed class Slot
    {
        public LocalizationBase? current;
    }

    /// <summary>The table lookups go through: the one that registered itself last in this scene.</summary>
    public static LocalizationBase? Current => Runtime.CurrentOrNull?.SceneState<Slot>().current;

    protected override void OnCreate() => Runtime.SceneState<Slot>().current = this;

    /// <summary>Where the player's own language choice is stored: "ru", "en", or anything else to follow the system.</summary>
    public const string LanguageChoiceKey = "OptionLanguage";

    /// <summary>The language the texts are shown in: the player's explicit choice, else the device's (the system's, or the run's --lang).</summary>
    public static string LanguageOf(Runtime rt)
    {
        var chosen = rt.Settings.GetString(LanguageChoiceKey, "");
        return chosen is "ru" or "en" ? chosen : rt.Device.SystemLanguage;
    }

    /// <summary>Whether the device speaks Russian; every other language gets the English texts.</summary>
    public static bool IsRussian(string? systemLanguage) => string.Equals(systemLanguage, "ru", StringComparison.OrdinalIgnoreCase);

    /// <summary>The text of <paramref name="key"/> (exact, case-sensitive) in the device's language; null when the table has no such key.</summary>
    public static string? GetText(string key)
    {
        var table = Current;
        if (table is null) return null;
        foreach (var e in table.elements)
        {
            if (!string.Equals(e.key, key, StringComparison.Ordinal)) continue;
            return IsRussian(LanguageOf(table.Runtime)) ? e.rusText : e.engText;
        }
        return null;
    }

    /// <summary>The first entry of <paramref name="key"/>, for the scene to put on its fixed labels.</summary>
    public LocElement? Find(string key) => elements.FirstOrDefault(e => string.Equals(e.key, key, StringComparison.Ordinal));
}
