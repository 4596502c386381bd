namespace Piper.Engine.Assets;

/// <summary>
/// An animated mesh as a set of key poses. Software GL cannot afford per-vertex skinning
/// for a thousand people, so an animation is a short loop of whole-mesh poses: the renderer
/// picks the pose from the animation state and draws every person in that pose with one
/// instanced call. A clip with a single pose is a still.
/// </summary>
public sealed class SkinnedMesh
{
    private readonly Dictionary<string, Mesh[]> clips = new();
    private readonly List<Mesh> poses = new();

    public string Name { get; }

    /// <summary>Pose shown when no clip matches.</summary>
    public Mesh Rest { get; }

    public SkinnedMesh(string name, Mesh rest)
    {
        Name = name;
        Rest = rest;
        Adopt(rest);
    }

    /// <summary>Every pose of every clip and the rest pose, each once; a pose it owns has its place here as <see cref="Mesh.PoseIndex"/>.</summary>
    public IReadOnlyList<Mesh> AllPoses => poses;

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

    public IReadOnlyDictionary<string, Mesh[]> Clips => clips;

    /// <summary>Adds a looping clip ("Idle", "Run", "Dance"); poses are evenly spaced over one loop.</summary>
    public SkinnedMesh WithClip(string clip, params Mesh[] poses)
    {
        if (poses.Length == 0) throw new ArgumentException("a clip needs at least one pose", nameof(poses));
        foreach (var pose in poses) Adopt(pose);
        clips[clip] = poses;
        return this;
    }

    /// <summary>The pose of a clip at a normalized time (any real number; the clip loops).</summary>
    public Mesh Pose(string clip, float normalizedTime)
    {
        if (!clips.TryGetValue(clip, out var poses)) return Rest;
        var t = normalizedTime - MathF.Floor(normalizedTime);
        var i = (int)(t * poses.Length);
        return poses[Math.Clamp(i, 0, poses.Length - 1)];
    }

    public override string ToString() => $"SkinnedMesh {Name}";
}
