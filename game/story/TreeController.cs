/*
 * Runs one roadside tree from sleep to swing to cheer. Awake looks up the runner and settles the
 * side of the road, which then completes every clip name. wakeUp is called from outside, by a
 * trigger volume for instance, while Update measures the distance to the runner and swings once. A
 * runner state event starts the cheer, and OnEnable puts the tree back to sleep for another use.
 */
using Racer.Game.Runner;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>
/// A tree beside the road that wakes as the runner comes, swings at it when the runner is under a second away,
/// and cheers when the runner dies. It picks its side of the road at random when it wakes.
/// </summary>
public sealed class TreeController : Behaviour
{
    public const float ATTACK_LEAD_TIME = 0.81f;

    public AnimationPlayer? treeAnimation;
    public bool isLeftOfRoad = true;
    public ParticleSystem? fallingLeaves;
    public TreeState treeState = TreeState.Sleeping;
    public AudioClip? wakeUp1, wakeUp2;
    public Transform? player;
    public PlayerController? playerController;
    public bool hasAttackedPlayer;
    public bool appearsOnRandomRoadSide = true;
    public Transform? treeToMove;

    protected override void Awake()
    {
        treeAnimation ??= GetComponent<AnimationPlayer>();
        player = GameObject.FindWithTag("Player")?.Transform;
        playerController = player?.GetComponent<PlayerController>();
        // The default is left: a draw of 0.3 keeps it, while 0.7 goes on to mirror the local x,
        // say from -4 to 4. The draw is made in Awake, so enabling the tree again keeps its side.
        if (!appearsOnRandomRoadSide || SharedRandom.Value < 0.5f) return;
        isLeftOfRoad = false;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(-p.X, p.Y, p.Z);
        if (treeToMove != null) treeToMove.LocalPosition = p;
        if (fallingLeaves != null)
        {
            var l = fallingLeaves.Transform.LocalPosition;
            fallingLeaves.Transform.LocalPosition = new Vector3(-l.X, l.Y, l.Z);
        }
    }

    protected override void OnEnable()
    {
        // The event is static and outlives the tree, so OnDisable must remove this handler again.
        PlayerController.playerStateChanged += playerStateChanged;
        treeState = TreeState.Sleeping;
        hasAttackedPlayer = false;
        treeAnimation?.Stop();
    }

    protected override void OnDisable() => PlayerController.playerStateChanged -= playerStateChanged;

    /// <summary>
    /// Ends each clip name, as in "WakeUpLeft", so a tree needs its clips for whichever side it may
    /// take.
    /// </summary>
    private string side => isLeftOfRoad ? "Left" : "Right";

    public void wakeUp()
    {
        // Further entries into the trigger must not restart the waking clip and sound.
        if (treeState != TreeState.Sleeping) return;
        if (GetComponent<AudioSource>() is { } source)
        {
            source.Clip = SharedRandom.Value < 0.5f ? wakeUp1 : wakeUp2;
            source.Play();
        }
        treeAnimation?.Play("WakeUp" + side);
        treeAnimation?.CrossFadeQueued("AwakeLook" + side, 0.2f);
        treeState = TreeState.Awake;
    }

    protected override void Update()
    {
        if (hasAttackedPlayer) return;
        if (player == null || playerController == null)
        {
            // A tree that woke before the runner stood looks for it again.
            player = GameObject.FindWithTag("Player")?.Transform;
            playerController = player?.GetComponent<PlayerController>();
            if (player == null || playerController == null) return;
        }
        // The reach grows with the runner's speed to give the swing the same lead time: at a speed
        // of 10 it starts within 8.1 units.
        if (Vector3.Distance(player.Position, Transform.Position) < playerController.newRunSpeed * ATTACK_LEAD_TIME) attackPlayer();
    }

    public void attackPlayer()
    {
        hasAttackedPlayer = true;
        fallingLeaves?.Play();
        treeAnimation?.CrossFade("HitLow" + side, 0.2f);
    }

    private void playerStateChanged(PlayerCharacterState state)
    {
        if (state != PlayerCharacterState.Dying || treeAnimation == null) return;
        if (treeState == TreeState.Awake)
        {
            treeAnimation.PlayQueued("Victory" + side);
        }
        else
        {
            // A sleeping tree has to play its waking clip first; the cheer is queued behind it.
            treeAnimation.Play("WakeUp" + side);
            treeState = TreeState.Awake;
            treeAnimation.CrossFadeQueued("Victory" + side, 0.33f);
        }
        treeAnimation.PlayQueued("AwakeLook" + side);
    }
}
