using Racer.Game.Core;

namespace Racer.Game.Economy;

/// <summary>One season as the season server holds it: its name, its JSON text and its record.</summary>
public readonly record struct SeasonPassInfo(string name, string json, SeasonPass? seasonPass);
