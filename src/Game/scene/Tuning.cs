using Piper.Engine.Assets;

namespace Piper.Game.Scene;

/// <summary>
/// Every number the scene sets, with its unit, in one place. Chosen so that a versus match
/// with seven bots usually ends with a winner or a loser before the clock, in two to four
/// minutes (measured with the headless simulator).
/// </summary>
public sealed class Tuning
{
    // Match clock: a clock of m minutes and s seconds lasts about s + 59 m seconds.
    public int matchMinutes = 4;
    public int matchSeconds = 30;

    /// <summary>Seconds of recruiting-only play at the start of a versus match.</summary>
    public float peacetimeSeconds = 20f;

    /// <summary>Neutral people the spawner keeps in a versus match (solo uses 80).</summary>
    public int versusPopulation = 60;

    /// <summary>Bot crowds in a versus match (at most seven: eight teams in all).</summary>
    public int botCount = 7;

    // Speeds in units per second, accelerations in units per second squared.
    public float playerSpeed = 7.5f;
    public float botSpeed = 6.8f;
    public float botAcceleration = 24f;
    public float neutralSpeed = 3.6f;
    public float neutralAcceleration = 10f;
    public float vehicleSpeed = 9f;
    public int vehicleCount = 10;

    // Camera: offset from the leader (units), follow rate (per second), zoom multiplier past 10 members.
    // The camera looks straight down the offset at the leader, so the offset sets the pitch;
    // cameraPitchDegrees is that angle, atan(16 / 12.5). A narrowish lens from a little further
    // back keeps lamp posts and building edges from fanning out towards the screen's sides.
    public System.Numerics.Vector3 cameraOffset = new(0, 16, -12.5f);
    public float cameraSmoothSpeed = 5f;
    public float cameraZoomFactor = 1.35f;
    public float cameraPitchDegrees = 52f;
    public float cameraFieldOfView = 42f;

    /// <summary>Eight clearly different team colours, one per team.</summary>
    public List<Color4> teamColors = new()
    {
        Color4.FromBytes(235, 64, 52),   // red
        Color4.FromBytes(52, 120, 235),  // blue
        Color4.FromBytes(46, 184, 76),   // green
        Color4.FromBytes(245, 196, 30),  // yellow
        Color4.FromBytes(155, 75, 220),  // purple
        Color4.FromBytes(250, 128, 30),  // orange
        Color4.FromBytes(30, 200, 200),  // cyan
        Color4.FromBytes(240, 90, 170),  // pink
    };
}
