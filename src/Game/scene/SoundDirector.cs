using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Content.Audio;
using Piper.Game.Core;

namespace Piper.Game.Scene;

/// <summary>
/// Gives the scene its sound: hands the synthesised sounds to the speakers, plays the menu's
/// or the match's music loop by the match state, the win and lose cues, and a click for every
/// button. The crowd, traffic and clock play their own cues as things happen.
/// </summary>
public sealed class SoundDirector : Component
{
    private static readonly Lazy<IReadOnlyDictionary<string, float[]>> Bank = new(SoundBank.Build);

    private string? music;

    protected override void OnStart()
    {
        var audio = Runtime.Audio;
        // Without speakers the sounds are not even made: headless runs stay quick.
        if (audio.Available)
            foreach (var (name, samples) in Bank.Value)
                if (!audio.IsLoaded(name)) audio.Load(name, samples, SoundBank.SampleRate);
        var game = GameManager.Instance;
        game.PlayerWon.AddListener(() => Sfx.Play(Runtime, Sfx.Win));
        game.PlayerLost.AddListener(() => Sfx.Play(Runtime, Sfx.Lose));
        foreach (var button in Runtime.FindObjectsOfType<UIButton>(includeInactive: true))
            button.onClick.AddListener(() => Sfx.Play(Runtime, Sfx.Click));
    }

    protected override void OnFrame()
    {
        var wanted = GameStatManager.Instance.matchState switch
        {
            MatchState.InMenu => Sfx.MenuMusic,
            MatchState.Playing or MatchState.Paused => Sfx.MatchMusic,
            _ => null, // the win and lose cues play over silence
        };
        if (wanted == music) return;
        music = wanted;
        Runtime.Audio.PlayMusic(wanted);
    }
}
