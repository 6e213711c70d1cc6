using System.Collections;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Track.Building;
using Racer.Platform.Net;
using Racer.Platform.Physics;

namespace Racer.Game.Track;

/// <summary>
/// A transmitter sends a runner that runs into it to its receiver further on: the runner stops, vanishes
/// after <see cref="teleportDelay"/>, and its owner sends "teleportRPC" with the target after twice that.
/// The receiver makes an arriving runner stumble, shows it 0.4 s later and releases it
/// <see cref="teleportDelay"/> after that. In the tutorials a bot that arrives first waits for the person.
/// </summary>
public sealed class Teleporter : Device
{
    public const float BOT_TELEPORT_DELAY = 1.5f;
    public const float RECEIVER_SHOW_DELAY = 0.4f;

    public Transform? teleporterRx;
    public TeleporterType type;
    public GameObject? activationEffect;
    public float playerHeightForRx = 0.16f;
    public float teleportDelay = 0.25f;
    public bool hasHumanPlayerTeleported;

    /// <summary>A bot waiting at the transmitter for the person (tutorials).</summary>
    public Transform? bot;

    public enum TeleporterType
    {
        Transmitter = 0,
        Receiver = 1,
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var runner = RunnerOf(other);
        if (runner == null) return;
        if (type == TeleporterType.Transmitter)
        {
            if (state != DeviceState.On || runner.isBeingTeleported) return;
            PlayArrival();
            runner.enablePlayerMovement(false);
            runner.enablePlayerControls(false);
            runner.stopSideMove();
            runner.isBeingTeleported = true;
            StartRoutine(send(runner));
        }
        else if (runner.isBeingTeleported)
        {
            // A receiver releases whoever arrives, whatever its own state: a broken receiver must not keep a runner frozen and hidden.
            PlayArrival();
            StartRoutine(release(runner));
        }
    }

    private void PlayArrival()
    {
        PlaySound();
        Tint.Play(activationEffect);
    }

    private IEnumerator send(ITrackRunner runner)
    {
        yield return Wait.Seconds(teleportDelay);
        runner.setTeleporterInvisibility(true);
        if (GameManager.Instance.isTutorialPlayMode())
        {
            if (runner.isBot && !hasHumanPlayerTeleported)
            {
                bot = runner.Transform;
                if (runner.mainCollider != null) runner.mainCollider.Enabled = false;
                yield break;
            }
            if (runner.isBot)
            {
                yield return Wait.Seconds(BOT_TELEPORT_DELAY);
            }
            else
            {
                hasHumanPlayerTeleported = true;
                if (bot != null && bot.GetComponent<ITrackRunner>() is { } waiting) StartRoutine(sendWaitingBot(waiting));
            }
        }
        yield return Wait.Seconds(teleportDelay);
        sendTo(runner);
    }

    private IEnumerator sendWaitingBot(ITrackRunner waiting)
    {
        yield return Wait.Seconds(teleportDelay + BOT_TELEPORT_DELAY);
        if (waiting.mainCollider != null) waiting.mainCollider.Enabled = true;
        sendTo(waiting);
        bot = null;
    }

    private void sendTo(ITrackRunner runner)
    {
        if (teleporterRx == null)
        {
            // A transmitter with no receiver on its track lets the runner go where it stands.
            Log.Warn($"The teleporter '{GameObject.Name}' has no receiver; the runner stays where it is.");
            StartRoutine(release(runner));
            return;
        }
        var target = teleporterRx.Position + new Vector3(0f, playerHeightForRx, 0f);
        var view = runner.View;
        if (view != null && view.IsMine) view.Rpc(CallNames.Teleport, RpcTarget.All, target);
    }

    private IEnumerator release(ITrackRunner runner)
    {
        runner.stumble();
        yield return Wait.Seconds(RECEIVER_SHOW_DELAY);
        runner.setTeleporterInvisibility(false);
        yield return Wait.Seconds(teleportDelay);
        runner.isBeingTeleported = false;
        runner.recalculateCurrentLane();
        runner.enablePlayerControls(true);
        runner.enablePlayerMovement(true);
    }
}
