/*
 * Supplies the canvas group on which the FadeToggle base class runs its fades and switches input.
 */
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>A <see cref="FadeToggle"/> of a panel's canvas group, which takes clicks only while the panel shows.</summary>
public sealed class FadeInCanvasGroup : FadeToggle
{
    private Canvas? canvas;
    private CanvasGroup? canvasGroup;

    public CanvasGroup Group
    {
        get
        {
            // The first access looks up both components and adds a missing group, so fades work
            // before any Awake.
            if (canvasGroup == null)
            {
                canvas = GetComponent<Canvas>();
                canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
            }
            return canvasGroup;
        }
    }

    public Canvas? Canvas
    {
        get
        {
            // Reading Group first fills the canvas field, which is still null until then.
            _ = Group;
            return canvas;
        }
    }

    /// <summary>
    /// Group creates what it cannot find, so a target is always there.
    /// </summary>
    protected override bool HasTarget => true;

    protected override Racer.Platform.Tween.Tween FadeTo(float alpha, float duration) => Group.TweenFade(alpha, duration);

    protected override void SetAlpha(float alpha) => Group.Alpha = alpha;

    protected override void SetInteractive(bool interactive)
    {
        var group = Group;
        group.Interactable = interactive;
        group.BlocksRaycasts = interactive;
    }
}
