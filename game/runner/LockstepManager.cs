using Racer.Game.Core;
using Racer.Platform.Net;

namespace Racer.Game.Runner;

/// <summary>
/// The race scene's queue of discrete events (resurrections, ziplines, jump pads, teleporters, card objects)
/// that every client must play at nearly the same moment. Each step first runs the current queue in arrival
/// order, then moves the next queue behind it, so an event queued now runs at this client's second step from
/// now. Online a step comes in the first frame after <see cref="lockedStepTime"/> of network time has passed;
/// offline every frame. Each client runs its own queue; the first copy to wake is the scene's queue.
/// </summary>
public sealed class LockstepManager : Behaviour, ICardActionQueue
{
    public double lockedStepTime = 0.0625;
    public double lastActionTime;

    private readonly Queue<LockstepAction> lockstepCurrentActionQueue = new();
    private readonly Queue<LockstepAction> lockstepNextActionQueue = new();

    public static LockstepManager? Instance => SingleInstance<LockstepManager>.Current;

    /// <summary>The scene's queue, made when the scene has none.</summary>
    public static LockstepManager Ensure() => Instance ?? new GameObject("Lockstep Manager").AddComponent<LockstepManager>();

    /// <summary>A card object that the queue starts and stops.</summary>
    public interface ICardObject : ICardActivation
    {
    }

    /// <summary>One queued event; the constructor takes the type, actor, card and first parameter, the others are set after.</summary>
    public sealed class LockstepAction(LockstepActionType type, GameObject? actor, CardName cardName, float param1)
    {
        public LockstepActionType type = type;
        public GameObject? actor = actor;
        public CardName cardName = cardName;
        public float param1 = param1;
        public int param2;
        public Vector3 param3;
        public ICardActivation? cardSpawnedObject;
    }

    /// <summary>Events waiting for the next step and for the one after.</summary>
    public int PendingCount => lockstepCurrentActionQueue.Count + lockstepNextActionQueue.Count;

    protected override void Awake() => SingleInstance<LockstepManager>.Claim(this, SecondCopy.LaterIdles);

    protected override void OnDestroy() => SingleInstance<LockstepManager>.Release(this);

    public void addActionToQueue(LockstepAction action) => lockstepNextActionQueue.Enqueue(action);

    public void queueCardAction(ICardActivation cardObject, GameObject actor, CardName card, bool activate) =>
        addActionToQueue(new LockstepAction(activate ? LockstepActionType.ACTIVATE_CARD : LockstepActionType.DEACTIVATE_CARD, actor, card, 0f) { cardSpawnedObject = cardObject });

    protected override void Update()
    {
        if (!ReferenceEquals(Instance, this)) return;
        if (GameManager.Instance.isOnlinePlayMode())
        {
            var now = Network.Client.Time;
            if (now - lastActionTime < lockedStepTime) return;
            lastActionTime = now;
        }
        processQueue();
    }

    public void processQueue()
    {
        var n = lockstepCurrentActionQueue.Count;
        for (var i = 0; i < n; i++) process(lockstepCurrentActionQueue.Dequeue());
        while (lockstepNextActionQueue.Count > 0) lockstepCurrentActionQueue.Enqueue(lockstepNextActionQueue.Dequeue());
    }

    private static void process(LockstepAction action)
    {
        var runner = action.actor != null ? action.actor.GetComponent<PlayerControl>() : null;
        switch (action.type)
        {
            case LockstepActionType.RESURRECT:
                runner?.resurrectBegin();
                break;
            case LockstepActionType.ATTACH_TO_ZIPLINE:
                runner?.attachToZipline();
                break;
            case LockstepActionType.DETACH_FROM_ZIPLINE:
                runner?.detachFromZipline(false);
                break;
            case LockstepActionType.JUMP_PAD:
                runner?.jumpPadJump(action.param1);
                break;
            case LockstepActionType.TELEPORTER:
                runner?.teleportTo(action.param3);
                break;
            case LockstepActionType.ACTIVATE_CARD:
                if (Alive(action.cardSpawnedObject)) action.cardSpawnedObject!.activateCard();
                break;
            case LockstepActionType.DEACTIVATE_CARD:
                if (Alive(action.cardSpawnedObject)) action.cardSpawnedObject!.deactivateCard();
                break;
        }
    }

    private static bool Alive(ICardActivation? card) => card switch
    {
        null => false,
        EngineObject o => o != null,
        _ => true,
    };
}
