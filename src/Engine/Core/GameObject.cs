using System.Runtime.CompilerServices;

namespace Piper.Engine.Core;

/// <summary>
/// A thing in the scene: a name, a tag, an active flag, a place in the hierarchy and a
/// list of components. Created into the current <see cref="Runtime"/>; the runtime owns it.
/// </summary>
public sealed class GameObject : SceneEntity
{
    private readonly List<Component> components = new();

    // The last few lookups by type. A found component stays the first of its type until the list
    // changes or it is destroyed (nothing before it can start to match: types do not change and
    // destruction is for good); a miss stays a miss until the list changes.
    // Kept in the object rather than in arrays of its own: a large crowd's people come and go by
    // the thousand, and every one of them was looked up.
    // Each type beside its answer, so a hit reads one stretch of the object.
    private const int CachedLookups = 6;
    private Lookups cached;
    private int cacheNext;

    private struct Lookup
    {
        public Type? type;
        public Component? found;
    }

    [InlineArray(CachedLookups)]
    private struct Lookups
    {
        private Lookup first;
    }
    private bool activeSelf = true;

    public string name;
    public string tag = "Untagged";
    public readonly Transform transform;
    public Runtime Runtime { get; }

    /// <summary>Kept alive across scene loads (the runtime's survivors).</summary>
    public bool SurvivesLoad { get; internal set; }

    internal int creationIndex;

    public GameObject(string name, GameObject? parent = null) : this(Runtime.Current, name, parent) { }

    public GameObject(Runtime runtime, string name, GameObject? parent = null)
    {
        Runtime = runtime;
        this.name = name;
        transform = new Transform(this);
        runtime.Register(this);
        if (parent is not null) transform.SetParent(parent.transform, keepWorld: false);
        ActiveInHierarchy = ComputeActive();
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent up the chain.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => components;

    internal List<Component> ComponentList => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component");
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object {name}");
        c.gameObject = this;
        components.Add(c);
        ForgetLookups();
        Runtime.OnComponentAdded(c);
    }

    /// <summary>The first present component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var slot = -1;
        for (var i = 0; i < CachedLookups; i++)
        {
            if (!ReferenceEquals(cached[i].type, typeof(T))) continue;
            var hit = cached[i].found;
            if (hit is null) return null;
            if (!hit.IsDestroyed) return Unsafe.As<T>(hit);
            slot = i; // destroyed since: look again
            break;
        }
        Component? found = null;
        foreach (var c in components)
        {
            if (c is T && !c.IsDestroyed)
            {
                found = c;
                break;
            }
        }
        Remember(typeof(T), found, slot);
        return Unsafe.As<T>(found);
    }

    private void Remember(Type type, Component? found, int slot)
    {
        if (slot < 0)
        {
            slot = cacheNext;
            cacheNext = (cacheNext + 1) % CachedLookups;
        }
        cached[slot] = new Lookup { type = type, found = found };
    }

    private void ForgetLookups()
    {
        ((Span<Lookup>)cached).Clear();
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>This object's component or the first found depth-first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in transform.Children)
        {
            if (child.gameObject.IsDestroyed) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object and its children: absent at once, torn down at the end of the frame.</summary>
    public void Destroy() => Runtime.Destroy(this);

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        ForgetLookups();
    }

    internal void OnParentChanged() => RefreshActive();

    private bool ComputeActive() => activeSelf && (transform.Parent is null || transform.Parent.gameObject.ActiveInHierarchy);

    private void RefreshActive()
    {
        var now = ComputeActive();
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            Runtime.OnActiveChanged(this, now);
        }
        foreach (var child in transform.Children.ToArray())
            child.gameObject.RefreshActive();
    }

    public override string ToString() => IsDestroyed ? $"{name} (destroyed)" : name;
}
