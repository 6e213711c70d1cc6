using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Physics;

namespace Racer.Game.Story;

/// <summary>
/// The developer autopilot of the story runner: it takes each dead end's corner the right way, jumps what
/// stands on the road ahead (or, when it is too tall, swerves round it in the air), slides under what hangs over it
/// and slides into the creatures that come at it. It plays a level on its own for the headless launch.
/// </summary>
public sealed class StoryAutopilot : Behaviour
{
    /// <summary>Seconds of running ahead that the autopilot looks for obstacles.</summary>
    public const float LOOK_AHEAD = 0.42f;

    private PlayerController? runner;

    protected override void Awake() => runner = GetComponent<PlayerController>();

    protected override void Update()
    {
        if (runner == null) return;
        if (GameManager.Instance.getGameState() == GameState.Menu)
        {
            // The autopilot taps to play.
            if (HUDHandler.hudHandler is { } hud) hud.startPlaying();
            else runner.startRunning();
            return;
        }
        if (GameManager.Instance.getGameState() != GameState.Normal) return;
        var state = runner.getCharacterState();
        if (state is PlayerCharacterState.Dying or PlayerCharacterState.Falling or PlayerCharacterState.Idle) return;
        takeCorner();
        if (runner.isInZiplineTrigger && state != PlayerCharacterState.Ziplining)
        {
            runner.attachToZipline();
            return;
        }
        avoidObstacles(state);
    }

    private void takeCorner()
    {
        if (runner == null || !runner.isInDeadEnd || runner.deadEndTurnDone || runner.wantToTurn) return;
        var s = runner.getTurnInitiatedPosition();
        if (s < -PlayerController.laneLimit || s >= 1.9f) return;
        if (runner.currentDeadEndType == DeadEndType.Right) runner.sideSwipe(true);
        else if (runner.currentDeadEndType == DeadEndType.Left) runner.sideSwipe(false);
    }

    /// <summary>Metres above the runner's feet past which an obstacle is too tall to jump: the autopilot changes lane in the air.</summary>
    public const float JUMPABLE_HEIGHT = 1.2f;

    private void avoidObstacles(PlayerCharacterState state)
    {
        if (runner == null) return;
        var reach = 1.5f + runner.getSpeed() * LOOK_AHEAD;
        var forward = Transform.Forward;
        if (state is PlayerCharacterState.Running or PlayerCharacterState.Stumbling && shotComing(forward, reach))
        {
            runner.jump();
            return;
        }
        if (state is PlayerCharacterState.Running or PlayerCharacterState.Stumbling && creatureAhead(forward, reach) is { } creature)
        {
            // A slide bowls a creature over; a crawling zombie is passed in another lane.
            if (creature.getCreatureState() == CreatureState.Crawling) dodge(forward, reach);
            else runner.startSlide();
            return;
        }
        if (state is PlayerCharacterState.Running or PlayerCharacterState.Sliding or PlayerCharacterState.Stumbling
            && Physics.Raycast(Transform.Position + Vector3.UnitY * 0.35f, forward, out var wall, reach, Physics.AllLayers)
            && isOnTheRoad(wall.Collider) && wall.Collider.Bounds.Max.Y - Transform.Position.Y > JUMPABLE_HEIGHT
            && dodge(forward, reach))
            return;
        if (state is PlayerCharacterState.Running or PlayerCharacterState.Stumbling
            && Physics.Raycast(Transform.Position + Vector3.UnitY * 1.55f, forward, out var high, reach, Physics.AllLayers) && isOverhead(high.Collider))
        {
            runner.startSlide();
            return;
        }
        if (state is PlayerCharacterState.Running or PlayerCharacterState.Sliding or PlayerCharacterState.Stumbling
            && (Physics.Raycast(Transform.Position + Vector3.UnitY * 0.35f, forward, out var low, reach, Physics.AllLayers) && isOnTheRoad(low.Collider)
                || trapAhead(forward, reach)))
            runner.jump();
    }

    private readonly RaycastHit[] hits = new RaycastHit[16];

    /// <summary>A creature's shot in flight low ahead in the runner's lane: the autopilot jumps it.</summary>
    private bool shotComing(Vector3 forward, float reach)
    {
        foreach (var shot in FindObjectsOfType<Projectile>())
        {
            if (!shot.isFlying) continue;
            var to = shot.Transform.Position - Transform.Position;
            if (Vector3.Dot(to, forward) is > -0.5f and var ahead && ahead < reach && MathF.Abs(Vector3.Dot(to, Transform.Right)) < 1.2f && to.Y < 1.6f) return true;
        }
        return false;
    }

    private ICreature? creatureAhead(Vector3 forward, float reach)
    {
        if (!Physics.Raycast(Transform.Position + Vector3.UnitY * 0.8f, forward, out var hit, reach, Physics.AllLayers)) return null;
        var c = hit.Collider;
        if (!c.CompareTag("Zombie") && !c.Name.StartsWith("Goblin", StringComparison.Ordinal) && !c.Name.StartsWith("Skeleton", StringComparison.Ordinal)) return null;
        return c.GetComponentInParent<ICreature>() is { } creature && creature.getCreatureState() != CreatureState.Dying ? creature : null;
    }

    /// <summary>Jumps and swerves into a neighbouring lane that is clear ahead; false when none is.</summary>
    private bool dodge(Vector3 forward, float reach)
    {
        if (runner == null) return false;
        var lane = (int)runner.currentLane;
        foreach (var target in lane == 0 ? new[] { 1, -1 } : [0])
        {
            var from = Transform.Position + Transform.Right * ((target - lane) * PlayerController.laneLimit) + Vector3.UnitY * 0.35f;
            if (Physics.Raycast(from, forward, out var other, reach + 4f, Physics.AllLayers) && isOnTheRoad(other.Collider)) continue;
            runner.jump();
            runner.sideSwipe(target > lane);
            return true;
        }
        return false;
    }

    // Spikes and vortices lie flat in trigger volumes: the autopilot jumps them.
    private bool trapAhead(Vector3 forward, float reach)
    {
        var n = Physics.RaycastNonAlloc(Transform.Position + Vector3.UnitY * 0.35f, forward, hits, reach, Physics.AllLayers, includeTriggers: true);
        for (var i = 0; i < n; i++)
            if (hits[i].Collider.GetComponent<TrapSpikes>() != null || hits[i].Collider.GetComponent<TrapVortex>() != null) return true;
        return false;
    }

    private static bool isOverhead(Collider c) => c.Name is "DeadTree" or "Portcullis" || isSolidObstacle(c);

    // Obstacles of the race tiles that the story themes reuse.
    private static bool isSolidObstacle(Collider c) => !c.IsTrigger && (c.GameObject.Layer == MaskHandler.obstacleLayer || c.CompareTag("Obstacle"));

    private static bool isOnTheRoad(Collider c)
    {
        var n = c.Name;
        return isSolidObstacle(c) || n is "GroundObstacle" or "cart" || n.StartsWith("Stumble", StringComparison.Ordinal) || n.StartsWith("Breakable", StringComparison.Ordinal)
            || n.StartsWith("Firepit", StringComparison.Ordinal) || n.StartsWith("Fence", StringComparison.Ordinal);
    }
}
