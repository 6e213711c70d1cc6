/*
 * Turns loot-box timers into delayed notifications and hands them to a replaceable handler, which
 * keeps the schedule. The constructor starts the local handler and subscribes to the inventory's
 * change event, which then runs RefreshLocalNotifications. That method rebuilds the schedule from
 * the stored start times instead of tracking identifiers. OnUpdate must be called regularly, since
 * the local handler cancels notifications coming due during play there.
 */
namespace Racer.Game.Core;

/// <summary>
/// The local notifications of the ready loot boxes: every change of the player's boxes cancels what is
/// scheduled and schedules again the free box's and each unlocking box's, for the moment they are ready.
/// </summary>
public sealed class NotificationServicesManager : Singleton<NotificationServicesManager>
{
    public const string LOREM_IPSUM =
        "Lorem ipsum dolor sit amet, consectetur adipiscing elit, sed do eiusmod tempor incididunt ut labore et dolore magna aliqua.";

    public NotificationChannel m_notificationDefaultChannel = new("velmoor_loot_boxes", "Loot boxes", "When a loot box is ready to open");
    public List<NotificationChannel> m_notificationChannels = [];
    public bool m_allowDisplayingWhileIngame;
    /// <summary>
    /// While false, the local handler's ClearNotifications leaves its schedule alone, so a refresh
    /// adds to what is already there.
    /// </summary>
    public bool m_clearScheduledNotifications = true;
    public bool m_clearDisplayedNotifications = true;
    public int refreshCount;
    public TutorialStage stageAtLastRefresh;
    private INotificationServicesHandler m_handler;

    public NotificationServicesManager()
    {
        m_handler = new NotificationServicesHandlerLocal(this);
        // The field initialisers have already run, so OnStart sees the default channel; the local
        // handler copies the channels and the flag here, and later changes to these fields do not
        // reach it.
        m_handler.OnStart(m_allowDisplayingWhileIngame);
        PlayerInventory.OnLootBoxesChanged += RefreshLocalNotifications;
    }

    public INotificationServicesHandler Handler
    {
        get => m_handler;
        set => m_handler = value;
    }

    public void OnUpdate() => m_handler.OnUpdate();

    public void ClearNotifications() => m_handler.ClearNotifications();

    public string ScheduleNotification(Notification notification) => m_handler.ScheduleNotification(notification);

    public void ScheduleNotifications(IEnumerable<Notification> notifications)
    {
        foreach (var n in notifications) ScheduleNotification(n);
    }

    public void RemoveScheduledNotification(string identifier) => m_handler.RemoveScheduledNotification(identifier);

    public NotificationChannel GetDefaultNotificationChannel() => m_notificationDefaultChannel;

    /// <summary>
    /// Find returns a default struct with a null Id when nothing matches, hence the Id test before
    /// falling back to the default channel.
    /// </summary>
    public NotificationChannel GetNotificationChannel(string channelID) =>
        string.IsNullOrEmpty(channelID) || channelID == m_notificationDefaultChannel.Id
            ? m_notificationDefaultChannel
            : m_notificationChannels.Find(c => c.Id == channelID) is { Id: not null } found ? found : m_notificationDefaultChannel;

    public void ScheduleTestingNotification(int delayBeforeNotification) =>
        ScheduleNotification(new Notification(LOREM_IPSUM, delayBeforeNotification, m_notificationDefaultChannel));

    /// <summary>Cancels everything, then schedules the free box's and each unlocking box's notification that is still due.</summary>
    public void RefreshLocalNotifications()
    {
        refreshCount++;
        var stage = PlayerDataManager.Instance?.playerTutorial.GetTutorialStage() ?? 0;
        stageAtLastRefresh = stage;
        // Clearing comes before the early return, so the tutorial stage or a missing inventory
        // also drops the old schedule.
        ClearNotifications();
        if (stage == TutorialStage.READY_TO_UNLOCK_LOOT_BOX || GameManager.Instance.playerInventory is not { } inventory) return;
        var now = TimeManager.GetCurrentTime();
        var texts = LocalizationManager.Instance;
        if (inventory.freeLootBox.freeLootBoxState == LootBoxState.FREE_ON_TIMER
            && DateText.TryRead(inventory.freeLootBox.lastFreeLootBoxOpenedTimeString, out var opened))
            ScheduleDue(opened.AddHours(FreeLootBox.HOURS_BETWEEN_FREE_LOOT_BOX) - now, "LOCAL_NOTIFICATION_FREE_LOOT_BOX");
        foreach (var slot in inventory.lootBoxesOwned)
        {
            // A slot started at 10:00 with 3 hours to run has 1.5 hours left at 11:30, giving a
            // delay of 5400 seconds.
            if (slot.lootBoxState != LootBoxState.BUYABLE || !DateText.TryRead(slot.unlockStartTimeString, out var start)) continue;
            ScheduleDue(start.AddHours(slot.timeToUnlockInHours) - now, "LOCAL_NOTIFICATION_RACE_LOOT_BOX");
        }

        void ScheduleDue(TimeSpan left, string key)
        {
            // Zero or negative time left means the box is already due, so nothing is scheduled.
            if (left <= TimeSpan.Zero) return;
            // The cap keeps the cast within int range; the cast drops fractions, so 90.7 seconds
            // becomes 90.
            ScheduleNotification(new Notification(texts.getText(key), (int)Math.Min(int.MaxValue, left.TotalSeconds), m_notificationDefaultChannel));
        }
    }
}
