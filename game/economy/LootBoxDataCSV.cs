using Racer.Game.Core;

namespace Racer.Game.Economy;

/// <summary>One row of the race-victory box cycle: the box and its unlock time in whole hours.</summary>
public sealed record LootBoxDataCSV(LootBoxType lootBoxType, int totalTime);
