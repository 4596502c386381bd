namespace Piper.Game.Core;

/// <summary>
/// Numbers that shape every crowd: the ring formation around the leader and the reach of
/// recruiting and contests. Scene values; the formation works on the "active" copies.
/// </summary>
public sealed class TeamOptions : Singleton<TeamOptions>
{
    /// <summary>Units added to the radius for each ring after the first.</summary>
    public float ringStep = 2f;

    /// <summary>Members in the first ring; the next three rings double it, later rings keep the fourth's.</summary>
    public int firstRingCapacity = 5;

    /// <summary>Units.</summary>
    public float firstRingRadius = 2f;

    /// <summary>Degrees over which a ring's members are spread.</summary>
    public float formationArc = 360f;

    /// <summary>Base reach of a crowd in units; the crowd's radius widens it.</summary>
    public float captureDistance = 4f;

    // The copies start at the defaults too, so a team created before this object still sees sane rings.
    public float activeArc = 360f;
    public float activeFirstRingRadius = 2f;
    public int activeFirstRingCapacity = 5;

    protected override void OnCreate()
    {
        activeArc = formationArc;
        activeFirstRingRadius = firstRingRadius;
        activeFirstRingCapacity = firstRingCapacity;
    }
}
