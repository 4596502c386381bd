namespace Piper.Game.Crowd;

/// <summary>
/// The rules every crowd lives by, in one place for the contests, the bots and the autopilot:
/// who beats whom, and how far a crowd reaches. Sizes are member counts, distances are units.
/// </summary>
public static class CrowdRules
{
    /// <summary>Only a strictly bigger crowd takes from another: ties never win.</summary>
    public static bool Beats(int size, int other) => size > other;

    /// <summary>The same rule for a size already weighed with a margin.</summary>
    public static bool Beats(float size, float other) => size > other;

    /// <summary>Extra reach at neutral people: the crowd's radius less one, so a lone leader reaches one unit less than the capture distance.</summary>
    public static float RecruitBonus(float radius) => radius - 1f;

    /// <summary>Extra reach at another team's leader: the radius less one, nothing for a lone leader.</summary>
    public static float LeaderBonus(int members, float radius) => members > 0 ? radius - 1f : 0f;

    /// <summary>Extra reach at another team's member: the whole radius, nothing for a lone leader.</summary>
    public static float MemberBonus(int members, float radius) => members > 0 ? radius : 0f;

    /// <summary>Whether something at <paramref name="distance"/> is caught by a crowd reaching <paramref name="bonus"/> past the capture distance.</summary>
    public static bool WithinReach(float distance, float bonus, float captureDistance) => distance - bonus < captureDistance;
}
