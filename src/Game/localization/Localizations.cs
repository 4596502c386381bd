using Piper.Engine.Core;
using Piper.Engine.UI;

namespace Piper.Game.Localization;

public enum LocalizedTarget
{
    Label = 0,
    Picture = 1,
}

/// <summary>
/// A fixed label or picture of the scene that carries both of its variants and puts the one for
/// the device's language in place once, when it is first shown. Switched off before that, it
/// leaves the element alone, so code can write its own text there.
/// </summary>
public sealed class Localizations : Component
{
    public const string EmptyFieldSuffix = " - Пустое поле локализации";

    public string language = "";
    public LocalizedTarget target = LocalizedTarget.Label;
    public string rusText = "";
    public string engText = "";
    public string? rusSprite;
    public string? engSprite;

    private bool shown;

    protected override void OnStart()
    {
        shown = true;
        Apply();
    }

    /// <summary>Puts the variants of the current language on every label already shown, after the player changed the language.</summary>
    public static void ReapplyAll(Runtime rt)
    {
        foreach (var label in rt.FindObjectsOfType<Localizations>(includeInactive: true))
            if (label.shown) label.Apply();
    }

    /// <summary>Puts other variants on the element and shows the one for the current language.</summary>
    public void Show(LocElement texts)
    {
        rusText = texts.rusText;
        engText = texts.engText;
        Apply();
    }

    private void Apply()
    {
        language = LocalizationBase.LanguageOf(Runtime);
        var russian = LocalizationBase.IsRussian(language);
        if (target == LocalizedTarget.Picture)
        {
            var image = gameObject.GetComponent<UIImage>();
            if (image is not null) image.texture = russian ? rusSprite : engSprite;
            return;
        }
        CheckEmptyFields();
        var text = gameObject.GetComponent<UIText>();
        if (text is not null) text.text = russian ? rusText : engText;
    }

    /// <summary>Logs the element's path when either variant is empty, so a missing translation is found.</summary>
    public void CheckEmptyFields()
    {
        if (rusText.Length > 0 && engText.Length > 0) return;
        Runtime.Device.LogError(PathOf(gameObject) + EmptyFieldSuffix);
    }

    /// <summary>The names from the topmost ancestor down to the object, joined by "/".</summary>
    public static string PathOf(GameObject o)
    {
        var names = new List<string>();
        for (var t = o.transform; t is not null; t = t.Parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
