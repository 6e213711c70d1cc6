/*
 * Raises the bridge by tweening its local x angle when the static trigger event carries this very
 * object, so other bridges stay down. Enabling lays it flat again and subscribes; disabling
 * unsubscribes.
 */
using Racer.Platform.Audio;
using Racer.Platform.Tween;

namespace Racer.Game.Track;

/// <summary>A draw bridge that rises about its x axis to <see cref="bridgeRaisedAngle"/> when a Raise_Draw_Bridge event names its own object.</summary>
public sealed class DrawBridge : Behaviour
{
    public float bridgeRaisedAngle = -30f;
    public float duration = 4f;

    protected override void OnEnable()
    {
        PlayerTrigger.playerEnteredTrigger += OnPlayerEnteredTrigger;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(0f, e.Y, e.Z);
        // A rise still running from before the object was disabled would otherwise lift the bridge
        // again after the reset.
        Tweens.Kill(Transform);
    }

    protected override void OnDisable() => PlayerTrigger.playerEnteredTrigger -= OnPlayerEnteredTrigger;

    private void OnPlayerEnteredTrigger(GameEvent eventType, GameObject? uniqueObjectIdentifier)
    {
        if (eventType == GameEvent.Raise_Draw_Bridge && uniqueObjectIdentifier == GameObject) raiseDrawBridge();
    }

    public void raiseDrawBridge()
    {
        // The present y and z are passed back as targets so that only the x angle changes.
        var e = Transform.LocalEulerAngles;
        Transform.TweenLocalRotate(new Vector3(bridgeRaisedAngle, e.Y, e.Z), duration).SetEase(Ease.InOutQuad);
        var source = GetComponent<AudioSource>();
        if (source != null && source.Clip != null) source.Play();
    }
}
