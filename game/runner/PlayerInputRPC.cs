using Racer.Game.Core;
using Racer.Platform.Net;

namespace Racer.Game.Runner;

/// <summary>
/// The receiving half of a runner's input, on every copy. Lane changes, jumps and slides replay at once on
/// the copies of the other clients; zipline, jump-pad and teleporter moves (sent to all, the owner included)
/// first snap the copy to the owner's pose and then run from the lockstep queue, so every client starts them
/// at nearly the same network time. Only the runner's owner may send them. On the owning client the
/// component is disabled; its calls still arrive.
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
    private void attachToZiplineRPC(Vector3 syncPosition, float syncRotationY) => SnapAndQueue(syncPosition, syncRotationY, LockstepActionType.ATTACH_TO_ZIPLINE);

    [RemoteCall(RemoteSender.Owner)]
    private void detachFromZiplineRPC(Vector3 syncPosition, float syncRotationY) => SnapAndQueue(syncPosition, syncRotationY, LockstepActionType.DETACH_FROM_ZIPLINE);

    [RemoteCall(RemoteSender.Owner)]
    private void jumpPadRPC(Vector3 syncPosition, float syncRotationY, float doubleJumpSpeed)
    {
        if (playerControl == null || !Finite(syncPosition) || !float.IsFinite(syncRotationY) || !float.IsFinite(doubleJumpSpeed)) return;
        var t = Transform;
        var e = EulerMath.ToEuler(t.Rotation);
        t.SetPositionAndRotation(new Vector3(syncPosition.X, t.Position.Y, syncPosition.Z), EulerMath.FromEuler(e.X, syncRotationY, e.Z));
        playerControl.recalculateCurrentLane();
        Queue(LockstepActionType.JUMP_PAD, Math.Clamp(doubleJumpSpeed, 0f, 100f), default);
    }

    [RemoteCall(RemoteSender.Owner)]
    private void teleportRPC(Vector3 destinationPosition)
    {
        if (playerControl == null || !Finite(destinationPosition)) return;
        Queue(LockstepActionType.TELEPORTER, 0f, destinationPosition);
    }

    private void SnapAndQueue(Vector3 syncPosition, float syncRotationY, LockstepActionType type)
    {
        if (playerControl == null || !Finite(syncPosition) || !float.IsFinite(syncRotationY)) return;
        var t = Transform;
        var e = EulerMath.ToEuler(t.Rotation);
        t.SetPositionAndRotation(syncPosition, EulerMath.FromEuler(e.X, syncRotationY, e.Z));
        Queue(type, 0f, default);
    }

    private void Queue(LockstepActionType type, float param1, Vector3 param3)
    {
        var action = new LockstepManager.LockstepAction(type, GameObject, CardName.None, param1) { param3 = param3 };
        LockstepManager.Ensure().addActionToQueue(action);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
