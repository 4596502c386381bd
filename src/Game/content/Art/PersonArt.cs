/*
 * Builds low-poly people as sets of ready-posed meshes, with no bones: each key pose is a whole
 * mesh of its own. Create checks the look and calls Clip once per animation; Clip asks a pose
 * function for joint angles, then has BuildCoarse and Build turn the same angles into a distant
 * and a near mesh. Both size the body with DimsOf and turn angles into matrices with UpperBody and
 * Limb, so the two levels of detail move alike. Parts go through a MeshBuilder made for that one
 * mesh, whose transform scopes nest like joints and whose paint stays set until the next Paint
 * call. Grounding comes last, once every part is in.
 */
using System.Numerics;
using Piper.Engine.Assets;

namespace Piper.Game.Content.Art;

/// <summary>Joint angles (radians) and offsets of one key pose. Positive swings go forward (+z).</summary>
public struct BodyPose
{
    public float lean;      // upper body pitched forward about the hips
    public float sway;      // upper body rolled toward the person's left (+x)
    public float twist;     // upper body turned about y
    /// <summary>
    /// Added to the chest height, so shoulders, arms, neck and head rise with it while the hips and
    /// legs stay put.
    /// </summary>
    public float breathe;   // chest rise in units
    public float nod;       // head pitched forward
    public float legL, legR;
    /// <summary>
    /// Positive means away from the body on both sides; Build negates the right-hand value, because
    /// Limb rolls toward +x.
    /// </summary>
    public float legOutL, legOutR;
    public float footL, footR;  // toe raised
    public float armL, armR;
    public float armOutL, armOutR;
    /// <summary>
    /// Zero is a straight arm; a positive bend brings the forearm forward within the upper arm's
    /// own space.
    /// </summary>
    public float elbowL, elbowR;
}

/// <summary>
/// A stylised person about 1.8 tall, standing on y = 0 and facing +z, its left at +x.
/// The head is oversized on purpose: from the high game camera the head, hair and shoulders
/// are what make a person read as a person. Faces that are buried in another part or only
/// ever seen from below are left out to keep a crowd of a thousand affordable.
/// </summary>
public static class PersonArt
{
    public const int IdlePoses = 2;
    /// <summary>
    /// RunPose divides one full stride by this count, so changing it resamples the same stride more
    /// finely or coarsely.
    /// </summary>
    public const int RunPoses = 6;
    /// <summary>
    /// DancePose holds four distinct poses and repeats them beyond that, so a higher count only
    /// replays them.
    /// </summary>
    public const int DancePoses = 4;

    /// <summary>
    /// Lengths are in mesh units, but limb is a multiplier on arm and leg thickness: Broad legs are
    /// 0.165 * 1.18, about 0.195 wide at the top. legLength is also the hip height.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Plain data: its members are read like fields, camelCase.")]
    private readonly record struct Dims(
        float legLength, float torsoLength, float shoulderWidth, float hipWidth, float depth,
        float limb, float head);

    /// <summary>
    /// The last arm serves Average and would also take any undefined value, which is why Create
    /// rejects those first.
    /// </summary>
    private static Dims DimsOf(BodyBuild build) => build switch
    {
        BodyBuild.Slim => new(0.80f, 0.56f, 0.40f, 0.31f, 0.19f, 0.85f, 0.32f),
        BodyBuild.Broad => new(0.78f, 0.60f, 0.56f, 0.40f, 0.26f, 1.18f, 0.34f),
        BodyBuild.Round => new(0.72f, 0.60f, 0.48f, 0.50f, 0.32f, 1.08f, 0.34f),
        BodyBuild.Tall => new(0.88f, 0.60f, 0.44f, 0.33f, 0.21f, 0.92f, 0.32f),
        _ => new(0.78f, 0.58f, 0.46f, 0.36f, 0.22f, 1.00f, 0.33f),
    };

    /// <summary>The animated model: "Idle" (breathing), "Run" (a stride each way), "Dance" (arms up, sway).</summary>
    public static SkinnedMesh Create(string name, PersonLook look)
    {
        // All checks run before any mesh is built. An undefined hair or hat would otherwise match
        // no case in Head and simply draw nothing, hiding the mistake.
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(look);
        if (!Enum.IsDefined(look.build)) throw new ArgumentOutOfRangeException(nameof(look), look.build, "no such body build");
        if (!Enum.IsDefined(look.hair)) throw new ArgumentOutOfRangeException(nameof(look), look.hair, "no such hair style");
        if (!Enum.IsDefined(look.hat)) throw new ArgumentOutOfRangeException(nameof(look), look.hat, "no such headwear");
        var idle = Clip(name, "Idle", look, IdlePoses, IdlePose);
        var run = Clip(name, "Run", look, RunPoses, RunPose);
        var dance = Clip(name, "Dance", look, DancePoses, DancePose);
        // The first idle pose doubles as the model's base mesh; it is the same Mesh object that
        // opens the Idle clip.
        return new SkinnedMesh(name, idle[0])
            .WithClip("Idle", idle)
            .WithClip("Run", run)
            .WithClip("Dance", dance);
    }

    private static Mesh[] Clip(string name, string clip, PersonLook look, int count, Func<int, BodyPose> pose)
    {
        // A pose moves points but never decides which faces are added, so all near meshes of one
        // look have the same vertex count and order, and so do the coarse ones. Keep branches on
        // pose values out of the builders to preserve that.
        var poses = new Mesh[count];
        for (var i = 0; i < count; i++)
        {
            var p = pose(i);
            // The coarse mesh must exist first, because Build hands it to the near mesh as that
            // mesh is created.
            var coarse = BuildCoarse($"{name}.{clip}{i}.coarse", look, p);
            poses[i] = Build($"{name}.{clip}{i}", look, p, coarse);
        }
        return poses;
    }

    /// <summary>
    /// Even poses are the breath out, odd ones the breath in, so the clip alternates between two
    /// shapes.
    /// </summary>
    public static BodyPose IdlePose(int i)
    {
        var inhale = i % 2 == 1;
        return new BodyPose
        {
            breathe = inhale ? 0.018f : 0f,
            nod = inhale ? -0.04f : 0.02f,
            armOutL = inhale ? 0.12f : 0.08f,
            armOutR = inhale ? 0.12f : 0.08f,
            elbowL = 0.12f,
            elbowR = 0.12f,
            armL = 0.04f,
            armR = 0.04f,
        };
    }

    public static BodyPose RunPose(int i)
    {
        // With six poses the phases are 60 degrees apart and miss the peak of the sine: the
        // furthest leg swing is 0.6 * 0.866, about 0.52. Poses 1 and 2 share that swing, but the
        // left foot goes from +0.2 to -0.2, which tells them apart.
        var phase = i * MathF.Tau / RunPoses;
        var s = MathF.Sin(phase);
        // Arms trail the legs a little, and the toe lifts on the forward swing and points on the push-off,
        // so the two halves of the stride are not mirror copies of each other.
        var arm = MathF.Sin(phase - 0.35f);
        // The nod of -0.12 takes back part of the 0.2 lean, so the face is pitched only about 0.08
        // forward and keeps looking ahead.
        return new BodyPose
        {
            lean = 0.2f,
            twist = -0.12f * s,
            nod = -0.12f,
            legL = 0.6f * s,
            legR = -0.6f * s,
            footL = 0.4f * MathF.Cos(phase),
            footR = -0.4f * MathF.Cos(phase),
            // Arms swing against the legs, elbows bent like a runner's.
            armL = -0.75f * arm + 0.15f,
            armR = 0.75f * arm + 0.15f,
            armOutL = 0.14f,
            armOutR = 0.14f,
            elbowL = 1.35f + 0.25f * arm,
            elbowR = 1.35f - 0.25f * arm,
        };
    }

    public static BodyPose DancePose(int i)
    {
        // Outward arm angles in radians from hanging straight down: 2.75 is about 158 degrees,
        // nearly overhead, and 1.45 is just below level.
        const float up = 2.75f, wave = 1.45f;
        return (i % 4) switch
        {
            0 => new BodyPose { armOutL = up, armOutR = up, elbowL = 0.3f, elbowR = 0.3f, sway = 0.14f, legOutR = 0.22f },
            1 => new BodyPose { armOutL = up + 0.2f, armOutR = wave, elbowR = 1.2f, twist = 0.3f, lean = -0.06f, legL = 0.25f },
            2 => new BodyPose { armOutL = up, armOutR = up, elbowL = 0.3f, elbowR = 0.3f, sway = -0.14f, legOutL = 0.22f },
            _ => new BodyPose { armOutL = wave, armOutR = up + 0.2f, elbowL = 1.2f, twist = -0.3f, lean = -0.06f, legR = 0.25f },
        };
    }

    /// <summary>One key pose of the near model: about a hundred triangles.</summary>
    public static Mesh Build(string name, PersonLook look, BodyPose pose, Mesh? coarse = null)
    {
        var d = DimsOf(look.build);
        var b = new MeshBuilder();
        var hipY = d.legLength;
        // Sets the leg's outer side just inside the hip. For Average, 0.18 - 0.085 = 0.095 with a
        // half width of 0.0825 puts the leg between 0.0125 and 0.1775, leaving a narrow gap
        // between the two legs.
        var legX = d.hipWidth / 2 - 0.085f * d.limb;

        // Legs are added outside the upper-body scope, so lean, sway and twist leave them where
        // they are.
        Leg(b, look, d, new Vector3(legX, hipY, 0), pose.legL, pose.legOutL, pose.footL);
        Leg(b, look, d, new Vector3(-legX, hipY, 0), pose.legR, -pose.legOutR, pose.footR);

        using (b.Push(UpperBody(pose, hipY)))
        {
            var chestTop = hipY + d.torsoLength + pose.breathe;
            // The torso starts below the hip while the legs reach 0.04 above it; this overlap
            // hides the open tops of the legs and the missing underside of the torso.
            var torsoBottom = hipY - 0.05f;
            b.Paint(look.shirt).TaperedBox(torsoBottom, chestTop, Vector2.Zero,
                new Vector2(d.hipWidth, d.depth), new Vector2(d.shoulderWidth, d.depth * 1.05f), faces: BoxFaces.NoBottom);

            if (look.chestStripe)
            {
                var t0 = 0.52f;
                var t1 = 0.66f;
                // W and D repeat the torso's own taper at fraction t of its height, plus 0.012 in
                // all, so the band stands 0.006 proud on each side. For Average at t = 0.52 the
                // torso is 0.412 wide and the band 0.424. Change the torso's taper and these must
                // follow.
                float W(float t) => d.hipWidth + (d.shoulderWidth - d.hipWidth) * t + 0.012f;
                float D(float t) => d.depth * (1 + 0.05f * t) + 0.012f;
                var y0 = torsoBottom + (chestTop - torsoBottom) * t0;
                var y1 = torsoBottom + (chestTop - torsoBottom) * t1;
                b.Paint(look.accent).TaperedBox(y0, y1, Vector2.Zero, new Vector2(W(t0), D(t0)), new Vector2(W(t1), D(t1)),
                    faces: BoxFaces.Sides);
            }

            if (look.backpack)
            {
                // The pack sinks 0.01 into the back, so its front face is buried and left out.
                var z = -d.depth / 2;
                b.Paint(look.accent).Box(new Vector3(-0.15f, hipY + 0.12f, z - 0.14f), new Vector3(0.15f, chestTop - 0.06f, z + 0.01f),
                    BoxFaces.All & ~BoxFaces.Front);
            }

            // The arm's half width is 0.06 * limb, so an offset of 0.05 * limb tucks its inner
            // side slightly into the torso and leaves no gap at the shoulder.
            var shoulderX = d.shoulderWidth / 2 + 0.05f * d.limb;
            var shoulderY = chestTop - 0.06f;
            Arm(b, look, d, new Vector3(shoulderX, shoulderY, 0), pose.armL, pose.armOutL, pose.elbowL);
            Arm(b, look, d, new Vector3(-shoulderX, shoulderY, 0), pose.armR, -pose.armOutR, pose.elbowR);

            var neckY = chestTop + 0.015f;
            // The nod pivots at the base of the head and nests inside the upper-body scope, so it
            // adds to the lean rather than replacing it.
            using (b.Push(Matrix4x4.CreateRotationX(pose.nod, new Vector3(0, neckY, 0))))
                Head(b, look, d, neckY);
        }

        // Swung legs and tilted shoes change the lowest point from pose to pose, so each mesh is
        // shifted as a whole to touch y = 0. Parts added after this call would miss the shift.
        b.Ground();
        return b.Build(name, coarse);
    }

    private static Matrix4x4 UpperBody(BodyPose pose, float hipY)
    {
        var hip = new Vector3(0, hipY, 0);
        // The leftmost matrix acts first: twist about the upright spine, then sway, then lean.
        // With lean last, the body pitches straight along z however far it is twisted; put first,
        // the twist would swing the lean off to one side.
        return Matrix4x4.CreateRotationY(pose.twist, hip)
            * Matrix4x4.CreateRotationZ(pose.sway, hip)
            * Matrix4x4.CreateRotationX(pose.lean, hip);
    }

    /// <summary>
    /// Parts are described with the joint at the origin, so both rotations must come before the
    /// move to the pivot.
    /// </summary>
    private static Matrix4x4 Limb(Vector3 pivot, float swing, float outward) =>
        // Limbs hang along -y: a negative pitch brings the far end forward, a roll toward +x lifts the left side out.
        Matrix4x4.CreateRotationX(-swing) * Matrix4x4.CreateRotationZ(outward) * Matrix4x4.CreateTranslation(pivot);

    private static void Leg(MeshBuilder b, PersonLook look, Dims d, Vector3 hip, float swing, float outward, float foot)
    {
        using var _ = b.Push(Limb(hip, swing, outward));
        var len = d.legLength;
        var w = 0.165f * d.limb;
        b.Paint(look.trousers).TaperedBox(-len + 0.08f, 0.04f, Vector2.Zero,
            new Vector2(w * 0.8f, w * 0.85f), new Vector2(w, w * 1.1f), faces: BoxFaces.Sides);
        var shoeW = w * 0.95f + 0.01f;
        // The ankle sits 0.05 above the sole, inside the leg's space, so the shoe follows the leg.
        // The shoe rises 0.03 past the trouser end and hides its open bottom. Both scopes last to
        // the end of the method and close in reverse order, as the transform stack requires.
        using var __ = b.Push(Matrix4x4.CreateRotationX(-foot, new Vector3(0, -len + 0.05f, 0)));
        b.Paint(look.shoes).Box(new Vector3(-shoeW / 2, -len, -0.09f), new Vector3(shoeW / 2, -len + 0.11f, 0.17f), BoxFaces.NoBottom);
    }

    private static void Arm(MeshBuilder b, PersonLook look, Dims d, Vector3 shoulder, float swing, float outward, float elbow)
    {
        using var _ = b.Push(Limb(shoulder, swing, outward));
        var w = 0.12f * d.limb;
        var upper = 0.3f;
        b.Paint(look.shirt).TaperedBox(-upper, 0.03f, Vector2.Zero, new Vector2(w * 0.9f, w * 0.9f), new Vector2(w, w),
            faces: BoxFaces.Sides);
        // The elbow lies 0.28 below the shoulder and the forearm starts 0.02 above it, inside the
        // sleeve, so its top face is left out.
        using var __ = b.Push(Matrix4x4.CreateRotationX(-elbow) * Matrix4x4.CreateTranslation(0, -upper + 0.02f, 0));
        var fw = w * 0.85f;
        b.Paint(look.longSleeves ? look.shirt : look.skin).TaperedBox(-0.3f, 0.02f, Vector2.Zero,
            new Vector2(fw * 0.95f, fw * 1.05f), new Vector2(fw, fw), faces: BoxFaces.NoTop);
        // A bare forearm is already skin and needs no separate hand; a sleeved one gets a hand
        // that starts 0.01 inside the cuff.
        if (look.longSleeves)
            b.Paint(look.skin).Box(new Vector3(-fw * 0.45f, -0.38f, -fw * 0.5f), new Vector3(fw * 0.45f, -0.29f, fw * 0.5f), BoxFaces.Sides);
    }

    private static void Head(MeshBuilder b, PersonLook look, Dims d, float neckY)
    {
        var hw = d.head;
        var hd = d.head * 0.92f;
        var hh = d.head * 1.02f;
        var top = neckY + hh;
        b.Paint(look.skin).Box(new Vector3(-hw / 2, neckY, -hd / 2), new Vector3(hw / 2, top, hd / 2), BoxFaces.NoBottom);

        // Eyes sit just proud of the face so they never flicker into it.
        var eyeY = neckY + hh * 0.48f;
        var z = hd / 2 + 0.004f;
        var e = hw * 0.075f;
        foreach (var x in new[] { -hw * 0.2f, hw * 0.2f })
            b.Paint(Palette.Black).Quad(new(x - e, eyeY - e * 1.3f, z), new(x + e, eyeY - e * 1.3f, z),
                new(x + e, eyeY + e * 1.3f, z), new(x - e, eyeY + e * 1.3f, z));

        var o = 0.016f; // hair and hats stand this far off the scalp
        // Headband and beret leave the crown of hair in place; every other hat replaces it, along
        // with the bun or mohawk that would poke through.
        var hairTopCovered = look.hat is not (Headwear.None or Headwear.Headband or Headwear.Beret);
        b.Paint(look.hairColor);
        if (look.hair != HairStyle.None && look.hair != HairStyle.Mohawk)
        {
            var fringe = look.hair == HairStyle.Afro ? 0.12f : 0.085f;
            // Only the sides, back and top puff out for an Afro; the front stays at the usual
            // offset. The deeper fringe still clears the eyes: on a 0.33 head it ends about 0.217
            // above the neck, and the eyes end at about 0.194.
            var puff = look.hair == HairStyle.Afro ? 0.07f : o;
            if (!hairTopCovered)
                b.Box(new Vector3(-hw / 2 - puff, top - fringe, -hd / 2 - puff), new Vector3(hw / 2 + puff, top + puff + 0.03f, hd / 2 + o),
                    BoxFaces.NoBottom);
            var helmet = look.hat is Headwear.HardHat or Headwear.FireHelmet;
            var backLow = look.hair switch
            {
                HairStyle.Long => neckY - 0.16f,
                HairStyle.Afro => neckY + 0.02f,
                _ => neckY + 0.07f,
            };
            // Long hair falls below the neck, behind the torso. On a Round body the back reaches
            // 0.168 and plain hair only 0.172, so the extra depth keeps the two well apart.
            var backDepth = look.hair == HairStyle.Long ? 0.05f : 0f;
            if (!helmet)
                b.Box(new Vector3(-hw / 2 - puff, backLow, -hd / 2 - puff - backDepth), new Vector3(hw / 2 + puff, top - fringe + 0.001f, -hd / 2 + 0.1f),
                    BoxFaces.Back | BoxFaces.Left | BoxFaces.Right | BoxFaces.Bottom);
        }
        switch (look.hair)
        {
            // Hangs behind the head, so unlike the bun and mohawk it is drawn under any hat.
            case HairStyle.Ponytail:
                b.Box(new Vector3(-0.045f, neckY - 0.12f, -hd / 2 - o - 0.09f), new Vector3(0.045f, top - 0.1f, -hd / 2 - o),
                    BoxFaces.Bottom | BoxFaces.Back | BoxFaces.Left | BoxFaces.Right);
                break;
            case HairStyle.Bun when !hairTopCovered:
                b.BoxOn(new Vector3(0, top + o + 0.02f, -hd * 0.18f), new Vector3(0.13f, 0.1f, 0.13f), BoxFaces.NoBottom);
                break;
            case HairStyle.Mohawk when !hairTopCovered:
                b.Box(new Vector3(-0.035f, top - 0.02f, -hd / 2 - o), new Vector3(0.035f, top + 0.14f, hd / 2 + o), BoxFaces.NoBottom);
                break;
        }

        b.Paint(look.hatColor);
        switch (look.hat)
        {
            case Headwear.Cap:
                b.Box(new Vector3(-hw / 2 - o, top - 0.07f, -hd / 2 - o), new Vector3(hw / 2 + o, top + 0.05f, hd / 2 + o), BoxFaces.NoBottom);
                // The peak starts at the face, inside the crown, so its back face is left out.
                b.Box(new Vector3(-hw * 0.42f, top - 0.07f, hd / 2), new Vector3(hw * 0.42f, top - 0.045f, hd / 2 + 0.15f),
                    BoxFaces.Top | BoxFaces.Front | BoxFaces.Left | BoxFaces.Right);
                break;
            case Headwear.HardHat:
                b.TaperedBox(top - 0.07f, top + 0.1f, Vector2.Zero, new Vector2(hw + 2 * o, hd + 2 * o), new Vector2(hw * 0.75f, hd * 0.75f),
                    faces: BoxFaces.NoBottom);
                b.Box(new Vector3(-hw / 2 - 0.05f, top - 0.075f, -hd / 2 - 0.05f), new Vector3(hw / 2 + 0.05f, top - 0.045f, hd / 2 + 0.09f),
                    BoxFaces.Top | BoxFaces.Sides);
                break;
            case Headwear.ChefHat:
                b.TaperedBox(top - 0.07f, top + 0.24f, Vector2.Zero, new Vector2(hw + 2 * o, hd + 2 * o),
                    new Vector2(hw * 1.3f, hd * 1.3f), faces: BoxFaces.NoBottom);
                break;
            case Headwear.Beanie:
                b.TaperedBox(top - 0.1f, top + 0.08f, Vector2.Zero, new Vector2(hw + 2 * o, hd + 2 * o), new Vector2(hw * 0.8f, hd * 0.8f),
                    faces: BoxFaces.NoBottom);
                // Four sides and a zero top radius make a pyramid; the 45 degree turn lines its
                // base up with the head. It starts 0.02 inside the beanie, so it needs no bottom
                // cap.
                b.Paint(look.accent).Prism(new Vector3(0, top + 0.06f, 0), 4, 0.07f, 0f, 0.1f, bottomCap: false, angle: MathF.PI / 4);
                break;
            case Headwear.FireHelmet:
                b.TaperedBox(top - 0.07f, top + 0.11f, Vector2.Zero, new Vector2(hw + 2 * o, hd + 2 * o), new Vector2(hw * 0.7f, hd * 0.85f),
                    faces: BoxFaces.NoBottom);
                // The brim reaches 0.16 behind the head but only 0.05 in front, the reverse of the
                // hard hat's forward brim.
                b.Box(new Vector3(-hw / 2 - 0.04f, top - 0.08f, -hd / 2 - 0.16f), new Vector3(hw / 2 + 0.04f, top - 0.05f, hd / 2 + 0.05f),
                    BoxFaces.Top | BoxFaces.Sides);
                break;
            case Headwear.SunHat:
                b.Box(new Vector3(-hw / 2 - o, top - 0.05f, -hd / 2 - o), new Vector3(hw / 2 + o, top + 0.08f, hd / 2 + o), BoxFaces.NoBottom);
                b.Box(new Vector3(-hw / 2 - 0.13f, top - 0.06f, -hd / 2 - 0.13f), new Vector3(hw / 2 + 0.13f, top - 0.035f, hd / 2 + 0.13f),
                    BoxFaces.Top | BoxFaces.Sides);
                break;
            case Headwear.Beret:
                // Rolls about the top of the head, which lifts the +x side and drops the -x side.
                using (b.Push(Matrix4x4.CreateRotationZ(0.18f, new Vector3(0, top, 0))))
                    b.TaperedBox(top - 0.03f, top + 0.06f, new Vector2(0.02f, 0), new Vector2(hw + 0.04f, hd + 0.04f),
                        new Vector2(hw + 0.08f, hd + 0.06f), faces: BoxFaces.NoBottom);
                break;
            case Headwear.Headband:
                // The extra 0.004 keeps the band just outside hair that lies at the normal offset,
                // so the two surfaces do not coincide.
                b.Box(new Vector3(-hw / 2 - o - 0.004f, top - 0.11f, -hd / 2 - o - 0.004f),
                    new Vector3(hw / 2 + o + 0.004f, top - 0.06f, hd / 2 + o + 0.004f), BoxFaces.Sides);
                break;
        }
    }

    /// <summary>The distant stand-in: legs, a body as wide as the arms, a head capped in hair or hat colour.</summary>
    public static Mesh BuildCoarse(string name, PersonLook look, BodyPose pose)
    {
        var d = DimsOf(look.build);
        var b = new MeshBuilder();
        var hipY = d.legLength;
        var legX = d.hipWidth / 4;
        // Two legs of this width centred on the quarter points fill the hips except for a 0.01 gap
        // in the middle.
        var w = d.hipWidth / 2 - 0.01f;
        // Only the forward swing is used; outward leg angles, feet, arms and nod are dropped, as
        // too small or absent at this detail. The whole figure comes to 36 triangles.
        foreach (var (x, swing) in new[] { (legX, pose.legL), (-legX, pose.legR) })
            using (b.Push(Limb(new Vector3(x, hipY, 0), swing, 0)))
                b.Paint(look.trousers).Box(new Vector3(-w / 2, -hipY, -w / 2), new Vector3(w / 2, 0.02f, w / 2), BoxFaces.Sides);

        using (b.Push(UpperBody(pose, hipY)))
        {
            var chestTop = hipY + d.torsoLength + pose.breathe;
            // The added width stands in for both arms, coming within 0.01 * limb per side of where
            // hanging arms end on the near model.
            var sw = d.shoulderWidth + 0.2f * d.limb;
            b.Paint(look.shirt).TaperedBox(hipY - 0.05f, chestTop, Vector2.Zero, new Vector2(d.hipWidth + 0.12f, d.depth),
                new Vector2(sw, d.depth * 1.05f), faces: BoxFaces.NoBottom);
            var hw = d.head;
            var hd = d.head * 0.92f;
            // Colours only the top face of the head; the sides stay skin. A headband is too thin
            // to count as a hat here, and a mohawk counts as bare scalp.
            var cap = look.hat switch
            {
                Headwear.None or Headwear.Headband => look.hair is HairStyle.None or HairStyle.Mohawk ? look.skin : look.hairColor,
                _ => look.hatColor,
            };
            // Extra head height for what is worn on it, so a chef's hat still stands out: on a
            // 0.33 head the box is 0.53 tall, against 0.36 bareheaded.
            var hatExtra = look.hat is Headwear.ChefHat ? 0.2f : look.hat is Headwear.None or Headwear.Headband ? 0.03f : 0.08f;
            b.Paint(look.skin).Box(new Vector3(-hw / 2, chestTop + 0.015f, -hd / 2), new Vector3(hw / 2, chestTop + 0.015f + hw + hatExtra, hd / 2),
                BoxFaces.NoBottom, cap);
        }
        // Grounded separately from the near mesh; without tilted shoes or outward legs its lowest
        // point can differ.
        b.Ground();
        return b.Build(name);
    }
}
