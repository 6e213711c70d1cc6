namespace Racer.Game.Core;

/// <summary>The free loot box; when it was last opened is kept as a date text.</summary>
public sealed class FreeLootBox
{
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
