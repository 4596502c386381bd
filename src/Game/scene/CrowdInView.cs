using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Core;
using Piper.Engine.Physics;
using Piper.Engine.Rendering;
using Piper.Game.Crowd;
using Piper.Game.World;

namespace Piper.Game.Scene;

/// <summary>
/// The renderer's measuring crowd: people set down on a grid over the ground the main camera
/// sees, nearest the middle of the view first, until there are as many as asked for. They are
/// nobody's members and no neutrals the spawner counts: they stand or run on the spot, so the
/// picture stays the same from frame to frame and everyone stays in view.
/// </summary>
public static class CrowdInView
{
    // Margins keep whole figures on screen; the top margin leaves room for a figure's height.
    private const float Side = 0.02f, Bottom = 0.02f, Top = 0.9f;

    public static int Place(Runtime rt, int count)
    {
        var camera = Camera.Main(rt);
        var manager = rt.FindObjectOfType<NPCManager>();
        if (camera is null || manager?.personTemplate is null || count <= 0) return 0;
        // The view the camera is settling into (it trails its target), not where it is now.
        var was = camera.transform.Position;
        if (camera.GetComponent<CameraController>() is { target: { } target } follow)
        {
            // Pulled back as far as for a big crowd of the player's own, as such a crowd would be seen.
            // Held there: whoever joins the player's crowd later must not bring the camera in.
            if (CameraController.ZoomStep(count, follow.zoomFactor) is { } zoom)
            {
                follow.leastZoom = zoom;
                follow.offset = follow.baseOffset * zoom;
            }
            camera.transform.Position = target.transform.Position + follow.offset;
        }
        try
        {
            return PlaceIn(rt, camera, manager, count);
        }
        finally
        {
            camera.transform.Position = was;
        }
    }

    private static int PlaceIn(Runtime rt, Camera camera, NPCManager manager, int count)
    {
        var template = manager.personTemplate!;
        var teams = manager.Teams;
        // Where the view's middle meets the ground: the grid is laid out around it.
        var eye = camera.transform.Position;
        var forward = camera.transform.Forward;
        var middle = forward.Y < -1e-3f ? eye + forward * (-eye.Y / forward.Y) : eye + forward * 20f;
        for (var spacing = 1.4f; spacing >= 0.3f; spacing *= 0.85f)
        {
            var spots = Spots(camera, middle, spacing, count);
            if (spots.Count < count) continue;
            for (var i = 0; i < count; i++)
            {
                var person = rt.Instantiate(template, spots[i], Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 2.4f), manager.NpcParent);
                // Dressed as the teams' members are, in turn, so the crowd shows every skin.
                var team = teams.Count > 0 ? teams[i % teams.Count] : null;
                if (team?.skinMesh is not null && person.transform.Find("Mesh")?.gameObject.GetComponent<SkinnedMeshRenderer>() is { } renderer)
                {
                    renderer.sharedMesh = team.skinMesh;
                    if (team.skinMaterial is not null) renderer.material = team.skinMaterial;
                }
                // Cars pass through them: a measured crowd that traffic thins out measures less each second.
                if (person.GetComponent<ContactBody>() is { } body) body.Enabled = false;
                if (person.GetComponent<Animator>() is { } animator)
                {
                    animator.Controller = manager.neutralController;
                    animator.SetBool("Running", i % 3 == 0);
                }
            }
            return count;
        }
        return 0;
    }

    private static List<Vector3> Spots(Camera camera, Vector3 middle, float spacing, int count)
    {
        var spots = new List<(float distance, Vector3 at)>();
        var reach = (int)MathF.Ceiling(MathF.Sqrt(count) * 3f);
        for (var i = -reach; i <= reach; i++)
        {
            for (var j = -reach; j <= reach; j++)
            {
                var at = new Vector3(middle.X + i * spacing, 0, middle.Z + j * spacing);
                var v = camera.WorldToViewportPoint(at);
                var head = camera.WorldToViewportPoint(at + new Vector3(0, 1.8f, 0));
                if (v.Z <= 0 || v.X < Side || v.X > 1 - Side || v.Y < Bottom || head.Y > Top) continue;
                spots.Add((new Vector2(v.X - 0.5f, v.Y - 0.5f).LengthSquared(), at));
            }
        }
        spots.Sort((a, b) => a.distance.CompareTo(b.distance));
        return spots.Take(count).Select(s => s.at).ToList();
    }
}
