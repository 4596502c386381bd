/*
 * Follows a solo match from the start screen to a win, reading the music and sounds from a
 * SilentAudio installed before the first step. The long waits are cut by writing the peacetime and
 * clock fields directly and raising PlayerWon by hand.
 */
using Piper.Engine.Services;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.UI;

namespace Piper.Tests.Scene;

public class SoundTests
{
    [Fact]
    public void The_scene_plays_menu_and_match_music_clicks_the_last_ten_seconds_and_the_win_of_a_solo_match()
    {
        var f = new SceneFixture(setup: new() { startMode = MatchMode.None });
        var audio = new SilentAudio();
        f.rt.Audio = audio;
        f.Step(2);
        Assert.Equal(Sfx.MenuMusic, audio.Music);

        var ui = UIManager.InstanceIn(f.rt);
        if (ui.wheelPanel!.ActiveSelf) ui.wheelPanel.transform.Find("BackButton")!.gameObject.GetComponent<UIButton>()!.Click();
        ui.menuPanel!.transform.Find("SoloPlayButton")!.gameObject.GetComponent<UIButton>()!.Click();
        Assert.Contains(Sfx.Click, audio.played);
        f.Step(5 * 60);
        var stats = GameStatManager.InstanceIn(f.rt);
        Assert.Equal(MatchState.Playing, stats.matchState);
        Assert.Equal(Sfx.MatchMusic, audio.Music);

        var game = GameManager.InstanceIn(f.rt);
        game.peacetimeLeft = 0;
        f.Step();
        game.minutesLeft = 0;
        game.secondsLeft = 12.5f;
        // Earlier sounds are dropped so the count starts at 12.5 s. Eleven seconds later 1.5 s
        // remain, and the clock has reached 10, 9 and so on down to 2: nine ticks.
        audio.played.Clear();
        f.Step(11 * 60); // 1.5 s before the last ten, then nine and a half of them
        Assert.Equal(9, audio.played.Count(p => p == Sfx.Tick));

        game.PlayerWon.Invoke();
        f.Step();
        Assert.Contains(Sfx.Win, audio.played);
        Assert.Null(audio.Music);
    }
}
