using Piper.Engine.Core;

namespace Piper.Game.Core;

/// <summary>
/// The game's sound cues by name, played through the runtime's speakers. A burst of the same
/// cue (a crowd taking ten people in one pass) plays once, not ten times over itself.
/// </summary>
public static class Sfx
{
    public const string Join = "join";
    public const string Taken = "taken";
    public const string KnockOut = "knockout";
    public const string CarHit = "car";
    public const string Tick = "tick";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string Click = "click";
    public const string MenuMusic = "music-menu";
    public const string MatchMusic = "music-match";

    /// <summary>Real seconds within which a second play of the same cue is dropped.</summary>
    public const double Spacing = 0.07;

    public static void Play(Runtime rt, string name, float volume = 1f)
    {
        var last = rt.GameState<LastPlayed>().at;
        var now = rt.Time.RealTime;
        if (last.TryGetValue(name, out var then) && now - then < Spacing && now >= then) return;
        last[name] = now;
        rt.Audio.Play(name, volume);
    }

    private sealed class LastPlayed
    {
        public readonly Dictionary<string, double> at = new();
    }
}
