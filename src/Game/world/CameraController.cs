using System.Numerics;
using Piper.Engine.Core;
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

    protected override void OnCreate() => followedTeam = TeamOfTarget();

    protected override void OnStart()
    {
        baseOffset = offset;
        if (followedTeam.IsAbsent()) followedTeam = TeamOfTarget(); // the target may be wired after creation
        if (followedTeam is null) Runtime.Device.LogError($"CameraController on {gameObject.name}: the target has no parent carrying a Team; the zoom will not follow the crowd");
    }

    private TeamBase? TeamOfTarget() => target.OrNull()?.transform.Parent?.gameObject.GetComponent<TeamBase>();

    // After the frame steps, so the leader has already moved this frame.
    protected override void OnLateFrame()
    {
        if (GameStatManager.Instance.matchState != MatchState.Playing) return;
        if (target.IsAbsent()) return;
        var wanted = target.transform.Position + offset;
        transform.Position = MathUtil.Lerp(transform.Position, wanted, Time.DeltaTime * smoothSpeed);
    }

    /// <summary>Re-scales the offset from the crowd size. The "keep" bands hold whatever step was set before.</summary>
    public void AdjustZoom()
    {
        if (followedTeam.IsAbsent()) return;
        var step = ZoomStep(followedTeam.GetMemberCount(), zoomFactor);
        if (step is { } scale) offset = baseOffset * scale;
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
