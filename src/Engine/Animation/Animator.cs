using Piper.Engine.Core;

namespace Piper.Engine.Animation;

/// <summary>
/// Animation state of one object: boolean parameters, one-shot triggers, and the current state
/// with its normalized time (0 at the start, 1 at the end of one pass). The game only sets
/// parameters; the renderer reads them and the state to pose the model.
/// </summary>
public sealed class Animator : Component
{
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

    // A person only ever holds one flag ("Running"), asked for thousands of times a frame with
    // the same literal: the first name set lives in fields and answers without hashing, and the
    // dictionary and the trigger set are made only for animators that need them. Making both
    // for every person was most of a big crowd's spawning garbage.
    private string? firstName;
    private bool firstValue;
    private Dictionary<string, bool>? moreBools;
    private HashSet<string>? triggers;

    public bool GetBool(string name)
    {
        if (ReferenceEquals(name, firstName)) return firstValue;
        return OtherBool(name);
    }

    private bool OtherBool(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (string.Equals(name, firstName))
        {
            firstName = name; // the caller's copy answers at once next time
            return firstValue;
        }
        return moreBools is not null && moreBools.TryGetValue(name, out var v) && v;
    }

    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (firstName is null || ReferenceEquals(name, firstName) || string.Equals(name, firstName))
        {
            firstName = name;
            firstValue = value;
            return;
        }
        (moreBools ??= new Dictionary<string, bool>())[name] = value;
    }

    public void SetTrigger(string name)
    {
        (triggers ??= new HashSet<string>()).Add(name);
        ApplyTriggers();
    }

    public void ResetTrigger(string name) => triggers?.Remove(name);

    /// <summary>True while a trigger is set and not yet consumed by a state change.</summary>
    public bool IsTriggerSet(string name) => triggers is not null && triggers.Contains(name);

    /// <summary>Jumps to a state at a normalized time.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        CurrentState = state;
        NormalizedTime = normalizedTime;
    }

    public bool IsInState(string state) => CurrentState == state;

    // The game's clock, kept: an object never changes game, and reaching the clock through the
    // object touched one more piece of memory for every person every frame.
    private GameTime? clock;

    protected internal override void OnFrame() => Advance((clock ??= Time).DeltaTime);

    // The state being played, looked up again only when the state, the controller or its
    // states change: every person advances its clock every frame.
    private AnimationController? stateOf;
    private string? stateName;
    private int stateVersion;
    private AnimationState? state;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private AnimationState? PlayedState()
    {
        var c = controller;
        if (c is null) return null;
        if (ReferenceEquals(stateOf, c) && ReferenceEquals(stateName, CurrentState) && stateVersion == c.Version) return state;
        return LookUpState(c);
    }

    private AnimationState? LookUpState(AnimationController c)
    {
        stateOf = c;
        stateName = CurrentState;
        stateVersion = c.Version;
        state = c.State(CurrentState);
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
        if (controller is null || triggers is null) return;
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
