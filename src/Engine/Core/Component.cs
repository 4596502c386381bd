using System.Collections;

namespace Piper.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The runtime calls the steps in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first active in the hierarchy. While a
/// scene loads, every creation step of the scene runs before any <see cref="OnStart"/>.</item>
/// <item><see cref="OnEnable"/> each time the component becomes enabled and active.</item>
/// <item><see cref="OnStart"/> once, at the start of the first frame the component is enabled and active.</item>
/// <item><see cref="OnFixedStep"/> every physics step (0.02 s of game time), then <see cref="OnFrame"/>
/// and <see cref="OnLateFrame"/> every frame.</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed; <see cref="OnDestroy"/> at the
/// end of the frame in which it was destroyed (it reads as absent at once).</item>
/// </list>
/// Sequences and repeating timers started by a component belong to it: sequences stop when its
/// object is deactivated or destroyed, timers when it is destroyed.
/// </summary>
public abstract class Component : SceneEntity
{
    private bool enabled = true;

    public GameObject gameObject = null!;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Read as the object's transform field, like gameObject.")]
    public Transform transform => gameObject.transform;
    public Runtime Runtime => gameObject.Runtime;
    public GameTime Time => gameObject.Runtime.Time;

    internal bool created;
    internal bool started;
    internal bool enableCalled;
    internal bool startQueued;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed) return;
            enabled = value;
            gameObject.Runtime.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && gameObject.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public void Destroy() => gameObject.Runtime.Destroy(this);

    /// <summary>Starts a timed sequence; it runs to its first wait at once.</summary>
    public Sequence StartSequence(IEnumerator routine) => Runtime.StartSequence(this, routine);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> game seconds, then every <paramref name="period"/>.</summary>
    public RepeatingTimer Repeat(Action action, float delay, float period) => Runtime.StartTimer(this, action, delay, period);

    public override string ToString() => $"{GetType().Name} on {gameObject?.name}";
}
