using System.Globalization;
using Piper.Engine.Core;
using Piper.Engine.Settings;
using Piper.Game.Localization;

namespace Piper.Game.Meta;

/// <summary>
/// The player's own settings: music and effects volume, mute, language and fullscreen. Kept in
/// the settings store under keys of their own, next to the game's progress, and applied to the
/// speakers and the window the moment they change and at every start.
/// </summary>
public sealed class GameOptions : Component
{
    public static class Keys
    {
        /// <summary>int 0..100, default 70.</summary>
        public const string MusicVolume = "OptionMusicVolume";

        /// <summary>int 0..100, default 80.</summary>
        public const string EffectsVolume = "OptionEffectsVolume";

        /// <summary>int, default 0: 1 when the game is muted.</summary>
        public const string Muted = "OptionMuted";

        /// <summary>text, default <see cref="FollowSystem"/>: "ru", "en", or following the system's language.</summary>
        public const string Language = LocalizationBase.LanguageChoiceKey;

        /// <summary>int, default 0: 1 for borderless fullscreen.</summary>
        public const string Fullscreen = "OptionFullscreen";
    }

    public const string FollowSystem = "system";
    public static readonly string[] Languages = [FollowSystem, "ru", "en"];

    public const int DefaultMusic = 70, DefaultEffects = 80, Step = 10;

    private ISettingsStore Store => Runtime.Settings;

    public int MusicVolume => Percent(Keys.MusicVolume, DefaultMusic);
    public int EffectsVolume => Percent(Keys.EffectsVolume, DefaultEffects);
    public bool Muted => Store.GetInt(Keys.Muted, 0) == 1;
    public bool Fullscreen => Store.GetInt(Keys.Fullscreen, 0) == 1;

    /// <summary>The player's explicit language choice, or <see cref="FollowSystem"/> when there is none.</summary>
    public string Language => LanguageChoice(Runtime);

    /// <summary>
    /// What the player chose for the language: "ru", "en", or <see cref="FollowSystem"/> (also for
    /// anything unknown in the file). Whoever picks the interface's language reads this.
    /// </summary>
    public static string LanguageChoice(Runtime rt)
    {
        var stored = rt.Settings.GetString(Keys.Language, FollowSystem);
        return Array.IndexOf(Languages, stored) >= 0 ? stored : FollowSystem;
    }

    /// <summary>Raised after any change, so panels can show the new values.</summary>
    public readonly GameEvent changed = new();

    protected override void OnStart() => Apply(startUp: true);

    public void ChangeMusic(int by) => SetPercent(Keys.MusicVolume, MusicVolume + by);

    public void ChangeEffects(int by) => SetPercent(Keys.EffectsVolume, EffectsVolume + by);

    public void ToggleMute() => Save(() => Store.SetInt(Keys.Muted, Muted ? 0 : 1));

    public void ToggleFullscreen() => Save(() => Store.SetInt(Keys.Fullscreen, Fullscreen ? 0 : 1));

    /// <summary>Follow the system, Russian, English, and round again.</summary>
    public void NextLanguage()
    {
        var next = Languages[(Array.IndexOf(Languages, Language) + 1) % Languages.Length];
        Save(() => Store.SetString(Keys.Language, next));
        Localizations.ReapplyAll(Runtime);
    }

    private int Percent(string key, int fallback) => Math.Clamp(Store.GetInt(key, fallback), 0, 100);

    private void SetPercent(string key, int value) => Save(() => Store.SetInt(key, Math.Clamp(value, 0, 100)));

    private void Save(Action write)
    {
        write();
        Apply(startUp: false);
    }

    private void Apply(bool startUp)
    {
        var audio = Runtime.Audio;
        audio.MusicVolume = MusicVolume / 100f;
        audio.EffectsVolume = EffectsVolume / 100f;
        audio.Muted = Muted;
        // At start a window already in fullscreen (asked for on the command line) stays so.
        if (!startUp || Fullscreen) Runtime.Window.Fullscreen = Fullscreen;
        changed.Invoke();
    }

    public static string PercentText(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";
}
