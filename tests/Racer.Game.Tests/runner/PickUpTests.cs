/*
 * Checks the life of a power pick-up: reading its creation data, being claimed by one runner,
 * hiding, and coming back after its delay. The tests create it as a room object through the
 * network client, put runners in or out of its lane and let the race run until a claim shows in
 * isAvailable. Refill is switched off before the start, so a runner's power afterwards is what the
 * pick-ups gave. Two tests need no runner, as they read what the pick-up set up from its data or
 * from the play mode.
 */
using Racer.Game.Runner;
using Racer.Game.Tests.Core;
using Racer.Platform.Net;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Runner;

/// <summary>Power pick-ups in an offline race on Forest (this client is the master and drives every runner).</summary>
public sealed class PickUpTests
{
    /// <summary>A pick-up as the master creates it, <paramref name="metres"/> into tile 1 and <paramref name="lateral"/> across, at the creators' height.</summary>
    private static PowerBoostCollectable PickUp(RaceFixture f, object?[] data, float metres = 12f, float lateral = 0f)
    {
        // The runner templates have to be registered before the client can make a pick-up by its
        // template name.
        RunnerTemplates.Install();
        var at = RaceFixture.OnTile(f.Tile(1), metres, lateral) + Vector3.UnitY * 0.2f;
        var go = Network.Client.InstantiateRoomObject(RunnerTemplates.POWER_BOOST_COLLECTABLE, at, Quaternion.Identity, data)!;
        return go.GetComponent<PowerBoostCollectable>()!;
    }

    /// <summary>No refill, so the power shows only what the pick-ups gave.</summary>
    private static void NoRefill(params PlayerControl[] runners)
    {
        // Both rates are cleared: the current one stops the refill now, and the default one keeps
        // a later return to it from starting the refill again.
        foreach (var r in runners) r.playerPower!.defaultRefillRate = r.playerPower.currentRefillRate = 0f;
    }

    /// <summary>
    /// Inactive children are searched too, so a renderer counts by its own switch even when its
    /// object is turned off.
    /// </summary>
    private static bool Shown(PowerBoostCollectable p) => p.GetComponentsInChildren<Racer.Platform.Rendering.MeshRenderer>(includeInactive: true).All(r => r.Enabled);

    /// <summary>
    /// Each row holds the data, then the expected kind, points, delay and whether something is
    /// logged. Valid data is exactly a known kind number and a delay; a delay of -7 is accepted and
    /// becomes -1. Data that is empty, too short, too long, of the wrong type or with the unknown
    /// kind 99 gives NOT_SET, 0 points and a delay of 1.5.
    /// </summary>
    public static TheoryData<object?[], PowerBoostType, int, float, bool> CreationData => new()
    {
        { [(int)PowerBoostType.SMALL, 1.5f], PowerBoostType.SMALL, 2, 1.5f, false },
        { [(int)PowerBoostType.FULL, -1f], PowerBoostType.FULL, 10, -1f, false },
        { [(int)PowerBoostType.MEDIUM, -7f], PowerBoostType.MEDIUM, 4, -1f, false },
        { [], PowerBoostType.NOT_SET, 0, 1.5f, true },
        { [(int)PowerBoostType.SMALL], PowerBoostType.NOT_SET, 0, 1.5f, true },
        { ["SMALL", 1.5f], PowerBoostType.NOT_SET, 0, 1.5f, true },
        { [99, 1.5f], PowerBoostType.NOT_SET, 0, 1.5f, true },
        { [(int)PowerBoostType.SMALL, 1.5f, 3], PowerBoostType.NOT_SET, 0, 1.5f, true },
    };

    [Theory]
    [MemberData(nameof(CreationData))]
    public void The_creation_data_gives_the_kind_its_points_and_the_delay_and_anything_else_gives_nothing_with_a_log(object?[] data, PowerBoostType kind, int points, float delay, bool logged)
    {
        var f = new RaceFixture();
        // Capture starts after the fixture is built, so lines logged while the scene loads do not
        // count against the pick-up.
        using var log = new LogCapture();
        var pickUp = PickUp(f, data);
        f.Frames(1);
        Assert.Equal((kind, points, delay), (pickUp.powerBoostType, pickUp.powerPoints, pickUp.reactivationDelay));
        Assert.Equal(logged, log.Lines.Count > 0);
    }

    [Fact]
    public void Two_runners_touching_a_pick_up_in_the_same_step_share_one_claim_and_the_pick_up_comes_back_after_its_delay()
    {
        var f = new RaceFixture();
        TestRaceDriver.Start();
        var tile = f.Tile(1);
        var person = f.Person(RaceFixture.OnTile(tile, 2f, 0f), 0f);
        var bot = f.Bot(RaceFixture.OnTile(tile, 2f, 2f), 0f);
        // On the lane line between them: both capsules reach its trigger at once.
        var pickUp = PickUp(f, [(int)PowerBoostType.MEDIUM, 1.5f], lateral: 1f);
        f.Frames(1);
        NoRefill(person, bot);
        f.Go();
        f.Until(() => !pickUp.isAvailable, 3, "the claim");
        // Two more frames give a second claim time to arrive, if there were one.
        f.Frames(2);
        var gained = new[] { person.playerPower!.GetPower(), bot.playerPower!.GetPower() };
        // Sorting makes the check independent of who wins. One runner gets all 4 points of a
        // MEDIUM pick-up and the other gets none; the points are not split 2 and 2.
        Assert.Equal([0f, 4f], gained.Order());
        Assert.False(Shown(pickUp));
        Assert.Equal(1, pickUp.availability);

        // With the two frames above, about 1.47 seconds have passed since the claim, just short of
        // the delay of 1.5. The next 0.2 seconds carry it past.
        f.Seconds(1.4);
        Assert.False(pickUp.isAvailable);
        f.Seconds(0.2);
        Assert.True(pickUp.isAvailable);
        Assert.True(Shown(pickUp));
    }

    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(-1f, false)]
    public void A_taken_pick_up_comes_back_after_its_delay_unless_the_delay_is_minus_one(float delay, bool back)
    {
        var f = new RaceFixture();
        var runner = f.Person(RaceFixture.OnTile(f.Tile(1), 2f), 0f);
        var pickUp = PickUp(f, [(int)PowerBoostType.SMALL, delay]);
        f.Frames(1);
        NoRefill(runner);
        f.Go();
        f.Until(() => !pickUp.isAvailable, 3, "the claim");
        // Ten seconds is far beyond the delay of 1.5, so a pick-up still gone by then is not
        // merely late.
        f.Seconds(10);
        Assert.Equal(back, pickUp.isAvailable);
        Assert.Equal(back, Shown(pickUp));
        // The collider has to follow the visible state, or a hidden pick-up could still be touched
        // and a shown one could not.
        Assert.Equal(back, pickUp.GetComponent<Racer.Platform.Physics.Collider>()!.Enabled);
        Assert.Equal(2f, runner.playerPower!.GetPower());
    }

    [Fact]
    public void A_decoy_runs_through_a_pick_up_and_takes_nothing_and_a_claim_for_a_runner_not_in_the_race_is_ignored()
    {
        var f = new RaceFixture();
        // The caster runs in the lane at -2, clear of the pick-up in the centre lane, so its power
        // stays 0 unless the decoy's touch is credited to it.
        var caster = f.Person(RaceFixture.OnTile(f.Tile(1), 0f, -2f), 0f);
        f.Frames(1);
        RunnerTemplates.Install();
        // The values are read by position, so their order must be kept. The last one ties the
        // decoy to its caster by view id, which is why the caster is created first.
        object?[] decoyData = [(int)Racer.Game.Core.HeroName.GIN, null, 4, 1, 0, "Tester", 30, "Heal,1", false, false, 0, (byte)1, true, 30f, caster.View!.ViewId];
        var decoy = Network.Client.InstantiateRoomObject(RunnerTemplates.DECOY_RUNNER, RaceFixture.OnTile(f.Tile(1), 2f), Quaternion.Identity, decoyData)!.GetComponent<PlayerControl>()!;
        var pickUp = PickUp(f, [(int)PowerBoostType.FULL, 1.5f]);
        f.Frames(1);
        NoRefill(caster, decoy);
        f.Go();
        // Waiting until the decoy is 3 m past the pick-up proves that it ran through, so the
        // untouched state is not just a matter of timing.
        f.Until(() => decoy.Transform.Position.Z > pickUp.Transform.Position.Z + 3f, 3, "the decoy passing the pick-up");
        Assert.True(pickUp.isAvailable);
        Assert.Equal(0, pickUp.availability);

        // Sends the claim directly with a view id that no runner here has. The pick-up must stay
        // available, or a stray claim would take it away without anyone gaining.
        pickUp.GetComponent<NetworkView>()!.Rpc("collectiblePickedUpRPC", RpcTarget.All, 424242);
        f.Frames(1);
        Assert.True(pickUp.isAvailable);
        Assert.Equal(0f, caster.playerPower!.GetPower());
    }

    [Fact]
    public void The_local_persons_points_go_through_the_power_bar_and_a_bots_straight_to_its_power()
    {
        var f = new RaceFixture();
        // Installed after the fixture, because building the race scene sets the session's HUD.
        var hud = RecordingRunnerHud.Install();
        var tile = f.Tile(1);
        var person = f.Person(RaceFixture.OnTile(tile, 2f, -2f), 0f);
        var bot = f.Bot(RaceFixture.OnTile(tile, 2f, 2f), 0f);
        var forPerson = PickUp(f, [(int)PowerBoostType.MEDIUM, 5f], lateral: -2f);
        var forBot = PickUp(f, [(int)PowerBoostType.SMALL, 5f], lateral: 2f);
        f.Frames(1);
        NoRefill(person, bot);
        f.Go();
        f.Until(() => !forPerson.isAvailable && !forBot.isAvailable, 3, "both claims");
        Assert.Equal([(person.playerPower!, 4)], hud.PowerAdded);
        // The recording HUD notes the 4 points without passing them on, so a power of 0 shows that
        // the pick-up did not also add them directly. The bot has no bar and holds its 2 points at
        // once.
        Assert.Equal(0f, person.playerPower!.GetPower());
        Assert.Equal(2f, bot.playerPower!.GetPower());
    }

    [Theory]
    [InlineData(Racer.Game.Core.PlayMode.PlayTutorialFirstRace, true)]
    [InlineData(Racer.Game.Core.PlayMode.PlayTutorialSecondRace, true)]
    [InlineData(Racer.Game.Core.PlayMode.PlayAgainstOneBot, false)]
    public void Only_in_the_tutorial_races_an_arrow_points_at_a_pick_up(Racer.Game.Core.PlayMode mode, bool arrow)
    {
        // The mode goes in through the fixture, which sets it before the scene and the pick-up are
        // made.
        var f = new RaceFixture(mode: mode);
        var pickUp = PickUp(f, [(int)PowerBoostType.SMALL, 1.5f]);
        f.Frames(1);
        var found = pickUp.Transform.Find("Bouncing Arrow");
        Assert.Equal(arrow, found != null);
        if (found != null) Assert.Equal(PowerBoostCollectable.ArrowLocalPosition.Y, found.LocalPosition.Y, 3);
    }
}

