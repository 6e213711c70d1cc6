using System.Collections;
using Racer.Game.Core;
using Racer.Game.Track;
using Racer.Platform.Physics;

namespace Racer.Game.Runner;

/// <summary>
/// The solid contacts of a runner's body: deadly surfaces, obstacles, other runners and zombies. Every contact sets
/// the ground type; obstacles apply their rules; a sideways contact after a lane change marked as a tackle
/// makes the other runner stumble and pushes it into the next lane; a runner under Raging Bull rams the
/// others. Contacts happen on every client for every copy, so every copy stumbles by itself, but only the
/// client responsible for the pushed runner pushes it: its move reaches the other copies as its own input,
/// and each copy moves once whatever the number of clients.
/// </summary>
public sealed partial class PlayerCollisions : Behaviour
{
    public const float SIDE_COLLISION_SENSITIVITY = 0.4f;
    public const float IGNORE_AFTER_TACKLE = 1f;

    public string groundType = "Floor";
    public string previousGroundType = "Floor";
    public float lastCollisionWithObstacleTime = float.NegativeInfinity;

    private PlayerControl? playerControl;
    private PlayerSpellState? playerSpell;

    protected override void Awake()
    {
        playerControl = GetComponent<PlayerControl>();
        playerSpell = GetComponent<PlayerSpellState>();
    }

    public string getGroundType() => groundType;

    public void setGroundType(string tag)
    {
        groundType = tag;
        if (groundType != previousGroundType) playerControl?.playerVisuals?.groundTypeChanged(groundType);
        previousGroundType = groundType;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (playerControl == null || playerControl.getCharacterState() == PlayerCharacterState.Dying) return;
        var other = collision.GameObject;
        setGroundType(other.Tag);
        var contact = collision.GetContact(0);
        switch (other.Tag)
        {
            case "InstaKill":
                playerControl.killPlayer(DeathType.Obstacle);
                break;
            case "Obstacle":
                var obstacle = other.GetComponentInParent<ObstacleInfo>();
                if (obstacle == null || playerSpell == null || !obstacle.IsValidCollision(Transform.Forward, contact.Normal)) break;
                var now = GameTime.Time;
                obstacle.OnCollisionWithPlayer(contact.Point, playerSpell, playerControl, now == lastCollisionWithObstacleTime);
                lastCollisionWithObstacleTime = now;
                break;
            case "Player":
                if (contact.Normal.Y >= SIDE_COLLISION_SENSITIVITY) break;
                var runner = other.GetComponentInParent<PlayerControl>();
                if (runner == null || runner == playerControl) break;
                Ram(runner);
                Tackle(runner);
                break;
            case "Zombie":
                handleZombieCollision(other.Transform, contact.Normal);
                break;
        }
    }

    private bool IsActive(PlayerControl runner, CardName card) => runner.playerSpell != null && runner.playerSpell.isCardActive(card);

    private void Ram(PlayerControl other)
    {
        var me = playerControl!;
        if (!IsActive(me, CardName.Raging_Bull)) return;
        var state = other.getCharacterState();
        if (state is not (PlayerCharacterState.Idle or PlayerCharacterState.Dying or PlayerCharacterState.Stumbling) && !GameManager.Instance.isCoopPlayMode())
            other.playerHealth?.deductHealth(playerSpell?.ragingBullDamagesOnContact ?? 0, me, false);
        other.stumble();
        bool right;
        switch (other.currentLane)
        {
            case Lanes.Left:
                right = true;
                break;
            case Lanes.Right:
                right = false;
                break;
            default:
                SharedRandom.Seed(me.numberOfTimesDiedDuringRace + me.GameObject.Name.Length + other.numberOfTimesDiedDuringRace + other.GameObject.Name.Length);
                right = SharedRandom.Value < 0.5f;
                break;
        }
        Push(other, right);
        StartRoutine(IgnorePlayerCollisions(me.GameObject, other.GameObject, IGNORE_AFTER_TACKLE));
    }

    private void Tackle(PlayerControl other)
    {
        var me = playerControl!;
        if (!me.isAttemptingToTackleAnotherPlayer || me.getCharacterState() != PlayerCharacterState.Running) return;
        if (IsActive(me, CardName.Shrink) || other.getCharacterState() != PlayerCharacterState.Running || IsActive(other, CardName.Shrink)) return;
        if (IsActive(me, CardName.Raging_Bull)) return;
        me.isAttemptingToTackleAnotherPlayer = false;
        var both = other.isAttemptingToTackleAnotherPlayer;
        TacklePlayer(me, other, PlayerCharacterState.Running);
        if (!both) return;
        other.isAttemptingToTackleAnotherPlayer = false;
        TacklePlayer(other, me, PlayerCharacterState.Running);
    }

    public void TacklePlayer(PlayerControl playerDoingTheTackle, PlayerControl playerBeingTackled, PlayerCharacterState playerBeingTackledState)
    {
        if (playerBeingTackledState != PlayerCharacterState.Stumbling) playerBeingTackled.stumble();
        switch (playerDoingTheTackle.currentLane)
        {
            case Lanes.Right:
                Push(playerBeingTackled, false);
                break;
            case Lanes.Left:
                Push(playerBeingTackled, true);
                break;
        }
        StartRoutine(IgnorePlayerCollisions(playerDoingTheTackle.GameObject, playerBeingTackled.GameObject, IGNORE_AFTER_TACKLE));
    }

    /// <summary>A push is the pushed runner's own move: only its responsible client makes it, and the move reaches its other copies.</summary>
    private static void Push(PlayerControl runner, bool isGoingRight)
    {
        if (!runner.isResponsible) return;
        if (runner.playerInput != null) runner.playerInput.sideSwipe(isGoingRight, false);
        else runner.sideSwipe(isGoingRight);
    }

    /// <summary>The two runners' capsules pass through each other for <paramref name="duration"/> seconds.</summary>
    public IEnumerator IgnorePlayerCollisions(GameObject runner1, GameObject runner2, float duration)
    {
        var a = runner1.GetComponent<CapsuleCollider>();
        var b = runner2.GetComponent<CapsuleCollider>();
        if (a == null || b == null) yield break;
        Physics.IgnoreCollision(a, b, true);
        yield return Wait.Seconds(duration);
        if (a != null && b != null) Physics.IgnoreCollision(a, b, false);
    }
}
