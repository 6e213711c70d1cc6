using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;

namespace Racer.Game.Tests.Creatures;

/// <summary>Two clients over the loopback room server in a co-op race on Cemetery: the same waves on both; the master leaves and the other carries on.</summary>
public sealed class CoopTwoClientTests
{
    [Fact]
    public void Both_clients_see_the_same_waves_and_after_the_master_leaves_the_other_plays_on_to_game_over()
    {
        using var race = new TwoClientRace("Cemetery");
        foreach (var c in race.Both) c.RebuildAsCoop("Cemetery");
        var ada = race.Master.Spawn(1, 3f, 0f);
        var ben = race.Other.Spawn(1, 3f, 2f);
        race.Pump(() => race.Both.All(c => c.Ready(ada) && c.Ready(ben)), "both runners stand ready on both clients");
        foreach (var c in race.Both) c.Go();
        race.Run(0.2);

        // The wave is laid out three tiles ahead: its zombies come before the runners meet them.
        race.Master.NextWave(4);
        race.Run(0.2);
        Assert.Equal((1, 1), (race.Master.Waves, race.Other.Waves));
        race.Run(1);
        var zombies = race.Master.Zombies();
        Assert.NotEmpty(zombies);
        Assert.Equal(zombies, race.Other.Zombies());

        // A down is on both clients' dead lists, so a new master knows it.
        race.Other.Kill(ben, DeathType.Zombie);
        race.Run(0.3);
        Assert.Equal([ben], race.Master.DeadList());
        Assert.Equal([ben], race.Other.DeadList());

        race.Master.Leave();
        race.Pump(() => race.Other.IsMaster, "the other client becomes the master");
        race.Pump(() => race.Other.Status == RaceStatus.COMPLETED, "the game over of the runner left down", 6);
    }
}
