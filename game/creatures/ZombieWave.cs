namespace Racer.Game.Creatures;

/// <summary>A wave template: its spawn locations, each with its <see cref="ZombieSpawnData"/>.</summary>
public sealed class ZombieWave : Behaviour
{
    public List<GameObject?> spawnLocations = [];
}
