using Racer.Game.Core;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// A menu button that flashes its images once pressed and only then does its work: the actions bound
/// before the flash run at once, those bound after it when the flash is over. A press during the
/// flash, or on a button that is not interactable, is ignored.
/// </summary>
public sealed class MainMenuBtnAnimationPlaceholder : Behaviour, IPointerClickHandler
{
    public Image? Background;
    public Image? Foreground;
    public Image? Icon;
    public float BackgroundScaleFactor = 1f;
    public float ForegroundScaleFactor = 1f;
    public float IconScaleFactor = 1f;
    public float FlashDuration = 0.2f;
    public int numberOfFlash = 1;
    public readonly List<Action> PreAnimActions = [];
    public readonly List<Action> PostAnimActions = [];
    public MenuTutorialEvent menuTutorialEvent;

    /// <summary>Raised after the post actions; nothing listens to it.</summary>
    public static event ButtonEventHandler.TriggerTutorialEvent? triggerTutorialEvent
    {
        add => _triggerTutorialEvent.Add(value);
        remove => _triggerTutorialEvent.Remove(value);
    }

    private static readonly EngineEvent<ButtonEventHandler.TriggerTutorialEvent> _triggerTutorialEvent = new();

    private Button? button;
    private bool hasInit;
    private bool isInAnim;
    private float lastAnimEndingTime;
    private readonly Racer.Platform.Tween.Tween?[] tweens = new Racer.Platform.Tween.Tween?[3];

    public bool IsInAnim => isInAnim;

    protected override void Start()
    {
        if (hasInit) return;
        hasInit = true;
        button = GetComponent<Button>();
        if (button == null) Destroy(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!hasInit || isInAnim || button == null || !button.Interactable) return;
        Run(PreAnimActions);
        var duration = FlashDuration * numberOfFlash;
        var any = Flash(0, Background, BackgroundScaleFactor, duration) | Flash(1, Foreground, ForegroundScaleFactor, duration)
                  | Flash(2, Icon, IconScaleFactor, duration);
        if (!any)
        {
            Finish();
            return;
        }
        isInAnim = true;
        lastAnimEndingTime = GameTime.UnscaledTime + duration;
    }

    protected override void Update()
    {
        if (!isInAnim || GameTime.UnscaledTime < lastAnimEndingTime) return;
        isInAnim = false;
        Finish();
    }

    private void Finish()
    {
        Run(PostAnimActions);
        _triggerTutorialEvent.Handlers?.Invoke(menuTutorialEvent, Racer.Game.Core.CardName.None);
    }

    private bool Flash(int slot, Image? image, float factor, float duration)
    {
        if (image == null) return false;
        tweens[slot]?.Complete();
        var t = image.Transform;
        tweens[slot] = t.TweenScale(t.LocalScale * factor, duration).SetEase(Ease.Flash, 2 * numberOfFlash, 0f).SetUpdate(true);
        return true;
    }

    private static void Run(List<Action> actions)
    {
        foreach (var a in actions.ToArray()) a();
    }
}
