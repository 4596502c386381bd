using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Piper.Engine.Input;
using Piper.Engine.Services;
using Piper.Engine.Settings;

namespace Piper.Engine.Core;

/// <summary>
/// One running game: its scene objects, clocks, sequences, timers, random source, input,
/// device services and the state the game would otherwise keep in statics. Games never
/// share one, so tests can run many side by side. Single-threaded by design.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? current;

    private readonly List<GameObject> objects = new();
    private readonly PhaseList fixedList = new(nameof(Component.OnFixedStep));
    private readonly PhaseList frameList = new(nameof(Component.OnFrame));
    private readonly PhaseList lateList = new(nameof(Component.OnLateFrame));
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> loadQueue = new();
    private readonly List<SceneEntity> destroyQueue = new();
    private readonly List<Sequence> sequences = new();
    private readonly List<RepeatingTimer> timers = new();
    private readonly Dictionary<string, Action<Runtime>> sceneBuilders = new();
    // Per-game and per-scene state, one slot per type: the lookups are asked for many times a
    // frame, and hashing a type each time was a visible part of the step.
    private object?[] gameState = new object?[16];
    private object?[] sceneState = new object?[16];
    private double fixedAccumulator;
    private int creationCounter;
    private string? pendingScene;
    private bool loading;

    public Runtime(int seed = 0, IDevice? device = null)
    {
        Random = new GameRandom(seed);
        Device = device ?? new HeadlessDevice();
        current = this;
    }

    /// <summary>The runtime whose frame is being stepped on this thread (or the last one made here).</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("no game runtime is running on this thread");

    public static Runtime? CurrentOrNull => current;

    /// <summary>Makes this runtime current on this thread (tests that drive two games interleave with it).</summary>
    public void MakeCurrent() => current = this;

    public GameTime Time { get; } = new();
    public GameRandom Random { get; }
    public IDevice Device { get; set; }

    /// <summary>Speakers; silent unless the host has a working audio device.</summary>
    public IAudio Audio { get; set; } = new SilentAudio();

    public IWindow Window { get; set; } = new NoWindow();
    public InputState Input { get; } = new();

    /// <summary>The key-value store progress is kept in; in memory unless the host gives a file store.</summary>
    public ISettingsStore Settings { get; set; } = new InMemorySettingsStore();

    /// <summary>
    /// The host's wall clock, in seconds from any start: work that may be done early fills a step
    /// up to a share of its frame by it (see <see cref="SecondsIntoStep"/>). Without one, as in
    /// the simulator and tests, such work goes by counts of its own and repeats exactly; the game
    /// plays the same either way.
    /// </summary>
    public Func<double>? StepClock { get; set; }

    /// <summary>Seconds since this step began by <see cref="StepClock"/>; null without a clock.</summary>
    public double? SecondsIntoStep => StepClock is { } clock ? clock() - stepBegan : null;

    private double stepBegan;

    /// <summary>Screen (window) size in pixels; the host keeps it current.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    public string? SceneName { get; private set; }

    /// <summary>Objects in creation order, including inactive ones, excluding destroyed ones.</summary>
    public IEnumerable<GameObject> Objects
    {
        get
        {
            foreach (var o in objects)
                if (!o.IsDestroyed) yield return o;
        }
    }

    public int ObjectCount => objects.Count;

    /// <summary>Changes whenever an object or component is added or torn down; readers cache on it.</summary>
    public long StructureVersion { get; private set; }

    // ---- per-game state ----

    /// <summary>State that lives as long as the game (what would be a static elsewhere).</summary>
    // Inlined so that a caller naming its type reads the slot number as a constant.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T GameState<T>() where T : class, new()
    {
        var i = StateSlot<T>.Index;
        var slots = gameState;
        if ((uint)i < (uint)slots.Length && slots[i] is { } s) return Unsafe.As<T>(s);
        return NewState<T>(ref gameState, i);
    }

    /// <summary>State that starts afresh with every scene load (single-instance caches).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T SceneState<T>() where T : class, new()
    {
        var i = StateSlot<T>.Index;
        var slots = sceneState;
        if ((uint)i < (uint)slots.Length && slots[i] is { } s) return Unsafe.As<T>(s);
        return NewState<T>(ref sceneState, i);
    }

    private static T NewState<T>(ref object?[] slots, int i) where T : class, new()
    {
        var s = new T();
        if (i >= slots.Length) Array.Resize(ref slots, Math.Max(i + 1, 2 * slots.Length));
        slots[i] = s;
        return s;
    }

    // A slot number per state type, shared by every runtime in the process (slots hold only their own type).
    private static class StateSlot<T>
    {
        public static readonly int Index = StateSlots.Next();
    }

    private static class StateSlots
    {
        private static int count = -1;

        public static int Next() => Interlocked.Increment(ref count);
    }

    // ---- scenes ----

    public void RegisterScene(string name, Action<Runtime> builder) => sceneBuilders[name] = builder;

    private readonly List<Action<Runtime>> beforeFrameStages = new();

    /// <summary>
    /// Adds a step that runs every frame after the physics steps and before the frame steps, once
    /// however often it is added. Systems add their own when first used (the UI its layout and
    /// pointer routing), so the runtime never has to know them.
    /// </summary>
    public void AddBeforeFrameStage(Action<Runtime> stage)
    {
        if (!beforeFrameStages.Contains(stage)) beforeFrameStages.Add(stage);
    }

    private readonly List<Action<Runtime>> endOfFrameStages = new();

    /// <summary>
    /// Adds a step that runs every frame after everything else in it (late steps and end-of-frame
    /// sequences), before the destroyed objects go; once however often it is added.
    /// </summary>
    public void AddEndOfFrameStage(Action<Runtime> stage)
    {
        if (!endOfFrameStages.Contains(stage)) endOfFrameStages.Add(stage);
    }

    /// <summary>Loads a registered scene: at once when called between frames, else at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name)) throw new ArgumentException($"no scene named \"{name}\" is registered");
        if (inFrame) pendingScene = name;
        else DoLoad(name);
    }

    /// <summary>Keeps a root object (and its children) through scene loads.</summary>
    public void KeepThroughLoads(GameObject root)
    {
        if (root.transform.Parent is not null) root.transform.SetParent(null);
        MarkSurvivor(root);
    }

    private static void MarkSurvivor(GameObject o)
    {
        o.SurvivesLoad = true;
        foreach (var c in o.transform.Children) MarkSurvivor(c.gameObject);
    }

    private void DoLoad(string name)
    {
        var prev = current;
        current = this;
        try
        {
            foreach (var o in objects.ToArray())
                if (!o.SurvivesLoad && o.transform.Parent is null) Destroy(o);
            FlushDestroyed();
            Array.Clear(sceneState);
            SceneName = name;
            loading = true;
            try
            {
                sceneBuilders[name](this);
            }
            finally
            {
                loading = false;
            }
            // Every creation step of the new scene runs before any first-active step.
            var queued = loadQueue.ToArray();
            loadQueue.Clear();
            foreach (var c in queued) Create(c);
        }
        finally
        {
            current = prev ?? this;
        }
    }

    // ---- registration and lifecycle ----

    internal void Register(GameObject o)
    {
        o.creationIndex = creationCounter++;
        objects.Add(o);
        StructureVersion++;
    }

    internal void OnHierarchyChanged() => StructureVersion++;

    internal void OnComponentAdded(Component c)
    {
        StructureVersion++;
        if (!c.gameObject.ActiveInHierarchy) return; // created on first activation
        if (loading) loadQueue.Add(c);
        else Create(c);
    }

    private void Create(Component c)
    {
        if (c.IsDestroyed || c.created || !c.gameObject.ActiveInHierarchy) return;
        c.created = true;
        c.OnCreate();
        if (c.IsActiveAndEnabled) EnableNow(c);
    }

    private void EnableNow(Component c)
    {
        if (c.enableCalled) return;
        c.enableCalled = true;
        c.OnEnable();
        if (!c.started && !c.startQueued && c.IsActiveAndEnabled)
        {
            c.startQueued = true;
            pendingStart.Add(c);
        }
    }

    private void DisableNow(Component c)
    {
        if (!c.enableCalled) return;
        c.enableCalled = false;
        c.OnDisable();
    }

    internal void OnActiveChanged(GameObject o, bool active)
    {
        foreach (var c in o.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (active)
            {
                if (!c.created)
                {
                    if (loading) { if (!loadQueue.Contains(c)) loadQueue.Add(c); }
                    else Create(c);
                }
                else if (c.Enabled) EnableNow(c);
            }
            else
            {
                DisableNow(c);
                StopSequencesOf(c);
            }
        }
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!c.created) return;
        if (c.IsActiveAndEnabled) EnableNow(c);
        else DisableNow(c);
    }

    public void Destroy(GameObject o)
    {
        if (o.IsDestroyed) return;
        MarkDestroyed(o);
        destroyQueue.Add(o);
        if (!inFrame && !loading) FlushDestroyed();
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        StopSequencesOf(c);
        destroyQueue.Add(c);
        if (!inFrame && !loading) FlushDestroyed();
    }

    // Through the lists themselves: their enumerators, asked for through the read-only views,
    // were made anew for every object of every death.
    private void MarkDestroyed(GameObject o)
    {
        o.IsDestroyed = true;
        deadObjects.Add(o);
        foreach (var c in o.ComponentList)
        {
            c.IsDestroyed = true;
            StopSequencesOf(c);
        }
        foreach (var child in o.transform.ChildList) MarkDestroyed(child.gameObject);
    }

    private void FlushDestroyed()
    {
        if (destroyQueue.Count == 0) return; // nothing was destroyed: no need to sweep every object
        StructureVersion++;
        while (destroyQueue.Count > 0)
        {
            var batch = Snapshot(destroyQueue, out var count);
            destroyQueue.Clear();
            for (var i = 0; i < count; i++)
            {
                if (batch[i] is GameObject o) TearDown(o);
                else if (batch[i] is Component c) TearDown(c);
            }
            ArrayPool<SceneEntity>.Shared.Return(batch, clearArray: true);
        }
        if (deadObjects.Count > 0) DropDestroyedObjects();
    }

    // The objects destroyed since the list of objects last lost its dead. That list is in the
    // order the objects were made, so each dead one is found by a halving search and the living
    // between them are moved up in blocks: a large crowd's list holds thousands of people, and
    // looking at every one after each death was a visible part of its step.
    private readonly List<GameObject> deadObjects = new();
    private static readonly Comparison<GameObject> ByCreation = (a, b) => a.creationIndex.CompareTo(b.creationIndex);

    private void DropDestroyedObjects()
    {
        deadObjects.Sort(ByCreation);
        var all = CollectionsMarshal.AsSpan(objects);
        var (kept, read) = (-1, 0);
        var previous = -1;
        foreach (var dead in deadObjects)
        {
            if (dead.creationIndex == previous) continue; // marked twice: under a parent destroyed after it
            previous = dead.creationIndex;
            var at = FirstMadeFrom(all, read, dead.creationIndex);
            if (at == all.Length || all[at] != dead) continue; // not in the list: nothing to drop
            if (kept < 0) kept = at;
            else
            {
                all[read..at].CopyTo(all[kept..]);
                kept += at - read;
            }
            read = at + 1;
        }
        deadObjects.Clear();
        if (kept < 0) return;
        all[read..].CopyTo(all[kept..]);
        kept += all.Length - read;
        objects.RemoveRange(kept, objects.Count - kept);
    }

    private static int FirstMadeFrom(ReadOnlySpan<GameObject> all, int from, int creationIndex)
    {
        var (lo, hi) = (from, all.Length);
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (all[mid].creationIndex < creationIndex) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    // Teardown walks copies (a step it runs may change the lists), borrowed rather than made:
    // people die every few frames, and each death used to leave three arrays behind.
    private static T[] Snapshot<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        var copy = ArrayPool<T>.Shared.Rent(count);
        for (var i = 0; i < count; i++) copy[i] = list[i];
        return copy;
    }

    private void TearDown(GameObject o)
    {
        var children = Snapshot(o.transform.Children, out var childCount);
        for (var i = 0; i < childCount; i++) TearDown(children[i].gameObject);
        ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        var components = Snapshot(o.Components, out var componentCount);
        for (var i = 0; i < componentCount; i++) TearDown(components[i]);
        ArrayPool<Component>.Shared.Return(components, clearArray: true);
        o.transform.Parent?.DetachChild(o.transform);
    }

    private void TearDown(Component c)
    {
        if (c.gameObject.Components.Contains(c))
        {
            if (c.created)
            {
                DisableNow(c);
                c.OnDestroy();
            }
            c.gameObject.RemoveComponent(c);
        }
    }

    private void StopSequencesOf(Component c)
    {
        foreach (var s in sequences)
            if (s.owner == c) s.Kill();
    }

    // ---- search ----

    /// <summary>The first present component of type T on an active object (or any, with <paramref name="includeInactive"/>), in creation order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            o.GetComponents(found);
        }
        return found;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.tag == tag) return o;
        return null;
    }

    // ---- copies ----

    /// <summary>A deep copy of a template object made by its registered factory (see <see cref="Template"/>).</summary>
    public GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, GameObject? parent = null)
    {
        var o = template.Build(this);
        if (parent is not null) o.transform.SetParent(parent.transform, keepWorld: false);
        o.transform.Position = position;
        o.transform.Rotation = rotation;
        return o;
    }

    /// <summary>A copy of the template under <paramref name="parent"/>, keeping the placement the template gives it.</summary>
    public GameObject Instantiate(Template template, GameObject parent)
    {
        var o = template.Build(this);
        o.transform.SetParent(parent.transform, keepWorld: false);
        return o;
    }

    // ---- sequences and timers ----

    internal Sequence StartSequence(Component owner, IEnumerator routine)
    {
        var s = new Sequence(owner, routine);
        if (owner.IsDestroyed || !owner.gameObject.ActiveInHierarchy)
        {
            s.Kill(); // an inactive object cannot run sequences
            return s;
        }
        var prev = current;
        current = this;
        try
        {
            if (s.Advance(Time)) sequences.Add(s);
        }
        finally { current = prev; }
        return s;
    }

    internal RepeatingTimer StartTimer(Component owner, Action action, float delay, float period)
    {
        var t = new RepeatingTimer(owner, action, Time.Time + delay, period);
        timers.Add(t);
        return t;
    }

    // ---- the frame ----

    private bool inFrame;

    /// <summary>
    /// Runs one frame of <paramref name="realSeconds"/> wall time: first-active steps, physics steps,
    /// frame steps, timers, sequences, late steps, end-of-frame sequences, destruction, then any
    /// requested scene load.
    /// </summary>
    public void Step(float realSeconds)
    {
        if (StepClock is { } clock) stepBegan = clock();
        var prev = current;
        current = this;
        inFrame = true;
        try
        {
            var real = Math.Max(0f, realSeconds);
            var clamped = Math.Min(real, Time.maximumDeltaTime);
            Time.FrameCount++;
            Time.UnscaledDeltaTime = clamped;
            Time.RealTime += clamped;
            var scaled = clamped * Math.Max(0f, Time.timeScale);
            Time.DeltaTime = scaled;

            RunStarts();

            fixedAccumulator += scaled;
            var fixedDt = Time.fixedDeltaTime;
            while (fixedDt > 0 && fixedAccumulator >= fixedDt - 1e-7)
            {
                fixedAccumulator -= fixedDt;
                fixedClock += fixedDt;
                Time.InFixedStep = true;
                Time.DeltaTime = fixedDt;
                Time.Time = fixedClock;
                fixedList.Run(this);
                Time.InFixedStep = false;
                Time.DeltaTime = scaled;
                ResumeSequences(Sequence.Phase.Fixed);
            }
            // Frame steps see game time advanced by whole frames, so waits are not quantised to physics steps.
            frameClock += scaled;
            Time.Time = frameClock;

            foreach (var stage in beforeFrameStages) stage(this);
            frameList.Run(this);
            RunTimers();
            ResumeSequences(Sequence.Phase.NextFrame);
            lateList.Run(this);
            ResumeSequences(Sequence.Phase.EndOfFrame);
            foreach (var stage in endOfFrameStages) stage(this);
        }
        finally
        {
            inFrame = false;
            FlushDestroyed();
            sequences.RemoveAll(s => !s.IsRunning);
            timers.RemoveAll(t => !t.IsRunning || t.owner.IsDestroyed);
            current = prev ?? this;
        }
        if (pendingScene is { } name)
        {
            pendingScene = null;
            DoLoad(name);
        }
    }

    private double frameClock;
    private double fixedClock;

    private void RunStarts()
    {
        // Components enabled during a start step start in the same pass.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            c.startQueued = false;
            if (c.IsDestroyed || c.started) continue;
            if (!c.IsActiveAndEnabled) continue; // re-queued by the next enable
            c.started = true;
            c.OnStart();
            fixedList.Add(c);
            frameList.Add(c);
            lateList.Add(c);
        }
        pendingStart.Clear();
    }

    /// <summary>Repeating-timer calls the last frame made: a measurement tells the passes' frames from the others by it.</summary>
    public int TimerCallsLastFrame { get; private set; }

    private void RunTimers()
    {
        var now = Time.Time;
        var calls = 0;
        for (var i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            if (!t.IsRunning || t.owner.IsDestroyed) continue;
            if (!t.owner.gameObject.ActiveInHierarchy) continue;
            var guard = 0;
            while (t.IsRunning && !t.owner.IsDestroyed && t.next <= now + 1e-9 && guard++ < 8)
            {
                t.next = t.period > 0 ? t.next + t.period : now + 1e-6;
                calls++;
                t.action();
            }
        }
        TimerCallsLastFrame = calls;
    }

    private void ResumeSequences(Sequence.Phase phase)
    {
        for (var i = 0; i < sequences.Count; i++)
        {
            var s = sequences[i];
            if (!s.IsRunning) continue;
            if (s.owner.IsDestroyed || !s.owner.gameObject.ActiveInHierarchy) { s.Kill(); continue; }
            var due = phase switch
            {
                Sequence.Phase.Fixed => s.phase == Sequence.Phase.Fixed,
                Sequence.Phase.EndOfFrame => s.phase == Sequence.Phase.EndOfFrame,
                _ => (s.phase == Sequence.Phase.NextFrame && s.resumedFrame < Time.FrameCount)
                     || (s.phase == Sequence.Phase.GameTime && Time.Time >= s.until - 1e-9)
                     || (s.phase == Sequence.Phase.RealTime && Time.RealTime >= s.until - 1e-9),
            };
            if (!due) continue;
            if (phase == Sequence.Phase.EndOfFrame && s.resumedFrame == Time.FrameCount && s.phase != Sequence.Phase.EndOfFrame) continue;
            s.Advance(Time);
        }
    }

    /// <summary>The components of one step, in the order they started; absent ones are dropped lazily.</summary>
    private sealed class PhaseList(string method)
    {
        // Which of the three steps each component type overrides, worked out once per type for
        // every runtime in the process: people start every few frames.
        private static readonly ConcurrentDictionary<Type, int> OverriddenSteps = new();
        private readonly List<Component> items = new();
        private readonly int step = method switch
        {
            nameof(Component.OnFixedStep) => 0,
            nameof(Component.OnFrame) => 1,
            _ => 2,
        };

        public void Add(Component c)
        {
            if ((OverriddenSteps.GetOrAdd(c.GetType(), StepsOverriddenBy) & (1 << step)) != 0) items.Add(c);
        }

        public void Run(Runtime rt)
        {
            var kept = step switch
            {
                0 => RunPass<FixedStep>(),
                1 => RunPass<FrameStep>(),
                _ => RunPass<LateStep>(),
            };
            if (kept < items.Count) items.RemoveRange(kept, items.Count - kept);
        }

        // Components added during the pass wait for the next one: the span is of the list as
        // the pass began (only the start of a frame adds, and a growing list leaves it whole).
        // The absent are dropped as the pass meets them, closing up the rest in order: a large
        // crowd loses people every frame, and a second sweep met every component again. One
        // destroyed after its turn goes at the next pass; it never runs either way.
        // A struct per step has the compiler write one loop for each, making its one call
        // directly: the step is not chosen again for every component.
        private int RunPass<TStep>() where TStep : struct, IStep
        {
            var span = CollectionsMarshal.AsSpan(items);
            var kept = 0;
            for (var i = 0; i < span.Length; i++)
            {
                var c = span[i];
                if (c.IsDestroyed) continue;
                if (kept != i) span[kept] = c;
                kept++;
                if (c.IsActiveAndEnabled) TStep.Run(c);
            }
            return kept;
        }

        private interface IStep
        {
            static abstract void Run(Component c);
        }

        private readonly struct FixedStep : IStep
        {
            public static void Run(Component c) => c.OnFixedStep();
        }

        private readonly struct FrameStep : IStep
        {
            public static void Run(Component c) => c.OnFrame();
        }

        private readonly struct LateStep : IStep
        {
            public static void Run(Component c) => c.OnLateFrame();
        }

        private static int StepsOverriddenBy(Type type) =>
            (Overrides(type, nameof(Component.OnFixedStep)) ? 1 : 0)
            | (Overrides(type, nameof(Component.OnFrame)) ? 2 : 0)
            | (Overrides(type, nameof(Component.OnLateFrame)) ? 4 : 0);

        private static bool Overrides(Type type, string name)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            return m is not null && m.DeclaringType != typeof(Component);
        }
    }
}
