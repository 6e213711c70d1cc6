namespace Racer.Game.Core;

/// <summary>The hero catalogue's data: heroes, and the bot opponents that also describe themselves as heroes.</summary>
// Minimal: the fields the match context reads, until the hero catalogue lands with the collection subsystem.
public sealed class HeroesData
{
    public class HeroCharacter
    {
        public HeroName name;
    }

    /// <summary>One bot opponent.</summary>
    public class BotHeroCharacter : HeroCharacter
    {
        public string userName = "";
        public int playerIcon;
        public int level;
        public int competitionPoints;
    }
}
