using System.Collections;

namespace Piper.Engine.Core;

/// <summary>What a sequence waits for; yield one of these (or null for the next frame).</summary>
public abstract class Wait
{
    /// <summary>Game seconds: slowed by the time scale and frozen at scale 0.</summary>
    public static Wait Seconds(float seconds)
    {
        // Loops wait the same few lengths over and over: a wait is never changed, so one made
        // earlier for the same length serves again instead of a new one every turn.
        var slot = (int)((uint)BitConverter.SingleToInt32Bits(seconds) % (uint)GameWaits.Length);
        var known = GameWaits[slot];
        if (known is not null && BitConverter.SingleToInt32Bits(known.seconds) == BitConverter.SingleToInt32Bits(seconds)) return known;
        return GameWaits[slot] = new WaitGame(seconds);
    }

    /// <summary>Real seconds: keeps running whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds)
    {
        var slot = (int)((uint)BitConverter.SingleToInt32Bits(seconds) % (uint)RealWaits.Length);
        var known = RealWaits[slot];
        if (known is not null && BitConverter.SingleToInt32Bits(known.seconds) == BitConverter.SingleToInt32Bits(seconds)) return known;
        return RealWaits[slot] = new WaitReal(seconds);
    }

    // Shared by every game in the process: a slot holds one whole reference, so threads that
    // race on it at worst make a wait twice.
    private static readonly WaitGame?[] GameWaits = new WaitGame?[61];
    private static readonly WaitReal?[] RealWaits = new WaitReal?[61];

    /// <summary>After the frame's late steps and drawing.</summary>
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();

    /// <summary>After the next physics step.</summary>
    public static readonly Wait FixedStep = new WaitFixed();

    internal sealed class WaitGame(float seconds) : Wait { public readonly float seconds = seconds; }
    internal sealed class WaitReal(float seconds) : Wait { public readonly float seconds = seconds; }
    internal sealed class WaitEndOfFrame : Wait { }
    internal sealed class WaitFixed : Wait { }
}

/// <summary>A running timed sequence (an iterator resumed by the runtime). Stop it to end it early.</summary>
public sealed class Sequence
{
    internal enum Phase { NextFrame, GameTime, RealTime, EndOfFrame, Fixed }

    internal readonly Component owner;
    internal readonly IEnumerator routine;
    internal Phase phase;
    internal double until;
    internal long resumedFrame;

    internal Sequence(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        this.routine = routine;
    }

    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    /// <summary>Advances to the next wait; false when the routine has finished or was stopped.</summary>
    internal bool Advance(GameTime time)
    {
        if (!IsRunning) return false;
        resumedFrame = time.FrameCount;
        bool more;
        try
        {
            more = routine.MoveNext();
        }
        catch
        {
            IsRunning = false;
            throw;
        }
        if (!more || !IsRunning)
        {
            IsRunning = false;
            return false;
        }
        switch (routine.Current)
        {
            case Wait.WaitGame g: phase = Phase.GameTime; until = time.Time + g.seconds; break;
            case Wait.WaitReal r: phase = Phase.RealTime; until = time.RealTime + r.seconds; break;
            case Wait.WaitEndOfFrame: phase = Phase.EndOfFrame; break;
            case Wait.WaitFixed: phase = Phase.Fixed; break;
            default: phase = Phase.NextFrame; break;
        }
        return true;
    }

    internal void Kill() => IsRunning = false;
}

/// <summary>A repeating call: first after a delay, then every period, in game time.</summary>
public sealed class RepeatingTimer
{
    internal readonly Component owner;
    internal readonly Action action;
    internal readonly float period;
    internal double next;

    internal RepeatingTimer(Component owner, Action action, double first, float period)
    {
        this.owner = owner;
        this.action = action;
        next = first;
        this.period = period;
    }

    public bool IsRunning { get; private set; } = true;

    /// <summary>The game time of its next call.</summary>
    public double DueAt => next;

    public void Stop() => IsRunning = false;
}
