using System.Collections;
using Racer.Game.Core;
using Racer.Platform.Animation;
using Racer.Platform.Net;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// The emote menu of a screen: a toggle that opens a fan of the player's equipped emotes with a small bounce,
/// and closes it again; a tap on an emote sends it. Taps during an opening or closing are ignored. The race
/// and the matchmaking screen each carry one, with their own message.
/// </summary>
public abstract class EmoteMenu : NetworkBehaviour
{
    public const int NUMBER_EMOTES_DISPLAYED = 4;

    /// <summary>One emote button: a button with a 2D skeleton view among its children.</summary>
    public Prefab? emoteTemplate;
    public GameObject? emoteHolder;
    public Button? toggleButton;
    public Image? toggleButtonBackground;
    public bool useAppearanceAnim = true;
    public float appearanceBounceDuration = 0.15f;
    public float appearanceBounceStartScale = 0.9f;
    public float appearanceBounceOvershoot = 2f;

    /// <summary>Where the first emote button stands in the holder, and the step to the next.</summary>
    public Vector2 firstEmotePosition;
    public Vector2 emoteStep = new(0f, 130f);

    public readonly List<GameObject> instanciatedEmotes = new(NUMBER_EMOTES_DISPLAYED);

    /// <summary>The emote of each button, in slot order.</summary>
    public readonly List<EmotesData.EmoteData> slotEmotes = new(NUMBER_EMOTES_DISPLAYED);
    public bool isOpened;
    public bool isAnimating;

    /// <summary>Which skeleton view among a button's children shows its emote.</summary>
    protected virtual int EmoteViewIndex => 0;

    protected override void Start()
    {
        emoteHolder?.SetActive(false);
        LoadEmotes();
    }

    /// <summary>A button per equipped emote, in slot order; fewer equipped emotes make fewer buttons.</summary>
    public void LoadEmotes()
    {
        foreach (var b in instanciatedEmotes) DestroyImmediate(b);
        instanciatedEmotes.Clear();
        slotEmotes.Clear();
        if (emoteTemplate == null || emoteHolder == null) return;
        var equipped = EmoteManager.Instance?.GetEmoteDatasEquipped() ?? [];
        for (var i = 0; i < NUMBER_EMOTES_DISPLAYED && i < equipped.Count; i++)
        {
            var emote = equipped[i];
            var button = GameObject.Instantiate(emoteTemplate, emoteHolder.Transform);
            if (button.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = firstEmotePosition + emoteStep * i;
            instanciatedEmotes.Add(button);
            slotEmotes.Add(emote);
            if (button.GetComponent<Button>() is { } b)
            {
                b.OnClick.RemoveAllListeners();
                b.OnClick.AddListener(() => sendEmote(emote.name));
            }
            var views = button.GetComponentsInChildren<SkeletonAnimation>(true);
            if (views.Length <= EmoteViewIndex) continue;
            var view = views[EmoteViewIndex];
            view.Clear();
            view.Material = emote.material;
            view.SkeletonData = emote.skeletonDataAsset;
            view.GetComponent<EmoteView>()?.Show(emote);
            var intro = emote.AnimationPrefix + "Intro";
            if (!view.HasAnimation(intro)) continue;
            view.Initialize();
            view.AnimationState.SetAnimation(0, intro, false);
        }
    }

    public void Toggle()
    {
        if (isOpened) CloseEmotesMenu();
        else OpenEmotesMenu();
    }

    public void OpenEmotesMenu()
    {
        if (isAnimating) return;
        if (useAppearanceAnim)
        {
            StartRoutine(Appear());
            return;
        }
        emoteHolder?.SetActive(true);
        foreach (var b in instanciatedEmotes) b.SetActive(true);
        isOpened = true;
    }

    public void CloseEmotesMenu()
    {
        if (isAnimating) return;
        if (useAppearanceAnim)
        {
            StartRoutine(Disappear());
            return;
        }
        foreach (var b in instanciatedEmotes) b.SetActive(false);
        emoteHolder?.SetActive(false);
        isOpened = false;
    }

    private IEnumerator Appear()
    {
        isAnimating = true;
        PulseToggle();
        emoteHolder?.SetActive(true);
        foreach (var b in instanciatedEmotes)
        {
            b.SetActive(true);
            b.Transform.LocalScale = new Vector3(appearanceBounceStartScale);
            b.Transform.TweenScale(Vector3.One, appearanceBounceDuration).SetEase(Ease.OutBack, appearanceBounceOvershoot);
        }
        yield return Wait.Seconds(appearanceBounceDuration);
        isOpened = true;
        isAnimating = false;
    }

    private IEnumerator Disappear()
    {
        isAnimating = true;
        foreach (var b in instanciatedEmotes) b.SetActive(false);
        PulseToggle();
        yield return Wait.Seconds(appearanceBounceDuration);
        emoteHolder?.SetActive(false);
        isOpened = false;
        isAnimating = false;
    }

    /// <summary>The toggle's press pulse (a scale that flashes to 0.9 and back) and its background turning white.</summary>
    private void PulseToggle()
    {
        if (toggleButton == null) return;
        var t = toggleButton.Transform;
        Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        t.TweenScale(0.9f, appearanceBounceDuration).SetEase(Ease.Flash, 2f);
        toggleButtonBackground?.TweenColor(Color.White, appearanceBounceDuration).SetEase(Ease.Flash, 2f);
    }

    /// <summary>The player's tap on an emote button.</summary>
    public abstract void sendEmote(EmoteName emote);

    /// <summary>The emote of a message's id, or none for NOT_SET and ids no emote has.</summary>
    protected static EmotesData.EmoteData? Lookup(int id) =>
        Enum.IsDefined((EmoteName)id) && (EmoteName)id != EmoteName.NOT_SET ? EmoteManager.Instance?.getEmoteByName((EmoteName)id) : null;
}
