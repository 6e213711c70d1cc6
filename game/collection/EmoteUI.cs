using System.Collections;
using Racer.Game.Core;
using Racer.Platform.Animation;
using Racer.Platform.Audio;

namespace Racer.Game.Collection;

/// <summary>
/// The emote bubble on a player's row or results slot: shows a received emote (its intro, then its
/// loop) with its sound for 5 s after the last one; an emote that arrives while another is shown
/// replaces it and restarts the 5 s.
/// </summary>
public sealed class EmoteUI : Behaviour
{
    public const float DELAY_BEFORE_HIDING = 5f;
    public const string BubbleIntro = "bulleIntro";

    public SkeletonAnimation? bubbleSkeleton;
    public SkeletonAnimation? emoteSkeleton;
    public AudioSource? audioSource;

    /// <summary>The emote shown now, or none.</summary>
    public EmotesData.EmoteData? Shown { get; private set; }

    public void displayEmote(EmotesData.EmoteData emote)
    {
        StopAllRoutines();
        GameObject.SetActive(false);
        CancelInvoke(nameof(hideEmoteAfterDelay));
        CancelInvoke(nameof(playLoopingEmoteAnimation));
        GameObject.SetActive(true);
        Shown = emote;
        if (emote.soundByte != null && audioSource != null) audioSource.PlayOneShot(emote.soundByte);
        if (bubbleSkeleton != null)
        {
            bubbleSkeleton.Initialize();
            if (bubbleSkeleton.HasAnimation(BubbleIntro)) bubbleSkeleton.AnimationState.SetAnimation(0, BubbleIntro, false);
        }
        if (emoteSkeleton != null)
        {
            emoteSkeleton.Clear();
            emoteSkeleton.Material = emote.material;
            emoteSkeleton.Grayscale = false;
            emoteSkeleton.SkeletonData = emote.skeletonDataAsset;
            var intro = emote.AnimationPrefix + "Intro";
            if (emoteSkeleton.HasAnimation(intro))
            {
                emoteSkeleton.Initialize(true);
                emoteSkeleton.AnimationState.SetAnimation(0, intro, false);
                StartRoutine(LoopAfter(emote, emoteSkeleton.GetDuration(intro)));
            }
        }
        Invoke(nameof(hideEmoteAfterDelay), DELAY_BEFORE_HIDING);
    }

    private IEnumerator LoopAfter(EmotesData.EmoteData emote, float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (ReferenceEquals(Shown, emote)) playLoopingEmoteAnimation();
    }

    /// <summary>Sets the shown emote's loop on track 0, when its skeleton has one.</summary>
    public void playLoopingEmoteAnimation()
    {
        if (Shown == null || emoteSkeleton == null || !emoteSkeleton.IsValid) return;
        var loop = Shown.AnimationPrefix + "Loop";
        if (emoteSkeleton.HasAnimation(loop)) emoteSkeleton.AnimationState.SetAnimation(0, loop, true);
    }

    public void hideEmoteAfterDelay()
    {
        Shown = null;
        GameObject.SetActive(false);
    }
}
