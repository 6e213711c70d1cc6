using System.Collections;
using Racer.Platform.Device;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// A hold-to-confirm button: a plain tap never clicks it; holding it fills a ring over <see cref="duration"/>
/// seconds, and once the ring is full the button's own click fires <see cref="delayBeforeCallingOnClick"/> later.
/// Letting go before the ring is full cancels; a click already on its way is not cancelled.
/// </summary>
public sealed class RadialTimerButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Image? radialImageMask;
    public float duration = 2f;
    public float delayBeforeCallingOnClick = 1f;
    public bool isActive = true;
    public Action? callback;

    private Button? button;

    private Button? Button => button ??= GetComponent<Button>();

    protected override void Awake()
    {
        if (Button is not { } b) return;
        b.Interactable = false;
        // Deaf to taps, not disabled: it keeps its colour.
        b.DisabledColor = b.NormalColor;
    }

    /// <summary>Runs on every press, before the hold starts.</summary>
    public void setOnInitialClickCallback(Action callback) => this.callback = callback;

    public void OnPointerDown(PointerEventData eventData)
    {
        callback?.Invoke();
        if (isActive) StartRoutine(Hold());
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        StopAllRoutines();
        SetFill(0f);
    }

    private IEnumerator Hold()
    {
        Vibration.Vibrate();
        var start = GameTime.Time;
        while (GameTime.Time - start <= duration)
        {
            SetFill(duration > 0f ? Math.Clamp((GameTime.Time - start) / duration, 0f, 1f) : 1f);
            yield return Wait.EndOfFrame;
        }
        SetFill(0f);
        Invoke(nameof(CallOnClick), delayBeforeCallingOnClick);
    }

    /// <summary>Clicks the button through the event system, as a tap would, then makes it deaf to taps again.</summary>
    public void CallOnClick()
    {
        if (Button is not { } b) return;
        b.Interactable = true;
        ExecuteEvents.Execute(GameObject, new PointerEventData(), ExecuteEvents.PointerClick);
        b.Interactable = false;
    }

    private void SetFill(float amount)
    {
        if (radialImageMask != null) radialImageMask.FillAmount = amount;
    }
}
