namespace Racer.Game.Creatures;

/// <summary>One spawn location of a wave: its delay, how its zombie enters, a coffin beside it, whether it hunts the runners.</summary>
public sealed class ZombieSpawnData : Behaviour
{
    public float spawnDelay;
    public ZombieSpawnType spawnType = ZombieSpawnType.BurrowUp;
    public bool addCoffin;
    public bool followsPlayer;
}
