namespace Racer.Game.Core;

/// <summary>The local-notification manager of the ready loot boxes.</summary>
// Minimal: it only notes each refresh and the tutorial stage it saw, until the notifications land with the online services.
public sealed class NotificationServicesManager : Singleton<NotificationServicesManager>
{
    public int refreshCount;
    public TutorialStage stageAtLastRefresh;

    /// <summary>Clears and schedules again the notifications of the free box and the unlocking boxes.</summary>
    public void RefreshLocalNotifications()
    {
        refreshCount++;
        stageAtLastRefresh = PlayerDataManager.Instance?.playerTutorial.GetTutorialStage() ?? 0;
    }
}
