namespace Piper.Engine.Assets;

/// <summary>
/// An animated mesh as a set of key poses. Software GL cannot afford per-vertex skinning
/// for a thousand people, so an animation is a short loop of whole-mesh poses: the renderer
/// picks the pose from the animation state and draws every person in that pose with one
/// instanced call. A clip with a single pose is a still.
/// </summary>
public sealed class SkinnedMesh
{
    private Dictionary<string, Mesh[]> clips = new();
    private List<Mesh> poses = new();
    private Mesh? rest;

    // Set until the poses are made: a headless match hands its models round and never looks at them.
    private Func<SkinnedMesh>? make;
    private readonly Lock making = new();

    public string Name { get; }

    /// <summary>Pose shown when no clip matches.</summary>
    public Mesh Rest
    {
        get
        {
            Build();
            return rest!;
        }
    }

    public SkinnedMesh(string name, Mesh rest)
    {
        Name = name;
        this.rest = rest;
        Adopt(rest);
    }

    private SkinnedMesh(string name, Func<SkinnedMesh> make)
    {
        Name = name;
        this.make = make;
    }

    /// <summary>
    /// A model whose poses are made by <paramref name="make"/> the first time anything reads
    /// them (from any thread, once). It owns the poses made just as if they had been made here.
    /// </summary>
    public static SkinnedMesh Deferred(string name, Func<SkinnedMesh> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        return new SkinnedMesh(name, make);
    }

    /// <summary>Whether the poses exist yet (a deferred model's are made on first read).</summary>
    public bool IsBuilt => Volatile.Read(ref make) is null;

    /// <summary>Makes a deferred model's poses now; nothing for one that has them.</summary>
    public void Build()
    {
        if (Volatile.Read(ref make) is null) return;
        lock (making)
        {
            if (make is not { } pending) return;
            var made = pending();
            if (made.make is not null) made.Build();
            rest = made.rest;
            clips = made.clips;
            poses = made.poses;
            foreach (var pose in poses)
                if (pose.Owner == made) pose.Owner = this;
            Volatile.Write(ref make, null);
        }
    }

    /// <summary>Every pose of every clip and the rest pose, each once; a pose it owns has its place here as <see cref="Mesh.PoseIndex"/>.</summary>
    public IReadOnlyList<Mesh> AllPoses
    {
        get
        {
            Build();
            return poses;
        }
    }

    private void Adopt(Mesh pose)
    {
        if (pose.Owner == this) return;
        // A pose shared by several models belongs to none of them: a picture of it would
        // show one model's person for another's.
        if (pose.Owner is not null || pose.Shared)
        {
            pose.Owner = null;
            pose.PoseIndex = -1;
            pose.Shared = true;
        }
        else
        {
            pose.Owner = this;
            pose.PoseIndex = poses.Count;
        }
        if (!poses.Contains(pose)) poses.Add(pose);
    }

    public IReadOnlyDictionary<string, Mesh[]> Clips
    {
        get
        {
            Build();
            return clips;
        }
    }

    /// <summary>Adds a looping clip ("Idle", "Run", "Dance"); poses are evenly spaced over one loop.</summary>
    public SkinnedMesh WithClip(string clip, params Mesh[] poses)
    {
        if (poses.Length == 0) throw new ArgumentException("a clip needs at least one pose", nameof(poses));
        Build();
        foreach (var pose in poses) Adopt(pose);
        clips[clip] = poses;
        return this;
    }

    /// <summary>The pose of a clip at a normalized time (any real number; the clip loops).</summary>
    public Mesh Pose(string clip, float normalizedTime)
    {
        Build();
        if (!clips.TryGetValue(clip, out var poses)) return rest!;
        var t = normalizedTime - MathF.Floor(normalizedTime);
        var i = (int)(t * poses.Length);
        return poses[Math.Clamp(i, 0, poses.Length - 1)];
    }

    public override string ToString() => $"SkinnedMesh {Name}";
}
