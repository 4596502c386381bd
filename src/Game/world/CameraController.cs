using System.Numerics;
using Piper.Engine.Core;
using Piper.Engine.Rendering;
using Piper.Game.Core;

namespace Piper.Game.World;

/// <summary>
/// Keeps the main camera behind and above the player's crowd while the match runs, easing towards
/// the target plus an offset, and pulls back in steps as the crowd grows. It never turns.
/// </summary>
public sealed class CameraController : Component
{
    /// <summary>The object followed; a child of the player's team object.</summary>
    public GameObject? target;

    /// <summary>Fraction of the remaining distance covered per second.</summary>
    public float smoothSpeed = 5f;

    public Vector3 offset = new(0, 2, -5);

    /// <summary>Multiplier of the offset past 10 members. Must be positive: 0 puts the camera on the target.</summary>
    public float zoomFactor;

    /// <summary>The crowd whose member count drives the zoom: the team on the target's parent.</summary>
    public TeamBase? followedTeam;

    /// <summary>The offset as the scene set it, the unscaled reference for every zoom step.</summary>
    public Vector3 baseOffset;

    /// <summary>
    /// The least zoom step kept whatever the crowd's size (0: none). The renderer's measuring
    /// crowd holds its pull-back with it, so people joining the player's crowd never bring the
    /// camera in over the people it has to keep in view.
    /// </summary>
    public float leastZoom;

    protected override void OnCreate() => followedTeam = TeamOfTarget();

    protected override void OnStart()
    {
        baseOffset = offset;
        if (followedTeam.IsAbsent()) followedTeam = TeamOfTarget(); // the target may be wired after creation
        if (followedTeam is null) Runtime.Device.LogError($"CameraController on {gameObject.name}: the target has no parent carrying a Team; the zoom will not follow the crowd");
    }

    private TeamBase? TeamOfTarget() => target.OrNull()?.transform.Parent?.gameObject.GetComponent<TeamBase>();

    private long lastEased = -1;

    // After the frame steps, so the leader has already moved this frame.
    protected override void OnLateFrame()
    {
        lastEased = Time.FrameCount;
        if (GameStatManager.Instance.matchState != MatchState.Playing) return;
        if (target.IsAbsent()) return;
        var wanted = target.transform.Position + offset;
        transform.Position = MathUtil.Lerp(transform.Position, wanted, Time.DeltaTime * smoothSpeed);
    }

    /// <summary>
    /// Where the camera will stand once the next <paramref name="frames"/> frames have ended (this
    /// one among them), were the target to stay where it is: what a guess at what the camera will
    /// see then should look from. It eases once a frame, after everything else has moved.
    /// </summary>
    public Vector3 PositionAfter(int frames)
    {
        var p = transform.Position;
        if (GameStatManager.Instance.matchState != MatchState.Playing || target.IsAbsent()) return p;
        var wanted = target.transform.Position + offset;
        for (var k = lastEased == Time.FrameCount ? 1 : 0; k < frames; k++)
            p = MathUtil.Lerp(p, wanted, Time.DeltaTime * smoothSpeed);
        return p;
    }

    /// <summary>Units kept clear around the outer ring: people's height and a crowd trailing a running leader.</summary>
    public float fitMargin = 4f;

    /// <summary>Past the last band the pull-back grows in steps this big (multiples of the base offset).</summary>
    public const float WideningStep = 0.25f;

    /// <summary>
    /// Re-scales the offset from the crowd size. The "keep" bands hold whatever step was set before.
    /// Past 91 members the bands alone let a big crowd spill off the screen, so the camera keeps
    /// widening in steps until the whole formation fits the view.
    /// </summary>
    public void AdjustZoom()
    {
        if (followedTeam.IsAbsent()) return;
        var members = followedTeam.GetMemberCount();
        var step = ZoomStep(members, zoomFactor);
        if (step is not { } scale) return;
        if (members > 91) scale = MathF.Max(scale, FitScale(followedTeam.FormationRadius()));
        if (leastZoom > 0) scale = MathF.Max(scale, leastZoom);
        offset = baseOffset * scale;
    }

    /// <summary>
    /// The smallest widening step at which a circle of the formation's radius (plus the margin)
    /// around the target lies inside the view: a sphere of that radius fits in the narrower of
    /// the two view angles from that far away.
    /// </summary>
    internal float FitScale(float formationRadius)
    {
        var length = baseOffset.Length();
        var cam = GetComponent<Camera>();
        if (length <= 0 || cam is null) return 0f;
        var halfV = cam.fieldOfView * MathUtil.Deg2Rad * 0.5f;
        var halfH = MathF.Atan(MathF.Tan(halfV) * cam.Aspect);
        var needed = (formationRadius + fitMargin) / MathF.Sin(MathF.Min(halfV, halfH));
        return MathF.Ceiling(needed / length / WideningStep) * WideningStep;
    }

    /// <summary>The offset multiplier for a crowd size, or null where the current step is kept.</summary>
    internal static float? ZoomStep(int members, float zoomFactor) => members switch
    {
        <= 8 => 1f,
        <= 10 => null,
        <= 20 => zoomFactor,
        <= 30 => zoomFactor * 1.05f,
        <= 40 => null,
        <= 50 => zoomFactor * 1.1f,
        <= 60 => zoomFactor * 1.15f,
        <= 70 => null,
        <= 80 => zoomFactor * 1.2f,
        <= 90 => zoomFactor * 1.25f,
        _ => zoomFactor * 1.3f,
    };
}
