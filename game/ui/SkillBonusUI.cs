/*
 * Holds the popup's component references as nullable public fields, without any logic.
 */
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>A skill-bonus popup's parts.</summary>
public sealed class SkillBonusUI : Behaviour
{
    public CanvasGroup? canvasGroup;
    public Text? messageText;
    public RectTransform? rectTransform;
}
