/*
 * Checks which phone notifications are waiting after loot boxes change, by reading the local
 * handler's list. The tests set up slots and the free box at a fixed time, announce the change and
 * compare the delays in seconds. Time comes from LootBoxWorld.Now, so the delays are exact.
 */
using Racer.Game.Core;

namespace Racer.Game.Tests.Economy;

/// <summary>Every loot-box change reschedules the notifications of the free box and of each unlocking box.</summary>
public sealed class LootBoxNotificationTests
{
    /// <summary>
    /// The cast makes a test fail at once if another kind of handler is in use.
    /// </summary>
    private static NotificationServicesHandlerLocal Handler => (NotificationServicesHandlerLocal)NotificationServicesManager.Instance.Handler;

    /// <summary>
    /// Sorted, so the order in which boxes were scheduled does not matter.
    /// </summary>
    private static List<int> Delays() => [.. Handler.centre.Select(static n => n.notification.DelayInSeconds).Order()];

    [Fact]
    public void Two_unlocking_boxes_get_their_own_notification_and_each_change_rebuilds_the_set()
    {
        var w = LootBoxWorld.Open();
        var now = LootBoxWorld.Now;
        w.Slot(0, LootBoxType.LB_RACE_SMALL, 3, LootBoxState.BUYABLE, now.AddHours(-1));
        w.Slot(1, LootBoxType.LB_RACE_MEDIUM, 8, LootBoxState.BUYABLE, now.AddHours(-2));
        w.FreeBox(LootBoxState.FREE_ON_TIMER, now.AddHours(-5));
        w.Inventory.NotifyLootBoxesChanged();
        // 3 hours less 1 is 7200 seconds, and 8 less 2 is 21600. The free box's four hours are
        // already over, so it adds nothing.
        Assert.Equal([7200, 21600], Delays());
        Assert.All(Handler.centre, static n => Assert.Equal("A loot box is unlocked: come and open it!", n.notification.Body));

        w.Inventory.NotifyLootBoxesChanged();
        // Still two entries, not four: the old set is dropped before the new one is made.
        Assert.Equal([7200, 21600], Delays());

        // Opening the first at once sends the other back to wait for its turn: nothing unlocks any more.
        w.Inventory.setGemBalance(5000, true);
        w.Client.RequestStateChanged(0, false);
        Assert.Equal(LootBoxState.READY_TO_UNLOCK, w.Inventory.lootBoxesOwned[1].lootBoxState);
        Assert.Empty(Delays());
    }

    [Fact]
    public void The_free_box_is_announced_when_its_four_hours_end()
    {
        var w = LootBoxWorld.Open();
        // 240 minutes less 90 leaves 150, which is 9000 seconds.
        w.FreeBox(LootBoxState.FREE_ON_TIMER, LootBoxWorld.Now.AddMinutes(-90));
        w.Inventory.NotifyLootBoxesChanged();
        Assert.Equal([9000], Delays());
        Assert.Equal("Your free box is ready!", Handler.centre[0].notification.Body);
    }

    [Fact]
    public void Nothing_is_scheduled_at_the_tutorial_unlock_step()
    {
        var w = LootBoxWorld.Open(stage: TutorialStage.READY_TO_UNLOCK_LOOT_BOX);
        // This slot is unlocking and would normally get a notification; the tutorial stage is what
        // holds it back.
        w.Slot(0, LootBoxType.LB_TUTO_01, 5, LootBoxState.BUYABLE, LootBoxWorld.Now);
        w.Inventory.NotifyLootBoxesChanged();
        Assert.Empty(Handler.centre);
    }

    [Fact]
    public void While_playing_a_notification_coming_due_is_cancelled_and_never_shows()
    {
        var w = LootBoxWorld.Open();
        var manager = NotificationServicesManager.Instance;
        manager.ScheduleTestingNotification(1);
        manager.ScheduleTestingNotification(60);
        Assert.Equal(2, Handler.centre.Count);
        // 70 frames are 1.4 seconds, past the first delay of 1. The other entry still reads 60
        // because it keeps the delay it was scheduled with, not the time left.
        w.Engine.RunFrames(70, 0.02);
        Assert.Equal([60], Delays());
    }
}
