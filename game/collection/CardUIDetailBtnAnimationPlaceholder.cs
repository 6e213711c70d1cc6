/*
 * Turns a tap on a card into sound, callbacks and a short tween, depending on whether the
 * CardUIDetails on the same object can be clicked. Tap plays the sound, runs the actions that come
 * before, starts the flash or shake and records when it ends. Update waits for that moment on the
 * game clock, then runs the actions that come after and, on success, raises the static tutorial
 * event. With nothing to animate, Tap does both halves at once. Start must have run first, since
 * Tap does nothing until the details are found.
 */
using Racer.Game.Core;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// The tap on a detail card: a flash when it can be clicked (positive sound), a shake when it cannot
/// (negative sound), each with actions before and after. Taps during the animation are ignored.
/// </summary>
public sealed class CardUIDetailBtnAnimationPlaceholder : Behaviour, ITutorialButton, IPointerClickHandler
{
    /// <summary>Raised after a clickable tap's actions, with <see cref="menuTutorialEvent"/> and the card shown here.</summary>
    public static event Racer.Game.Ui.ButtonEventHandler.TriggerTutorialEvent? triggerTutorialEvent { add => _triggerTutorialEvent.Add(value); remove => _triggerTutorialEvent.Remove(value); }

    private static readonly EngineEvent<Racer.Game.Ui.ButtonEventHandler.TriggerTutorialEvent> _triggerTutorialEvent = new();

    public MenuTutorialEvent menuTutorialEvent = MenuTutorialEvent.NOT_USED;

    private Button? _button;
    private bool _hasInit;
    private UIDetailInterface? UIDetails;

    public RectTransform? Card;
    public RectTransform? CardImage;
    public float CardScaleFactor = 1f;
    public float CardImageScaleFactor = 1f;
    public float FlashDuration = 0.2f;
    public int _numberOfFlash = 1;
    public float ShakeDuration = 0.2f;
    public Vector3 ShakeVector = new(0, 0, 10);
    public int ShakeVibrato = 360;
    public float ShakeRandomness = 360f;
    public List<Action> SuccessPreAnimActions = [];
    public List<Action> SuccessPostAnimActions = [];
    public List<Action> FailurePreAnimActions = [];
    public List<Action> FailurePostAnimActions = [];

    private Racer.Platform.Tween.Tween? _cardTweener;
    private Racer.Platform.Tween.Tween? _cardImageTweener;
    private float _animDuration;
    private float _lastAnimTime;
    /// <summary>
    /// GameTime at which Update ends the animation; it is computed from the duration, not reported
    /// by the tween.
    /// </summary>
    private float _lastAnimEndingTime;
    private bool _isInAnim;

    public bool IsInAnim => _isInAnim;

    public UIDetailInterface? Details => UIDetails;

    protected override void Start()
    {
        if (_hasInit) return;
        _hasInit = true;
        _button = GetComponent<Button>();
        UIDetails = GetComponent<CardUIDetails>();
        // Without a Button on the object the component removes itself.
        if (_button == null) Destroy(this);
    }

    public void OnPointerClick(PointerEventData eventData) => Tap();

    /// <summary>One tap on the card.</summary>
    public void Tap()
    {
        if (!_hasInit || _isInAnim || UIDetails == null) return;
        float duration;
        if (UIDetails.CanBeClicked)
        {
            IMenuSounds.Instance?.playUISound(UISoundType.POSITIVE);
            Run(SuccessPreAnimActions);
            // With neither transform set there is nothing to wait for, so the closing actions and
            // the event follow immediately and _isInAnim stays false.
            if (Card == null && CardImage == null)
            {
                Run(SuccessPostAnimActions);
                RaiseTutorialEvent();
                return;
            }
            // The lock lasts for all flashes together: 0.2 s times 3 flashes would block taps for
            // 0.6 s.
            duration = FlashDuration * _numberOfFlash;
            _cardTweener = Flash(Card, _cardTweener, CardScaleFactor, duration);
            _cardImageTweener = Flash(CardImage, _cardImageTweener, CardImageScaleFactor, duration);
        }
        else
        {
            IMenuSounds.Instance?.playUISound(UISoundType.NEGATIVE);
            Run(FailurePreAnimActions);
            if (Card == null)
            {
                Run(FailurePostAnimActions);
                return;
            }
            // Finishes a tween still running on the card, so the shake doesn't start from a
            // half-turned or half-scaled pose.
            _cardTweener?.Complete();
            _cardTweener = Card.Transform.TweenShakeRotation(ShakeDuration, ShakeVector, ShakeVibrato, ShakeRandomness, fadeOut: false);
            duration = ShakeDuration;
        }
        // Set only after the opening actions have run; from here Tap returns at once until Update
        // clears it.
        _isInAnim = true;
        _animDuration = duration;
        _lastAnimTime = GameTime.Time;
        _lastAnimEndingTime = _lastAnimTime + duration;
    }

    protected override void Update()
    {
        if (!_isInAnim || GameTime.Time < _lastAnimEndingTime) return;
        _isInAnim = false;
        // The clickable state is read again here, not remembered from the tap. If an action
        // switches CanBeClicked off during a flash, the failure actions run and no tutorial event
        // is raised.
        if (UIDetails is not { CanBeClicked: true })
        {
            Run(FailurePostAnimActions);
            return;
        }
        Run(SuccessPostAnimActions);
        RaiseTutorialEvent();
    }

    /// <summary>
    /// Sends CardName.None when no card has been configured yet.
    /// </summary>
    private void RaiseTutorialEvent() =>
        _triggerTutorialEvent.Handlers?.Invoke(menuTutorialEvent, GetComponent<CardUIDetails>()?.cd?.name ?? CardName.None);

    /// <summary>The target shares this component's action lists and takes its clickable state.</summary>
    public void Copy(ITutorialButton target)
    {
        // Lists are handed over by reference, so an action added later on either side runs for
        // both. The clickable state is only copied once, and needs this component's Start to have
        // run.
        if (target is not CardUIDetailBtnAnimationPlaceholder other) return;
        other.SuccessPreAnimActions = SuccessPreAnimActions;
        other.SuccessPostAnimActions = SuccessPostAnimActions;
        other.FailurePreAnimActions = FailurePreAnimActions;
        other.FailurePostAnimActions = FailurePostAnimActions;
        if (other.GetComponent<CardUIDetails>() is { } details && UIDetails != null) details.CanBeClicked = UIDetails.CanBeClicked;
    }

    /// <summary>
    /// Returns the tween to keep in the field: the earlier one when the target is missing,
    /// otherwise a new one started after the earlier is completed.
    /// </summary>
    private Racer.Platform.Tween.Tween? Flash(RectTransform? target, Racer.Platform.Tween.Tween? running, float factor, float duration)
    {
        if (target == null) return running;
        running?.Complete();
        return target.Transform.TweenScale(factor, duration).SetEase(Ease.Flash, 2 * _numberOfFlash, 0f);
    }

    private static void Run(List<Action> actions)
    {
        // Iterates over a snapshot, so an action may add to or remove from its own list without
        // breaking the loop.
        foreach (var a in actions.ToArray()) a();
    }
}
