using Racer.Game.Core;

namespace Racer.Game.Economy;

/// <summary>One row of the free-box cycle.</summary>
public sealed record FreeLootBoxDataCSV(LootBoxType freeLootBoxType);
