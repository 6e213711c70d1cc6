namespace Racer.Game.Tests.Runner;

/// <summary>
/// Two players' clients over the loopback room server, each with its own copy of both runners on Forest:
/// Ada's client is the master; Ben's runner starts in the right lane of tile 1, Ada's in the left.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class TwoClientTests
{
    private static (TwoClientRace Race, int Ada, int Ben) Start()
    {
        var race = new TwoClientRace();
        var ada = race.Master.Call<int>("Spawn", 1, 3f, -2f);
        var ben = race.Other.Call<int>("Spawn", 1, 3f, 2f);
        race.Pump(() => race.Both.All(c => c.Call<bool>("Dressed", ada) && c.Call<bool>("Dressed", ben)), "both runners stand dressed on both clients");
        return (race, ada, ben);
    }

    [Fact]
    public void One_runners_moves_replay_on_the_other_clients_copy()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        foreach (var c in race.Both) c.Call("Go");
        race.Run(0.5);
        race.Other.Call("Move", ben, "left");
        race.Pump(() => race.Master.Call<int>("Lane", ben) == 0 && race.Other.Call<int>("Lane", ben) == 0, "both copies reach the centre lane");
        Assert.Equal(0f, race.Master.Call<float>("Lateral", ben));
        race.Other.Call("Move", ben, "jump");
        race.Pump(() => race.Master.Call<string>("State", ben) == "Jumping", "the master's copy jumps");
        race.Pump(() => race.Both.All(c => c.Call<string>("State", ben) == "Running"), "both copies land");
        race.Master.Call("Move", ada, "slide");
        race.Pump(() => race.Other.Call<string>("State", ada) == "Sliding", "the other client's copy of Ada slides");
        race.Run(1);
        // Each copy runs on its own between corrections; they stay within a step or two of each other.
        foreach (var id in new[] { ada, ben })
        {
            Assert.Equal(race.Master.Call<float>("X", id), race.Other.Call<float>("X", id), 1);
            Assert.InRange(race.Master.Call<float>("Z", id) - race.Other.Call<float>("Z", id), -1.5f, 1.5f);
        }
        Assert.All(race.Both, c => Assert.Equal((-1, 0), (c.Call<int>("Lane", ada), c.Call<int>("Lane", ben))));
    }

    [Fact]
    public void Health_changes_only_on_the_masters_word_and_a_forged_health_call_is_ignored_on_both_clients()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        var levels = race.Both.Select(c => (c.Call<int>("MaxHealth", ada), c.Call<int>("MaxHealth", ben))).Distinct().ToList();
        // Each runner's maximum is that of its own player's level (Ada 3, Ben 12), the same on both clients.
        var (adaMax, benMax) = Assert.Single(levels);
        Assert.True(benMax > adaMax);

        race.Master.Call("Damage", ben, 30);
        race.Pump(() => race.Both.All(c => c.Call<int>("Health", ben) == benMax - 30), "both copies lose 30");

        race.Other.Call("Damage", ada, 30);
        race.Other.Call("CaptureWarnings");
        race.Master.Call("CaptureWarnings");
        race.Other.Call("Forge", ada, "changeHealthRPC", new object?[] { 0, -1, false });
        race.Other.Call("Forge", ben, "addArmorRPC", new object?[] { 100 });
        race.Pump(() => race.Master.Call<int>("LoggedWarnings") >= 2, "the master drops the forged calls");
        race.Run(0.5);
        Assert.All(race.Both, c => Assert.Equal(adaMax, c.Call<int>("Health", ada)));
        Assert.All(race.Both, c => Assert.Equal(0, c.Call<int>("Armor", ben)));
        Assert.Contains("only the master client may send it", race.Master.Call<string>("LastWarning"));
    }

    [Fact]
    public void A_pick_up_claimed_at_once_from_both_clients_is_taken_once_and_a_claim_for_someone_elses_runner_is_dropped()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        var pickUp = race.Master.Call<int>("PlacePickUp", 3, 10f, 0f, (int)Racer.Game.Runner.PowerBoostType.MEDIUM, 5f);
        race.Pump(() => race.Other.Call<bool>("HasPickUp", pickUp), "the pick-up reaches the other client");
        race.Master.Call("CaptureWarnings");
        // Ben's client claims for Ada's runner: only the master drives a bot, only its owner a person's runner.
        race.Other.Call("Claim", pickUp, ada);
        race.Pump(() => race.Master.Call<int>("LoggedWarnings") >= 1, "the master drops the claim");
        Assert.All(race.Both, c => Assert.True(c.Call<bool>("PickUpAvailable", pickUp)));
        // Both runners reach it in the same frame, each claimed by its own client.
        race.Other.Call("Claim", pickUp, ben);
        race.Master.Call("Claim", pickUp, ada);
        race.Pump(() => race.Both.All(c => !c.Call<bool>("PickUpAvailable", pickUp)), "both clients see it taken");
        race.Run(0.5);
        foreach (var c in race.Both)
        {
            Assert.Equal(1, c.Call<int>("PickUpTimesTaken", pickUp));
            Assert.Equal(4f, c.Call<float>("Power", ada) + c.Call<float>("Power", ben));
        }
        Assert.Equal(race.Master.Call<float>("Power", ada), race.Other.Call<float>("Power", ada));
    }

    [Fact]
    public void A_move_sent_by_someone_other_than_the_runners_owner_and_an_effect_sent_by_someone_other_than_the_master_are_dropped()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        foreach (var c in race.Both) c.Call("Go");
        race.Run(0.3);
        race.Master.Call("CaptureWarnings");
        race.Other.Call("CaptureWarnings");
        race.Other.Call("Forge", ada, "sideSwipeRPC", new object?[] { true });
        race.Other.Call("Forge", ada, "jumpRPC", new object?[] { });
        race.Other.Call("Forge", ben, "cardSprintRPC", new object?[] { 5f, 1.4f, ben });
        race.Master.Call("Forge", ben, "startSlideRPC", new object?[] { });
        race.Pump(() => race.Master.Call<int>("LoggedWarnings") >= 3 && race.Other.Call<int>("LoggedWarnings") >= 1, "both clients drop the forged calls");
        race.Run(0.5);
        Assert.All(race.Both, c => Assert.Equal((-1, "Running"), (c.Call<int>("Lane", ada), c.Call<string>("State", ada))));
        Assert.All(race.Both, c => Assert.Equal("Running", c.Call<string>("State", ben)));
        Assert.False(race.Master.Call<bool>("Sprinting", ben));
    }

    [Fact]
    public void A_death_is_declared_only_by_its_owner_and_both_copies_come_back_on_the_same_respawn_point()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        foreach (var c in race.Both) c.Call("Go");
        race.Run(0.5);
        race.Master.Call("Kill", ben, 1);
        race.Run(0.5);
        Assert.All(race.Both, c => Assert.Equal("Running", c.Call<string>("State", ben)));

        race.Other.Call("Kill", ben, 1);
        race.Pump(() => race.Both.All(c => c.Call<string>("State", ben) == "Dying"), "both copies die");
        race.Pump(() => race.Both.All(c => c.Call<string>("State", ben) == "Running"), "both copies come back", 10);
        Assert.All(race.Both, c => Assert.Equal(1, c.Call<int>("Deaths", ben)));
        Assert.Equal(race.Master.Call<string>("TileName", ben), race.Other.Call<string>("TileName", ben));
        Assert.Equal(race.Master.Call<float>("X", ben), race.Other.Call<float>("X", ben), 1);
        Assert.Equal(race.Master.Call<float>("Z", ben), race.Other.Call<float>("Z", ben), 0);
        Assert.All(race.Both, c => Assert.Equal(0, c.Call<int>("Lane", ben)));
    }

    /// <summary>
    /// Ada tackles Ben from the left lane. Both clients see the contact, but only Ben's own client pushes him:
    /// its move reaches the master's copy as Ben's input, and no other client sends a push it may not send.
    /// </summary>
    [Fact]
    public void A_tackled_runner_is_pushed_once_by_its_own_client_and_both_copies_end_in_the_same_lane()
    {
        var race = new TwoClientRace();
        using var _ = race;
        var ada = race.Master.Call<int>("Spawn", 1, 3f, -2f);
        var ben = race.Other.Call<int>("Spawn", 1, 3f, 0f);
        race.Pump(() => race.Both.All(c => c.Call<bool>("Dressed", ada) && c.Call<bool>("Dressed", ben)), "both runners stand dressed on both clients");
        foreach (var c in race.Both)
        {
            c.Call("CaptureWarnings");
            c.Call("Go");
        }
        race.Run(0.5);
        race.Master.Call("Move", ada, "right");
        race.Pump(() => race.Both.All(c => c.Call<string>("State", ben) == "Stumbling"), "both copies of Ben stumble");
        race.Pump(() => race.Both.All(c => c.Call<int>("Lane", ben) == 1), "both copies of Ben are pushed into the right lane");
        race.Run(1);
        Assert.All(race.Both, c => Assert.Equal(2f, c.Call<float>("Lateral", ben), 1));
        Assert.All(race.Both, c => Assert.True(c.Call<int>("LoggedWarnings") == 0, c.Call<string>("LastWarning")));
    }
}
