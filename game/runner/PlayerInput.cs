/*
 * Reads one move per key press or touch and passes it to sideSwipe, jump or startSlide. Each of
 * these moves the local runner through PlayerControl first, then sends the same move to the other
 * clients, and last asks for a position sync unless the runner is on a turn tile. A touch is
 * followed from its start point until it has gone far enough or ends, with touchStarted telling
 * whether it may still become a swipe.
 */
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Track;
using Racer.Platform.Input;
using Racer.Platform.Net;
using Racer.Platform.Rendering;

namespace Racer.Game.Runner;

/// <summary>
/// Turns the player's swipes (and the arrow keys) into the runner's moves, and tells the other clients of
/// each move so their copies do the same. It reads input only on the client that owns the runner and only
/// while the runner's controls are on; its three moves are also how bots steer and how tackles push.
/// </summary>
public sealed class PlayerInput : Behaviour
{
    public const float minSwipeDistance = 0.025f;

    private PlayerControl? playerControl;
    private float minSwipeDistancePixelsSquared;
    private bool touchStarted;
    private Vector2 touchStartPos;
    private int touchFinger;

    protected override void Awake()
    {
        playerControl = GetComponent<PlayerControl>();
        var d = SwipeClassifier.MinDistance(Screen.Width, Screen.Height, minSwipeDistance);
        // Squared once here, so that SwipeTest can compare without a square root.
        minSwipeDistancePixelsSquared = d * d;
        // Disabling stops the input reading on copies owned elsewhere; a runner without a network
        // view stays enabled.
        if (GetComponent<NetworkView>() is { } view && !view.IsMine) Enabled = false;
    }

    /// <summary>The shortest swipe, squared, in pixels² (worked out once, when the runner wakes).</summary>
    public float MinSwipeDistancePixelsSquared => minSwipeDistancePixelsSquared;

    protected override void Update()
    {
        if (playerControl == null || !playerControl.playerControlsEnabled || playerControl.isBot) return;
        ReadKeys();
        ReadTouch();
    }

    private void ReadKeys()
    {
        // The else chain gives at most one key move a frame, with left tested first.
        if (Input.GetActionDown(InputAction.SwipeLeft)) sideSwipe(false, true);
        else if (Input.GetActionDown(InputAction.SwipeRight)) sideSwipe(true, true);
        else if (Input.GetActionDown(InputAction.SwipeUp)) jump();
        else if (Input.GetActionDown(InputAction.SwipeDown)) startSlide();
    }

    private void ReadTouch()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                touchStarted = true;
                touchStartPos = touch.Position;
                touchFinger = touch.FingerId;
                break;
            case TouchPhase.Moved:
                // Testing during the drag makes the move start as soon as the distance is passed,
                // without waiting for the finger to lift. The finger id keeps another finger that
                // has become touch 0 from being measured against this start point.
                if (touchStarted && touch.FingerId == touchFinger) SwipeTest(touch.Position);
                break;
            case TouchPhase.Ended:
                if (touchStarted && touch.FingerId == touchFinger) SwipeTest(touch.Position);
                touchStarted = false;
                break;
            case TouchPhase.Canceled:
                touchStarted = false;
                break;
        }
    }

    private void SwipeTest(Vector2 position)
    {
        var d = position - touchStartPos;
        // The swipe must be longer than the minimum; at exactly that length it does not count yet.
        if (d.X * d.X + d.Y * d.Y <= minSwipeDistancePixelsSquared) return;
        // Ends this touch as a swipe, so a long drag gives one move and the finger must touch down
        // again for the next.
        touchStarted = false;
        switch (SwipeClassifier.Classify(d.X, d.Y))
        {
            case SwipeDirection.Right:
                sideSwipe(true, true);
                break;
            case SwipeDirection.Down:
                startSlide();
                break;
            case SwipeDirection.Left:
                sideSwipe(false, true);
                break;
            default:
                jump();
                break;
        }
    }

    /// <summary>
    /// isPlayerInput decides only whether the turn effect plays; the move and its message are the
    /// same either way.
    /// </summary>
    public void sideSwipe(bool isGoingRight, bool isPlayerInput)
    {
        if (playerControl == null) return;
        playerControl.sideSwipe(isGoingRight);
        Send(CallNames.SideSwipe, isGoingRight);
        if (isPlayerInput) playerControl.TurnPlayerInputEffect(isGoingRight);
        ForceSyncIfNotInTurn();
    }

    public void jump()
    {
        if (playerControl == null) return;
        playerControl.RequestJump();
        Send(CallNames.Jump);
        ForceSyncIfNotInTurn();
    }

    public void startSlide()
    {
        if (playerControl == null) return;
        playerControl.startSlide();
        Send(CallNames.StartSlide);
        ForceSyncIfNotInTurn();
    }

    private void Send(string name, params object?[] args)
    {
        var view = GetComponent<NetworkView>();
        // Outside a room, or without a view id, the move stays local. The target is Others because
        // the caller has already moved this copy.
        if (view != null && view.Net().InRoom && view.ViewId != 0) view.Rpc(name, RpcTarget.Others, args);
    }

    public void ForceSyncIfNotInTurn()
    {
        var tile = playerControl?.currentTileSegmentInfo;
        // A missing control also ends here, since its tile is then null; that is why the call
        // below needs no check of its own.
        if (tile == null || tile.tileType is TileType.Left or TileType.Right) return;
        playerControl!.forcePositionSynchronization(false, false);
    }
}
