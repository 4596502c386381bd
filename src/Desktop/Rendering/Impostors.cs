using System.Numerics;
using Raylib_cs;
using Piper.Engine.Assets;
using PiperMesh = Piper.Engine.Assets.Mesh;
using PiperMaterial = Piper.Engine.Assets.Material;

namespace Piper.Desktop.Rendering;

/// <summary>
/// Where a picture of a pose sits in an atlas and how big it stands in the world. Pure
/// arithmetic, no GL, so the choice of picture can be checked without a window.
/// </summary>
public readonly struct ImpostorLayout
{
    /// <summary>Pictures per pose, one every 45 degrees the person is turned from the camera.</summary>
    public const int Directions = 8;

    /// <summary>Half the picture's width and height in metres, for a person at scale 1.</summary>
    public readonly float halfWidth, halfHeight;

    /// <summary>Height of the picture's middle above the feet, at scale 1.</summary>
    public readonly float middle;

    public readonly int cellWidth, cellHeight, rows;

    /// <summary>
    /// For each picture (row by row, eight a row) the part of its cell the person fills, as
    /// offsets from the picture's middle along the camera's right and up at scale 1:
    /// left, right, bottom, top. A quad spans only that, so no pixel is filled for empty texels.
    /// </summary>
    private readonly Vector4[] extents;

    public Vector4 Extent(int row, int direction) => extents[row * Directions + direction];

    /// <summary>
    /// The smallest picture that holds every pose turned every way, seen along the camera's
    /// <paramref name="cameraUp"/> and <paramref name="cameraRight"/>, centred on the feet's
    /// axis at <see cref="middle"/>; every texel spent outside the person is a pixel filled for nothing.
    /// </summary>
    public ImpostorLayout(IReadOnlyList<PiperMesh> poses, Vector3 cameraRight, Vector3 cameraUp, float cameraYaw, int cellHeight)
    {
        float across = 0, low = float.MaxValue, high = float.MinValue;
        var tight = new Vector4[poses.Count * Directions];
        for (var d = 0; d < Directions; d++)
        {
            var turn = Matrix4x4.CreateRotationY(YawOf(d, cameraYaw));
            for (var row = 0; row < poses.Count; row++)
            {
                var box = new Vector4(float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
                foreach (var p in poses[row].Positions)
                {
                    var q = Vector3.Transform(p, turn);
                    var r = Vector3.Dot(q, cameraRight);
                    var u = Vector3.Dot(q, cameraUp);
                    box = new Vector4(MathF.Min(box.X, r), MathF.Max(box.Y, r), MathF.Min(box.Z, u), MathF.Max(box.W, u));
                }
                tight[row * Directions + d] = box;
                across = MathF.Max(across, MathF.Max(-box.X, box.Y));
                low = MathF.Min(low, box.Z);
                high = MathF.Max(high, box.W);
            }
        }
        // A texel of room round the edge, so the filter never reads across into the next picture.
        var margin = 1f + 2f / cellHeight;
        halfWidth = across * margin;
        halfHeight = (high - low) / 2 * margin;
        // The picture's middle lies on the feet's axis, this far up it, so the centre projects where it should.
        middle = (high + low) / 2 / MathF.Max(cameraUp.Y, 1e-3f);
        this.cellHeight = cellHeight;
        cellWidth = Math.Max(4, (int)MathF.Ceiling(cellHeight * halfWidth / halfHeight));
        rows = poses.Count;
        // Each picture's own box, about the picture's middle, grown by a texel and kept inside its cell.
        var centre = (high + low) / 2;
        var texelAcross = 2 * halfWidth / cellWidth;
        var texelUp = 2 * halfHeight / cellHeight;
        extents = new Vector4[tight.Length];
        for (var i = 0; i < tight.Length; i++)
        {
            var b = tight[i];
            extents[i] = new Vector4(
                MathF.Max(-halfWidth, b.X - texelAcross), MathF.Min(halfWidth, b.Y + texelAcross),
                MathF.Max(-halfHeight, b.Z - centre - texelUp), MathF.Min(halfHeight, b.W - centre + texelUp));
        }
    }

    public int Width => Directions * cellWidth;
    public int Height => rows * cellHeight;

    /// <summary>Yaw about +y of a world matrix: 0 faces +z.</summary>
    public static float Yaw(in Matrix4x4 world) => MathF.Atan2(world.M31, world.M33);

    /// <summary>The picture for a person turned <paramref name="yaw"/> while the camera faces <paramref name="cameraYaw"/>: the nearest of the eight.</summary>
    public static int Direction(float yaw, float cameraYaw)
    {
        var steps = (int)MathF.Round((yaw - cameraYaw) / (MathF.Tau / Directions));
        return ((steps % Directions) + Directions) % Directions;
    }

    /// <summary>The yaw a person is shown at in picture <paramref name="direction"/>.</summary>
    public static float YawOf(int direction, float cameraYaw) => cameraYaw + direction * MathF.Tau / Directions;
}

/// <summary>
/// Pictures of people's key poses, taken with the match camera's own turn and light, drawn as
/// one camera-facing quad a person once they are small on screen. Software GL pays for every
/// triangle it sets up, about the same for a one-pixel triangle as for a big one, so at the
/// size of a crowd seen from afar two triangles with a picture cost far less than fifty with
/// colours, and look like the person (the picture is the near model itself). One atlas per look
/// and material, made the first time it is wanted, a couple a frame.
/// </summary>
internal sealed class Impostors : IDisposable
{
    private sealed class Atlas
    {
        public required RenderTexture2D target;
        public required ImpostorLayout layout;
        public readonly List<Vector3> positions = new();
        public readonly List<Vector2> uvs = new();
        public uint vao, positionBuffer, uvBuffer, indexBuffer;
        public int capacity;

        /// <summary>People handed to this atlas this frame.</summary>
        public int wanted;
    }

    /// <summary>Quads one atlas draws a frame at most (16-bit indices): far more people of one look than a screen holds.</summary>
    public const int MaxQuads = 16383;

    private readonly Dictionary<(SkinnedMesh look, int material), Atlas> atlases = new();
    private readonly Dictionary<(SkinnedMesh look, int material), PiperMaterial> pending = new();
    private readonly Shader shader;
    private readonly int mvpLocation, fogColorLocation, fogParamsLocation, textureLocation;
    private readonly int positionLocation, uvLocation;
    private Quaternion takenWith;
    private int steadyFrames;
    private ushort[] quadIndices = [];
    private int[] order = [];
    private float[] distances = [];

    /// <summary>Texels of a picture's height.</summary>
    public int cellHeight = 112;

    /// <summary>Atlases made in one frame at most, so a new crowd costs no long frame.</summary>
    public int bakesPerFrame = 2;

    public Impostors()
    {
        shader = Raylib.LoadShaderFromMemory(Shaders.ImpostorVertex, Shaders.ImpostorFragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The impostor shader did not compile on this graphics driver.");
        mvpLocation = Raylib.GetShaderLocation(shader, "mvp");
        fogColorLocation = Raylib.GetShaderLocation(shader, "fogColor");
        fogParamsLocation = Raylib.GetShaderLocation(shader, "fogParams");
        textureLocation = Raylib.GetShaderLocation(shader, "pictures");
        positionLocation = Raylib.GetShaderLocationAttrib(shader, "vertexPosition");
        uvLocation = Raylib.GetShaderLocationAttrib(shader, "vertexTexCoord");
    }

    /// <summary>Whether the look's pictures are ready; if not, asks for them to be taken.</summary>
    public bool Ready(SkinnedMesh look, PiperMaterial material)
    {
        // Past what one call can hold, the rest of the look's people are drawn as meshes.
        if (atlases.TryGetValue((look, material.Id), out var atlas)) return atlas.wanted++ < MaxQuads;
        // While the camera turns, pictures would be thrown away as soon as taken.
        if (steadyFrames > 0) pending.TryAdd((look, material.Id), material);
        return false;
    }

    /// <summary>
    /// Takes the pictures asked for, a few looks at a time. Pictures taken with another camera
    /// turn are thrown away first: they would show people from the wrong side.
    /// </summary>
    public void Bake(Renderer renderer, in RenderCamera camera, in RenderLight light)
    {
        foreach (var a in atlases.Values) a.wanted = 0;
        if (Quaternion.Dot(takenWith, camera.rotation) is var d && MathF.Abs(d) < 0.99999f)
        {
            DisposeAtlases();
            pending.Clear();
            takenWith = camera.rotation;
            steadyFrames = 0;
            return;
        }
        steadyFrames++;
        for (var baked = 0; baked < bakesPerFrame && pending.Count > 0; baked++)
        {
            var (key, material) = pending.First();
            pending.Remove(key);
            if (!atlases.ContainsKey(key)) atlases[key] = Take(renderer, key.look, material, camera, light, cellHeight);
        }
    }

    private static Atlas Take(Renderer renderer, SkinnedMesh look, PiperMaterial material, in RenderCamera camera, in RenderLight light, int cellHeight)
    {
        var forward = camera.Forward;
        var cameraYaw = MathF.Atan2(forward.X, forward.Z);
        var layout = new ImpostorLayout(look.AllPoses, Right(camera), camera.Up, cameraYaw, cellHeight);
        var target = Raylib.LoadRenderTexture(layout.Width, layout.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var depth = 0f;
        foreach (var pose in look.AllPoses) depth = MathF.Max(depth, (pose.BoundsMax - pose.BoundsMin).Length());
        // Nearly parallel rays: a narrow view from far off, the planes hugging the person.
        const float fov = 1f;
        var distance = layout.halfHeight / MathF.Tan(fov * MathF.PI / 360f);
        var middle = new Vector3(0, layout.middle, 0);
        var shot = new RenderCamera(middle - forward * distance, camera.rotation, fov, distance - 2 * depth, distance + 2 * depth);
        var list = new RenderList();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        for (var row = 0; row < layout.rows; row++)
        {
            for (var direction = 0; direction < ImpostorLayout.Directions; direction++)
            {
                list.Clear();
                list.Add(look.AllPoses[row], material, Matrix4x4.CreateRotationY(ImpostorLayout.YawOf(direction, cameraYaw)));
                Rlgl.Viewport(direction * layout.cellWidth, row * layout.cellHeight, layout.cellWidth, layout.cellHeight);
                renderer.DrawPicture(list, shot, light, layout.cellWidth, layout.cellHeight);
            }
        }
        Raylib.EndTextureMode();
        return new Atlas { target = target, layout = layout };
    }

    /// <summary>Draws the frame's impostors: one call per look, after the solid things.</summary>
    public unsafe int Draw(IReadOnlyList<ImpostorItem> items, in RenderCamera camera, in Matrix4x4 mvp, Vector3 fogColor, Vector3 fogParams)
    {
        if (items.Count == 0) return 0;
        foreach (var a in atlases.Values)
        {
            a.positions.Clear();
            a.uvs.Clear();
        }
        var right = Right(camera);
        var up = camera.Up;
        var forward = camera.Forward;
        var cameraYaw = MathF.Atan2(forward.X, forward.Z);
        // Nearest first, so the pictures behind fail the depth test before they are shaded.
        if (order.Length < items.Count)
        {
            order = new int[items.Count * 2];
            distances = new float[items.Count * 2];
        }
        for (var i = 0; i < items.Count; i++)
        {
            order[i] = i;
            var w = items[i].world;
            distances[i] = Vector3.DistanceSquared(new Vector3(w.M41, w.M42, w.M43), camera.position);
        }
        Array.Sort(distances, order, 0, items.Count);
        for (var k = 0; k < items.Count; k++)
        {
            var item = items[order[k]];
            if (!atlases.TryGetValue((item.pose.Owner!, item.material.Id), out var atlas)) continue;
            var l = atlas.layout;
            var w = item.world;
            var scale = new Vector3(w.M11, w.M12, w.M13).Length();
            var centre = new Vector3(w.M41, w.M42, w.M43) + Vector3.UnitY * (l.middle * scale);
            var column = ImpostorLayout.Direction(ImpostorLayout.Yaw(w), cameraYaw);
            var row = item.pose.PoseIndex;
            var e = l.Extent(row, column);
            var left = right * (e.X * scale);
            var rightEdge = right * (e.Y * scale);
            var bottom = up * (e.Z * scale);
            var top = up * (e.W * scale);
            atlas.positions.Add(centre + left + bottom);
            atlas.positions.Add(centre + rightEdge + bottom);
            atlas.positions.Add(centre + rightEdge + top);
            atlas.positions.Add(centre + left + top);
            // Offsets across the cell, from its middle, as fractions of the whole atlas.
            var cu = (column + 0.5f) / ImpostorLayout.Directions;
            var cv = (row + 0.5f) / l.rows;
            var su = 1f / (ImpostorLayout.Directions * 2 * l.halfWidth);
            var sv = 1f / (l.rows * 2 * l.halfHeight);
            float u0 = cu + e.X * su, u1 = cu + e.Y * su, v0 = cv + e.Z * sv, v1 = cv + e.W * sv;
            atlas.uvs.Add(new Vector2(u0, v0));
            atlas.uvs.Add(new Vector2(u1, v0));
            atlas.uvs.Add(new Vector2(u1, v1));
            atlas.uvs.Add(new Vector2(u0, v1));
        }
        var calls = 0;
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(mvpLocation, mvp);
        if (fogColorLocation >= 0) Rlgl.SetUniform(fogColorLocation, &fogColor, (int)ShaderUniformDataType.Vec3, 1);
        if (fogParamsLocation >= 0) Rlgl.SetUniform(fogParamsLocation, &fogParams, (int)ShaderUniformDataType.Vec3, 1);
        foreach (var a in atlases.Values)
        {
            if (a.positions.Count == 0) continue;
            Upload(a);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(a.target.Texture.Id);
            var slot = 0;
            if (textureLocation >= 0) Rlgl.SetUniform(textureLocation, &slot, (int)ShaderUniformDataType.Int, 1);
            Rlgl.EnableVertexArray(a.vao);
            Rlgl.DrawVertexArrayElements(0, a.positions.Count / 4 * 6, null);
            Rlgl.DisableVertexArray();
            calls++;
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        return calls;
    }

    private static Vector3 Right(in RenderCamera camera) => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, camera.rotation));

    private unsafe void Upload(Atlas a)
    {
        var quads = a.positions.Count / 4;
        if (quads > a.capacity)
        {
            FreeBuffers(a);
            a.capacity = Math.Min(MaxQuads, (int)BitOperations.RoundUpToPowerOf2((uint)quads));
            if (quadIndices.Length < a.capacity * 6)
            {
                quadIndices = new ushort[a.capacity * 6];
                for (var q = 0; q < a.capacity; q++)
                {
                    var b = (ushort)(4 * q);
                    quadIndices[6 * q] = b;
                    quadIndices[6 * q + 1] = (ushort)(b + 1);
                    quadIndices[6 * q + 2] = (ushort)(b + 2);
                    quadIndices[6 * q + 3] = b;
                    quadIndices[6 * q + 4] = (ushort)(b + 2);
                    quadIndices[6 * q + 5] = (ushort)(b + 3);
                }
            }
            a.vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(a.vao);
            a.positionBuffer = Rlgl.LoadVertexBuffer(null, a.capacity * 4 * 12, true);
            Rlgl.SetVertexAttribute((uint)positionLocation, 3, 0x1406, false, 0, 0);
            Rlgl.EnableVertexAttribute((uint)positionLocation);
            a.uvBuffer = Rlgl.LoadVertexBuffer(null, a.capacity * 4 * 8, true);
            Rlgl.SetVertexAttribute((uint)uvLocation, 2, 0x1406, false, 0, 0);
            Rlgl.EnableVertexAttribute((uint)uvLocation);
            fixed (ushort* i = quadIndices) a.indexBuffer = Rlgl.LoadVertexBufferElement(i, a.capacity * 6 * 2, false);
            Rlgl.DisableVertexArray();
        }
        var positions = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(a.positions);
        var uvs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(a.uvs);
        fixed (Vector3* p = positions) Rlgl.UpdateVertexBuffer(a.positionBuffer, p, positions.Length * 12, 0);
        fixed (Vector2* t = uvs) Rlgl.UpdateVertexBuffer(a.uvBuffer, t, uvs.Length * 8, 0);
        Rlgl.DisableVertexBuffer();
    }

    private static void FreeBuffers(Atlas a)
    {
        if (a.vao == 0) return;
        Rlgl.UnloadVertexBuffer(a.positionBuffer);
        Rlgl.UnloadVertexBuffer(a.uvBuffer);
        Rlgl.UnloadVertexBuffer(a.indexBuffer);
        Rlgl.UnloadVertexArray(a.vao);
        a.vao = 0;
        a.capacity = 0;
    }

    private void DisposeAtlases()
    {
        foreach (var a in atlases.Values)
        {
            FreeBuffers(a);
            Raylib.UnloadRenderTexture(a.target);
        }
        atlases.Clear();
    }

    /// <summary>Lets go of the pictures of a look that will not be drawn again.</summary>
    public void Forget(PiperMesh mesh)
    {
        if (mesh.Owner is not { } look) return;
        foreach (var key in atlases.Keys.Where(k => k.look == look).ToList())
        {
            FreeBuffers(atlases[key]);
            Raylib.UnloadRenderTexture(atlases[key].target);
            atlases.Remove(key);
        }
    }

    public void Dispose()
    {
        DisposeAtlases();
        Raylib.UnloadShader(shader);
    }
}
