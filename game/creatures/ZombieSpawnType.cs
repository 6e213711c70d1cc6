namespace Racer.Game.Creatures;

/// <summary>How a zombie enters the scene (travels as its number).</summary>
public enum ZombieSpawnType
{
    BurrowUp = 1,
    StandUpFromBack = 2,
    Walk = 3,
    Crawl = 4,
    Jump = 5,
    Run = 6,
}
