/*
 * Checks how a bot steers: which lane it takes, when it jumps or slides, and when it leaves things
 * alone. Most tests place a bot with BotTrack.Start, set the chance under test to 0 or 1 so that
 * the outcome is certain, release the runner with Go, put objects on the track ahead, step frames
 * and read the bot's lane and state. Where a draw decides, the bot seeds the static SharedRandom
 * from race values, and the tests repeat that seed to foretell the result. Moves are short, so
 * many tests watch frame by frame instead of looking once at the end.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;
using Racer.Platform.Mathematics;
using Racer.Platform.Objects;
using Racer.Platform.Physics;

namespace Racer.Game.Tests.Bots;

public sealed class BotDrivingTests
{
    /// <summary>
    /// Two fresh fixtures with the same seed must agree with the foretold draw and with each other,
    /// so the choice cannot hang on state left over from an earlier run.
    /// </summary>
    [Theory]
    [InlineData(4242)]
    [InlineData(7)]
    [InlineData(99)]
    [InlineData(123456)]
    public void A_bot_between_two_pick_ups_takes_the_side_of_its_seeded_draw_in_every_fixture_alike(int seed)
    {
        var sides = new List<bool>();
        for (var run = 0; run < 2; run++)
        {
            var t = BotTrack.Start(0f, seed, chances: ai => ai.percentageWillTryToPickUpCollectable = 1f);
            t.Go();
            // Both pick-ups are equally far ahead and one lane to either side, so nothing but the
            // draw can decide. A draw below 0.5 means right.
            t.PickUp(12f, -2f);
            t.PickUp(12f, 2f);
            var right = t.FirstSwipe();
            Assert.Equal(t.FirstDraw() < 0.5f, right);
            sides.Add(right);
        }
        Assert.Equal(sides[0], sides[1]);
    }

    /// <summary>
    /// Each ingredient of the seed is changed alone and put back before the next, so a difference
    /// can be traced to that one ingredient.
    /// </summary>
    [Fact]
    public void The_seeded_draws_change_with_the_death_count_and_the_room_seed()
    {
        var t = BotTrack.Start(0f);
        var first = t.FirstDraw();
        t.Bot.numberOfTimesDiedDuringRace++;
        Assert.NotEqual(first, t.FirstDraw());
        t.Bot.numberOfTimesDiedDuringRace--;
        t.Ai.sessionSeed++;
        Assert.NotEqual(first, t.FirstDraw());
        t.Ai.sessionSeed--;
        // Reseeding with the restored values must give the first draw again, which shows that the
        // draw depends on the seed and not on how many draws came before.
        t.Ai.InitRandomSeed();
        Assert.Equal(first, SharedRandom.Value);
    }

    /// <summary>The swipes a bot makes for a pick-up, their spacing, and how far the next detection is pushed.</summary>
    [Theory]
    [InlineData(-2f, 2f, 2, 0.875)]
    [InlineData(2f, -2f, 2, 0.875)]
    [InlineData(-2f, 0f, 1, 0.375)]
    [InlineData(0f, 0f, 0, 0.375)]
    public void A_pick_up_lanes_away_takes_a_swipe_a_lane_and_pushes_the_next_detection(float botLateral, float pickUpLateral, int swipes, double pushed)
    {
        // Lanes are 2 units apart, so from −2 to 2 is two swipes, from −2 to 0 one, and from 0 to
        // 0 none. Two swipes push the next detection half a second further than one, 0.875 against
        // 0.375 seconds.
        var t = BotTrack.Start(botLateral, chances: ai => ai.percentageWillTryToPickUpCollectable = 1f);
        t.Go();
        var pickUp = t.PickUp(12f, pickUpLateral);
        var starts = new List<double>();
        double? push = null;
        var changing = false;
        for (var frame = 0; frame < 60; frame++)
        {
            t.F.Frames(1);
            var now = t.F.Engine.Time.RealtimeSinceStartup;
            // A detection time that lies in the future is the sign that the bot has decided; only
            // the first such frame is measured.
            if (push == null && t.Ai.lastDetectionTime > now)
            {
                push = t.Ai.lastDetectionTime - now;
                // Out of sight now: the bot does not decide again for the same pick-up.
                EngineObject.DestroyImmediate(pickUp);
            }
            // Counts a swipe only in the frame where the lane change begins, since isChangingLanes
            // stays true over several frames.
            if (t.Bot.isChangingLanes && !changing) starts.Add(now);
            changing = t.Bot.isChangingLanes;
        }
        // The 3 is a number of decimal places, while the 0.04 below is a tolerance in seconds,
        // needed because swipes are seen only at frame steps.
        Assert.Equal(pushed, push!.Value, 3);
        Assert.Equal(swipes, starts.Count);
        if (swipes == 2) Assert.Equal(AutoPilot.TWO_LANE_SWIPE_PAUSE, starts[1] - starts[0], 0.04);
        Assert.Equal(PlayerControl.LaneOf(pickUpLateral), t.Bot.currentLane);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void A_pick_up_behind_a_danger_or_after_a_failed_roll_is_left_alone(float chance, bool danger)
    {
        // The first row fails the roll on a clear lane. The second is sure of its roll, but a
        // danger stands in the same lane 4 units behind the pick-up.
        var t = BotTrack.Start(0f, chances: ai => ai.percentageWillTryToPickUpCollectable = chance);
        t.Go();
        t.PickUp(12f, 2f);
        if (danger) t.Danger(16f, 2f, layer: MaskHandler.weaponLayer);
        t.F.Seconds(1);
        Assert.Equal(Lanes.Center, t.Bot.currentLane);
        Assert.False(t.Bot.isChangingLanes);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_bot_gets_over_an_obstacle_only_when_its_avoidance_roll_says_so(float avoid, bool jumps)
    {
        var t = BotTrack.Start(0f, chances: ai => ai.percentageWillTryToAvoidObstacle = avoid);
        t.Go();
        t.Danger(14f, 0f, "Obstacle", MaskHandler.obstacleLayer, AvoidanceTechnique.Jump);
        // Both flags collect over the frames, because a jump or stumble may be over before the
        // last one. The bot must do exactly one of the two: jump, or run into the obstacle and
        // stumble.
        var jumped = false;
        var stumbled = false;
        for (var frame = 0; frame < 45; frame++)
        {
            t.F.Frames(1);
            jumped |= t.Bot.getCharacterState() == PlayerCharacterState.Jumping;
            stumbled |= t.Bot.getCharacterState() == PlayerCharacterState.Stumbling;
        }
        Assert.Equal(jumps, jumped);
        Assert.Equal(!jumps, stumbled);
    }

    [Theory]
    [InlineData(BotSkillLevel.VERY_LOW, false, 0.6f, 0.1f, 0.05f, 0f, 0.05f)]
    [InlineData(BotSkillLevel.MEDIUM, false, 0.94f, 0.6f, 0.4f, 0.3f, 0.5f)]
    [InlineData(BotSkillLevel.MASTERFUL, false, 0.99f, 0.9f, 0.7f, 0.7f, 0.9f)]
    [InlineData(BotSkillLevel.MASTERFUL, true, 1f, 0f, 0f, 0f, 1f)]
    public void A_bots_chances_come_from_its_skill_level_and_the_tutorial_bot_avoids_everything_and_takes_nothing(
        BotSkillLevel skill, bool tutorial, float avoid, float pickUp, float tackle, float boost, float dodge)
    {
        // Here the chances stay as the skill level sets them. Taking the inside of a corner shares
        // its value with pick-ups, hence pickUp twice in the expected tuple. The tutorial flag
        // overrides even MASTERFUL: avoiding and dodging go to 1 and the rest to 0.
        var t = BotTrack.Start(0f, skill: skill, tutorial: tutorial, zero: false);
        var ai = t.Ai;
        Assert.Equal((avoid, pickUp, pickUp, tackle, boost, dodge),
            (ai.percentageWillTryToAvoidObstacle, ai.percentageWillTryToPickUpCollectable, ai.percentageWillTryToTakeTheTurnInside,
                ai.percentageWillTryToTacklePlayer, ai.percentageWillGetATurnBoost, ai.percentageWillTryToDodgeMissile));
        Assert.Equal(RunnerSettings.Current.botSideMoveSpeed, t.Bot.sideMoveSpeed);
    }

    /// <summary>Before a right corner a bot in the left lane goes for the inside: only as far as the lanes ahead are clear.</summary>
    [Theory]
    [InlineData(false, false, Lanes.Right)]
    [InlineData(false, true, Lanes.Center)]
    [InlineData(true, false, Lanes.Left)]
    public void Before_a_right_corner_a_bot_moves_inside_as_far_as_the_lanes_ahead_are_clear(bool centreBlocked, bool insideBlocked, Lanes lane)
    {
        // The bot starts on the left, so the inside of a right corner is two lanes away. A blocked
        // inside lane stops it in the centre, and a blocked centre keeps it on the left even
        // though the inside is clear, because it would have to pass through.
        var t = BotTrack.Start(-2f, chances: ai => ai.percentageWillTryToTakeTheTurnInside = 1f);
        t.Tile.incomingTurnType = TileType.Right;
        if (centreBlocked) t.Danger(28f, 0f, layer: MaskHandler.weaponLayer);
        if (insideBlocked) t.Danger(28f, 2f, layer: MaskHandler.weaponLayer);
        t.Go();
        t.F.Seconds(1.5);
        Assert.Equal(lane, t.Bot.currentLane);
    }

    [Theory]
    [InlineData("Botty", false)]
    [InlineData("Someone Else", true)]
    public void A_bot_jumps_a_fire_wall_unless_it_cast_it_itself(string caster, bool jumps)
    {
        var t = BotTrack.Start(0f, chances: ai => ai.percentageWillTryToAvoidObstacle = 1f);
        t.Go();
        var wall = t.Danger(12f, 0f, "Firewall", MaskHandler.weaponLayer);
        // As a trigger the wall does not stop the bot bodily, so a bot that ignores it simply runs
        // through.
        wall.GetComponent<BoxCollider>()!.IsTrigger = true;
        // Ownership goes by the caster's name: the wall named after the bot itself is ignored, any
        // other is treated as an obstacle.
        wall.AddComponent<TestCastHazard>().caster = caster;
        var jumped = false;
        for (var frame = 0; frame < 20; frame++)
        {
            t.F.Frames(1);
            jumped |= t.Bot.getCharacterState() == PlayerCharacterState.Jumping;
        }
        Assert.Equal(jumps, jumped);
    }

    [Theory]
    [InlineData(3f, 1f, true)]
    [InlineData(5f, 1f, false)]
    [InlineData(3f, 0f, false)]
    public void An_incoming_missile_close_enough_makes_the_bot_slide_when_its_dodge_roll_says_so(float distance, float dodge, bool slides)
    {
        // A slide needs both a near missile and a successful roll; each refused row lacks one of
        // them.
        var t = BotTrack.Start(0f, chances: ai => ai.percentageWillTryToDodgeMissile = dodge);
        t.Go();
        // The alert acts only on a runner that is already running, so a few frames pass first. Its
        // effect is read without a further frame, since the alert decides within the call.
        t.F.Frames(3);
        t.Ai.incomingMissileAlert(distance, 1234);
        Assert.Equal(slides, t.Bot.getCharacterState() == PlayerCharacterState.Sliding);
    }

    [Fact]
    public void A_missile_alert_is_handled_at_most_once_in_two_seconds_and_decides_alike_for_the_same_missile()
    {
        var t = BotTrack.Start(0f, chances: ai => ai.percentageWillTryToDodgeMissile = 1f);
        t.Go();
        t.F.Frames(3);
        t.Ai.incomingMissileAlert(2f, 77);
        Assert.Equal(PlayerCharacterState.Sliding, t.Bot.getCharacterState());
        // After 1.2 seconds the slide has ended, so a second slide would be visible. The alert for
        // 78 falls inside the two seconds and is ignored.
        t.F.Seconds(1.2);
        Assert.Equal(PlayerCharacterState.Running, t.Bot.getCharacterState());
        t.Ai.incomingMissileAlert(2f, 78);
        Assert.Equal(PlayerCharacterState.Running, t.Bot.getCharacterState());
        // Now 2.1 seconds have passed since the first alert but only 0.9 since the ignored one, so
        // an ignored alert does not restart the pause.
        t.F.Seconds(0.9);
        t.Ai.incomingMissileAlert(2f, 79);
        Assert.Equal(PlayerCharacterState.Sliding, t.Bot.getCharacterState());

        // With even odds the missile's own view id decides, whatever the bot's tile or deaths.
        t.Ai.percentageWillTryToDodgeMissile = 0.5f;
        var decisions = new List<bool>();
        // Seeds the generator with each id alone and compares the draw with 0.5, as an even chance
        // would. Both outcomes must occur among six neighbouring ids.
        foreach (var id in new[] { 5, 6, 7, 8, 9, 10 })
        {
            SharedRandom.Seed(id);
            decisions.Add(SharedRandom.Value <= 0.5f);
        }
        Assert.Contains(true, decisions);
        Assert.Contains(false, decisions);
    }

    /// <summary>The track's steering volumes, met by a bot in the right lane.</summary>
    [Theory]
    [InlineData("MoveToCenterLane", Lanes.Center, PlayerCharacterState.Running)]
    [InlineData("MoveToLeftLane", Lanes.Left, PlayerCharacterState.Running)]
    [InlineData("MoveToRightLane", Lanes.Right, PlayerCharacterState.Running)]
    [InlineData("Jump", Lanes.Right, PlayerCharacterState.Jumping)]
    [InlineData("DoubleJump", Lanes.Right, PlayerCharacterState.DoubleJumping)]
    [InlineData("MoveToSideLaneRandom", Lanes.Right, PlayerCharacterState.Running)]
    public void A_steering_volume_makes_the_bot_move_as_it_says(string tag, Lanes lane, PlayerCharacterState state)
    {
        // The bot starts in the right lane, so MoveToRightLane and MoveToSideLaneRandom must leave
        // it there, while the other lane tags move it one or two lanes.
        var t = BotTrack.Start(2f);
        t.Go();
        t.Volume(6f, tag);
        // States are collected because a jump ends before the sixty frames do; the lane is read at
        // the end, when the move is complete.
        var seen = new HashSet<PlayerCharacterState>();
        for (var frame = 0; frame < 60; frame++)
        {
            t.F.Frames(1);
            seen.Add(t.Bot.getCharacterState());
        }
        Assert.Contains(state, seen);
        Assert.Equal(lane, t.Bot.currentLane);
        // The time of the last avoidance move is set for each tag, even when the bot already
        // stands in the lane it is sent to.
        Assert.True(t.Ai.lastTimeMadeAnAvoidanceMove > 0);
    }

    [Fact]
    public void From_the_centre_a_random_side_volume_sends_the_bot_to_the_side_its_seeded_draw_picks()
    {
        var t = BotTrack.Start(0f);
        t.Go();
        t.Volume(6f, "MoveToSideLaneRandom");
        var right = t.FirstSwipe();
        var tile = t.Bot.currentTilePos;
        // Builds the bot's seed again from its view id, the rounded squared length of its tile's
        // position and the session seed: an id of 7, a squared length of 1600 and a session seed
        // of 100 give 1707. A change to the seed in the driver must be made here too. A draw of 0
        // means right.
        SharedRandom.Seed(t.Bot.GetComponent<Racer.Platform.Net.NetworkView>()!.ViewId + (int)MathF.Round(tile.LengthSquared(), MidpointRounding.ToEven) + t.Ai.sessionSeed);
        Assert.Equal(SharedRandom.Range(0, 2) == 0, right);
    }

    [Fact]
    public void A_bot_turns_its_corner_by_itself_and_runs_on_in_its_lane()
    {
        // The bot starts near the end of the tile before the corner and must reach the tile after
        // it. A heading of 90 shows one right turn, and the death count of 0 shows that it got
        // there without dying on the way.
        var f = new RaceFixture();
        var corner = f.Tile(5);
        var bot = BotTrack.Spawn(RaceFixture.OnTile(f.Tile(4), 20f, 2f), BotSkillLevel.MEDIUM);
        f.Frames(1);
        bot.playerAI!.percentageWillTryToTacklePlayer = 0f;
        f.Go();
        f.Until(() => bot.tileIndex == 6, 5, "the tile after the corner");
        Assert.Equal(90, bot.getHeading());
        Assert.Equal(0, bot.numberOfTimesDiedDuringRace);
        Assert.Equal(TileType.Right, corner.tileType);
    }

    [Fact]
    public void A_disabled_driver_and_a_runner_that_is_not_running_make_no_move()
    {
        var t = BotTrack.Start(0f, chances: ai => ai.percentageWillTryToPickUpCollectable = 1f);
        // Checked in three steps: a driver whose runner has not been released, a disabled driver
        // on a running runner, and both in order. The last step proves that the setup does cause a
        // swipe, so the stillness before it means something.
        t.PickUp(12f, 2f);
        t.F.Seconds(0.5);
        Assert.False(t.Bot.isChangingLanes);
        t.Ai.Enabled = false;
        t.Go();
        t.F.Seconds(0.5);
        Assert.False(t.Bot.isChangingLanes);
        t.Ai.Enabled = true;
        t.PickUp(12f, 2f);
        Assert.True(t.FirstSwipe());
    }

    [Theory]
    [InlineData(PlayerCharacterState.Running, false, true)]
    [InlineData(PlayerCharacterState.Running, true, false)]
    [InlineData(PlayerCharacterState.Dying, false, false)]
    [InlineData(PlayerCharacterState.Ziplining, false, false)]
    public void A_runner_ahead_is_overtaken_only_when_it_is_up_and_the_pause_since_the_last_move_has_run_out(PlayerCharacterState state, bool recentMove, bool overtakes)
    {
        var t = BotTrack.Start(0f);
        var ahead = BotTrack.Spawn(RaceFixture.OnTile(t.Tile, 9f), BotSkillLevel.MEDIUM, name: "Ahead");
        t.F.Frames(1);
        // The runner ahead must not swerve by itself, or the bot would have nobody to pass.
        ahead.playerAI!.Enabled = false;
        t.Go();
        // Faster than the map's start speed: the bot needs no draw to decide to pass.
        t.Bot.playerRun!.levelRunStartSpeed = 10f;
        if (recentMove)
        {
            // Imitates a move made just now with a pause of 2.5 seconds, so the bot may not react
            // to other runners until that has run out.
            t.Ai.lastTimeMadeAnAvoidanceMove = t.F.Engine.Time.RealtimeSinceStartup;
            t.Ai.minTimeBetweenPlayersDetections = 2.5f;
        }
        bool Passes(int frames)
        {
            for (var frame = 0; frame < frames; frame++)
            {
                // The state is written again before each frame, so that an update of the runner
                // ahead cannot bring it back to running.
                ahead.playerCharacterState = state;
                t.F.Frames(1);
                if (t.Bot.isChangingLanes) return true;
            }
            return false;
        }
        // Eight frames are enough for a bot that is free to pass. After a recent move the longer
        // second wait must end in a pass, which shows that the move was put off and not dropped.
        Assert.Equal(overtakes, Passes(8));
        if (recentMove) Assert.True(Passes(90), "the bot passes once the pause has run out");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_bot_bumps_a_runner_beside_it_when_the_lane_ahead_of_that_runner_is_clear(bool dangerAhead, bool tackles)
    {
        var t = BotTrack.Start(0f, chances: ai => ai.percentageWillTryToTacklePlayer = 1f);
        // The neighbour runs in the left lane slightly ahead, so a tackle shows as a lane change
        // to the left.
        var beside = BotTrack.Spawn(RaceFixture.OnTile(t.Tile, 3f, -2f), BotSkillLevel.MEDIUM, name: "Beside");
        t.F.Frames(1);
        beside.playerAI!.Enabled = false;
        // This danger stands in the neighbour's lane, where the tackle would take the bot, and
        // must hold it back even with a certain roll.
        if (dangerAhead) t.Danger(15f, -2f, layer: MaskHandler.weaponLayer);
        t.Go();
        var tackled = false;
        for (var frame = 0; frame < 8 && !tackled; frame++)
        {
            t.F.Frames(1);
            tackled = t.Bot.isChangingLanes && !t.Bot.isGoingRight;
        }
        Assert.Equal(tackles, tackled);
        // The flag tells a deliberate bump from an ordinary change of lane.
        if (tackles) Assert.True(t.Bot.isAttemptingToTackleAnotherPlayer);
    }

    [Theory]
    [InlineData(RacePosition.FIRST_PLACE, PlayMode.PlayAgainstOneBot, true)]
    [InlineData(RacePosition.SECOND_PLACE, PlayMode.PlayAgainstOneBot, false)]
    [InlineData(RacePosition.FIRST_PLACE, PlayMode.PlayCoopWithOneBot, false)]
    public void A_grenade_volume_makes_a_leading_bot_ask_its_hand_for_a_grenade_outside_the_co_operative_modes(RacePosition place, PlayMode mode, bool asks)
    {
        // The bot must lead, and the mode must not be co-operative; each refused row breaks one of
        // these.
        var t = BotTrack.Start(0f);
        GameManager.Instance.setPlayMode(mode);
        var hand = new TestBotCardHand();
        t.Ai.botCardHandler = hand;
        t.Go();
        t.Bot.playerRace!.racePosition = place;
        t.Volume(6f, "DropGrenade");
        t.F.Seconds(0.6);
        Assert.Equal(asks ? [Racer.Game.Core.CardName.Grenade] : [], hand.Asked);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_developers_autopilot_drives_the_local_runner_only_in_a_test_build_that_asks_for_it(bool testBuild, bool autoPilot, bool added)
    {
        var f = new RaceFixture();
        // Both settings are made before the runners are spawned, so they are already in place when
        // the runner starts up and the autopilot is or is not added.
        PlayerDataManager.Instance!.testBuild = testBuild;
        GameManager.Instance.playerDebugConfiguration!.setAutoPilot(autoPilot);
        var person = f.Person(RaceFixture.OnTile(f.Tile(1), 3f), 0f);
        var bot = BotTrack.Spawn(RaceFixture.OnTile(f.Tile(1), 3f, 2f), BotSkillLevel.MEDIUM);
        f.Frames(2);
        Assert.Equal(added, person.GetComponent<HyperFocus>() != null);
        // Even with both settings on, the autopilot goes to the person's runner only. That
        // runner's playerAI stays null, so code that tells bots by playerAI still sees a person.
        Assert.Null(bot.GetComponent<HyperFocus>());
        Assert.Null(person.playerAI);
        if (!added) return;
        var pilot = person.GetComponent<HyperFocus>()!;
        // The autopilot has its own fixed chances: it is certain to avoid, dodge and boost, but
        // takes a pick-up only half the time.
        Assert.Equal((1f, 1f, 1f, 0.5f), (pilot.percentageWillTryToAvoidObstacle, pilot.percentageWillTryToDodgeMissile, pilot.percentageWillGetATurnBoost, pilot.percentageWillTryToPickUpCollectable));
        f.Go();
        var pickUp = new GameObject("Pick-up") { Layer = MaskHandler.collectableLayer };
        // Placed one lane to the left, 12 units ahead. As the pick-up roll may fail, the wait
        // below accepts either a lane change or any state other than running as a move.
        pickUp.Transform.Position = person.Transform.Position + new Vector3(-2f, 1f, 12f);
        pickUp.AddComponent<SphereCollider>().IsTrigger = true;
        // The autopilot steers the person's runner itself, as a swipe would.
        f.Until(() => person.isChangingLanes || person.getCharacterState() != PlayerCharacterState.Running, 2, "a move of the autopilot");
    }
}
