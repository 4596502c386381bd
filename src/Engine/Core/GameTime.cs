namespace Piper.Engine.Core;

/// <summary>
/// Clocks of one running game. Game time is scaled by <see cref="timeScale"/>; real time is not.
/// Headless runs advance real time with the simulated frames, so they are exact and repeatable.
/// </summary>
public sealed class GameTime
{
    /// <summary>Seconds of game time per physics step.</summary>
    public float fixedDeltaTime = 0.02f;

    /// <summary>Longest frame the game will simulate; a stall beyond it slows the game instead of jumping.</summary>
    public float maximumDeltaTime = 0.1f;

    public float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (the physics step inside <c>OnFixedStep</c>).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds since the runtime started.</summary>
    public double Time { get; internal set; }

    /// <summary>Real seconds since the runtime started.</summary>
    public double RealTime { get; internal set; }

    public long FrameCount { get; internal set; }

    public bool InFixedStep { get; internal set; }
}
