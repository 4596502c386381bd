using System.Numerics;
using Piper.Desktop.Rendering;
using Piper.Engine.Animation;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Engine.Rendering;

namespace Piper.Desktop.Rendering;

/// <summary>
/// Reads the scene into a render list each frame: meshes, posed people, labels, particles.
/// It only reads; nothing in the game changes because it was drawn.
/// </summary>
public sealed class SceneWalker
{
    private readonly List<MeshRenderer> meshes = new();
    private readonly List<Person> people = new();
    private readonly List<TextMesh3D> labels = new();
    private readonly List<ParticleEffect> effects = new();
    private long scannedVersion = -1;

    /// <summary>Run clips play at this many loops per unit of speed (legs match the ground).</summary>
    public float strideRate = 0.28f;

    public void Fill(Runtime rt, RenderList list)
    {
        list.Clear();
        Rescan(rt);
        foreach (var r in meshes)
        {
            if (r.mesh is null || r.material is null || !r.IsActiveAndEnabled) continue;
            list.Add(r.mesh, r.material, r.transform.LocalToWorld);
        }
        var time = (float)rt.Time.Time;
        for (var i = 0; i < people.Count; i++)
        {
            var r = people[i].renderer;
            if (r.sharedMesh is null || r.material is null || !r.IsActiveAndEnabled) continue;
            // Moved to another parent since the scan: look its animation up again.
            if (r.transform.Parent != people[i].parent) people[i] = new Person(r);
            list.Add(Pose(people[i], time), r.material, r.transform.LocalToWorld);
        }
        AddShadows(list);
        foreach (var l in labels)
        {
            if (!l.IsActiveAndEnabled || l.text.Length == 0) continue;
            list.AddLabel(l.transform.Position, l.text, l.color, l.size);
        }
        foreach (var e in effects)
        {
            if (!e.IsActiveAndEnabled || !e.IsPlaying) continue;
            AddBurst(list, e);
        }
    }

    /// <summary>
    /// A person's renderer with the animation state and agent that drive its pose, looked up once
    /// per scan: with a thousand people the lookups cost more than the drawing list itself.
    /// </summary>
    private readonly struct Person
    {
        public readonly SkinnedMeshRenderer renderer;
        public readonly Animator? animator;
        public readonly NavAgent? agent;
        public readonly Transform? parent;

        public Person(SkinnedMeshRenderer r)
        {
            renderer = r;
            var o = r.gameObject;
            parent = o.transform.Parent;
            animator = o.GetComponent<Animator>() ?? parent?.gameObject.GetComponent<Animator>();
            agent = o.GetComponent<NavAgent>() ?? parent?.gameObject.GetComponent<NavAgent>();
        }
    }

    /// <summary>The pose a person shows: dancing, running (by the flag or by walking speed) or standing.</summary>
    private Mesh Pose(in Person person, float time)
    {
        var r = person.renderer;
        var animator = person.animator;
        var agent = person.agent;
        var phase = animator?.phaseOffset ?? 0f;
        if (animator is not null && (animator.IsInState("Dance") || animator.GetBool("Dance")))
            return r.sharedMesh!.Pose("Dance", time + phase);
        bool running;
        float speed;
        if (agent is not null && agent.AgentEnabled)
        {
            speed = agent.Velocity.Length();
            running = speed > 0.3f;
        }
        else
        {
            running = animator?.GetBool("Running") ?? false;
            speed = 6f;
        }
        return running
            ? r.sharedMesh!.Pose("Run", time * MathF.Max(1.2f, speed * strideRate * 2f) + phase)
            : r.sharedMesh!.Pose("Idle", time * 0.5f + phase);
    }

    // A soft dark disc under everyone grounds the crowd. One mesh and one see-through material,
    // so the batcher sends every disc in a single instanced call after the solid things.
    internal static readonly Mesh ShadowDisc = BuildShadowDisc();
    private static readonly Material ShadowMaterial = new("Shadow", new Color4(0.04f, 0.06f, 0.1f, 0.6f));

    /// <summary>Shadow radius for a person at scale 1, in metres.</summary>
    public float shadowRadius = 0.65f;

    // Just above the sidewalks' top, so the disc shows on the road and the paving alike.
    private const float ShadowHeight = 0.14f;

    private void AddShadows(RenderList list)
    {
        foreach (var p in people)
        {
            var r = p.renderer;
            if (r.sharedMesh is null || r.material is null || !r.IsActiveAndEnabled) continue;
            var w = r.transform.LocalToWorld;
            var scale = new Vector3(w.M11, w.M12, w.M13).Length();
            if (r.groundMark.a > 0)
            {
                // A team member's shadow is its team's disc: one disc per person either way.
                var mark = scale * markRadius;
                list.Add(MarkDisc, MarkMaterial(r.groundMark), FlatAt(mark, w.M41, w.M43));
                continue;
            }
            list.Add(ShadowDisc, ShadowMaterial, FlatAt(scale * shadowRadius, w.M41, w.M43));
        }
    }

    /// <summary>
    /// A flat disc of <paramref name="radius"/> on the ground. It is scaled in height alike:
    /// that draws the same, and its bounding sphere then is the disc's own, not a metre-high
    /// one, so it turns coarse at the size on screen it really has.
    /// </summary>
    internal static Matrix4x4 FlatAt(float radius, float x, float z) =>
        new(radius, 0, 0, 0, 0, radius, 0, 0, 0, 0, radius, 0, x, ShadowHeight, z, 1);

    /// <summary>Team disc radius for a person at scale 1, in metres: wide enough to show round the feet from the match camera.</summary>
    public float markRadius = 0.62f;

    internal static readonly Mesh MarkDisc = BuildMarkDisc();
    private readonly Dictionary<Color4, Material> markMaterials = new();

    // One material per team colour, so each team's discs still go in one instanced call.
    private Material MarkMaterial(Color4 color)
    {
        if (!markMaterials.TryGetValue(color, out var m))
        {
            m = new Material("Team mark", color with { a = 0.95f });
            markMaterials[color] = m;
        }
        return m;
    }

    /// <summary>
    /// A flat disc of radius 1: the team colour to 72% and a dark rim past it, so a green team's
    /// disc still stands out on grass and a dark one on the road.
    /// </summary>
    private static Mesh BuildMarkDisc()
    {
        const int segments = 10;
        var rim = new Color4(0.1f, 0.1f, 0.12f, 1f);
        var positions = new Vector3[1 + 3 * segments];
        var colors = new Color4[positions.Length];
        var indices = new List<ushort>();
        colors[0] = Color4.White;
        for (var i = 0; i < segments; i++)
        {
            var a = -i * MathF.Tau / segments; // clockwise seen from above, so the faces point up
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            (positions[1 + i], colors[1 + i]) = (d * 0.72f, Color4.White);
            (positions[1 + segments + i], colors[1 + segments + i]) = (d * 0.72f, rim);
            (positions[1 + 2 * segments + i], colors[1 + 2 * segments + i]) = (d, rim.WithAlpha(0.5f));
        }
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % segments;
            indices.AddRange([0, (ushort)(1 + i), (ushort)(1 + j)]);
            ushort bi = (ushort)(1 + segments + i), bj = (ushort)(1 + segments + j);
            ushort ci = (ushort)(1 + 2 * segments + i), cj = (ushort)(1 + 2 * segments + j);
            indices.AddRange([bi, ci, cj]);
            indices.AddRange([bi, cj, bj]);
        }
        var normals = Enumerable.Repeat(Vector3.UnitY, positions.Length).ToArray();
        return new Mesh("team disc", positions, normals, colors, indices.ToArray()) { Coarse = BuildCoarseMarkDisc() };
    }

    /// <summary>
    /// The team disc for people small on screen: the same colour, rim and fading edge on eight
    /// sides instead of ten and without a centre point, 22 triangles for 30. Fewer sides showed
    /// as hexagons at the size a crowd's discs have from the zoomed-out camera.
    /// </summary>
    internal static Mesh BuildCoarseMarkDisc()
    {
        const int segments = 8;
        var rim = new Color4(0.1f, 0.1f, 0.12f, 1f);
        var positions = new Vector3[3 * segments];
        var colors = new Color4[positions.Length];
        var indices = new List<ushort>();
        for (var i = 0; i < segments; i++)
        {
            var a = -i * MathF.Tau / segments; // clockwise seen from above, so the faces point up
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            (positions[i], colors[i]) = (d * 0.72f, Color4.White);
            (positions[segments + i], colors[segments + i]) = (d * 0.72f, rim);
            (positions[2 * segments + i], colors[2 * segments + i]) = (d, rim.WithAlpha(0.5f));
        }
        for (var i = 1; i + 1 < segments; i++) indices.AddRange([0, (ushort)i, (ushort)(i + 1)]);
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % segments;
            ushort bi = (ushort)(segments + i), bj = (ushort)(segments + j);
            ushort ci = (ushort)(2 * segments + i), cj = (ushort)(2 * segments + j);
            indices.AddRange([bi, ci, cj]);
            indices.AddRange([bi, cj, bj]);
        }
        var normals = Enumerable.Repeat(Vector3.UnitY, positions.Length).ToArray();
        return new Mesh("team disc, coarse", positions, normals, colors, indices.ToArray());
    }

    /// <summary>
    /// A flat disc of radius 1 facing up, dark in the middle and fading to nothing at the rim.
    /// Eight triangles: under software GL every extra blended triangle of a crowd costs.
    /// </summary>
    private static Mesh BuildShadowDisc() => SoftDisc("shadow disc", 8, BuildCoarseShadowDisc());

    /// <summary>
    /// The shadow of someone small on screen: the same soft disc on six sides, six triangles for
    /// eight. Its fading edge hides the corners; a hard-edged stand-in read as a hexagon round the
    /// feet of a crowd's outer ring.
    /// </summary>
    private static Mesh BuildCoarseShadowDisc() => SoftDisc("shadow disc, coarse", 6, null);

    private static Mesh SoftDisc(string name, int segments, Mesh? coarse)
    {
        var positions = new Vector3[1 + segments];
        var colors = new Color4[positions.Length];
        var indices = new ushort[3 * segments];
        colors[0] = Color4.White;
        for (var i = 0; i < segments; i++)
        {
            var a = -i * MathF.Tau / segments; // clockwise seen from above, so the faces point up
            positions[1 + i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            colors[1 + i] = Color4.White.WithAlpha(0f);
            indices[3 * i] = 0;
            indices[3 * i + 1] = (ushort)(1 + i);
            indices[3 * i + 2] = (ushort)(1 + (i + 1) % segments);
        }
        var normals = Enumerable.Repeat(Vector3.UnitY, positions.Length).ToArray();
        return new Mesh(name, positions, normals, colors, indices) { Coarse = coarse };
    }

    private static void AddBurst(RenderList list, ParticleEffect e)
    {
        var age = e.Age / Math.Max(0.01f, e.duration);
        for (var i = 0; i < e.count; i++)
        {
            // Fixed directions per particle index: a burst looks the same whenever it is drawn.
            var a = i * 2.399963f + e.PlayCount;
            var up = 0.35f + 0.65f * ((i * 37) % 11) / 10f;
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), up, MathF.Sin(a)));
            var travel = e.speed * e.Age * (1f - 0.5f * age);
            var p = e.Origin + dir * travel + new Vector3(0, -4.9f * e.Age * e.Age * 0.4f, 0);
            list.AddParticle(p, e.color, e.size * (1.2f - 0.5f * age), age);
        }
    }

    // Renderers come and go with people; scanning every object every frame is wasteful, so
    // the lists are rebuilt only when the scene's structure changed.
    private void Rescan(Runtime rt)
    {
        if (rt.StructureVersion == scannedVersion) return;
        scannedVersion = rt.StructureVersion;
        meshes.Clear();
        people.Clear();
        labels.Clear();
        effects.Clear();
        foreach (var o in rt.Objects)
        {
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case MeshRenderer m: meshes.Add(m); break;
                    case SkinnedMeshRenderer s: people.Add(new Person(s)); break;
                    case TextMesh3D t: labels.Add(t); break;
                    case ParticleEffect p: effects.Add(p); break;
                }
            }
        }
    }

    public static RenderCamera CameraOf(Camera c) =>
        new(c.transform.Position, c.transform.Rotation, c.fieldOfView, c.nearPlane, c.farPlane);
}
