namespace Racer.Game.Core;

/// <summary>One slot of earned loot boxes; the start of its unlock timer is kept as a date text.</summary>
public sealed class LootBoxOwnedMainMenu
{
    public LootBoxType lootBoxType;
    public int timeToUnlockInHours;
    public LootBoxState lootBoxState;
    public string unlockStartTimeString = DateText.Default;

    /// <summary>The value behind the text; the loot-box logic re-reads it.</summary>
    public DateTime unlockStartTime = DateText.DefaultValue;

    public LootBoxOwnedMainMenu()
    {
    }

    public LootBoxOwnedMainMenu(LootBoxType type, int hours, LootBoxState state)
    {
        lootBoxType = type;
        timeToUnlockInHours = hours;
        lootBoxState = state;
    }
}
