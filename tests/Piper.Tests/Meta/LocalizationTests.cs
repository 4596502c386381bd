/*
 * Covers how the game picks between Russian and English, from detecting the system language or
 * reading the --lang option to table lookups and the labels in the scene. Most tests launch a
 * whole match with the device's language set beforehand, then read the table, the label texts and
 * the device's log lists. The detection, command line and link tests call their functions directly
 * and need no launch.
 */
using Piper.Desktop.Host;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Localization;
using Piper.Tests.Core;

namespace Piper.Tests.Meta;

public class LocalizationTests
{
    /// <summary>
    /// The language is set between construction and launch, so the labels applied while the scene
    /// starts already use it.
    /// </summary>
    private static MatchFixture Launch(string language)
    {
        var f = new MatchFixture();
        f.device.SystemLanguage = language;
        return f.Launch();
    }

    [Theory]
    [InlineData("ru", " выбивает")]
    [InlineData("en", " knocked out")]
    [InlineData("de", " knocked out")]
    [InlineData("uk", " knocked out")]
    public void Russian_devices_get_the_Russian_text_and_every_other_language_the_English_one(string language, string kill)
    {
        var f = Launch(language);
        Assert.Equal(kill, LocalizationBase.GetText("Kill"));
        // Asked anew each time: a change of system language shows in the next lookup.
        f.device.SystemLanguage = language == "ru" ? "en" : "ru";
        Assert.NotEqual(kill, LocalizationBase.GetText("Kill"));
    }

    [Fact]
    public void Lookups_are_exact_and_case_sensitive_the_first_of_two_entries_wins_and_a_missing_key_is_null_without_a_log_line()
    {
        var f = Launch("en");
        var table = LocalizationBase.Current!;
        // One entry goes before whatever the table holds and one after it, so getting "First"
        // shows that the search runs from the front and stops at the first match.
        table.elements.Insert(0, new LocElement("Score", "Первый", "First"));
        table.elements.Add(new LocElement("Score", "Второй", "Second"));
        Assert.Equal("First", LocalizationBase.GetText("Score"));
        Assert.Null(LocalizationBase.GetText("score"));
        Assert.Null(LocalizationBase.GetText("NoSuchKey"));
        Assert.Empty(f.device.logLines);
        Assert.Empty(f.device.errorLines);
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void Every_fixed_label_of_the_scene_has_both_texts_and_no_empty_field_is_reported(string language)
    {
        var f = Launch(language);
        // Inactive objects are included because labels on hidden panels must have both texts too.
        var labels = f.rt.FindObjectsOfType<Localizations>(includeInactive: true);
        // Assert.All passes on an empty list, so the count guards against a search that finds
        // nothing.
        Assert.True(labels.Count > 25, $"only {labels.Count} localized labels");
        Assert.All(labels, l => Assert.True(l.rusText.Length > 0 && l.engText.Length > 0, Localizations.PathOf(l.gameObject)));
        // Show every panel once, so every label has applied its text.
        foreach (var panel in new[] { f.ui.winPanel, f.ui.losePanel, f.ui.timeUpPanel, f.ui.soloResultPanel, f.ui.pausePanel, f.ui.wheelPanel, f.ui.ratePanel, f.ui.loadingPanel })
            panel!.SetActive(true);
        // The labels just activated get a step to run; one with an empty field would add an error
        // line.
        f.Step();
        Assert.Empty(f.device.errorLines);
        var play = f.menu.playButton!.transform.Find("Caption")!.gameObject.GetComponent<UIText>()!;
        Assert.Equal(language == "ru" ? "Играть" : "Play", play.text);
    }

    /// <summary>
    /// One empty text is enough for a report, whichever language is in use. On the English device
    /// the first row shows an empty text, while the second is reported although its English text is
    /// filled.
    /// </summary>
    public static TheoryData<string, string, string, string> EmptyFields => new()
    {
        // where the label hangs, its Russian and English texts, the line expected in the log
        { "Screen/Menu/Title", "Заголовок", "", "Screen/Menu/Title - Пустое поле локализации" },
        { "Title", "", "Title", "Title - Пустое поле локализации" },
    };

    [Theory]
    [MemberData(nameof(EmptyFields))]
    public void A_label_with_an_empty_variant_logs_its_path_with_the_Russian_suffix_and_still_shows_its_variant(string path, string rus, string eng, string line)
    {
        var f = Launch("en");
        GameObject? parent = null;
        // Builds one nested object per path segment; parent ends as the innermost, which carries
        // the label.
        foreach (var name in path.Split('/')) parent = new GameObject(f.rt, name, parent);
        var text = parent!.AddComponent<UIText>();
        text.text = "scene text";
        // The texts are assigned after the component is added but before the first step, which is
        // when the label must read them.
        var label = parent.AddComponent<Localizations>();
        (label.rusText, label.engText) = (rus, eng);
        f.Step();
        Assert.Equal(new[] { line }, f.device.errorLines);
        Assert.Equal(eng, text.text);
    }

    [Fact]
    public void A_label_switched_off_before_it_is_shown_keeps_the_text_code_put_there()
    {
        var f = Launch("en");
        var o = new GameObject(f.rt, "Reason");
        // The object is inactive while it is put together, so the label cannot apply its text
        // before it is disabled.
        o.SetActive(false);
        var text = o.AddComponent<UIText>();
        var label = o.AddComponent<Localizations>();
        (label.rusText, label.engText) = ("Причина", "Reason");
        label.Enabled = false;
        text.text = "Hit by a car";
        o.SetActive(true);
        f.Step();
        Assert.Equal("Hit by a car", text.text);
    }

    /// <summary>
    /// A culture name wins over the variables, as in the en-GB row. With an empty one, Linux asks
    /// LC_ALL, then LC_MESSAGES, then LANG, and skips null or empty values. "C" counts as set, so
    /// it gives English and LANG's Russian is not reached. Off Linux the variables are ignored.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, bool, string> Systems => new()
    {
        // UI culture, LC_ALL, LC_MESSAGES, LANG, Linux, language
        { "ru-RU", null, null, null, true, "ru" },
        { "en-GB", "ru_RU.UTF-8", null, null, true, "en" },
        { "", "ru_RU.UTF-8", "en_US.UTF-8", "en_US.UTF-8", true, "ru" },
        { "", null, "ru_RU.UTF-8", "en_US.UTF-8", true, "ru" },
        { "", "", "", "ru_UA.UTF-8", true, "ru" },
        { "", "C", null, "ru_RU.UTF-8", true, "en" },
        { "", null, null, null, true, "en" },
        { "", null, null, "ru_RU.UTF-8", false, "en" },
        { "de-DE", null, null, null, false, "de" },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void The_system_language_comes_from_the_culture_and_on_linux_from_the_locale_variables_when_it_is_invariant(string culture, string? all, string? messages, string? lang, bool linux, string expected)
    {
        // The variables come from a dictionary through the lookup function, so the machine's own
        // locale cannot change the result.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, DesktopDevice.DetectLanguage(culture, n => env.GetValueOrDefault(n), linux));
    }

    [Theory]
    [InlineData("ru", "ru", null)]
    [InlineData("EN", "en", null)]
    [InlineData("de", null, "--lang needs ru or en, not de.")]
    public void Lang_takes_ru_or_en_and_anything_else_is_one_sentence(string value, string? language, string? error)
    {
        var parsed = CommandLine.Parse(["--lang", value]);
        // A rejected value leaves no language, whether Options itself is null or only its
        // Language.
        Assert.Equal(language, parsed.Options?.Language);
        Assert.Equal(error, parsed.Error);
    }
}

public class LinkTests
{
    [Theory]
    [InlineData("https://example.com/piper/games", true)]
    [InlineData("http://example.com/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("--help", false)]
    [InlineData("https://", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com", false)]
    public void Only_absolute_https_addresses_reach_the_system_opener(string url, bool opened) =>
        Assert.Equal(opened, DesktopDevice.IsOpenable(url, out _));
}
