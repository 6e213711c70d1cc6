namespace Racer.Game.Core;

/// <summary>The free loot box; when it was last opened is kept as a date text.</summary>
public sealed class FreeLootBox
{
    /// <summary>Hours from opening the free loot box until the next one is free.</summary>
    public const float HOURS_BETWEEN_FREE_LOOT_BOX = 4.0f;

    public LootBoxType freeLootBoxType;
    public LootBoxState freeLootBoxState;
    public string lastFreeLootBoxOpenedTimeString = DateText.Default;

    public DateTime lastFreeLootBoxOpenedTime = DateText.DefaultValue;

    public FreeLootBox()
    {
    }

    public FreeLootBox(LootBoxType type, LootBoxState state)
    {
        freeLootBoxType = type;
        freeLootBoxState = state;
    }
}
