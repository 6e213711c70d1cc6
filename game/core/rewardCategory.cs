namespace Racer.Game.Core;

/// <summary>The kind of a reward; stored as numbers.</summary>
#pragma warning disable IDE1006 // the reward records' established name
public enum rewardCategory
#pragma warning restore IDE1006
{
    invalid = -1,
    lootBox = 0,
    hero = 1,
    card = 2,
    currency = 3,
}
