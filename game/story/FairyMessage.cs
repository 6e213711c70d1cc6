using Racer.Game.Runner;
using Racer.Game.Track;

namespace Racer.Game.Story;

/// <summary>
/// A place where the fairy says one line: when the runner enters a trigger of event Fairy_Message, she appears,
/// speaks and leaves again, and the run stops speeding up meanwhile. A death cancels what is still to come.
/// </summary>
[TrackDataComponent]
public sealed class FairyMessage : Behaviour
{
    public PlayerController? playerController;
    public FairyController? fairyController;
    public string fairyMessageTextId = "";
    public FairyEmotion fairyEmotion = FairyEmotion.Happy;

    protected override void OnEnable()
    {
        PlayerTrigger.playerEnteredTrigger += playerEnteredTrigger;
        PlayerController.playerStateChanged += playerStateChanged;
    }

    protected override void OnDisable()
    {
        PlayerTrigger.playerEnteredTrigger -= playerEnteredTrigger;
        PlayerController.playerStateChanged -= playerStateChanged;
    }

    protected override void Start() => fairyController ??= GameObject.FindWithTag("Fairy")?.GetComponent<FairyController>();

    private void playerEnteredTrigger(GameEvent eventType, GameObject? uniqueObjectIdentifier)
    {
        if (eventType != GameEvent.Fairy_Message) return;
        playerController ??= GameObject.FindWithTag("Player")?.GetComponent<PlayerController>();
        fairyController?.Appear(fairyEmotion);
        if (playerController != null) playerController.allowRunSpeedToIncrease = false;
        Invoke(nameof(speak), 1f);
    }

    private void speak()
    {
        fairyController?.speak(fairyMessageTextId, 3.75f, false);
        playerController?.lookOverShoulder(0.4f, 2.75f);
        Invoke(nameof(leave), 3.5f);
    }

    private void leave()
    {
        fairyController?.Disappear();
        if (playerController != null) playerController.allowRunSpeedToIncrease = true;
    }

    private void playerStateChanged(PlayerCharacterState state)
    {
        if (state == PlayerCharacterState.Dying) CancelInvoke();
    }
}
