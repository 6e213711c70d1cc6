using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Platform.Net;

namespace Racer.Game.Runner;

/// <summary>
/// The receiving half of a runner's input, on every copy. Lane changes, jumps and slides replay at once on
/// the copies of the other clients; zipline, jump-pad and teleporter moves (sent to all, the owner included)
/// first snap the copy to the owner's pose and then run from the lockstep queue, so every client starts them
/// at nearly the same network time. Only the runner's owner may send them, and a pose or target of a person's
/// owner that its runner could not have reached is refused (<see cref="PlayerControl.acceptClaim"/>). On the owning
/// client the component is disabled; its calls still arrive.
/// </summary>
public sealed class PlayerInputRPC : Behaviour
{
    private PlayerControl? playerControl;

    protected override void Awake()
    {
        playerControl = GetComponent<PlayerControl>();
        if (GetComponent<NetworkView>() is { IsMine: true }) Enabled = false;
    }

    [RemoteCall(RemoteSender.Owner)]
    private void sideSwipeRPC(bool isGoingRight) => playerControl?.sideSwipe(isGoingRight);

    [RemoteCall(RemoteSender.Owner)]
    private void jumpRPC() => playerControl?.RequestJump();

    [RemoteCall(RemoteSender.Owner)]
    private void startSlideRPC() => playerControl?.startSlide();

    [RemoteCall(RemoteSender.Owner)]
    private void attachToZiplineRPC(Vector3 syncPosition, float syncRotationY, NetMessageInfo info)
    {
        playerControl?.noteMoveMessage(info);
        SnapAndQueue(syncPosition, syncRotationY, LockstepActionType.ATTACH_TO_ZIPLINE, Reachable(syncPosition, info, nameof(attachToZiplineRPC)));
    }

    /// <summary>The ride's end: a copy on the same cable takes the owner's pose near its own; another pose must be one the runner could reach.</summary>
    [RemoteCall(RemoteSender.Owner)]
    private void detachFromZiplineRPC(Vector3 syncPosition, float syncRotationY, NetMessageInfo info)
    {
        playerControl?.noteMoveMessage(info);
        var onCable = playerControl is { playerCharacterState: PlayerCharacterState.Ziplining } control
            && Vector3.Distance(control.Transform.Position, syncPosition) <= RunnerMoveCheck.SLACK;
        SnapAndQueue(syncPosition, syncRotationY, LockstepActionType.DETACH_FROM_ZIPLINE, onCable || Reachable(syncPosition, info, nameof(detachFromZiplineRPC)));
    }

    [RemoteCall(RemoteSender.Owner)]
    private void jumpPadRPC(Vector3 syncPosition, float syncRotationY, float doubleJumpSpeed, NetMessageInfo info)
    {
        if (playerControl == null || !Finite(syncPosition) || !float.IsFinite(syncRotationY) || !float.IsFinite(doubleJumpSpeed)) return;
        if (!Reachable(syncPosition with { Y = Transform.Position.Y }, info, nameof(jumpPadRPC))) return;
        var t = Transform;
        var e = EulerMath.ToEuler(t.Rotation);
        t.SetPositionAndRotation(new Vector3(syncPosition.X, t.Position.Y, syncPosition.Z), EulerMath.FromEuler(e.X, syncRotationY, e.Z));
        playerControl.recalculateCurrentLane();
        Queue(LockstepActionType.JUMP_PAD, CallRanges.JumpPad.DoubleJumpSpeed.Clamp(doubleJumpSpeed), default);
    }

    /// <summary>An owner's teleport is taken only to a receiver of a transmitter its runner could have reached.</summary>
    [RemoteCall(RemoteSender.Owner)]
    private void teleportRPC(Vector3 destinationPosition, NetMessageInfo info)
    {
        if (playerControl == null || !Finite(destinationPosition)) return;
        playerControl.noteMoveMessage(info);
        if (playerControl.isCheckedClaim(info.SenderActorNumber))
        {
            if (!playerControl.acceptTeleport(destinationPosition, info.SenderActorNumber, nameof(teleportRPC))) return;
            // The owner is on its way there: its next claims come from the target.
            playerControl.trustPose(destinationPosition, Math.Min(info.ServerTime, playerControl.View!.Net().Time));
        }
        Queue(LockstepActionType.TELEPORTER, 0f, destinationPosition);
    }

    /// <summary>Puts the copy at the owner's pose (when <paramref name="snap"/>: a pose it could have reached) and queues the move.</summary>
    private void SnapAndQueue(Vector3 syncPosition, float syncRotationY, LockstepActionType type, bool snap)
    {
        if (playerControl == null || !Finite(syncPosition) || !float.IsFinite(syncRotationY)) return;
        if (snap)
        {
            var t = Transform;
            var e = EulerMath.ToEuler(t.Rotation);
            t.SetPositionAndRotation(syncPosition, EulerMath.FromEuler(e.X, syncRotationY, e.Z));
        }
        Queue(type, 0f, default);
    }

    /// <summary>A pose the owner sends is taken when it comes from this client or the master, or the runner could have reached it.</summary>
    private bool Reachable(Vector3 position, NetMessageInfo info, string call) =>
        playerControl == null || !playerControl.isCheckedClaim(info.SenderActorNumber)
        || (Finite(position) && playerControl.acceptClaim(position, double.PositiveInfinity, info.SenderActorNumber, call, dated: false));

    private void Queue(LockstepActionType type, float param1, Vector3 param3)
    {
        var action = new LockstepManager.LockstepAction(type, GameObject, CardName.None, param1) { param3 = param3 };
        LockstepManager.Ensure().addActionToQueue(action);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
