using Piper.Engine.Core;

namespace Piper.Engine.Animation;

/// <summary>
/// Animation state of one object: boolean parameters, one-shot triggers, and the current state
/// with its normalized time (0 at the start, 1 at the end of one pass). The game only sets
/// parameters; the renderer reads them and the state to pose the model.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new();
    private readonly HashSet<string> triggers = new();
    private AnimationController? controller;

    /// <summary>Speed multiplier of the state clock.</summary>
    public float speed = 1f;

    /// <summary>Per-object phase offset so a crowd does not move in lockstep.</summary>
    public float phaseOffset;

    public string CurrentState { get; private set; } = "";
    public float NormalizedTime { get; private set; }

    /// <summary>Replacing the controller keeps the parameters and restarts in its default state.</summary>
    public AnimationController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            controller = value;
            CurrentState = value?.DefaultState ?? "";
            NormalizedTime = 0;
        }
    }

    // Crowds ask for the same flag thousands of times a frame, always with the same literal:
    // the last name asked for and its value answer without hashing it again.
    private string? lastName;
    private bool lastValue;

    public bool GetBool(string name)
    {
        if (ReferenceEquals(name, lastName)) return lastValue;
        var value = bools.TryGetValue(name, out var v) && v;
        lastName = name;
        lastValue = value;
        return value;
    }

    public void SetBool(string name, bool value)
    {
        bools[name] = value;
        lastName = name;
        lastValue = value;
    }

    public void SetTrigger(string name)
    {
        triggers.Add(name);
        ApplyTriggers();
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>True while a trigger is set and not yet consumed by a state change.</summary>
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Jumps to a state at a normalized time.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        CurrentState = state;
        NormalizedTime = normalizedTime;
    }

    public bool IsInState(string state) => CurrentState == state;

    protected internal override void OnFrame() => Advance(Time.DeltaTime);

    // The state being played, looked up again only when the state, the controller or its
    // states change: every person advances its clock every frame.
    private AnimationController? stateOf;
    private string? stateName;
    private int stateVersion;
    private AnimationState? state;

    private AnimationState? PlayedState()
    {
        if (controller is null) return null;
        if (!ReferenceEquals(stateOf, controller) || !ReferenceEquals(stateName, CurrentState) || stateVersion != controller.Version)
        {
            stateOf = controller;
            stateName = CurrentState;
            stateVersion = controller.Version;
            state = controller.State(CurrentState);
        }
        return state;
    }

    internal void Advance(float dt)
    {
        var state = PlayedState();
        var length = state?.length ?? 1f;
        NormalizedTime += dt * speed / length;
        if (state is { loop: false } && NormalizedTime >= 1f)
        {
            if (state.next is not null) Play(state.next);
            else NormalizedTime = 1f;
        }
    }

    private void ApplyTriggers()
    {
        if (controller is null) return;
        foreach (var t in triggers)
        {
            var target = controller.TriggerTarget(t);
            if (target is null) continue;
            triggers.Remove(t);
            Play(target);
            return;
        }
    }
}
