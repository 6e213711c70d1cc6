using System.Collections;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Platform.Net;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Creatures;

/// <summary>
/// The zombie spawner of a co-op scene (one per engine, the first one stays): on the master it creates one zombie per
/// wave location, after the location's own delay, as a room object every client sees, and a coffin beside it when
/// asked. Every client dresses its own zombies from the material lists.
/// </summary>
public sealed class ZombieManager() : SingletonBehaviour<ZombieManager>(SecondCopy.LaterRemovesItself)
{
    public string zombieBoyTemplate = CreatureTemplates.ZOMBIE_BOY;
    public string zombieGirlTemplate = CreatureTemplates.ZOMBIE_GIRL;
    public string coffinTemplate = CreatureTemplates.COFFIN;
    public List<Material> zombieGirlMaterials = new(4);
    public List<Material> zombieBoyMaterials = new(4);

    protected override bool SurvivesSceneLoads => false;

    /// <summary>On the master: every location with spawn data spawns its zombie after its own delay; others are skipped.</summary>
    public void triggerZombieWave(IReadOnlyList<GameObject?> spawnLocations)
    {
        foreach (var location in spawnLocations)
        {
            if (location == null || location.IsDestroyed || location.GetComponent<ZombieSpawnData>() is not { } data) continue;
            StartRoutine(Spawn(location.Transform.Position, location.Transform.Rotation, data.spawnDelay, data.spawnType, data.addCoffin, data.followsPlayer));
        }
    }

    private IEnumerator Spawn(Vector3 position, Quaternion rotation, float delay, ZombieSpawnType type, bool coffin, bool follows)
    {
        var height = Physics.Raycast(position + Vector3.UnitY * 10f, -Vector3.UnitY, out var hit, 20f, MaskHandler.GetMaskGround()) ? hit.Point.Y + 0.05f : 0f;
        yield return Wait.Seconds(delay);
        var client = Network.Client;
        if (!client.InRoom || !client.IsMasterClient) yield break;
        var template = LocalRandom.Value < 0.5f ? zombieBoyTemplate : zombieGirlTemplate;
        var at = new Vector3(position.X, height, position.Z);
        client.InstantiateRoomObject(template, at, rotation, new ZombieCreationData((int)type, follows).Write());
        if (coffin) client.InstantiateRoomObject(coffinTemplate, at, rotation);
    }

    /// <summary>A random body material for a girl or a boy; none when that list is empty.</summary>
    public Material? getRandomZombieMaterial(bool girl)
    {
        var list = girl ? zombieGirlMaterials : zombieBoyMaterials;
        return list.Count == 0 ? null : list[LocalRandom.Range(0, list.Count)];
    }
}
