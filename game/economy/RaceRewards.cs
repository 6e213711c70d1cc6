using Racer.Game.Core;

namespace Racer.Game.Economy;

/// <summary>What one race's results gave the local player.</summary>
public sealed class RaceRewards
{
    public RacePosition Place;

    /// <summary>The entries the results listed (runners and leavers).</summary>
    public int Entries;

    /// <summary>The CP change; null in a race that earns no points.</summary>
    public int? CompetitivePoints;

    public int Coins;

    public LootBoxType LootBox = LootBoxType.NONE;

    public int Experience;
}
