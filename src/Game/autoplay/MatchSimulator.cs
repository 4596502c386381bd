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

    /// <summary>
    /// A player who accepted the privacy consent long ago and has had today's spin, so a match
    /// starts at once.
    /// </summary>
    public static InMemorySettingsStore ReturningPlayer(IDevice device)
    {
        var store = new InMemorySettingsStore();
        store.SetInt(SaveManager.Keys.PrivacyPolicyOnStart, 1);
        store.SetInt(SaveManager.Keys.SaveDay, device.LocalNow.Day);
        return store;
    }

    /// <summary>The route the autopilot plans on: the scene's navigation grid, when it has one.</summary>
    public static Func<System.Numerics.Vector3, System.Numerics.Vector3, System.Numerics.Vector3>? RouteOf(Runtime rt) =>
        NavAgent.Surface(rt) is GridNavSurface s ? s.NextStep : null;

    /// <summary>The scene of <paramref name="setup"/>, loaded for a returning player, and the autopilot at its controls.</summary>
    public static (Runtime rt, Autopilot autopilot) Start(int seed, GameSetup setup)
    {
        var device = new HeadlessDevice();
        var rt = new Runtime(seed, device) { Settings = ReturningPlayer(device) };
        GameScene.Register(rt, setup);
        rt.LoadScene(GameScene.Name);
        return (rt, new Autopilot(rt, RouteOf(rt)));
    }

    /// <summary>One frame: the autopilot's hands, then the step.</summary>
    public static void Drive(Runtime rt, Autopilot autopilot)
    {
        autopilot.Drive();
        rt.Step(FrameSeconds);
        rt.Input.EndFrame();
    }

    public static MatchResult Play(int seed, MatchMode mode, GameSetup? setup = null, Action<Runtime>? everyFrame = null, float maxSeconds = MaxSeconds) =>
        Play(seed, mode, setup, everyFrame, maxSeconds, installing: null);

    /// <summary>
    /// A match the player loses <see cref="LossAfterSeconds"/> into play, knocked out as crowds or
    /// traffic knock a leader out, then the loss's end: for a warm-up, since a played match may
    /// be won and never run that frame.
    /// </summary>
    public static MatchResult PlayLoss(int seed, MatchMode mode, GameSetup? setup = null, Action<Runtime>? everyFrame = null)
    {
        var frames = 0;
        return Play(seed, mode, setup, everyFrame, MaxSeconds, installing: rt => rt.AddBeforeFrameStage(r =>
        {
            // Inside a frame, as the contests and the cars run: what is destroyed goes at its end.
            if (GameStatManager.InstanceIn(r).matchState == MatchState.Playing && ++frames == (int)(LossAfterSeconds / FrameSeconds))
                r.FindObjectOfType<NPCManager>()?.KnockOutPlayer();
        }));
    }

    /// <summary>Long enough into play for the leader to have walked and gathered people.</summary>
    public const float LossAfterSeconds = 2f;

    private static MatchResult Play(int seed, MatchMode mode, GameSetup? setup, Action<Runtime>? everyFrame, float maxSeconds, Action<Runtime>? installing)
    {
        setup ??= new GameSetup();
        setup.startMode = mode;
        var (rt, autopilot) = Start(seed, setup);
        installing?.Invoke(rt);
        double? startedAt = null;
        var endedFrames = 0;
        while (rt.Time.Time < maxSeconds)
        {
            Drive(rt, autopilot);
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
