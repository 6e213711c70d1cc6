using Racer.Game.Collection;
using Racer.Game.Economy;

namespace Racer.Game.Multiplayer;

/// <summary>
/// Makes the bots that fill empty places of a room: accounts of the player's league with a hero, a
/// deck and a skill. Exists once and survives scene loads.
/// </summary>
// Minimal: no accounts and no bots, until the bots' accounts land; matchmaking then waits for people.
public sealed class MultiplayerSupport : SingletonBehaviour<MultiplayerSupport>
{
    /// <summary>A match starts: the accounts of the player's league become free for it.</summary>
    public void startMatch()
    {
    }

    /// <summary>One bot for the match, or null when none can be made.</summary>
    public HeroesData.BotHeroCharacter? createBot(League playerLeague, int playerLevel) => null;
}
