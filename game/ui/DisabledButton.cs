/*
 * Polls the button each update and redraws only when its state differs from the one last shown.
 * OnEnable and Update both store the new state in lastInteractable before calling UpdateVisuals,
 * which reads that field and not the button.
 */
using Racer.Platform.Animation;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>Gives a button its active or inactive look whenever its interactable state changes.</summary>
public sealed class DisabledButton : Behaviour
{
    public const string IDLE_STATE = "Base Layer.VQ_Anim_Idle";
    public const string INACTIVE_ICON_STATE = "Base Layer.VQ_Anim_Inactive - Icon";
    public const string INACTIVE_TEXT_STATE = "Base Layer.VQ_Anim_Inactive - Text";

    public Button? button;
    public Animator? animator;
    public List<GameObject> activeLookObjects = [];
    public List<GameObject> inactiveLookObjects = [];
    public bool inactiveIcon;
    public bool inactiveText;

    private bool lastInteractable;

    protected override void OnEnable()
    {
        if (button == null) return;
        // Redraws without comparing, since the state may have changed while this component was
        // disabled.
        lastInteractable = button.Interactable;
        UpdateVisuals();
    }

    protected override void Update()
    {
        if (button == null || button.Interactable == lastInteractable) return;
        lastInteractable = button.Interactable;
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        var on = lastInteractable;
        if (animator != null)
        {
            // The icon variant wins when both flags are set. With neither flag an inactive button
            // leaves the animator as it is, and only the object lists change.
            if (on) animator.Play(IDLE_STATE);
            else if (inactiveIcon) animator.Play(INACTIVE_ICON_STATE);
            else if (inactiveText) animator.Play(INACTIVE_TEXT_STATE);
        }
        foreach (var o in activeLookObjects) o?.SetActive(on);
        foreach (var o in inactiveLookObjects) o?.SetActive(!on);
    }
}
