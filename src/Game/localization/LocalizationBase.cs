using Piper.Engine.Core;

namespace Piper.Game.Localization;

/// <summary>Texts of the labels built at run time, looked up by key. English only so far.</summary>
public static class LocalizationBase
{
    private static readonly Dictionary<string, string> English = new(StringComparer.Ordinal)
    {
        ["Peacetime"] = "Peacetime",
        ["Kill"] = " knocked out",
        ["Dead"] = "Knocked out",
        ["CarDie"] = "Hit by a car",
        ["Score"] = "Score: ",
    };

    /// <summary>The text of <paramref name="key"/> (keys are case-sensitive), or null with a warning in the log.</summary>
    public static string? GetText(string key)
    {
        if (ServiceTexts.Find(key) is { } service)
            return IsRussian(Runtime.CurrentOrNull?.Device.SystemLanguage) ? service.rusText : service.engText;
        if (English.TryGetValue(key, out var text)) return text;
        Runtime.CurrentOrNull?.Device.Log($"warning: no text for the key \"{key}\"");
        return null;
    }

    public static bool IsRussian(string? systemLanguage) => string.Equals(systemLanguage, "ru", StringComparison.OrdinalIgnoreCase);
}
