using System.Numerics;
using Raylib_cs;
using Color4 = Piper.Engine.Assets.Color4;
using PiperMesh = Piper.Engine.Assets.Mesh;

namespace Piper.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="RenderList"/>: every (mesh, material) group goes out as one instanced call,
/// and a baked mesh (the city) as one call per run of its parts in view, because under software
/// GL the calls and the triangles sent are what costs, not the count of people. Call
/// <see cref="DrawWorld"/> between BeginDrawing and EndDrawing, then 2D on top.
/// </summary>
public sealed class Renderer : IDisposable
{
    private readonly MeshCache meshes = new();
    private readonly DrawBatcher batcher = new();
    private readonly Shader litShader;
    private readonly Shader bakedShader;
    private readonly Shader particleShader;
    private Material particleMaterial;
    private readonly PiperMesh particleMesh = ParticleDisc();
    private readonly LitUniforms litUniforms, bakedUniforms;
    private readonly int litInstanceLocation;
    private uint instanceBuffer;
    private int instanceCapacity;
    private Matrix4x4[] instanceStaging = new Matrix4x4[256];
    private readonly int particleFogColor, particleFogParams;
    private Matrix4x4[] particleTransforms = new Matrix4x4[128];
    private float[] labelDepths = new float[32];
    private int[] labelOrder = new int[32];
    private readonly CounterLabels counters = new();
    private readonly BatchMerger mergedSolid = new(), mergedSeeThrough = new();
    private readonly Impostors impostors = new();
    private readonly Func<Piper.Engine.Assets.SkinnedMesh, Piper.Engine.Assets.Material, bool> impostorReady;
    private readonly MergedBuffers mergedSolidBuffers, mergedSeeThroughBuffers;
    private int mergedBatches;
    private (string text, Vector2 anchor, float pixels, Color4 color)[] counterItems = new (string, Vector2, float, Color4)[16];
    private bool disposed;
    private (int width, int height)? screenCleared;

    public Color4 skyTop = new(0.42f, 0.64f, 0.92f);
    // The follow camera never sees the horizon, only this colour past the edge of the map, so
    // it is a pale green haze that reads as open country rather than as a hole in the world.
    public Color4 skyHorizon = new(0.70f, 0.80f, 0.70f);
    public float fogStart = 45f;
    public float fogEnd = 160f;

    /// <summary>How far into the fog colour the farthest things go; below 1 so distant blocks still read.</summary>
    public float fogStrength = 0.75f;

    /// <summary>Metres around the line to the followed point kept clear of the city's parts.</summary>
    public float sightRadius = 1.5f;

    public float labelMinPixels = 20f;
    public float labelMaxPixels = 44f;

    public UiPainter Ui { get; }

    /// <summary>
    /// Meshes of at most this many vertices (people far off, shadows, team discs) are drawn merged
    /// into one mesh a frame rather than instanced; see <see cref="BatchMerger"/>.
    /// </summary>
    public int mergeVertices = 128;

    /// <summary>
    /// Triangles handed to the rasteriser threads at a time: they fill the pixels of what is
    /// submitted while the main thread sets up the rest, instead of waiting for the whole frame.
    /// </summary>
    public long submitTriangles = 5000;

    private const int CullFront = 0, CullBack = 1;

    /// <summary>Things with a coarse stand-in draw it once they are at most this many pixels across.</summary>
    public float CoarsePixels
    {
        get => batcher.coarsePixels;
        set => batcher.coarsePixels = value;
    }

    public FrameStats Stats { get; private set; }

    public unsafe Renderer(Font font)
    {
        Ui = new UiPainter(font);
        litShader = LoadShader(Shaders.LitVertex, Shaders.ColorFragment, "lit");
        bakedShader = LoadShader(Shaders.BakedVertex, Shaders.ColorFragment, "baked");
        particleShader = LoadShader(Shaders.ParticleVertex, Shaders.ColorFragment, "particle");
        litUniforms = new LitUniforms(litShader);
        litInstanceLocation = litShader.Locs[(int)ShaderLocationIndex.MatrixModel];
        bakedUniforms = new LitUniforms(bakedShader);
        particleFogColor = Raylib.GetShaderLocation(particleShader, "fogColor");
        particleFogParams = Raylib.GetShaderLocation(particleShader, "fogParams");
        particleMaterial = Raylib.LoadMaterialDefault();
        particleMaterial.Shader = particleShader;
        var locations = (ShaderLocationIndex.VertexPosition, ShaderLocationIndex.VertexNormal, ShaderLocationIndex.VertexColor);
        impostorReady = impostors.Ready;
        mergedSolidBuffers = new MergedBuffers(bakedShader.Locs[(int)locations.Item1], bakedShader.Locs[(int)locations.Item2], bakedShader.Locs[(int)locations.Item3]);
        mergedSeeThroughBuffers = new MergedBuffers(bakedShader.Locs[(int)locations.Item1], bakedShader.Locs[(int)locations.Item2], bakedShader.Locs[(int)locations.Item3]);
    }

    private static unsafe Shader LoadShader(string vertex, string fragment, string name)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile on this graphics driver.");
        // raylib feeds per-instance matrices to whatever attribute this slot names.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return shader;
    }

    /// <summary>Where the lighting and fog values go in one of the lit shaders.</summary>
    private readonly unsafe struct LitUniforms(Shader shader)
    {
        public readonly Shader shader = shader;
        public readonly int toLight = Raylib.GetShaderLocation(shader, "toLight");
        public readonly int lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        public readonly int sky = Raylib.GetShaderLocation(shader, "skyAmbient");
        public readonly int ground = Raylib.GetShaderLocation(shader, "groundAmbient");
        public readonly int fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        public readonly int fogParams = Raylib.GetShaderLocation(shader, "fogParams");
        public readonly int mvp = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        public readonly int colDiffuse = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
    }

    /// <summary>
    /// Clears the screen for the frame's world now and hands the clear to the rasteriser
    /// threads, which then clear while the game steps: software GL spends about a fifth of a
    /// 1920x1080 frame clearing. The next <see cref="DrawWorld(RenderList, in RenderCamera, in RenderLight)"/>
    /// leaves its own clear out, unless the screen changed size since.
    /// </summary>
    public void ClearScreen()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        NativeGl.ClearAll(Colors.ToRaylib(skyHorizon));
        NativeGl.Submit();
        screenCleared = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public void DrawWorld(RenderList list, in RenderCamera camera, in RenderLight light)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // Pictures are taken only for the screen's camera, and before its frame is drawn: a
        // target being drawn into (a skin's view) cannot be left for another.
        if (impostorPixels > 0 && camera.Problem() is null)
        {
            impostors.Bake(this, camera, light);
            batcher.impostorPixels = impostorPixels;
            batcher.impostorReady = impostorReady;
        }
        try
        {
            var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            DrawWorld(list, camera, light, width, height, true, clear: screenCleared != (width, height));
        }
        finally
        {
            batcher.impostorReady = null;
            screenCleared = null;
        }
    }

    /// <summary>A picture for an impostor atlas: into the viewport already set, nothing cleared, no fog, no labels.</summary>
    internal void DrawPicture(RenderList list, in RenderCamera camera, in RenderLight light, int width, int height)
    {
        var strength = fogStrength;
        fogStrength = 0;
        try
        {
            DrawWorld(list, camera, light, width, height, sky: false, clear: false);
        }
        finally
        {
            fogStrength = strength;
        }
    }

    /// <summary>People drawn as pictures of their pose once their bounding sphere is at most this many pixels across; 0 never.</summary>
    public float impostorPixels = 65f;

    /// <summary>
    /// The same pipeline into a target of <paramref name="width"/> by <paramref name="height"/>
    /// (a render texture that is being drawn to); without the sky the target is cleared see-through.
    /// </summary>
    public void DrawWorld(RenderList list, in RenderCamera camera, in RenderLight light, int width, int height, bool sky) =>
        DrawWorld(list, camera, light, width, height, sky, clear: true);

    private void DrawWorld(RenderList list, in RenderCamera camera, in RenderLight light, int width, int height, bool sky, bool clear)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (camera.Problem() is { } problem) throw new ArgumentException(problem, nameof(camera));
        if (width <= 0 || height <= 0) return;
        var aspect = (float)width / height;
        var view = camera.View;
        // The game's world has +x to the right of a camera looking along +z; a right-handed GL
        // view would show it mirrored, so clip space is flipped in x (and so is which face is front).
        var viewProjection = view * camera.Projection(aspect) * Matrix4x4.CreateScale(-1, 1, 1);

        if (sky) DrawSky(camera, viewProjection, width, height, clear);
        else if (clear) Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Begin3D(camera, aspect);
        SetLighting(light);
        var pixelsPerUnit = height / (2f * MathF.Tan(camera.fieldOfViewDegrees * MathF.PI / 360f));
        var sight = list.focus is { } focus ? new SightLine(camera.position, focus, sightRadius, list.focusSpread) : (SightLine?)null;
        batcher.Build(list.Items, new Frustum(viewProjection), camera.position, pixelsPerUnit, sight);
        // View times projection as raylib would hand it to a mesh drawn at the origin; instances
        // add their own world matrix in the shader.
        var viewMvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Merge();
        Rlgl.DrawRenderBatchActive();
        UploadInstances();
        mergedSolidBuffers.Upload(mergedSolid);
        mergedSeeThroughBuffers.Upload(mergedSeeThrough);
        // Solid things first without blending (it would read back every pixel for nothing), then
        // see-through materials over them, leaving the depth buffer as the solid things left it.
        Rlgl.DisableColorBlend();
        long unsubmitted = 0;
        DrawSteps(batcher.Solid, mergedSolid, mergedSolidBuffers, viewMvp, ref unsubmitted);
        if (batcher.Impostors.Count > 0 && unsubmitted > 0 && submitTriangles > 0)
        {
            NativeGl.Submit();
            unsubmitted = 0;
        }
        var pictures = impostors.Draw(batcher.Impostors, camera, viewMvp, Colors.Rgb(skyHorizon), FogParams);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DrawSteps(batcher.SeeThrough, mergedSeeThrough, mergedSeeThroughBuffers, viewMvp, ref unsubmitted);
        Rlgl.EnableDepthMask();
        var stats = batcher.Stats;
        stats.drawCalls += mergedSolid.Chunks.Count + mergedSeeThrough.Chunks.Count - mergedBatches + pictures;
        DrawParticles(list.Particles, ref stats);
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
        DrawLabels(list.Labels, viewProjection, camera, width, height);
        Stats = stats;
    }

    // Software GL pays for every pixel filled, so the gradient covers only the sky above the
    // horizon; a camera looking down at the city fills nothing but the clear.
    private void DrawSky(in RenderCamera camera, in Matrix4x4 viewProjection, int width, int height, bool clear)
    {
        if (clear)
        {
            NativeGl.ClearAll(Colors.ToRaylib(skyHorizon));
            // The rasteriser threads clear while this thread sets up the rest of the frame.
            NativeGl.Submit();
        }
        var forward = camera.Forward;
        var flat = new Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() < 1e-6f) return;
        var horizon = camera.position + Vector3.Normalize(flat) * camera.far * 0.9f;
        var clip = Vector4.Transform(new Vector4(horizon, 1f), viewProjection);
        if (clip.W <= 0f) return;
        var y = (0.5f - 0.5f * clip.Y / clip.W) * height;
        if (y <= 0f) return;
        Raylib.DrawRectangleGradientV(0, 0, width, (int)MathF.Ceiling(MathF.Min(y, height)), Colors.ToRaylib(skyTop), Colors.ToRaylib(skyHorizon));
    }

    // Like BeginMode3D, but with the camera's own near and far planes instead of raylib's fixed ones.
    private static void Begin3D(in RenderCamera camera, float aspect)
    {
        var raylibCamera = new Camera3D(camera.position, camera.position + camera.Forward, camera.Up, camera.fieldOfViewDegrees, CameraProjection.Perspective);
        Raylib.BeginMode3D(raylibCamera);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        var top = camera.near * Math.Tan(camera.fieldOfViewDegrees * Math.PI / 360.0);
        var right = top * aspect;
        Rlgl.Frustum(right, -right, -top, top, camera.near, camera.far); // mirrored: see DrawWorld
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }

    private unsafe void SetLighting(in RenderLight light)
    {
        var toLight = -Vector3.Normalize(light.direction);
        var sun = Colors.Rgb(light.color);
        var sky = Colors.Rgb(light.ambient);
        // Bounce light from the ground is weaker and warmer than the sky's.
        var ground = sky * new Vector3(0.62f, 0.56f, 0.48f);
        var fogColor = Colors.Rgb(skyHorizon);
        var fogParams = FogParams;
        foreach (var u in (ReadOnlySpan<LitUniforms>)[litUniforms, bakedUniforms])
        {
            SetVec3(u.shader, u.toLight, toLight);
            SetVec3(u.shader, u.lightColor, sun);
            SetVec3(u.shader, u.sky, sky);
            SetVec3(u.shader, u.ground, ground);
            SetVec3(u.shader, u.fogColor, fogColor);
            SetVec3(u.shader, u.fogParams, fogParams);
        }
        SetVec3(particleShader, particleFogColor, fogColor);
        SetVec3(particleShader, particleFogParams, fogParams);
    }

    private Vector3 FogParams => new(fogStart, 1f / MathF.Max(fogEnd - fogStart, 0.001f), fogStrength);

    private static unsafe void SetVec3(Shader shader, int location, Vector3 value)
    {
        if (location >= 0) Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec3);
    }

    private bool IsMerged(DrawBatch batch) => BatchMerger.Merges(batch, mergeVertices);

    private void Merge()
    {
        mergedSolid.Clear();
        mergedSeeThrough.Clear();
        mergedBatches = 0;
        foreach (var step in batcher.Solid)
            if (step.batch is { } b && IsMerged(b)) { mergedSolid.Add(b); mergedBatches++; }
        foreach (var step in batcher.SeeThrough)
            if (step.batch is { } b && IsMerged(b)) { mergedSeeThrough.Add(b); mergedBatches++; }
    }

    private void DrawSteps(IReadOnlyList<DrawStep> steps, BatchMerger merged, MergedBuffers buffers, in Matrix4x4 mvp, ref long unsubmitted)
    {
        var mergedDrawn = false;
        foreach (var step in steps)
        {
            if (step.batch is { } b && IsMerged(b))
            {
                // The merged run goes where its nearest batch stood in the order.
                if (mergedDrawn) continue;
                mergedDrawn = true;
                DrawMerged(merged, buffers, mvp, ref unsubmitted);
                continue;
            }
            var depthTested = step.Material.depthTested;
            if (!depthTested) Rlgl.DisableDepthTest();
            Draw(step, mvp);
            if (!depthTested) Rlgl.EnableDepthTest();
            unsubmitted += step.batch is { } batch ? (long)batch.count * batch.mesh.TriangleCount : PartTriangles(step.parts!);
            SubmitIfDue(ref unsubmitted);
        }
    }

    private unsafe void DrawMerged(BatchMerger merged, MergedBuffers buffers, in Matrix4x4 mvp, ref long unsubmitted)
    {
        if (merged.Chunks.Count == 0) return;
        var white = Vector4.One;
        Rlgl.EnableShader(bakedShader.Id);
        Rlgl.SetUniformMatrix(bakedUniforms.mvp, mvp);
        if (bakedUniforms.colDiffuse >= 0) Rlgl.SetUniform(bakedUniforms.colDiffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        for (var i = 0; i < merged.Chunks.Count; i++)
        {
            var chunk = merged.Chunks[i];
            buffers.Draw(i, chunk.indexCount);
            unsubmitted += chunk.indexCount / 3;
            SubmitIfDue(ref unsubmitted);
        }
        Rlgl.DisableShader();
    }

    private void SubmitIfDue(ref long unsubmitted)
    {
        if (submitTriangles <= 0 || unsubmitted < submitTriangles) return;
        NativeGl.Submit();
        unsubmitted = 0;
    }

    private static long PartTriangles(PartDraw parts)
    {
        long n = 0;
        foreach (var r in parts.ranges) n += r.count / 3;
        return n;
    }

    private void Draw(in DrawStep step, in Matrix4x4 mvp)
    {
        if (step.batch is { } batch) DrawBatch(batch, mvp);
        else DrawParts(step.parts!, mvp);
    }

    // A baked mesh sits at the origin, so it needs no instance matrix: bind its arrays once and
    // draw the chosen runs of its index list, without raylib's per-call buffer for instances.
    private unsafe void DrawParts(PartDraw draw, in Matrix4x4 mvp)
    {
        var gpu = meshes.Get(draw.mesh);
        var c = draw.material.color;
        var tint = new Vector4(c.r, c.g, c.b, c.a);
        Rlgl.EnableShader(bakedShader.Id);
        Rlgl.SetUniformMatrix(bakedUniforms.mvp, mvp);
        if (bakedUniforms.colDiffuse >= 0) Rlgl.SetUniform(bakedUniforms.colDiffuse, &tint, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.EnableVertexArray(gpu.VaoId);
        foreach (var r in draw.ranges) Rlgl.DrawVertexArrayElements(r.first, r.count, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>Every batch's matrices, end to end, in one upload for the frame.</summary>
    private unsafe void UploadInstances()
    {
        var total = 0;
        foreach (var b in batcher.Batches)
        {
            if (IsMerged(b)) continue;
            b.firstInstance = total;
            total += b.count;
        }
        if (total == 0) return;
        if (instanceStaging.Length < total) instanceStaging = new Matrix4x4[BitOperations.RoundUpToPowerOf2((uint)total)];
        foreach (var b in batcher.Batches)
            if (!IsMerged(b)) b.transforms.AsSpan(0, b.count).CopyTo(instanceStaging.AsSpan(b.firstInstance));
        if (instanceCapacity < total)
        {
            if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
            instanceCapacity = instanceStaging.Length;
            instanceBuffer = Rlgl.LoadVertexBuffer(null, instanceCapacity * MeshCache.MatrixBytes, true);
        }
        fixed (Matrix4x4* data = instanceStaging)
            Rlgl.UpdateVertexBuffer(instanceBuffer, data, total * MeshCache.MatrixBytes, 0);
        Rlgl.DisableVertexBuffer();
    }

    private unsafe void DrawBatch(DrawBatch batch, in Matrix4x4 mvp)
    {
        var gpu = meshes.BindInstanced(batch.mesh, instanceBuffer, batch.firstInstance, litInstanceLocation);
        var c = batch.material.color;
        var tint = new Vector4(c.r, c.g, c.b, c.a);
        Rlgl.EnableShader(litShader.Id);
        Rlgl.SetUniformMatrix(litUniforms.mvp, mvp);
        if (litUniforms.colDiffuse >= 0) Rlgl.SetUniform(litUniforms.colDiffuse, &tint, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.DrawVertexArrayElementsInstanced(0, batch.mesh.Indices.Length, null, batch.count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private unsafe void DrawParticles(ReadOnlySpan<Particle> particles, ref FrameStats stats)
    {
        if (particles.Length == 0) return;
        if (particleTransforms.Length < particles.Length) Array.Resize(ref particleTransforms, Math.Max(particles.Length, particleTransforms.Length * 2));
        var n = 0;
        foreach (ref readonly var p in particles)
        {
            var age = Math.Clamp(p.age, 0f, 1f);
            if (age >= 1f || p.size <= 0f) continue;
            // Columns as the particle shader reads them; see Shaders.ParticleVertex.
            ref var m = ref particleTransforms[n++];
            m = default;
            m.M11 = p.size * (1f - 0.35f * age);
            m.M12 = p.color.r;
            m.M22 = p.color.g;
            m.M32 = p.color.b;
            m.M42 = p.color.a * (1f - age * age);
            m.M14 = p.position.X;
            m.M24 = p.position.Y;
            m.M34 = p.position.Z;
            m.M44 = 1f;
        }
        if (n == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        var gpu = meshes.Get(particleMesh);
        fixed (Matrix4x4* transforms = particleTransforms)
            Raylib.DrawMeshInstanced(gpu, particleMaterial, transforms, n);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        stats.drawCalls++;
        stats.triangles += (long)n * particleMesh.TriangleCount;
    }

    private void DrawLabels(ReadOnlySpan<Label3D> labels, in Matrix4x4 viewProjection, in RenderCamera camera, int width, int height)
    {
        if (labels.Length == 0) return;
        if (labelDepths.Length < labels.Length)
        {
            labelDepths = new float[labels.Length * 2];
            labelOrder = new int[labels.Length * 2];
        }
        var n = 0;
        for (var i = 0; i < labels.Length; i++)
        {
            if (labels[i].text.Length == 0) continue;
            if (!LabelLayout.Project(labels[i].position, viewProjection, width, height, out _, out var depth)) continue;
            labelDepths[n] = -depth;
            labelOrder[n++] = i;
        }
        // Nearest first: the nearest counter keeps its place when crowds meet, the others move aside.
        Array.Sort(labelDepths, labelOrder, 0, n);
        if (counterItems.Length < n) counterItems = new (string, Vector2, float, Color4)[n * 2];
        for (var k = 0; k < n; k++)
        {
            ref readonly var label = ref labels[labelOrder[n - 1 - k]];
            LabelLayout.Project(label.position, viewProjection, width, height, out var screen, out var depth);
            var pixels = LabelLayout.PixelSize(label.size, depth, camera.fieldOfViewDegrees, height, labelMinPixels, labelMaxPixels);
            counterItems[k] = (label.text, screen, pixels, label.color);
        }
        counters.Draw(Ui, counterItems.AsSpan(0, n));
    }

    /// <summary>Frees the GPU copy of a mesh that will not be drawn again.</summary>
    public void Forget(PiperMesh mesh)
    {
        meshes.Forget(mesh);
        impostors.Forget(mesh);
        mergedSolid.Forget(mesh);
        mergedSeeThrough.Forget(mesh);
    }

    // A disc whose rim fades to nothing reads as a soft puff without any texture.
    private static PiperMesh ParticleDisc()
    {
        const int segments = 8;
        var positions = new Vector3[segments + 1];
        var normals = new Vector3[segments + 1];
        var colors = new Color4[segments + 1];
        var indices = new ushort[segments * 3];
        positions[0] = Vector3.Zero;
        colors[0] = Color4.White;
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            positions[i + 1] = new Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, 0);
            colors[i + 1] = Color4.White.WithAlpha(0f);
            indices[i * 3] = 0;
            indices[i * 3 + 1] = (ushort)(i + 1);
            indices[i * 3 + 2] = (ushort)((i + 1) % segments + 1);
        }
        for (var i = 0; i < normals.Length; i++) normals[i] = Vector3.UnitZ;
        return new PiperMesh("particle disc", positions, normals, colors, indices);
    }

    public unsafe void Dispose()
    {
        if (disposed) return;
        disposed = true;
        meshes.Dispose();
        mergedSolidBuffers.Dispose();
        mergedSeeThroughBuffers.Dispose();
        impostors.Dispose();
        // The particle material owns its shader; unloading it unloads the shader too.
        Raylib.UnloadMaterial(particleMaterial);
        Raylib.UnloadShader(litShader);
        Raylib.UnloadShader(bakedShader);
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
    }
}
