namespace Racer.Game.Runner;

/// <summary>The bot driver on every copy of a bot or decoy runner; it holds the bot's identity.</summary>
// Minimal: only what the base offers, until the bot driving lands with the bots.
public sealed class PlayerAI : AutoPilot
{
}
