using Piper.Engine.UI;
using Piper.Game.Localization;
using Piper.Tests.Core;

namespace Piper.Tests.Scene;

public class TextFitTests
{
    /// <summary>
    /// Widest average advance of the game's font (DejaVu Sans) in ems, for mixed Latin and
    /// Cyrillic text with capitals; generous, so a text that passes here fits on screen.
    /// </summary>
    private const float EmsPerCharacter = 0.64f;

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void Every_fixed_label_fits_its_rectangle_in_both_languages(string language)
    {
        // The canvas scales every size alike, so what fits in the reference layout fits at 800x600 too.
        var f = new MatchFixture();
        f.rt.ScreenWidth = 800;
        f.rt.ScreenHeight = 600;
        f.device.SystemLanguage = language;
        f.Launch();
        var tooLong = new List<string>();
        foreach (var label in f.rt.FindObjectsOfType<Localizations>(includeInactive: true))
        {
            var text = label.gameObject.GetComponent<UIText>()!;
            var rect = label.gameObject.GetComponent<RectTransform>()!;
            var shown = LocalizationBase.IsRussian(language) ? label.rusText : label.engText;
            var lines = shown.Split('\n');
            var width = lines.Max(l => l.Length) * EmsPerCharacter * text.fontSize;
            var height = lines.Length * text.fontSize * 1.1f;
            // A rectangle that fills a button is the button's size; leave the rounded ends free.
            var room = rect.Size.X - (label.gameObject.name == "Caption" ? rect.Size.Y * 0.5f : 0);
            if (width > room || height > rect.Size.Y + 1)
                tooLong.Add($"{Localizations.PathOf(label.gameObject)} \"{shown}\" needs {width:0}x{height:0}, has {room:0}x{rect.Size.Y:0}");
        }
        Assert.True(tooLong.Count == 0, string.Join("\n", tooLong));
    }
}
