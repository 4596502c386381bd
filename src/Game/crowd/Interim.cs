// Stand-ins for the match core, the tuning options, the spatial helpers and the population
// manager, which are being built on another branch. Everything in this file is replaced when
// the match core lands; it holds only what the crowd, the joystick, the player's movement and
// the camera read, under the names and namespaces the real pieces use.

using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Core;

namespace Piper.Game.Core
{
    // Replaced when the match core lands.
    public enum MatchState
    {
        InMenu = 0,
        Playing = 1,
        Paused = 2,
        Won = 3,
        Lost = 4,
        TimeUp = 5,
    }

    // Replaced when the match core lands.
    public enum MatchMode
    {
        None = 0,
        Versus = 1,
        Solo = 2,
    }

    /// <summary>Replaced when the match core lands: holds the state and mode, found by a scene search.</summary>
    public sealed class GameStatManager : Component
    {
        public MatchState matchState = MatchState.InMenu;
        public MatchMode matchMode = MatchMode.None;

        public static GameStatManager Instance => InterimLookup.Find<GameStatManager>();
    }

    /// <summary>Replaced when the match core lands: the crowd tuning numbers with their defaults.</summary>
    public sealed class TeamOptions : Component
    {
        public float ringStep = 2f;
        public int firstRingCapacity = 5;
        public float firstRingRadius = 2f;
        public float formationArc = 360f;
        public float captureDistance = 4f;
        public float activeArc;
        public float activeFirstRingRadius;
        public int activeFirstRingCapacity;

        public static TeamOptions Instance => InterimLookup.Find<TeamOptions>();

        protected override void OnCreate()
        {
            activeArc = formationArc;
            activeFirstRingRadius = firstRingRadius;
            activeFirstRingCapacity = firstRingCapacity;
        }
    }

    // Replaced when the match core lands.
    internal static class InterimLookup
    {
        public static T Find<T>() where T : Component, new()
        {
            var rt = Runtime.Current;
            var found = rt.FindObjectOfType<T>();
            return found ?? new GameObject(rt, "(singleton) " + typeof(T).Name).AddComponent<T>();
        }
    }
}

namespace Piper.Game.World
{
    /// <summary>Replaced when the match core lands. The first argument is the caller's object and is not read.</summary>
    public static class SpatialUtils
    {
        public static float Distance(GameObject? self, Vector3 a, Vector3 b)
        {
            float dx = a.X - b.X, dy = a.Y - b.Y, dz = a.Z - b.Z;
            return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
        }

        public static float GroundDistance(GameObject? self, Vector3 a, Vector3 b) =>
            Distance(self, new Vector3(a.X, 0, a.Z), new Vector3(b.X, 0, b.Z));
    }
}

namespace Piper.Game.Crowd
{
    /// <summary>Replaced when the population manager lands: only the lists and the controller a team touches.</summary>
    public sealed class NPCManager : Component
    {
        internal List<GameObject> teamPeople = new();
        public List<NPCComponent> neutrals = new();
        public AnimationController? memberController;
    }
}
