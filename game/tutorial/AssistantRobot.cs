using System.Collections;
using Racer.Game.Core;
using Racer.Platform.Audio;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Tutorial;

/// <summary>
/// What the race robot and the menu robot share: the robot shown and hidden as a whole, its face, and a
/// speech bubble that bounces when it opens, may close itself after a time and fades out. Only one
/// bubble timer runs at a time: a new line stops the earlier one, whose end action then never runs.
/// </summary>
public abstract class AssistantRobot : Behaviour
{
    public const float BOUNCE_SCALE = 1.2f;
    public const float BOUNCE_HALF = 0.25f;

    public GameObject? emojiPanel;
    public BotHandler? emojiHandler;
    public GameObject? dialogPanel;
    public CanvasGroup? dialogGroup;
    public Text? dialogText;
    public float crossFadeDuration = 0.3f;
    public AnimationCurve fadeOutCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);

    /// <summary>The robot's sounds by <see cref="BotSfx"/>.</summary>
    public AudioClip?[] botSFX = new AudioClip?[(int)BotSfx.Count];

    /// <summary>What plays a sound once (the menu-sound manager, set by the scene); without it the robot is silent.</summary>
    public Action<AudioClip>? playClip;

    public const float REACTION_SECONDS = 0.35f;

    private Routine? timer;
    private Tween? reaction;
    private Routine? fade;
    private Sequence? bounce;
    private Vector3? restingScale;

    public bool IsBotShown => emojiPanel != null && emojiPanel.ActiveSelf;

    public bool IsDialogShown => dialogPanel != null && dialogPanel.ActiveSelf;

    public string DialogTextValue => dialogText?.Value ?? "";

    public FaceType Face => emojiHandler?.face ?? FaceType.Neutral;

    protected static string Localized(string key) => LocalizationManager.Instance.getText(key);

    public virtual void ShowBot() => emojiPanel?.SetActive(true);

    public void HideBot() => emojiPanel?.SetActive(false);

    public void SetDialog(string text)
    {
        if (dialogText != null) dialogText.Value = text;
    }

    public void SetFace(FaceType face) => emojiHandler?.SetFace(face);

    public void ResetFace() => SetFace(FaceType.Neutral);

    public void PlaySound(BotSfx sound)
    {
        var i = (int)sound;
        if (i >= 0 && i < botSFX.Length && botSFX[i] is { } clip) playClip?.Invoke(clip);
    }

    /// <summary>Over the idle face: a hop of the face's screen for a success, a shake of it for a failure.</summary>
    public void PlayReaction(bool success)
    {
        if (emojiHandler?.graphic?.Transform.Parent is not { } screen) return;
        reaction?.Complete();
        reaction = success
            ? screen.TweenPunchPosition(new Vector3(0f, 18f, 0f), REACTION_SECONDS, vibrato: 2, elasticity: 0.5f)
            : screen.TweenShakeRotation(REACTION_SECONDS, new Vector3(0f, 0f, 14f), vibrato: 12, randomness: 0f);
    }

    /// <summary>Shows the bubble with a bounce, and after <paramref name="duration"/> seconds runs <paramref name="endCb"/>.</summary>
    public void ShowDialog(float duration, Action? endCb)
    {
        ShowDialog(withBounce: true);
        timer = StartRoutine(AfterSeconds(duration, endCb));
    }

    /// <summary>Shows the bubble without a timer, so it stays until something closes it.</summary>
    public void ShowDialog() => ShowDialog(withBounce: false);

    protected void ShowDialog(bool withBounce)
    {
        StopTimer();
        if (fade != null) StopRoutine(fade);
        fade = null;
        if (dialogPanel == null) return;
        dialogPanel.SetActive(true);
        if (dialogGroup != null) dialogGroup.Alpha = 1f;
        if (withBounce) Bounce(dialogPanel.Transform);
    }

    /// <summary>Fades the bubble out along <see cref="fadeOutCurve"/>, hides it and runs <paramref name="endCb"/>.</summary>
    public void HideDialog(Action? endCb = null)
    {
        if (fade != null) StopRoutine(fade);
        fade = StartRoutine(FadeOut(endCb));
    }

    public void StopTimer()
    {
        if (timer != null) StopRoutine(timer);
        timer = null;
    }

    private IEnumerator AfterSeconds(float seconds, Action? endCb)
    {
        yield return Wait.Seconds(seconds);
        timer = null;
        endCb?.Invoke();
    }

    private IEnumerator FadeOut(Action? endCb)
    {
        var elapsed = 0f;
        while (elapsed <= crossFadeDuration)
        {
            elapsed += GameTime.DeltaTime;
            if (dialogGroup != null) dialogGroup.Alpha = fadeOutCurve.Evaluate(crossFadeDuration <= 0f ? 1f : elapsed / crossFadeDuration);
            yield return Wait.NextFrame;
        }
        dialogPanel?.SetActive(false);
        fade = null;
        endCb?.Invoke();
    }

    private void Bounce(Transform bubble)
    {
        bounce?.Kill();
        restingScale ??= bubble.LocalScale;
        var rest = restingScale.Value;
        bubble.LocalScale = rest;
        bounce = Tweens.Sequence();
        bounce.Append(bubble.TweenScale(rest * BOUNCE_SCALE, BOUNCE_HALF).SetEase(Ease.OutQuad));
        bounce.Append(bubble.TweenScale(rest, BOUNCE_HALF).SetEase(Ease.InQuad));
    }

    protected override void OnDisable()
    {
        StopTimer();
        bounce?.Kill();
        reaction?.Complete();
    }
}
