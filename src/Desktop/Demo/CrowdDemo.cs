/*
 * Builds a repeatable city and crowd from a seed, moves it by time steps and writes it out as a
 * list of things to draw. The constructor places the walkers first, then picks labels from them,
 * scatters the puffs and lays the city, all from one random generator, so the order of these steps
 * decides the layout. Update only advances angles, strides and ages; Fill turns the current state
 * into meshes, labels and particles without changing it. The crowd's radius ties the parts
 * together: it sets which blocks stay open and how far back the camera stands.
 */
using System.Numerics;
using Piper.Desktop.Rendering;
using Piper.Engine.Assets;

namespace Piper.Desktop.Demo;

/// <summary>
/// A stand-in scene for measuring the renderer before the game exists: a small city block,
/// a plaza and a crowd of people walking in circles. Everything moves on the time it is given,
/// so a headless run and a windowed run step the same way.
/// </summary>
internal sealed class CrowdDemo
{
    /// <summary>
    /// Distance between block centres, road included: 30 - 8 leaves a block 22 wide, and seven of
    /// them make a city from -105 to 105.
    /// </summary>
    private const float BlockPitch = 30f;
    private const float RoadWidth = 8f;
    private const int BlocksPerSide = 7;

    private struct Walker
    {
        /// <summary>
        /// Index into both CrowdShirts and people; 0 to 3 are the named crowds and 4 the neutrals.
        /// </summary>
        public int crowd;
        public Vector2 center;
        public float radius;
        public float angle;
        /// <summary>
        /// Radians a second; the sign is the way round the circle, which Fill also needs for the
        /// facing.
        /// </summary>
        public float angularSpeed;
        /// <summary>
        /// Phase of the running pose, counted in whole cycles and left to grow past 1.
        /// </summary>
        public float stride;
    }

    private readonly Walker[] walkers;
    private readonly SkinnedMesh[] people;
    private readonly Material white = new("demo white", Color4.White);
    /// <summary>
    /// Fill draws these in list order, so the position of an entry matters.
    /// </summary>
    private readonly List<(Mesh mesh, Material material, Matrix4x4 world)> statics = new();
    private readonly (int walker, string text, Color4 color)[] labels;
    private readonly Random random;
    private readonly Vector3[] puffOrigins;
    /// <summary>
    /// Share of its life each puff has lived, from 0 to 1.
    /// </summary>
    private readonly float[] puffAges;
    private readonly float crowdRadius;
    private float time;

    public static readonly Color4[] CrowdShirts =
    {
        Color4.FromBytes(70, 130, 220),
        Color4.FromBytes(220, 80, 70),
        Color4.FromBytes(90, 180, 100),
        Color4.FromBytes(240, 180, 60),
        Color4.FromBytes(205, 200, 190),
    };

    /// <summary>
    /// One name fewer than there are shirts, so the neutrals at index 4 never get a label.
    /// </summary>
    private static readonly string[] crowdNames = { "Вы", "Бот «Орлы»", "Бот «Ёжики»", "Бот «Шмели»" };

    public int PersonCount => walkers.Length;

    public CrowdDemo(int peopleCount, int seed)
    {
        random = new Random(seed);
        // One mesh per shirt, shared by all walkers of that crowd, so the order must stay that of
        // CrowdShirts.
        people = CrowdShirts.Select((c, i) => DemoMeshes.Person($"person {i}", c)).ToArray();
        // The square root keeps the ground per person constant as the crowd grows: 400 people get
        // a radius of 12.4. Up to 93 people the minimum of 6 applies.
        crowdRadius = MathF.Max(6f, MathF.Sqrt(peopleCount) * 0.62f);
        walkers = new Walker[peopleCount];
        for (var i = 0; i < walkers.Length; i++)
        {
            // Even spread over the disc, with a crowd per quarter and neutrals mixed through.
            var r = crowdRadius * MathF.Sqrt((float)random.NextDouble());
            var a = (float)random.NextDouble() * MathF.Tau;
            // An angle of 2 gives 2 / 1.57 = 1.27, so quarter 1. The modulo matters at the top
            // end: a draw that rounds up to a full turn wraps to 0 instead of giving quarter 4,
            // the neutrals.
            var quarter = (int)(((a + MathF.Tau) % MathF.Tau) / (MathF.Tau / 4));
            walkers[i] = new Walker
            {
                crowd = random.NextDouble() < 0.2 ? 4 : quarter,
                center = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r,
                radius = 1.2f + (float)random.NextDouble() * 2.5f,
                angle = (float)random.NextDouble() * MathF.Tau,
                angularSpeed = (random.NextDouble() < 0.5 ? -1 : 1) * (0.35f + (float)random.NextDouble() * 0.4f),
                stride = (float)random.NextDouble(),
            };
        }
        labels = BuildLabels();
        // Random starting ages keep the puffs from rising and vanishing all at once.
        puffOrigins = new Vector3[48];
        puffAges = new float[puffOrigins.Length];
        for (var i = 0; i < puffOrigins.Length; i++)
        {
            var a = (float)random.NextDouble() * MathF.Tau;
            puffOrigins[i] = new Vector3(MathF.Cos(a) * 0.25f, 1.9f, MathF.Sin(a) * 0.25f);
            puffAges[i] = (float)random.NextDouble();
        }
        // Must follow the setting of crowdRadius, which IsPlaza reads.
        BuildCity();
    }

    private (int, string, Color4)[] BuildLabels()
    {
        var list = new List<(int, string, Color4)>();
        for (var crowd = 0; crowd < crowdNames.Length; crowd++)
        {
            // The first walker found carries the crowd's label; a crowd that drew no walkers is
            // left out.
            var index = Array.FindIndex(walkers, w => w.crowd == crowd);
            if (index >= 0) list.Add((index, crowdNames[crowd], Color4.Lerp(CrowdShirts[crowd], Color4.White, 0.45f)));
        }
        return list.ToArray();
    }

    private void BuildCity()
    {
        var asphalt = Color4.FromBytes(86, 90, 98);
        var pavement = Color4.FromBytes(196, 190, 178);
        var grass = Color4.FromBytes(128, 172, 96);
        var plaza = Color4.FromBytes(214, 204, 186);
        var stripe = Color4.FromBytes(230, 230, 220);
        var ground = new MeshBuilder();
        var half = BlockPitch * BlocksPerSide / 2f;
        const float margin = 40f;
        const float kerb = 1.5f;
        var block = BlockPitch - RoadWidth;
        // Lay the ground as a grid of cells that never overlap: each pixel is filled once.
        var cuts = new List<float> { -half - margin };
        // Four cuts a block: its edge, the inner side of the pavement, and the same on the far
        // side. Block 0 gives -101, -99.5, -80.5 and -79. The city is square, so one list serves
        // both axes.
        for (var b = 0; b < BlocksPerSide; b++)
        {
            var x0 = -half + BlockPitch * b + RoadWidth / 2;
            cuts.AddRange([x0, x0 + kerb, x0 + block - kerb, x0 + block]);
        }
        cuts.Add(half + margin);
        Color4 Kind(float x, float z)
        {
            float u = (x + half) / BlockPitch, v = (z + half) / BlockPitch;
            // Must come before the casts, which round towards zero and would put -0.5 in block 0.
            if (u < 0 || v < 0 || u >= BlocksPerSide || v >= BlocksPerSide) return asphalt;
            var (bu, bv) = ((int)u, (int)v);
            // Offset from the block's own edge; negative or beyond 22 means road. For x = -100.25,
            // u is 0.158 and lu is 4.75 - 4 = 0.75, less than the kerb, so pavement.
            var lu = (u - bu) * BlockPitch - RoadWidth / 2;
            var lv = (v - bv) * BlockPitch - RoadWidth / 2;
            if (lu < 0 || lv < 0 || lu > block || lv > block) return asphalt;
            if (lu < kerb || lv < kerb || lu > block - kerb || lv > block - kerb) return pavement;
            // Tests the block's centre, as the building loop below does, so plaza ground and
            // missing buildings always agree.
            return IsPlaza(-half + BlockPitch * (bu + 0.5f), -half + BlockPitch * (bv + 0.5f)) ? plaza : grass;
        }
        // The cuts lie on every border between kinds of ground, so a cell's middle speaks for the
        // whole cell.
        for (var i = 0; i + 1 < cuts.Count; i++)
        for (var j = 0; j + 1 < cuts.Count; j++)
            ground.Ground(cuts[i], cuts[j], cuts[i + 1], cuts[j + 1], 0f, Kind((cuts[i] + cuts[i + 1]) / 2, (cuts[j] + cuts[j + 1]) / 2));
        var buildings = Enumerable.Range(0, 5).Select(i => DemoMeshes.Building(2 + i)).ToArray();
        var tree = DemoMeshes.Tree();
        var tints = new[]
        {
            Color4.FromBytes(236, 214, 190), Color4.FromBytes(210, 222, 236), Color4.FromBytes(240, 200, 190),
            Color4.FromBytes(220, 232, 206), Color4.FromBytes(238, 230, 200), Color4.FromBytes(226, 210, 232),
        };
        var buildingMaterials = tints.Select((t, i) => new Material($"building {i}", t)).ToArray();
        for (var bx = 0; bx < BlocksPerSide; bx++)
        for (var bz = 0; bz < BlocksPerSide; bz++)
        {
            var cx = -half + BlockPitch * (bx + 0.5f);
            var cz = -half + BlockPitch * (bz + 0.5f);
            var x0 = cx - block / 2;
            var z0 = cz - block / 2;
            // With seven blocks a side, index 3 is centred on the origin; an even number would
            // have no such block.
            var centre = bx == BlocksPerSide / 2 && bz == BlocksPerSide / 2;
            // Dashed centre lines along the road east and north of this block.
            for (var d = 0; d < 5; d++)
            {
                // Dashes of 3 every 6 fill the pitch of 30 exactly, so the rhythm carries on
                // across crossings. The height of 0.01 keeps them from flickering against the
                // ground.
                ground.Ground(x0 + block + RoadWidth / 2 - 0.12f, z0 + d * 6f, x0 + block + RoadWidth / 2 + 0.12f, z0 + d * 6f + 3f, 0.01f, stripe);
                ground.Ground(x0 + d * 6f, z0 + block + RoadWidth / 2 - 0.12f, x0 + d * 6f + 3f, z0 + block + RoadWidth / 2 + 0.12f, 0.01f, stripe);
            }
            if (IsPlaza(cx, cz))
            {
                if (centre) statics.Add((DemoMeshes.Fountain(), white, Matrix4x4.CreateTranslation(cx, 0f, cz)));
                continue;
            }
            // Two to four buildings per block, each a scaled instance of a shared storey mesh.
            var count = 2 + random.Next(3);
            for (var k = 0; k < count; k++)
            {
                var w = 6f + (float)random.NextDouble() * 4f;
                var d = 6f + (float)random.NextDouble() * 4f;
                // k picks the corner: its low bit the side in x, the next the side in z. With w =
                // 8 the centre is at 6.5 or 15.5 from the block's edge, which leaves 2.5 free on
                // either side.
                var px = x0 + 2.5f + w / 2 + (k % 2) * (block - 5f - w);
                var pz = z0 + 2.5f + d / 2 + (k / 2) * (block - 5f - d);
                var mesh = buildings[random.Next(buildings.Length)];
                // Scaled before it is moved, or the position would be stretched too. Height is
                // left as the mesh has it.
                statics.Add((mesh, buildingMaterials[random.Next(buildingMaterials.Length)], Matrix4x4.CreateScale(w, 1f, d) * Matrix4x4.CreateTranslation(px, 0f, pz)));
            }
            var tx = cx + ((float)random.NextDouble() - 0.5f) * 4f;
            var tz = cz + ((float)random.NextDouble() - 0.5f) * 4f;
            statics.Add((tree, white, Matrix4x4.CreateRotationY((float)random.NextDouble()) * Matrix4x4.CreateTranslation(tx, 0f, tz)));
        }
        // The ground goes last: drawn after the buildings and people, most of it fails the depth test cheaply.
        statics.Add((ground.Build("city ground"), white, Matrix4x4.Identity));
    }

    /// <summary>
    /// Compares the near edge of the block's cell with the crowd's reach. Walkers circle up to 3.7
    /// outside crowdRadius, so the 4 keeps them clear of buildings. A radius of 6 opens only the
    /// middle block; 12.4 opens the eight around it as well, since 30 - 15 is less than 16.4.
    /// </summary>
    private bool IsPlaza(float cx, float cz) =>
        MathF.Max(MathF.Abs(cx), MathF.Abs(cz)) - BlockPitch / 2 < crowdRadius + 4f;

    public void Update(float dt)
    {
        time += dt;
        for (var i = 0; i < walkers.Length; i++)
        {
            // Walker is a struct, so without ref the changes would go to a copy.
            ref var w = ref walkers[i];
            w.angle += w.angularSpeed * dt;
            // Distance walked along the circle over 1.6 units a cycle, so the legs keep pace with
            // the ground. At 0.5 rad/s and radius 3.2 that is one cycle a second.
            w.stride += MathF.Abs(w.angularSpeed) * w.radius * dt / 1.6f;
        }
        for (var i = 0; i < puffAges.Length; i++)
        {
            puffAges[i] += dt / 2.2f;
            // Subtracting instead of resetting to 0 keeps the puffs' spacing in time. One
            // subtraction is enough for steps of up to 2.2 seconds.
            if (puffAges[i] >= 1f) puffAges[i] -= 1f;
        }
    }

    private Vector3 Position(in Walker w) =>
        new(w.center.X + MathF.Cos(w.angle) * w.radius, 0f, w.center.Y + MathF.Sin(w.angle) * w.radius);

    public void Fill(RenderList list)
    {
        list.Clear();
        foreach (var w in walkers)
        {
            var p = Position(w);
            // Facing along the circle: the tangent direction, turned to match the way round it goes.
            var yaw = -w.angle + (w.angularSpeed > 0 ? 0f : MathF.PI);
            var mesh = people[w.crowd].Pose("Run", w.stride);
            // At -angle the rotation turns +Z into (-sin, cos), the direction of travel for a
            // growing angle, so the person mesh has to face +Z.
            list.Add(mesh, white, Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p));
        }
        foreach (var (mesh, material, world) in statics) list.Add(mesh, material, world);
        foreach (var (walker, text, color) in labels)
            list.AddLabel(Position(walkers[walker]) + new Vector3(0, 2.2f, 0), text, color, 0.7f);
        for (var i = 0; i < puffOrigins.Length; i++)
        {
            var age = puffAges[i];
            // Spreads outwards from 0.25 to 1.75 over a puff's life, while the height below climbs
            // from 1.9 to about 2.17 at a third of it and falls to 1.1.
            var drift = puffOrigins[i] * (1f + age * 6f);
            list.AddParticle(new Vector3(drift.X, 1.9f + age * 1.6f - age * age * 2.4f, drift.Z), new Color4(0.85f, 0.93f, 1f, 0.7f), 0.45f + age * 0.5f, age);
        }
    }

    /// <summary>A high three-quarter view that keeps the whole crowd in frame.</summary>
    public RenderCamera Camera(float aspect)
    {
        // A view narrower than 1.2 to 1 pulls the camera back in proportion: an aspect of 0.6
        // doubles the crowd's term. The aspect must be above zero.
        var distance = MathF.Max(22f, crowdRadius * 1.9f / MathF.Min(1f, aspect / 1.2f));
        // Swings a quarter radian to either side, once in about 42 seconds.
        var sway = MathF.Sin(time * 0.15f) * 0.25f;
        var eye = new Vector3(MathF.Sin(sway) * distance * 0.75f, distance * 0.78f, -MathF.Cos(sway) * distance * 0.75f);
        return RenderCamera.LookAt(eye, new Vector3(0, 0, crowdRadius * 0.08f), 50f, 0.5f, 400f);
    }

    public static RenderLight Light => new(new Vector3(-0.45f, -1f, 0.55f), new Color4(0.74f, 0.7f, 0.62f), new Color4(0.4f, 0.44f, 0.52f));
}
