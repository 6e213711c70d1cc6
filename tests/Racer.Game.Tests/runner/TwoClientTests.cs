using Racer.Game.Runner;

namespace Racer.Game.Tests.Runner;

/// <summary>
/// Two players' clients over the loopback room server, each with its own copy of both runners on Forest:
/// each client has its own engine in this process. Ada's client is the master; Ben's runner starts in the right lane of tile 1, Ada's in the left.
/// </summary>
public sealed class TwoClientTests
{
    private static (TwoClientRace Race, int Ada, int Ben) Start(Racer.Net.Transport.LinkConditions? link = null)
    {
        var race = new TwoClientRace(link: link);
        var ada = race.Master.Spawn(1, 3f, -2f);
        var ben = race.Other.Spawn(1, 3f, 2f);
        race.Pump(() => race.Both.All(c => c.Ready(ada) && c.Ready(ben)), "both runners stand ready on both clients");
        return (race, ada, ben);
    }

    /// <summary>However slow and uneven the link, what one client sends in a frame is in on the other before its next frame.</summary>
    [Fact]
    public void A_move_reaches_the_other_clients_copy_in_the_frame_it_is_sent_over_a_slow_uneven_link()
    {
        var (race, ada, ben) = Start(new Racer.Net.Transport.LinkConditions(DelayMs: 12, JitterMs: 10));
        using var _ = race;
        foreach (var c in race.Both) c.Go();
        race.Run(0.2);
        race.Other.Move(ben, "left");
        Assert.False(race.Master.ChangingLanes(ben));
        race.Step();
        Assert.True(race.Master.ChangingLanes(ben));
        race.Master.Move(ada, "right");
        race.Step();
        Assert.True(race.Other.ChangingLanes(ada));
    }

    /// <summary>The runners' corrections are aged by network time: however slow the machine was while connecting, both clients read the server's clock.</summary>
    [Fact]
    public void Both_clients_read_the_servers_clock_exactly_from_the_first_frame_in_the_room()
    {
        using var race = new TwoClientRace();
        Assert.All(race.Both, c => Assert.Equal(race.Server.Time, c.NetworkTime));
        race.Run(1);
        Assert.All(race.Both, c => Assert.Equal(race.Server.Time, c.NetworkTime));
    }

    /// <summary>A correction is dated and extrapolated by the time of the pose it carries: the copy lands level with its owner, not a frame ahead.</summary>
    [Fact]
    public void Corrected_copies_run_level_with_their_owners()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        foreach (var c in race.Both) c.Go();
        race.Run(3);
        foreach (var id in new[] { ada, ben })
            Assert.InRange(race.Master.Position(id).Z - race.Other.Position(id).Z, -0.05f, 0.05f);
    }

    [Fact]
    public void One_runners_moves_replay_on_the_other_clients_copy()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        foreach (var c in race.Both) c.Go();
        race.Run(0.5);
        race.Other.Move(ben, "left");
        race.Pump(() => race.Master.Lane(ben) == 0 && race.Other.Lane(ben) == 0, "both copies reach the centre lane");
        Assert.Equal(0f, race.Master.Lateral(ben));
        race.Other.Move(ben, "jump");
        race.Pump(() => race.Master.State(ben) == PlayerCharacterState.Jumping, "the master's copy jumps");
        race.Pump(() => race.Both.All(c => c.State(ben) == PlayerCharacterState.Running), "both copies land");
        race.Master.Move(ada, "slide");
        race.Pump(() => race.Other.State(ada) == PlayerCharacterState.Sliding, "the other client's copy of Ada slides");
        // Past the landing's and the slide's speed ramps, which each copy starts in the frame its move reaches it.
        race.Run(2);
        // Each copy runs on its own between corrections; they stay within a step or two of each other.
        foreach (var id in new[] { ada, ben })
        {
            Assert.Equal(race.Master.Position(id).X, race.Other.Position(id).X, 1);
            Assert.InRange(race.Master.Position(id).Z - race.Other.Position(id).Z, -1.5f, 1.5f);
        }
        Assert.All(race.Both, c => Assert.Equal((-1, 0), (c.Lane(ada), c.Lane(ben))));
    }

    /// <summary>
    /// Ben's client claims poses his runner could not have reached: a correction, a zipline or jump-pad pose and a
    /// teleport far ahead, a death on a tile far ahead. The master's copy stays where its own run took it (level with
    /// Ada, who started beside him), and the master warns once.
    /// </summary>
    [Theory]
    [InlineData("correction", "refused")]
    [InlineData("zipline", "refused")]
    [InlineData("jump pad", "refused")]
    [InlineData("teleport", "no teleporter")]
    [InlineData("death", "comes back on this copy's tile")]
    public void A_pose_a_runner_could_not_have_reached_is_refused_and_the_copy_gains_nothing(string claim, string warning)
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        foreach (var c in race.Both) c.Go();
        race.Run(1);
        race.Master.CaptureWarnings();
        var far = race.Master.Position(ben) + new Vector3(0f, 0f, 150f);
        switch (claim)
        {
            case "correction": race.Other.Forge(ben, "positionSynchronizationRPC", far, 0f, Vector3.Zero, 9, race.Other.NetworkTime); break;
            case "zipline": race.Other.Forge(ben, "attachToZiplineRPC", far, 0f); break;
            case "jump pad": race.Other.Forge(ben, "jumpPadRPC", far, 0f, 19f); break;
            case "teleport": race.Other.Forge(ben, "teleportRPC", far); break;
            default: race.Other.Forge(ben, "playerDiedRPC", (int)DeathType.Obstacle, "", 9); break;
        }
        race.Pump(() => race.Master.WarningsWith(warning) == 1, "the master refuses the claim");
        race.Run(claim == "death" ? 5 : 0.5);
        // A respawn may put the runner at a respawn place ahead on its own tile.
        var gain = claim == "death" ? Racer.Game.Track.GenerateLevel.TILE_SIZE_CAMPAIGN : 10f;
        Assert.True(race.Master.Remaining(ben) > race.Master.Remaining(ada) - gain,
            $"the master's copy of Ben has {race.Master.Remaining(ben):0.0} m left, Ada {race.Master.Remaining(ada):0.0} m");
    }

    /// <summary>
    /// Ben's own run through a jump pad, a zipline, a teleporter and a death (stopping before the next corner, which nobody
    /// steers): the master's copy follows every move and refuses none.
    /// </summary>
    [Theory]
    [InlineData("Forest", 9, 2f, "jump pad", 4)]
    [InlineData("Forest", 15, 1f, "zipline", 7)]
    [InlineData("Neopolis", 3, 26f, "teleporter", 3)]
    [InlineData("Forest", 3, 3f, "death", 7)]
    public void A_runners_own_moves_through_the_tracks_devices_and_a_respawn_are_all_taken(string map, int tile, float metres, string what, double seconds)
    {
        using var race = new TwoClientRace(map);
        var ada = race.Master.Spawn(1, 3f, -2f);
        var ben = race.Other.Spawn(tile, metres, 0f);
        race.Pump(() => race.Both.All(c => c.Ready(ada) && c.Ready(ben)), "both runners stand ready on both clients");
        race.Master.CaptureWarnings();
        var start = race.Other.Position(ben);
        foreach (var c in race.Both) c.Go();
        race.Run(0.5);
        if (what == "death") race.Other.Kill(ben, DeathType.Obstacle);
        race.Run(seconds);
        var owner = race.Other.Position(ben);
        var copy = race.Master.Position(ben);
        Assert.True(Vector3.Distance(owner, start) > 40f, $"Ben ran from {start} to {owner} only");
        Assert.True(new Vector2(owner.X - copy.X, owner.Z - copy.Z).Length() < 3f, $"{what}: Ben is at {owner}, the master's copy at {copy}; {race.Master.LastWarning}");
        Assert.Equal(0, race.Master.WarningsWith("refused"));
    }

    [Fact]
    public void Health_changes_only_on_the_masters_word_and_a_forged_health_call_is_ignored_on_both_clients()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        var levels = race.Both.Select(c => (c.MaxHealth(ada), c.MaxHealth(ben))).Distinct().ToList();
        // Each runner's maximum is that of its own player's level (Ada 3, Ben 12), the same on both clients.
        var (adaMax, benMax) = Assert.Single(levels);
        Assert.True(benMax > adaMax);

        race.Master.Damage(ben, 30);
        race.Pump(() => race.Both.All(c => c.Health(ben) == benMax - 30), "both copies lose 30");

        race.Other.Damage(ada, 30);
        race.Other.CaptureWarnings();
        race.Master.CaptureWarnings();
        race.Other.Forge(ada, "changeHealthRPC", 0, -1, false);
        race.Other.Forge(ben, "addArmorRPC", 100);
        race.Pump(() => race.Master.LoggedWarnings >= 2, "the master drops the forged calls");
        race.Run(0.5);
        Assert.All(race.Both, c => Assert.Equal(adaMax, c.Health(ada)));
        Assert.All(race.Both, c => Assert.Equal(0, c.Armor(ben)));
        Assert.Contains("only the master client may send it", race.Master.LastWarning);
    }

    [Fact]
    public void A_pick_up_claimed_at_once_from_both_clients_is_taken_once_and_a_claim_for_someone_elses_runner_is_dropped()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        var pickUp = race.Master.PlacePickUp(3, 10f, 0f, PowerBoostType.MEDIUM, 5f);
        race.Pump(() => race.Other.HasPickUp(pickUp), "the pick-up reaches the other client");
        race.Master.CaptureWarnings();
        // Ben's client claims for Ada's runner: only the master drives a bot, only its owner a person's runner.
        race.Other.Claim(pickUp, ada);
        race.Pump(() => race.Master.LoggedWarnings >= 1, "the master drops the claim");
        Assert.All(race.Both, c => Assert.True(c.PickUpAvailable(pickUp)));
        // Both runners reach it in the same frame, each claimed by its own client.
        race.Other.Claim(pickUp, ben);
        race.Master.Claim(pickUp, ada);
        race.Pump(() => race.Both.All(c => !c.PickUpAvailable(pickUp)), "both clients see it taken");
        race.Run(0.5);
        foreach (var c in race.Both)
        {
            Assert.Equal(1, c.PickUpTimesTaken(pickUp));
            Assert.Equal(4f, c.Power(ada) + c.Power(ben));
        }
        Assert.Equal(race.Master.Power(ada), race.Other.Power(ada));
    }

    [Fact]
    public void A_move_sent_by_someone_other_than_the_runners_owner_and_an_effect_sent_by_someone_other_than_the_master_are_dropped()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        foreach (var c in race.Both) c.Go();
        race.Run(0.3);
        race.Master.CaptureWarnings();
        race.Other.CaptureWarnings();
        race.Other.Forge(ada, "sideSwipeRPC", true);
        race.Other.Forge(ada, "jumpRPC");
        race.Other.Forge(ben, "cardSprintRPC", 5f, 1.4f, ben);
        race.Master.Forge(ben, "startSlideRPC");
        race.Pump(() => race.Master.LoggedWarnings >= 3 && race.Other.LoggedWarnings >= 1, "both clients drop the forged calls");
        race.Run(0.5);
        Assert.All(race.Both, c => Assert.Equal((-1, PlayerCharacterState.Running), (c.Lane(ada), c.State(ada))));
        Assert.All(race.Both, c => Assert.Equal(PlayerCharacterState.Running, c.State(ben)));
        Assert.False(race.Master.Sprinting(ben));
    }

    [Fact]
    public void A_death_is_declared_only_by_its_owner_and_both_copies_come_back_on_the_same_respawn_point()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        foreach (var c in race.Both) c.Go();
        race.Run(0.5);
        race.Master.Kill(ben, DeathType.Obstacle);
        race.Run(0.5);
        Assert.All(race.Both, c => Assert.Equal(PlayerCharacterState.Running, c.State(ben)));

        foreach (var c in race.Both) c.RecordMapIcons();
        race.Other.Kill(ben, DeathType.Obstacle);
        race.Pump(() => race.Both.All(c => c.State(ben) == PlayerCharacterState.Dying), "both copies die");
        Assert.All(race.Both, c => Assert.True(c.MapIconHidden(ben), $"{c.Name}'s map hides the dead runner"));
        race.Pump(() => race.Both.All(c => c.State(ben) == PlayerCharacterState.Running), "both copies come back", 10);
        Assert.All(race.Both, c => Assert.False(c.MapIconHidden(ben), $"{c.Name}'s map shows the runner again"));
        Assert.All(race.Both, c => Assert.Equal(1, c.Deaths(ben)));
        Assert.Equal(race.Master.TileName(ben), race.Other.TileName(ben));
        Assert.Equal(race.Master.Position(ben).X, race.Other.Position(ben).X, 1);
        Assert.Equal(race.Master.Position(ben).Z, race.Other.Position(ben).Z, 0);
        Assert.All(race.Both, c => Assert.Equal(0, c.Lane(ben)));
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
        var ada = race.Master.Spawn(1, 3f, -2f);
        var ben = race.Other.Spawn(1, 3f, 0f);
        race.Pump(() => race.Both.All(c => c.Ready(ada) && c.Ready(ben)), "both runners stand ready on both clients");
        foreach (var c in race.Both)
        {
            c.CaptureWarnings();
            c.Go();
        }
        race.Run(0.5);
        race.Master.Move(ada, "right");
        race.Pump(() => race.Both.All(c => c.State(ben) == PlayerCharacterState.Stumbling), "both copies of Ben stumble");
        race.Pump(() => race.Both.All(c => c.Lane(ben) == 1), "both copies of Ben are pushed into the right lane");
        race.Run(1);
        Assert.All(race.Both, c => Assert.Equal(2f, c.Lateral(ben), 1));
        Assert.All(race.Both, c => Assert.True(c.LoggedWarnings == 0, c.LastWarning));
    }

    [Fact]
    public void A_last_minute_rush_and_steal_details_are_taken_only_from_the_runners_side_and_a_pending_steal()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        var adaGot = race.Master.GiveHand(ada, Racer.Game.Core.CardName.Heal);
        race.Other.GiveHand(ben, Racer.Game.Core.CardName.Grenade);
        race.Master.CaptureWarnings();
        race.Other.CaptureWarnings();
        race.Other.Forge(ada, "LastMinuteRushRPC");
        race.Other.Forge(ada, "cardStealDetailsRPC", (int)Racer.Game.Core.CardName.Freeze);
        race.Pump(() => race.Master.LoggedWarnings >= 2, "the master drops the forged calls");
        race.Run(0.3);
        Assert.All(race.Both, c => Assert.False(c.Rushing(ada)));
        Assert.Empty(adaGot);
        Assert.Contains("steal details", race.Master.LastWarning);

        // Ada steals from Ben: the master names the caster on Ben's runner, and Ben's client sends his card.
        // Before it arrives, details from anyone but Ben's client or of a card outside the catalogue are dropped.
        race.Master.Forge(ada, "cardStealDetailsRPC", (int)Racer.Game.Core.CardName.Freeze);
        race.Pump(() => race.Master.LoggedWarnings >= 3, "details from the wrong player are dropped");
        race.Master.Forge(ben, "cardStealTargetRPC", ada);
        race.Pump(() => adaGot.Count == 1, "Ada's hand gets Ben's card");
        Assert.Equal(Racer.Game.Core.CardName.Grenade, adaGot[0]);
        race.Other.Forge(ada, "cardStealDetailsRPC", (int)Racer.Game.Core.CardName.Grenade);
        race.Pump(() => race.Master.LoggedWarnings >= 4, "a second copy finds no Steal pending");
        Assert.Single(adaGot);

        race.Other.GiveHand(ben, (Racer.Game.Core.CardName)9999);
        race.Master.Forge(ben, "cardStealTargetRPC", ada);
        race.Pump(() => race.Master.LoggedWarnings >= 5, "an unknown card is dropped");
        Assert.Contains("unknown card", race.Master.LastWarning);
        Assert.Single(adaGot);

        // Ben's own client may send the rush for his runner.
        race.Other.Forge(ben, "LastMinuteRushRPC");
        race.Pump(() => race.Both.All(c => c.Rushing(ben)), "Ben's rush reaches both clients");
    }

    /// <summary>Ben's client adds runners, a bot, a decoy he did not cast and a skin; with the server's checks off too, no client takes them.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Runners_bots_decoys_and_skins_a_player_may_not_add_are_refused(bool serverChecks)
    {
        var race = new TwoClientRace(serverChecksTemplates: serverChecks);
        using var _ = race;
        var ada = race.Master.Spawn(1, 3f, -2f);
        var ben = race.Other.Spawn(1, 3f, 2f);
        race.Pump(() => race.Both.All(c => c.Ready(ada) && c.Ready(ben)), "both runners stand ready on both clients");
        race.Master.CaptureWarnings();
        var dropped = race.Server.Stats.Dropped;
        var bot = new Racer.Game.Multiplayer.Contract.BotCreationData(3, 0, 5, 0, "Fake", 20, "", false, false, 0, 1);
        for (var i = 0; i < 3; i++) race.Other.Forge(RunnerTemplates.PERSON_RUNNER, [(byte)1]);
        race.Other.Forge(RunnerTemplates.BOT_RUNNER, bot.Write());
        race.Other.Forge(RunnerTemplates.DEFAULT_SKIN, new Racer.Game.Multiplayer.Contract.SkinCreationData(ben).Write());
        race.Other.Forge(RunnerTemplates.DECOY_RUNNER, new Racer.Game.Multiplayer.Contract.DecoyCreationData(bot, 5f, ada).Write());
        race.Run(0.5);
        Assert.All(race.Both, c => Assert.Equal(2, c.Runners()));
        if (serverChecks)
        {
            // The server refuses what it can tell by template; the decoy is the game's to refuse.
            Assert.Equal(dropped + 5, race.Server.Stats.Dropped);
            Assert.Equal(1, race.Master.WarningsWith("is refused"));
        }
        else
        {
            Assert.Equal(6, race.Master.WarningsWith("is refused"));
        }
    }
}
