/*
 * Builds the whole sound bank once, compares its keys with the list of cue names, then checks
 * length, sample range, loudness and ending cue by cue, with looser limits for music.
 */
using Piper.Game.Content.Audio;
using Piper.Game.Core;

namespace Piper.Tests.Art;

public class SoundBankTests
{
    [Fact]
    public void Every_cue_the_game_plays_is_made_short_clean_and_within_full_scale()
    {
        var bank = SoundBank.Build();
        string[] cues = [Sfx.Join, Sfx.Taken, Sfx.KnockOut, Sfx.CarHit, Sfx.Tick, Sfx.Win, Sfx.Lose, Sfx.Click, Sfx.MenuMusic, Sfx.MatchMusic];
        // Both sides are sorted, so key order is free, but a missing or extra cue fails; a new cue
        // must join the list above.
        Assert.Equal(cues.Order(), bank.Keys.Order());
        foreach (var (name, samples) in bank)
        {
            var seconds = samples.Length / (float)SoundBank.SampleRate;
            var music = name is Sfx.MenuMusic or Sfx.MatchMusic;
            Assert.InRange(seconds, music ? 4f : 0.02f, music ? 20f : 1.5f);
            Assert.All(samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f, $"{name} has a sample of {v}"));
            Assert.True(samples.Max(MathF.Abs) > 0.05f, $"{name} is all but silent");
            // Effects fade to nothing, so none ends on a click.
            if (!music) Assert.True(MathF.Abs(samples[^1]) < 0.01f, $"{name} ends at {samples[^1]}");
        }
    }
}
