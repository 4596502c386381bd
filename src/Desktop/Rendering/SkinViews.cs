using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Core;
using Piper.Engine.Rendering;
using Piper.Game.Profile;
using Piper.Game.UI;
using Raylib_cs;

namespace Piper.Desktop.Rendering;

/// <summary>
/// The start screen's pictures of the skins, drawn by the renderer's own pipeline: each skin's
/// model standing, filmed once into a texture named as the profile names its preview; and
/// the dancing model, filmed into the live view every frame a panel shows it.
/// </summary>
public sealed class SkinViews : IDisposable
{
    public const int PreviewSize = 192;
    public const int LiveWidth = 320, LiveHeight = 380;

    private readonly Dictionary<string, RenderTexture2D> previews = new();
    private RenderTexture2D live;
    private bool liveMade;
    private readonly RenderList list = new();

    // Full height in view, a little from above, as a shop window shows a figure.
    private static readonly Vector3 CameraOffset = new(0, 1.25f, 3.6f);
    private static readonly Vector3 LookOffset = new(0, 0.85f, 0);

    /// <summary>Call before the frame's drawing begins: render textures are drawn to outside it.</summary>
    public void Update(Runtime rt, Renderer renderer, UiDrawer ui)
    {
        var hud = rt.FindObjectOfType<UIManager>(includeInactive: true);
        var models = hud?.skinModels;
        if (hud is null || models.IsAbsent()) return;
        var profile = rt.FindObjectOfType<DataContainer>(includeInactive: true);
        if (profile is not null) MakePreviews(rt, renderer, ui, models, profile.skinPreviewTextures);
        // The start screen, the carousel and the prize panel all show the live view; filming it
        // while none of them is up would only cost frames (the reel spinning, the match).
        if (liveMade && !ui.Showed(HudTags.SkinModelView)) return;
        var mesh = LiveModel(models);
        if (mesh is null) return;
        if (!liveMade)
        {
            live = Raylib.LoadRenderTexture(LiveWidth, LiveHeight);
            liveMade = true;
            ui.SetTexture(HudTags.SkinModelView, live.Texture, upsideDown: true);
        }
        var animator = mesh.gameObject.GetComponent<Animator>();
        var state = animator?.CurrentState ?? "Idle";
        var phase = animator is null ? (float)rt.Time.Time : animator.NormalizedTime;
        Film(renderer, live, mesh, state, phase * (state == "Dance" ? 1f : 0.5f));
    }

    /// <summary>
    /// The model the live view shows: the one told to dance (the worn skin on the start screen,
    /// the selected card in the carousel, the prize once revealed), else the first one standing.
    /// </summary>
    public static SkinnedMeshRenderer? LiveModel(GameObject models)
    {
        if (!models.ActiveInHierarchy) return null;
        SkinnedMeshRenderer? standing = null;
        foreach (var child in models.transform.Children)
        {
            if (!child.gameObject.ActiveInHierarchy) continue;
            var mesh = child.Find("Mesh")?.gameObject;
            var renderer = mesh?.GetComponent<SkinnedMeshRenderer>();
            if (renderer is null) continue;
            if (mesh!.GetComponent<Animator>()?.GetBool("Show") == true) return renderer;
            standing ??= renderer;
        }
        return standing;
    }

    // Once per run: the names stay the same through scene loads.
    private void MakePreviews(Runtime rt, Renderer renderer, UiDrawer ui, GameObject models, List<string> names)
    {
        var children = models.transform.Children;
        for (var i = 0; i < children.Count && i < names.Count; i++)
        {
            if (previews.ContainsKey(names[i])) continue;
            var mesh = children[i].Find("Mesh")?.gameObject.GetComponent<SkinnedMeshRenderer>();
            if (mesh is null) continue;
            var target = Raylib.LoadRenderTexture(PreviewSize, PreviewSize);
            Film(renderer, target, mesh, "Idle", 0f);
            previews[names[i]] = target;
            ui.SetTexture(names[i], target.Texture, upsideDown: true);
        }
    }

    private void Film(Renderer renderer, RenderTexture2D target, SkinnedMeshRenderer mesh, string state, float time)
    {
        if (mesh.sharedMesh is null || mesh.material is null) return;
        list.Clear();
        // The model's own spot and facing, whatever its transform says: it is filmed, not placed.
        var at = mesh.transform.Position;
        list.Add(mesh.sharedMesh.Pose(state, time), mesh.material, Matrix4x4.CreateTranslation(at));
        var camera = RenderCamera.LookAt(at + CameraOffset, at + LookOffset, 34f, 0.3f, 30f);
        Raylib.BeginTextureMode(target);
        renderer.DrawWorld(list, camera, RenderLight.Default, target.Texture.Width, target.Texture.Height, sky: false);
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        foreach (var t in previews.Values) Raylib.UnloadRenderTexture(t);
        previews.Clear();
        if (liveMade) Raylib.UnloadRenderTexture(live);
        liveMade = false;
    }
}
