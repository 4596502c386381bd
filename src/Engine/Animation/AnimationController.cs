namespace Piper.Engine.Animation;

/// <summary>
/// A shared description of animation states: each state has a length in seconds and may loop;
/// a trigger can move to a state from any state. The renderer maps state names to clips.
/// </summary>
public sealed class AnimationController
{
    private readonly Dictionary<string, AnimationState> states = new();
    private readonly Dictionary<string, string> triggerTargets = new();

    public AnimationController(string name, string defaultState, float defaultLength = 1f, bool loop = true)
    {
        Name = name;
        DefaultState = defaultState;
        AddState(defaultState, defaultLength, loop);
    }

    public string Name { get; }
    public string DefaultState { get; }

    public AnimationController AddState(string state, float lengthSeconds, bool loop = true, string? next = null)
    {
        if (lengthSeconds <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSeconds), "a state needs a positive length");
        states[state] = new AnimationState(state, lengthSeconds, loop, next);
        Version++;
        return this;
    }

    /// <summary>Firing <paramref name="trigger"/> plays <paramref name="state"/> from its start.</summary>
    public AnimationController OnTrigger(string trigger, string state)
    {
        if (!states.ContainsKey(state)) throw new ArgumentException($"no state \"{state}\" in {Name}");
        triggerTargets[trigger] = state;
        return this;
    }

    public bool HasState(string state) => states.ContainsKey(state);

    /// <summary>Counts changes to the states, so animators may keep the one they play.</summary>
    internal int Version { get; private set; }

    internal AnimationState? State(string name) => states.GetValueOrDefault(name);

    internal string? TriggerTarget(string trigger) => triggerTargets.GetValueOrDefault(trigger);

    public override string ToString() => $"AnimationController {Name}";
}

[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Plain data: its members are read like fields, camelCase.")]
internal sealed record AnimationState(string name, float length, bool loop, string? next);
