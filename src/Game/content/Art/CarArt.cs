/*
 * Builds the traffic meshes from boxes, prisms and flat decals, each with a simpler version for
 * coarse drawing. Create is the way in: it checks the kind, lets Sedan, Van or Bus fill a
 * MeshBuilder, and attaches the mesh that Coarse makes with a builder of its own. Sedan and Van
 * share Chassis, the detailed kinds all use Wheel, and Fleet calls Create for a ready set.
 * Dimensions are repeated between Size, the detailed methods and Coarse, so a change to one has to
 * be carried to the others by hand.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Piper.Engine.Assets;

namespace Piper.Game.Content.Art;

/// <summary>
/// Size, Create and Coarse treat a kind without a case of its own as a sedan, which is how Taxi
/// gets its shape. A new kind therefore needs a case in each of them.
/// </summary>
public enum CarKind { Sedan, Taxi, Van, Bus }

/// <summary>Traffic: low-poly vehicles standing on y = 0, facing +z, centred on x and z.</summary>
public static class CarArt
{
    public static readonly Color4 Glass = Color4.FromBytes(40, 58, 80);
    public static readonly Color4 Tyre = Color4.FromBytes(30, 30, 34);
    public static readonly Color4 Hub = Color4.FromBytes(170, 174, 180);
    public static readonly Color4 Headlight = Color4.FromBytes(255, 246, 200);
    public static readonly Color4 Taillight = Color4.FromBytes(220, 30, 30);
    public static readonly Color4 Trim = Color4.FromBytes(58, 58, 64);
    public static readonly Color4 TaxiYellow = Color4.FromBytes(255, 196, 20);

    /// <summary>Body paints for ordinary cars.</summary>
    public static readonly Color4[] BodyColors =
    [
        Color4.FromBytes(210, 40, 40),
        Color4.FromBytes(40, 110, 210),
        Color4.FromBytes(240, 240, 236),
        Color4.FromBytes(70, 180, 90),
        Color4.FromBytes(250, 150, 40),
        Color4.FromBytes(120, 120, 130),
        Color4.FromBytes(150, 60, 170),
    ];

    /// <summary>Outer size (x wide, y high, z long) of each kind, for lanes and collision.</summary>
    public static Vector3 Size(CarKind kind) => kind switch
    {
        CarKind.Van => new(2.1f, 2.3f, 4.8f),
        CarKind.Bus => new(2.5f, 3.1f, 9.6f),
        _ => new(2.0f, 1.5f, 4.2f),
    };

    /// <summary>One of each kind, the ordinary cars in every body colour.</summary>
    [MethodImpl(LoadOnce.Compile)]
    public static List<Mesh> Fleet()
    {
        // Seven body colours, a taxi, two vans and a bus make eleven meshes. A colour added to
        // BodyColors adds a sedan here with no other change.
        var fleet = new List<Mesh>();
        foreach (var c in BodyColors) fleet.Add(Create(CarKind.Sedan, c));
        fleet.Add(Create(CarKind.Taxi, TaxiYellow));
        fleet.Add(Create(CarKind.Van, Color4.FromBytes(236, 236, 230)));
        fleet.Add(Create(CarKind.Van, Color4.FromBytes(60, 130, 200)));
        fleet.Add(Create(CarKind.Bus, Color4.FromBytes(230, 60, 50)));
        return fleet;
    }

    /// <summary>
    /// Makes the detailed mesh and its coarse partner under one name built from kind and paint, the
    /// partner's ending in ".coarse".
    /// </summary>
    [MethodImpl(LoadOnce.Compile)]
    public static Mesh Create(CarKind kind, Color4 body)
    {
        // A number cast to CarKind could be undefined, and the default branch below would quietly
        // draw it as a sedan.
        if (!Enum.IsDefined(kind)) throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such vehicle kind");
        var name = $"{kind}.{ColorTag(body)}";
        var b = new MeshBuilder();
        switch (kind)
        {
            case CarKind.Van: Van(b, body); break;
            case CarKind.Bus: Bus(b, body); break;
            default: Sedan(b, body, kind == CarKind.Taxi); break;
        }
        // Coarse gets the same kind and paint, so the two versions match in colour and outline
        // when one replaces the other.
        return b.Build(name, Coarse(name + ".coarse", kind, body));
    }

    /// <summary>
    /// Two hex digits each for red, green and blue. The cast drops the fraction, so a channel of
    /// 0.5 gives 127.5, then 127, then "7f". The tag stays six digits long while channels lie
    /// between 0 and 1.
    /// </summary>
    private static string ColorTag(Color4 c) => $"{(int)(c.r * 255):x2}{(int)(c.g * 255):x2}{(int)(c.b * 255):x2}";

    /// <summary>
    /// Here x is the middle of the tyre's thickness, and its sign picks the side the hub faces, so
    /// it must not be 0. For the sedan, x = 0.89 and width 0.26 put the inner face at 0.76 and the
    /// outer at 1.02, just past the body's 1.0.
    /// </summary>
    private static void Wheel(MeshBuilder b, float x, float z, float radius, float width)
    {
        // Callers stand the tyre a couple of centimetres proud of the body so it never fights the flank for depth.
        // The prism axis turns from y to x; the cap pointing away from the car carries the hub.
        // A flat of the octagon sits on the road, so the axle is a little lower than the radius.
        var outward = MathF.Sign(x);
        var inner = x - outward * width / 2;
        // The rotation stands first in the product because row vectors are transformed from left
        // to right: the prism turns about the origin, then moves to its axle. The transform holds
        // until the method returns, so tyre and hub both get it. A radius of 0.36 puts the axle at
        // about 0.333.
        using var _ = b.Push(Matrix4x4.CreateRotationZ(-outward * MathF.PI / 2) * Matrix4x4.CreateTranslation(inner, radius * MathF.Cos(MathF.PI / 8), z));
        b.Paint(Tyre).Prism(Vector3.Zero, 8, radius, radius, width, bottomCap: false, angle: MathF.PI / 8);
        // In the prism's own space y runs outward, so starting at y = width sets the hub on the
        // tyre's outer cap.
        b.Paint(Hub).Prism(new Vector3(0, width, 0), 6, radius * 0.55f, radius * 0.5f, 0.02f, bottomCap: false);
    }

    /// <summary>Lower body shared by car and van: a slab with lights, grille and bumpers.</summary>
    [MethodImpl(LoadOnce.Compile)]
    private static void Chassis(MeshBuilder b, Color4 body, float halfW, float halfL, float y0, float y1)
    {
        // The slab is slightly narrower and shorter at the bottom, so its faces lean. The corner
        // points below repeat that inset, 0.02 in x and 0.05 in z; change them together or the
        // lights leave the surface.
        b.Paint(body).TaperedBox(y0, y1, Vector2.Zero, new Vector2(halfW * 2 - 0.04f, halfL * 2 - 0.1f), new Vector2(halfW * 2, halfL * 2),
            faces: BoxFaces.NoBottom);
        // Front and back faces, counter-clockwise seen from outside, for the decals.
        var fa = new Vector3(-halfW + 0.02f, y0, halfL - 0.05f);
        var fb = new Vector3(halfW - 0.02f, y0, halfL - 0.05f);
        var fc = new Vector3(halfW, y1, halfL);
        var fd = new Vector3(-halfW, y1, halfL);
        // Decal rectangles are fractions of the face, first across and then up. On the sedan,
        // whose slab runs from 0.28 to 0.86, heights 0.55 to 0.9 put the headlights at about 0.60
        // to 0.80.
        b.Decal(fa, fb, fc, fd, 0.06f, 0.55f, 0.24f, 0.9f, Headlight);
        b.Decal(fa, fb, fc, fd, 0.76f, 0.55f, 0.94f, 0.9f, Headlight);
        b.Decal(fa, fb, fc, fd, 0.32f, 0.45f, 0.68f, 0.85f, Trim);
        // The back starts from +x, since left and right swap when the car is seen from behind.
        var ba = new Vector3(halfW - 0.02f, y0, -halfL + 0.05f);
        var bb = new Vector3(-halfW + 0.02f, y0, -halfL + 0.05f);
        var bc = new Vector3(-halfW, y1, -halfL);
        var bd = new Vector3(halfW, y1, -halfL);
        b.Decal(ba, bb, bc, bd, 0.05f, 0.6f, 0.22f, 0.9f, Taillight);
        b.Decal(ba, bb, bc, bd, 0.78f, 0.6f, 0.95f, 0.9f, Taillight);
        b.Paint(Trim);
        // The bumpers start 0.02 below the slab and stand out 0.07 past its ends, so they cover
        // the lower edge of the leaning faces.
        b.Box(new Vector3(-halfW + 0.05f, y0 - 0.02f, halfL - 0.08f), new Vector3(halfW - 0.05f, y0 + 0.16f, halfL + 0.07f), BoxFaces.NoBottom);
        b.Box(new Vector3(-halfW + 0.05f, y0 - 0.02f, -halfL - 0.07f), new Vector3(halfW - 0.05f, y0 + 0.16f, -halfL + 0.08f), BoxFaces.NoBottom);
    }

    /// <summary>Windows on the four sloped faces of a cabin built by <see cref="MeshBuilder.TaperedBox"/>.</summary>
    [MethodImpl(LoadOnce.Compile)]
    private static void CabinGlass(MeshBuilder b, float y0, float y1, Vector2 c, Vector2 bottom, Vector2 top, Vector2 shift, bool splitSides)
    {
        // The Y of these Vector2 values is the z direction. Centre, sizes and shift must be the
        // ones given to TaperedBox, because the corners are worked out again here and the panes
        // would otherwise miss the walls. The shift moves only the top corners.
        float bx = bottom.X / 2, bz = bottom.Y / 2, tx = top.X / 2, tz = top.Y / 2;
        var b0 = new Vector3(c.X - bx, y0, c.Y - bz);
        var b1 = new Vector3(c.X + bx, y0, c.Y - bz);
        var b2 = new Vector3(c.X + bx, y0, c.Y + bz);
        var b3 = new Vector3(c.X - bx, y0, c.Y + bz);
        var t0 = new Vector3(c.X + shift.X - tx, y1, c.Y + shift.Y - tz);
        var t1 = new Vector3(c.X + shift.X + tx, y1, c.Y + shift.Y - tz);
        var t2 = new Vector3(c.X + shift.X + tx, y1, c.Y + shift.Y + tz);
        var t3 = new Vector3(c.X + shift.X - tx, y1, c.Y + shift.Y + tz);
        b.Decal(b3, b2, t2, t3, 0.08f, 0.12f, 0.92f, 0.88f, Glass); // windscreen
        b.Decal(b1, b0, t0, t1, 0.1f, 0.2f, 0.9f, 0.85f, Glass);    // rear window
        if (splitSides)
        {
            // The left side is measured from back to front and the right from front to back. That
            // is why the pillar is 0.48 to 0.53 here but 0.47 to 0.52 on the right: counted from
            // the other end, both are the same place along the car.
            b.Decal(b0, b3, t3, t0, 0.06f, 0.15f, 0.48f, 0.85f, Glass);
            b.Decal(b0, b3, t3, t0, 0.53f, 0.15f, 0.94f, 0.85f, Glass);
            b.Decal(b2, b1, t1, t2, 0.06f, 0.15f, 0.47f, 0.85f, Glass);
            b.Decal(b2, b1, t1, t2, 0.52f, 0.15f, 0.94f, 0.85f, Glass);
        }
        else
        {
            b.Decal(b0, b3, t3, t0, 0.06f, 0.15f, 0.94f, 0.85f, Glass);
            b.Decal(b2, b1, t1, t2, 0.06f, 0.15f, 0.94f, 0.85f, Glass);
        }
    }

    /// <summary>
    /// Shared by sedan and taxi; the taxi adds a roof box and flank bands to the same body.
    /// </summary>
    [MethodImpl(LoadOnce.Compile)]
    private static void Sedan(MeshBuilder b, Color4 body, bool taxi)
    {
        const float halfW = 1.0f, halfL = 2.1f, wheelR = 0.36f;
        foreach (var x in new[] { -halfW + 0.11f, halfW - 0.11f })
            foreach (var z in new[] { -1.35f, 1.35f })
                Wheel(b, x, z, wheelR, 0.26f);
        Chassis(b, body, halfW, halfL, 0.28f, 0.86f);

        // The cabin's foot runs from z = -1.4 to 1.0 and its roof from -1.05 to 0.45, so the
        // windscreen slopes more than the rear window. Its base height, 0.86, is the top of the
        // chassis.
        var cabinC = new Vector2(0, -0.2f);
        var cabinBottom = new Vector2(1.84f, 2.4f);
        var cabinTop = new Vector2(1.56f, 1.5f);
        var shift = new Vector2(0, -0.1f);
        b.Paint(body).TaperedBox(0.86f, 1.42f, cabinC, cabinBottom, cabinTop, shift, BoxFaces.NoBottom);
        CabinGlass(b, 0.86f, 1.42f, cabinC, cabinBottom, cabinTop, shift, splitSides: true);

        if (taxi)
        {
            // The box stands at z = -0.3, the middle of the roof: cabin centre -0.2 plus shift
            // -0.1. Move it along with the cabin.
            b.Paint(Color4.FromBytes(250, 250, 240)).BoxOn(new Vector3(0, 1.42f, -0.3f), new Vector3(0.7f, 0.16f, 0.3f), BoxFaces.NoBottom);
            // A dark band along each flank, the way cabs are marked.
            foreach (var side in new[] { -1f, 1f })
            {
                var x = side * halfW;
                // The ends swap with the side so that the corners run counter-clockwise seen from
                // outside on both flanks.
                var a = new Vector3(x, 0.6f, side > 0 ? halfL : -halfL);
                var c = new Vector3(x, 0.72f, side > 0 ? -halfL : halfL);
                b.Decal(a, new Vector3(x, 0.6f, c.Z), c, new Vector3(x, 0.72f, a.Z), 0.1f, 0f, 0.9f, 1f, Trim, 0.02f);
            }
        }
    }

    [MethodImpl(LoadOnce.Compile)]
    private static void Van(MeshBuilder b, Color4 body)
    {
        const float halfW = 1.05f, halfL = 2.4f, wheelR = 0.4f;
        foreach (var x in new[] { -halfW + 0.12f, halfW - 0.12f })
            foreach (var z in new[] { -1.6f, 1.55f })
                Wheel(b, x, z, wheelR, 0.28f);
        Chassis(b, body, halfW, halfL, 0.3f, 1.0f);
        // Box body with a raked windscreen at the front.
        var c = new Vector2(0, -0.15f);
        // The foot spans z = -2.4 to 2.1 and the roof -2.4 to 1.4. The shift of -0.35 is half the
        // 0.7 difference in length, which keeps the back upright and puts the whole slope in the
        // windscreen; changing one length alone would tilt the back.
        var bottom = new Vector2(halfW * 2, halfL * 2 - 0.3f);
        var top = new Vector2(halfW * 2 - 0.1f, halfL * 2 - 1.0f);
        var shift = new Vector2(0, -0.35f);
        b.Paint(body).TaperedBox(1.0f, 2.3f, c, bottom, top, shift, BoxFaces.NoBottom, Color4.Lerp(body, Color4.White, 0.3f));
        float bz = bottom.Y / 2, tz = top.Y / 2;
        // These corners repeat the front face of the tapered box above, so they use the same
        // centre, sizes and shift.
        var fa = new Vector3(-halfW, 1.0f, c.Y + bz);
        var fb = new Vector3(halfW, 1.0f, c.Y + bz);
        var fc = new Vector3(top.X / 2, 2.3f, c.Y + shift.Y + tz);
        var fd = new Vector3(-top.X / 2, 2.3f, c.Y + shift.Y + tz);
        b.Decal(fa, fb, fc, fd, 0.06f, 0.15f, 0.94f, 0.85f, Glass);
        // Only the cab has side windows; the load space is blank.
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * halfW;
            // This comes to 2.0, so the window spans z = 1.1 to 1.8 at the bottom and 1.1 to 1.55
            // at the top. The slanted front edge keeps it behind the windscreen, which leans back
            // over the same height.
            var zFront = c.Y + bz - 0.1f;
            var q0 = new Vector3(x, 1.15f, zFront - 0.9f);
            var q1 = new Vector3(x, 1.15f, zFront - 0.2f);
            var q2 = new Vector3(x, 1.85f, zFront - 0.45f);
            var q3 = new Vector3(x, 1.85f, zFront - 0.9f);
            // The corners already have the window's shape, so the decal covers the full 0 to 1
            // range. The right side takes them mirrored to face outward.
            if (side < 0) b.Decal(q0, q1, q2, q3, 0, 0, 1, 1, Glass, 0.03f);
            else b.Decal(q1, q0, q3, q2, 0, 0, 1, 1, Glass, 0.03f);
        }
    }

    [MethodImpl(LoadOnce.Compile)]
    private static void Bus(MeshBuilder b, Color4 body)
    {
        // The bus is one upright box without the shared chassis, so the face corners below are
        // simply the box's corners and need no inset.
        const float halfW = 1.25f, halfL = 4.8f, wheelR = 0.5f, y0 = 0.35f, y1 = 3.1f;
        foreach (var x in new[] { -halfW + 0.14f, halfW - 0.14f })
            foreach (var z in new[] { -3.0f, 3.2f })
                Wheel(b, x, z, wheelR, 0.32f);
        b.Paint(body).Box(new Vector3(-halfW, y0, -halfL), new Vector3(halfW, y1, halfL), BoxFaces.NoBottom, Color4.FromBytes(235, 235, 235));
        var front = (a: new Vector3(-halfW, y0, halfL), b: new Vector3(halfW, y0, halfL), c: new Vector3(halfW, y1, halfL), d: new Vector3(-halfW, y1, halfL));
        b.Decal(front.a, front.b, front.c, front.d, 0.05f, 0.4f, 0.95f, 0.86f, Glass);
        b.Decal(front.a, front.b, front.c, front.d, 0.15f, 0.89f, 0.85f, 0.97f, Color4.FromBytes(250, 200, 40));
        b.Decal(front.a, front.b, front.c, front.d, 0.06f, 0.12f, 0.2f, 0.2f, Headlight);
        b.Decal(front.a, front.b, front.c, front.d, 0.8f, 0.12f, 0.94f, 0.2f, Headlight);
        var back = (a: new Vector3(halfW, y0, -halfL), b: new Vector3(-halfW, y0, -halfL), c: new Vector3(-halfW, y1, -halfL), d: new Vector3(halfW, y1, -halfL));
        b.Decal(back.a, back.b, back.c, back.d, 0.1f, 0.55f, 0.9f, 0.85f, Glass);
        b.Decal(back.a, back.b, back.c, back.d, 0.05f, 0.12f, 0.18f, 0.25f, Taillight);
        b.Decal(back.a, back.b, back.c, back.d, 0.82f, 0.12f, 0.95f, 0.25f, Taillight);
        const int panes = 6;
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * halfW;
            // Seen from outside the side runs back to front on the right (+x) and front to back on the left.
            var za = side > 0 ? halfL : -halfL;
            var s0 = new Vector3(x, y0, za);
            var s1 = new Vector3(x, y0, -za);
            var s2 = new Vector3(x, y1, -za);
            var s3 = new Vector3(x, y1, za);
            for (var i = 0; i < panes; i++)
            {
                // Six panes share 0.92 of the length, about 0.153 each, less 0.01 at either end.
                // The first runs from 0.05 to about 0.183 and the last ends at 0.95. The equal
                // margins make both sides match although they are measured from opposite ends.
                var u0 = 0.04f + i * 0.92f / panes;
                b.Decal(s0, s1, s2, s3, u0 + 0.01f, 0.5f, u0 + 0.92f / panes - 0.01f, 0.85f, Glass);
            }
            // The stripe lies at heights of about 1.18 to 1.34, below the panes, which start at
            // about 1.73.
            b.Decal(s0, s1, s2, s3, 0.02f, 0.3f, 0.98f, 0.36f, Color4.Lerp(body, Color4.White, 0.6f));
        }
    }

    /// <summary>Body, a glass-coloured cabin capped with the roof colour, and an axle block per end.</summary>
    [MethodImpl(LoadOnce.Compile)]
    private static Mesh Coarse(string name, CarKind kind, Color4 body)
    {
        var size = Size(kind);
        var b = new MeshBuilder();
        float halfW = size.X / 2, halfL = size.Z / 2;
        // Wheel radii and axle positions repeat those in Sedan, Van and Bus; if they drift apart,
        // the wheels jump when the versions swap.
        var wheelR = kind switch { CarKind.Bus => 0.5f, CarKind.Van => 0.4f, _ => 0.36f };
        var axles = kind switch { CarKind.Bus => new[] { -3.0f, 3.2f }, CarKind.Van => new[] { -1.6f, 1.55f }, _ => new[] { -1.35f, 1.35f } };
        // One block across the car replaces two wheels. It reaches 1.6 radii, 0.576 on a sedan,
        // which is above the body's underside at 0.28, so its open top is hidden. The 0.02 inset
        // keeps its sides off the flanks.
        foreach (var z in axles)
            b.Paint(Tyre).Box(new Vector3(-halfW + 0.02f, 0, z - wheelR), new Vector3(halfW - 0.02f, wheelR * 1.6f, z + wheelR), BoxFaces.Sides);
        switch (kind)
        {
            case CarKind.Bus:
                b.Paint(body).Box(new Vector3(-halfW, 0.35f, -halfL), new Vector3(halfW, size.Y, halfL), BoxFaces.NoBottom, Color4.FromBytes(235, 235, 235));
                break;
            case CarKind.Van:
                b.Paint(body).Box(new Vector3(-halfW, 0.3f, -halfL), new Vector3(halfW, 1.0f, halfL), BoxFaces.NoBottom);
                // Painting the whole cabin as glass and passing the body colour for its top saves
                // separate window decals. Foot, roof and shift are the same as in Van.
                b.Paint(Glass).TaperedBox(1.0f, size.Y, new Vector2(0, -0.15f), new Vector2(size.X, size.Z - 0.3f),
                    new Vector2(size.X - 0.1f, size.Z - 1.0f), new Vector2(0, -0.35f), BoxFaces.NoBottom, body);
                break;
            default:
                // A taxi comes here too and keeps only its paint, without roof box or bands. The
                // cabin figures are those of Sedan.
                b.Paint(body).Box(new Vector3(-halfW, 0.28f, -halfL), new Vector3(halfW, 0.86f, halfL), BoxFaces.NoBottom);
                b.Paint(Glass).TaperedBox(0.86f, 1.42f, new Vector2(0, -0.2f), new Vector2(1.84f, 2.4f), new Vector2(1.56f, 1.5f),
                    new Vector2(0, -0.1f), BoxFaces.NoBottom, body);
                break;
        }
        return b.Build(name);
    }
}
