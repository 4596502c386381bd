/*
 * Turns the city map into one walking grid on first use and shares it statically between installs.
 * Each Install call wraps that grid in a new surface, registers it for the given runtime and puts
 * a component on the host that prunes the surface repeatedly.
 */
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Game.Content.City;

namespace Piper.Game.Scene;

/// <summary>Builds the city's walking grid once and installs it for the scene's agents.</summary>
internal static class NavigationSetup
{
    /// <summary>
    /// Lazy runs Build once even if threads race for it; an exception from Build is kept and thrown
    /// again on later reads.
    /// </summary>
    private static readonly Lazy<NavGrid> GridOnce = new(() => Build(GameScene.Map));

    public static NavGrid Grid => GridOnce.Value;

    private static NavGrid Build(CityMap map)
    {
        var p = map.Playable;
        var obstacles = map.WalkableObstacles.Select(o => new NavRect(o.Area.MinX, o.Area.MinZ, o.Area.MaxX, o.Area.MaxZ));
        // The radius comes from a fresh Tuning, so it is the field's default, 0.45, whatever
        // another instance holds.
        return new NavGrid(new NavRect(p.MinX, p.MinZ, p.MaxX, p.MaxZ), obstacles, agentRadius: new Tuning().leaderRadius, cellSize: 1f);
    }

    public static void Install(Runtime rt, GameObject host, bool searchAhead)
    {
        var surface = new GridNavSurface(GridOnce.Value);
        NavAgent.SetSurface(rt, surface);
        if (searchAhead) rt.AddEndOfFrameStage(GridNavSurface.EndFrameIn);
        host.AddComponent<NavPruner>().surface = surface;
    }

    /// <summary>Forgets the paths of agents that were destroyed.</summary>
    private sealed class NavPruner : Component
    {
        public GridNavSurface? surface;

        protected override void OnStart() => Repeat(() => surface?.Prune(), 1f, 1f);
    }
}
