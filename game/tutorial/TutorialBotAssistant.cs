using Racer.Game.Core;
using Racer.Platform.Rendering;

namespace Racer.Game.Tutorial;

/// <summary>
/// The menu robot: it speaks the menu tutorial's lines in the order of <see cref="botSequences"/>. Each
/// advance plays the next step and writes its number into the tutorial record, so a restart goes on
/// from there; a step that closes by itself moves on to the next one.
/// </summary>
public sealed class TutorialBotAssistant : AssistantRobot
{
    /// <summary>Screens this wide or narrower (width / height) take a step's second place.</summary>
    public const float WIDE_SCREEN_RATIO = 16f / 9f;

    public List<BotSequence> botSequences = [];
    public BotSequence? botAction;
    public int index;
    public float aspectRatio = WIDE_SCREEN_RATIO;

    protected override void Awake()
    {
        HideBot();
        dialogPanel?.SetActive(false);
        botAction = botSequences.Count > 0 ? botSequences[0] : null;
        index = PlayerDataManager.Instance?.playerTutorial.GetIndexBotAssistant() ?? 0;
    }

    protected override void OnEnable() => aspectRatio = Camera.Main?.Aspect ?? aspectRatio;

    /// <summary>Plays the next step, or past the last one closes the bubble and hides the robot.</summary>
    public void GoNextBotSequence()
    {
        StopTimer();
        index++;
        if (index >= 0 && index < botSequences.Count)
        {
            botAction = botSequences[index];
            Play(botAction);
        }
        else
        {
            HideDialog(HideBot);
        }
        PlayerDataManager.Instance?.playerTutorial.SetIndexBotAssistant(index);
    }

    /// <summary>Says the step the record names again, as a screen opened in the middle of the tutorial does.</summary>
    public void ReplayCurrent()
    {
        if (index < 0 || index >= botSequences.Count) return;
        botAction = botSequences[index];
        Play(botAction);
    }

    /// <summary>Goes to the step that says <paramref name="line"/> and plays it; the record keeps that step.</summary>
    public void PlaySequence(BotDialogType line)
    {
        var at = botSequences.FindIndex(b => b.textName == line);
        if (at < 0) return;
        StopTimer();
        index = at;
        botAction = botSequences[at];
        Play(botAction);
        PlayerDataManager.Instance?.playerTutorial.SetIndexBotAssistant(index);
    }

    /// <summary>Puts the robot just before the step that says <paramref name="line"/>, so the next advance says it.</summary>
    public void StandBefore(BotDialogType line)
    {
        var at = botSequences.FindIndex(b => b.textName == line);
        if (at < 0) return;
        index = at - 1;
        PlayerDataManager.Instance?.playerTutorial.SetIndexBotAssistant(index);
    }

    public override void ShowBot()
    {
        if (botAction != null && emojiPanel != null)
            emojiPanel.Transform.LocalPosition = aspectRatio <= WIDE_SCREEN_RATIO + 1e-6f ? botAction.positionIpad : botAction.Position;
        base.ShowBot();
    }

    public void ShowBotAndDialog(string text)
    {
        ShowBot();
        SetDialog(text);
        ShowDialog(withBounce: true);
    }

    private void Play(BotSequence step)
    {
        if (step.textName != BotDialogType.NONE)
        {
            var text = Localized(step.textName.ToString());
            if (step.textName == BotDialogType.TUTORIAL_CARD_TO_SWAP) text = text.Replace("{0}", Localized("CARD_NAME_RAGING_BULL"), StringComparison.Ordinal);
            SetDialog(text);
        }
        SetFace(step.faceType);
        PlaySound(step.botSound);
        ShowBot();
        if (step.autoclose) ShowDialog(step.AutoCloseTime, GoNextBotSequence);
        else ShowDialog(withBounce: true);
    }
}
