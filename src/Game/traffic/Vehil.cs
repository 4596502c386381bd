using System.Numerics;
using Piper.Engine.Core;
using Piper.Engine.Rendering;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.World;

namespace Piper.Game.Traffic;

/// <summary>
/// A traffic vehicle: drives from waypoint to waypoint at the shared speed while the match is
/// played, never turning straight back, and hands whatever person or leader it touches to
/// the population manager.
/// </summary>
public sealed class Vehil : Component, Piper.Engine.Physics.IContactHandler, IForeseenDraws
{
    public ParticleEffect? hitEffect;
    public GameObject? targetWaypoint;
    public GameObject? previousWaypoint;

    private NPCManager? npcManager;
    private readonly List<GameObject> candidates = new();

    /// <summary>Ground-plane distance at which a waypoint counts as reached.</summary>
    public const float ArriveDistance = 0.1f;

    protected override void OnStart()
    {
        npcManager = Runtime.FindObjectOfType<NPCManager>();
        npcManager?.AddForeseenDraws(this);
    }

    protected override void OnDestroy() => npcManager?.RemoveForeseenDraws(this);

    protected override void OnFrame()
    {
        if (GameStatManager.Instance.matchState != MatchState.Playing) return;
        Drive(Time.DeltaTime);
    }

    internal void Drive(float dt)
    {
        if (targetWaypoint.IsAbsent()) return;
        var pos = transform.Position;
        var target = targetWaypoint.transform.Position;
        if (Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(target.X, target.Z)) <= ArriveDistance)
        {
            ChooseNext();
            if (targetWaypoint.IsAbsent()) return;
            target = targetWaypoint.transform.Position;
        }
        var goal = new Vector3(target.X, pos.Y, target.Z);
        var speed = npcManager?.vehicleSpeed ?? 5f;
        transform.Position = MathUtil.MoveTowards(pos, goal, speed * dt);
        if (transform.ChildCount > 0)
        {
            var model = transform.Children[0];
            var facing = new Vector3(target.X, model.Position.Y, target.Z);
            model.LookAt(facing, Vector3.UnitY);
        }
    }

    private void ChooseNext()
    {
        FindCandidates();
        if (candidates.Count == 0) return; // a dead end: wait here rather than turn back
        previousWaypoint = targetWaypoint;
        targetWaypoint = candidates[Runtime.Random.Range(0, candidates.Count)];
    }

    // The waypoints on from the target, the one it came from left out.
    private void FindCandidates()
    {
        candidates.Clear();
        var here = targetWaypoint!.GetComponent<VehilWayPoint>();
        if (here is not null)
            foreach (var next in here.nextWaypoints)
                if (next.IsPresent()) candidates.Add(next.gameObject);
        var back = candidates.IndexOf(previousWaypoint!);
        if (previousWaypoint.IsPresent() && back >= 0) candidates.RemoveAt(back);
    }

    /// <summary>The choice of way on, if the car reaches its waypoint within the frames: it drives at a steady speed.</summary>
    public void DrawAhead(GameRandom random, int frames, float dt)
    {
        if (GameStatManager.Instance.matchState != MatchState.Playing || targetWaypoint.IsAbsent()) return;
        var pos = transform.Position;
        var target = targetWaypoint.transform.Position;
        var left = Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(target.X, target.Z));
        var step = (npcManager?.vehicleSpeed ?? 5f) * dt;
        // It chooses in the frame after the one it arrives in; the next waypoint is further
        // off than a few frames' driving, so it chooses at most once.
        for (var f = 0; f < frames; f++)
        {
            if (left <= ArriveDistance)
            {
                FindCandidates();
                if (candidates.Count > 0) random.Range(0, candidates.Count);
                return;
            }
            left = MathF.Max(0f, left - step);
        }
    }

    /// <summary>Called by the contact system when the vehicle's body first touches another.</summary>
    public void OnContact(GameObject other, Vector3 point)
    {
        if (GameStatManager.Instance.matchState != MatchState.Playing) return;
        if (other.IsAbsent()) return;
        if (other.CompareTag(NPCManager.PlayerTag)) GameManager.Instance.killedByCar = true;
        npcManager?.KillPerson(other);
        Sfx.Play(Runtime, Sfx.CarHit, 0.8f);
        if (hitEffect.IsPresent())
        {
            hitEffect.transform.Position = point;
            hitEffect.Play();
        }
    }
}
