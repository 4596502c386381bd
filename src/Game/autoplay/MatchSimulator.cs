using System.Globalization;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Engine.Services;
using Piper.Engine.Settings;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.Scene;
using Piper.Game.World;

namespace Piper.Game.Autoplay;

/// <summary>One simulated match's outcome.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Plain data: its members are read like fields, camelCase.")]
public sealed record MatchResult(int seed, MatchMode mode, MatchState result, float length, int score, int teamsLeft, int peopleAlive)
{
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"seed {seed} {mode} {result} {length:0.0}s score {score} teams {teamsLeft} people {peopleAlive}");
}

/// <summary>
/// Plays whole matches with no window, the autopilot at the controls, as fast as the CPU
/// allows. Frames are a fixed 1/60 s, so a seed gives the same match every time. The desktop
/// host's simulation run plays many of them side by side.
/// </summary>
public static class MatchSimulator
{
    public const float FrameSeconds = 1 / 60f;

    /// <summary>Longest match simulated before giving up (the clock ends one well before).</summary>
    public const float MaxSeconds = 900f;

    public static MatchResult Play(int seed, MatchMode mode, GameSetup? setup = null, Action<Runtime>? everyFrame = null, float maxSeconds = MaxSeconds)
    {
        setup ??= new GameSetup();
        setup.startMode = mode;
        // A player who accepted the privacy consent long ago and has had today's spin, so the
        // match starts at once.
        var device = new HeadlessDevice();
        var store = new InMemorySettingsStore();
        store.SetInt(SaveManager.Keys.PrivacyPolicyOnStart, 1);
        store.SetInt(SaveManager.Keys.SaveDay, device.LocalNow.Day);
        var rt = new Runtime(seed, device) { Settings = store };
        GameScene.Register(rt, setup);
        rt.LoadScene(GameScene.Name);
        var surface = NavAgent.Surface(rt) as GridNavSurface;
        var autopilot = new Autopilot(rt, surface is null ? null : surface.NextStep);
        double? startedAt = null;
        var endedFrames = 0;
        while (rt.Time.Time < maxSeconds)
        {
            autopilot.Drive();
            rt.Step(FrameSeconds);
            rt.Input.EndFrame();
            everyFrame?.Invoke(rt);
            var state = GameStatManager.InstanceIn(rt).matchState;
            if (state == MatchState.Playing && startedAt is null) startedAt = rt.Time.Time;
            if (state is MatchState.Won or MatchState.Lost or MatchState.TimeUp)
            {
                // A few more frames let delayed end events (the 0.4 s and 0.6 s losses) land.
                if (++endedFrames > 60) break;
            }
        }
        var stats = GameStatManager.InstanceIn(rt);
        var manager = rt.FindObjectOfType<NPCManager>();
        var player = GameManager.InstanceIn(rt).playerTeam;
        var length = (float)(rt.Time.Time - (startedAt ?? 0) - endedFrames * FrameSeconds);
        return new MatchResult(seed, mode, stats.matchState, length,
            player.IsPresent() ? player.GetMemberCount() : 0,
            manager?.Teams.Count ?? 0,
            manager?.allPeople.Count(p => p.IsPresent()) ?? 0);
    }
}
