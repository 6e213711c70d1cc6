namespace Racer.Game.Core;

/// <summary>The kinds of loot boxes; stored as numbers.</summary>
public enum LootBoxType
{
    NONE = 0,
    LB_TUTO_01 = 1,
    LB_TUTO_02 = 2,
    LB_TUTOBOUNTY_01 = 3,
    LB_FREE = 4,
    LB_LEVEL_UP = 5,
    LB_RACE_SMALL = 100,
    LB_RACE_MEDIUM = 101,
    LB_RACE_LARGE = 102,
    LB_STORE_SMALL = 200,
    LB_STORE_MEDIUM = 201,
    LB_STORE_LARGE = 202,
}
