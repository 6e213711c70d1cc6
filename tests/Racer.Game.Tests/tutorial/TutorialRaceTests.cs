/*
 * Runs the tutorial races in a RaceFixture and checks how events turn into instructions, bot
 * actions, respawns and robot lines. An event enters at one of three places: a TutorialTrigger
 * that a runner enters, the director through Raise, or the robot's own handler called directly;
 * the test then advances the fixture and reads the director, robot or runners. Tests that need a
 * moving race call Go first, and deaths are caused with killPlayer. The volume tests subscribe to
 * a static event and must unsubscribe again, or their handlers would outlive them.
 */
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;
using Racer.Game.Tutorial;
using Racer.Platform.Objects;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Tutorial;

/// <summary>The first tutorial race: its trigger volumes, the director's steps and the race robot's lines, offline on Tutorial1.</summary>
public sealed class TutorialRaceTests
{
    /// <summary>
    /// Puts the player on tile 1, facing along it, and runs one frame before the director is looked
    /// up. The race is not started here; a test that needs it running calls Go.
    /// </summary>
    private static (RaceFixture F, TutorialManager Director, PlayerControl Runner, SegmentInfo Tile) Race()
    {
        var f = new RaceFixture("Tutorial1", PlayMode.PlayTutorialFirstRace);
        var tile = f.Tile(1);
        var runner = f.Person(RaceFixture.OnTile(tile, 3f), PlayerControl.HeadingOf(tile.Transform.Rotation));
        f.Frames(1);
        var director = EngineObject.FindObjectOfType<TutorialManager>()!;
        Assert.NotNull(director);
        return (f, director, runner, tile);
    }

    /// <summary>
    /// Hands the event straight to the director, so no volume or runner is involved. The rotation
    /// is nullable because the identity cannot be a default parameter value; null stands for it.
    /// </summary>
    private static void Raise(TutorialEvent e, CardName card = CardName.None, Vector3 position = default, float duration = 2f, float match = 1f, Quaternion? rotation = null) =>
        EngineObject.FindObjectOfType<TutorialManager>()!.TutorialEventTriggered(e, null, card, position, rotation ?? Quaternion.Identity, duration, match);

    // ---------------------------------------------------------------- trigger volumes

    public static TheoryData<TutorialTriggerInitiator, bool, bool, int> Volumes => new()
    {
        // initiator, entered by a bot, fires once only, events from two entries
        { TutorialTriggerInitiator.HUMAN, false, false, 2 },
        { TutorialTriggerInitiator.HUMAN, false, true, 1 },
        { TutorialTriggerInitiator.HUMAN, true, false, 0 },
        { TutorialTriggerInitiator.BOT, true, false, 2 },
        { TutorialTriggerInitiator.BOT, true, true, 1 },
        { TutorialTriggerInitiator.BOT, false, false, 0 },
        { TutorialTriggerInitiator.BOTH, false, true, 1 },
        { TutorialTriggerInitiator.BOTH, true, false, 2 },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void A_volume_fires_for_the_runners_it_waits_for_and_once_only_when_told(TutorialTriggerInitiator initiator, bool byBot, bool once, int expected)
    {
        var (f, _, runner, tile) = Race();
        // The tutorial bot is only made for the rows that need it; otherwise the player itself
        // enters the volume.
        var entering = byBot ? f.Bot(RaceFixture.OnTile(tile, 10f), 0f, tutorial: true) : runner;
        var volume = new GameObject("Volume").AddComponent<TutorialTrigger>();
        // An event of no meaning keeps the director out of the way, and the handler counts only
        // this one, so other events raised meanwhile do not add to the total.
        volume.tutorialEvent = TutorialEvent.Not_Set;
        volume.tutorialTriggerInitiator = initiator;
        volume.triggerOnlyOnce = once;
        var fired = 0;
        TutorialTrigger.TutorialEventHandler count = (e, _, _, _, _, _, _) => { if (e == TutorialEvent.Not_Set) fired++; };
        TutorialTrigger.TutorialEventTriggered += count;
        // Entered twice to tell the cases apart: a matching runner gives 2, or 1 when the volume
        // fires only once, and the wrong kind of runner gives 0 either way.
        volume.Enter(entering);
        volume.Enter(entering);
        // The event is static, so a handler left on it would go on counting in later tests.
        TutorialTrigger.TutorialEventTriggered -= count;
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void A_once_only_volume_any_runner_sets_off_fires_again_after_a_death_and_a_spawn_volume_places_the_bot_behind_it()
    {
        var (f, _, runner, tile) = Race();
        var volume = new GameObject("Volume").AddComponent<TutorialTrigger>();
        volume.Transform.Position = RaceFixture.OnTile(tile, 20f);
        volume.tutorialEvent = TutorialEvent.Spawn_bot;
        volume.tutorialTriggerInitiator = TutorialTriggerInitiator.BOTH;
        volume.triggerOnlyOnce = true;
        var seen = new List<Vector3>();
        TutorialTrigger.TutorialEventHandler record = (e, _, _, p, _, _, _) => { if (e == TutorialEvent.Spawn_bot) seen.Add(p); };
        TutorialTrigger.TutorialEventTriggered += record;
        // The first entry fires and the second is swallowed. The death then arms the volume again,
        // so the third entry, a frame later, fires as well.
        volume.Enter(runner);
        volume.Enter(runner);
        runner.killPlayer(DeathType.Obstacle);
        f.Frames(1);
        volume.Enter(runner);

        // A player's spawn volume puts the bot spawnBotDistance behind it.
        var human = new GameObject("Spawn").AddComponent<TutorialTrigger>();
        human.Transform.Position = RaceFixture.OnTile(tile, 20f);
        human.tutorialEvent = TutorialEvent.Spawn_bot;
        human.tutorialTriggerInitiator = TutorialTriggerInitiator.HUMAN;
        human.Enter(runner);
        TutorialTrigger.TutorialEventTriggered -= record;

        // Two from the shared volume and one from the player's volume.
        Assert.Equal(3, seen.Count);
        Assert.Equal(volume.Transform.Position, seen[0]);
        // Takes the offset from the volume along its Forward, which must equal spawnBotDistance,
        // sign included. The volume for both kinds of runner, checked above, passes its own
        // position unchanged.
        Assert.Equal(human.spawnBotDistance, Vector3.Dot(seen[2] - human.Transform.Position, human.Transform.Forward), 3);
    }

    // ---------------------------------------------------------------- instructions

    public static TheoryData<TutorialEvent, string, TutorialManager.Hint> Instructions => new()
    {
        { TutorialEvent.Change_Lane_Left, "TUTORIAL_CHANGE_LANES", TutorialManager.Hint.Left },
        { TutorialEvent.Change_Lane_Right, "TUTORIAL_CHANGE_LANES", TutorialManager.Hint.Right },
        { TutorialEvent.Jump, "TUTORIAL_JUMP", TutorialManager.Hint.Up },
        { TutorialEvent.Slide, "TUTORIAL_SLIDE", TutorialManager.Hint.Down },
        { TutorialEvent.Attach_to_Zipline, "TUTORIAL_ATTACH_TO_ZIPLINE", TutorialManager.Hint.Up },
        { TutorialEvent.Double_jump, "TUTORIAL2_DOUBLE_JUMP", TutorialManager.Hint.DoubleJump },
    };

    /// <summary>
    /// Follows one instruction through its life: the text is there at once, the hint only after the
    /// fade and a delay, and both are gone after two loops of the hint.
    /// </summary>
    [Theory]
    [MemberData(nameof(Instructions))]
    public void An_instruction_fades_in_its_hint_follows_and_both_go_after_two_loops(TutorialEvent e, string key, TutorialManager.Hint hint)
    {
        var (f, director, _, _) = Race();
        Raise(e);
        Assert.True(director.instructionText!.GameObject.ActiveSelf);
        Assert.Equal(MenuLayout.Text(key), director.instructionText.Value);
        Assert.Null(director.shownHint);

        // The extra 0.1 s carries the clock just past the moment the hint is due.
        f.Seconds(director.fadeInDuration + TutorialManager.HINT_DELAY + 0.1);
        Assert.Equal(hint, director.shownHint);
        // The double jump has a graphic of its own; the other hints share the single finger.
        var graphic = hint == TutorialManager.Hint.DoubleJump ? director.animFingerDoubleJump! : director.animFinger!;
        Assert.True(graphic.GameObject.ActiveSelf);

        // The hint began slightly before this wait, so two full loops counted from here end after
        // it has finished.
        f.Seconds(2 * TutorialManager.HINT_LOOP);
        Assert.False(director.instructionText.GameObject.ActiveSelf);
        Assert.False(graphic.GameObject.ActiveSelf);
        Assert.Null(director.shownHint);
    }

    [Fact]
    public void A_second_instruction_replaces_the_first_and_keeps_its_full_time()
    {
        // At the end 3 s have passed since Jump but only 1.5 s since Slide. If Jump's timing were
        // still running, it could take away the text or hint that now belongs to Slide.
        var (f, director, _, _) = Race();
        Raise(TutorialEvent.Jump);
        f.Seconds(1.5);
        Raise(TutorialEvent.Slide);
        f.Seconds(1.5);
        Assert.True(director.instructionText!.GameObject.ActiveSelf);
        Assert.Equal(MenuLayout.Text("TUTORIAL_SLIDE"), director.instructionText.Value);
        Assert.Equal(TutorialManager.Hint.Down, director.shownHint);
    }

    // ---------------------------------------------------------------- the bar explanations

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_health_bar_explanation_ends_by_itself_or_by_a_tap_and_then_leaves_the_card_free_to_tap(bool skipped)
    {
        // Set up by hand because Race builds the first tutorial, and the bar explanations belong
        // to the second.
        var f = new RaceFixture("Tutorial2", PlayMode.PlayTutorialSecondRace);
        var tile = f.Tile(1);
        f.Person(RaceFixture.OnTile(tile, 3f), PlayerControl.HeadingOf(tile.Transform.Rotation));
        f.Frames(1);
        f.Go();
        var director = EngineObject.FindObjectOfType<TutorialManager>()!;
        // The map's explanation comes first and takes two of the hand's steps.
        Raise(TutorialEvent.Radar_bar, duration: 1f);
        f.Seconds(3);
        Assert.False(director.IsInRadarStep);
        Raise(TutorialEvent.Health_Bar, CardName.Heal, duration: 1f);
        // The skip button is there only while the explanation runs; it is what the tap below lands
        // on.
        Assert.True(director.skipButton!.GameObject.ActiveSelf);
        if (skipped)
        {
            // Half a second is inside the one second explanation, so it is the tap that ends it.
            // The robot's line is read with no frame in between: the tap moves on at once.
            f.Seconds(0.5);
            EventSystem.SendPointerClick(director.skipButton.GameObject);
            Assert.Equal(MenuLayout.Text("TUTORIAL_CARD_HEAL"), director.botAssistant!.DialogTextValue);
        }
        else
        {
            // Past the one second duration with some slack, so the explanation has ended by
            // itself.
            f.Seconds(1.6);
        }
        // Both ways out must lead to the same step, waiting for the card that was given with the
        // event.
        Assert.Equal(CardName.Heal, director.cardToBePlayed);
        // Nothing lies over the cards while the robot waits for the one it asked for.
        Assert.False(director.skipButton.GameObject.ActiveSelf);
    }

    // ---------------------------------------------------------------- the bot, speed matching and deaths

    [Fact]
    public void Spawning_without_a_tutorial_bot_does_nothing_and_with_one_brings_it_to_the_spot()
    {
        var (f, _, runner, tile) = Race();
        var spot = RaceFixture.OnTile(tile, 12f, 1.5f);
        // There is no tutorial bot yet, so these two events have nothing to act on; the test only
        // needs them to pass without an exception.
        Raise(TutorialEvent.Spawn_bot, position: spot);
        Raise(TutorialEvent.StartMatchingPlayerSpeed, match: 0.9f);
        f.Frames(1);

        // Placed away from the spot, so that standing there after the event can only be the
        // event's doing.
        var bot = f.Bot(RaceFixture.OnTile(tile, 30f), 0f, tutorial: true);
        f.Frames(1);
        Raise(TutorialEvent.Spawn_bot, position: spot);
        Assert.Equal(spot, bot.Transform.Position);

        Raise(TutorialEvent.StartMatchingPlayerSpeed, match: 0.9f);
        // The bot takes the player's speed times the match value: at a player speed of 10 it would
        // run at 9.
        Assert.Equal(runner.playerRun!.getRunSpeed() * 0.9f, bot.playerRun!.getRunSpeed(), 3);
        Raise(TutorialEvent.StopMatchingPlayerSpeed);
        // Only the link is checked: after the stop the bot no longer holds nine tenths of the
        // player's speed, whatever its own speed is.
        Assert.NotEqual(runner.playerRun.getRunSpeed() * 0.9f, bot.playerRun.getRunSpeed(), 3);
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 90f, 0f)] // it fell facing across the road (out of a turn): it comes back facing along it
    [InlineData(true, 0f, -90f)] // the checkpoint's heading holds, not the runner's
    public void A_dead_player_comes_back_at_the_last_checkpoint_on_the_road_facing_its_way_or_by_the_race_without_one(bool checkpoint, float diedFacing, float checkpointFacing)
    {
        var (f, _, runner, _) = Race();
        f.Go();
        // The mark lies on tile 2 while the player dies on tile 1, so coming back on tile 2 can
        // only be due to the checkpoint.
        var tile2 = f.Tile(2);
        var mark = RaceFixture.OnTile(tile2, 5f, 1.5f);
        if (checkpoint) Raise(TutorialEvent.Checkpoint_Human, position: mark, rotation: EulerMath.FromEuler(0f, checkpointFacing, 0f));
        // Turned just before the death, so the facing at the moment of dying differs from the
        // checkpoint's in the last two rows.
        runner.Transform.Rotation = EulerMath.FromEuler(0f, diedFacing, 0f);
        runner.killPlayer(DeathType.Obstacle);
        f.Frames(2);
        Assert.Equal(PlayerCharacterState.Dying, runner.getCharacterState());
        // Without a checkpoint this wait is the whole test: the race itself has to bring the
        // player back to running within ten seconds.
        f.Until(() => runner.getCharacterState() == PlayerCharacterState.Running, 10, "the respawn");
        if (checkpoint)
        {
            Assert.Equal(mark.X, runner.Transform.Position.X, 2);
            // The player is already running when the wait ends and may have covered a little
            // ground, hence the room forward and almost none backward. Height is checked by
            // itself, near zero, and not against the mark.
            Assert.InRange(runner.Transform.Position.Z - mark.Z, -0.1f, 1.5f);
            Assert.InRange(runner.Transform.Position.Y, -0.05f, 0.3f);
            Assert.Same(tile2, runner.currentTileSegmentInfo);
            // The heading comes from the checkpoint's rotation: a player that died facing 90 comes
            // back facing 0, and one that died facing 0 comes back facing -90 when the checkpoint
            // does.
            Assert.Equal(PlayerControl.HeadingOf(EulerMath.FromEuler(0f, checkpointFacing, 0f)), runner.getHeading());
        }
    }

    [Fact]
    public void A_player_death_takes_the_running_bot_down_too_and_both_come_back()
    {
        var (f, _, runner, tile) = Race();
        var spot = RaceFixture.OnTile(tile, 10f, 1.5f);
        var bot = f.Bot(spot, PlayerControl.HeadingOf(tile.Transform.Rotation), tutorial: true);
        f.Frames(1);
        f.Go();
        // The tutorial bot waits out of sight until its spawn volume sends it running.
        Assert.Equal(PlayerCharacterState.Idle, bot.getCharacterState());
        // Without this event the bot would stay idle, and the death below would have no running
        // bot to take down.
        Raise(TutorialEvent.Spawn_bot, position: spot);
        f.Frames(5);
        Assert.Equal(PlayerCharacterState.Running, bot.getCharacterState());
        runner.killPlayer(DeathType.Obstacle);
        f.Frames(2);
        Assert.Equal(PlayerCharacterState.Dying, bot.getCharacterState());
        // The static flag marks the bot's death as a result of the player's; it has to be cleared
        // again once both are back, as checked below.
        Assert.True(TutorialManager.botKilledBecausePlayerDied);
        // The running state alone does not end the wait, because the bot's movement must be
        // enabled as well.
        f.Until(() => runner.getCharacterState() == PlayerCharacterState.Running && bot.getCharacterState() == PlayerCharacterState.Running
            && bot.playerMovementEnabled, 15, "both respawns");
        Assert.False(TutorialManager.botKilledBecausePlayerDied);
        // Let go after its hold, the bot runs on.
        f.Seconds(TutorialManager.BOT_HOLD);
        var back = bot.Transform.Position;
        f.Seconds(1);
        Assert.True(Vector3.Distance(back, bot.Transform.Position) > 5f, $"the bot stays at {back}");
    }

    // ---------------------------------------------------------------- the race robot

    [Fact]
    public void The_robot_greets_with_its_normal_sound_ends_with_its_happy_one_and_blinks_while_it_idles()
    {
        var (f, director, _, _) = Race();
        var robot = director.botAssistant!;
        Assert.All(robot.botSFX, clip => Assert.NotNull(clip));
        var played = new List<int>();
        // Takes the place of the real playback and notes each clip's index in botSFX. The check
        // above matters here, since missing clips could not be told apart by index.
        robot.playClip = clip => played.Add(Array.IndexOf(robot.botSFX, clip));
        robot.TutorialEventTriggered(TutorialEvent.Start, null, CardName.None, Vector3.Zero, Quaternion.Identity, 2f, 1f);
        robot.TutorialEventTriggered(TutorialEvent.Success, null, CardName.None, Vector3.Zero, Quaternion.Identity, 2f, 1f);
        robot.TutorialEventTriggered(TutorialEvent.End, null, CardName.None, Vector3.Zero, Quaternion.Identity, 2f, 1f);
        // Three events but two sounds, in this order: one of the events passes without a sound.
        Assert.Equal([(int)BotSfx.Normal, (int)BotSfx.Happy], played);

        var face = robot.emojiHandler!;
        // Collects each face drawn over 120 frames. The blink comes and goes, so both it and the
        // resting face only have to turn up at some point.
        var seen = new HashSet<string>();
        for (var i = 0; i < 120; i++)
        {
            f.Frames(1);
            seen.Add(face.graphic!.Value);
        }
        Assert.Contains(BotHandler.BLINK_FACE, seen);
        Assert.Contains(face.attachmentName[(int)robot.Face], seen);
    }

    public static TheoryData<TutorialEvent, CardName, string, FaceType, FaceType> Lines => new()
    {
        // event, card, line, face while said, face once the bubble is gone
        { TutorialEvent.Start, CardName.None, "TUTORIAL_WELCOME", FaceType.Complete, FaceType.Neutral },
        { TutorialEvent.End, CardName.None, "TUTORIAL_END", FaceType.Complete, FaceType.Complete },
        { TutorialEvent.Spawn_bot, CardName.None, "TUTORIAL_NEW_OPPONENT", FaceType.Anticipation, FaceType.Anticipation },
        { TutorialEvent.Pick_Up_Collectable, CardName.None, "TUTORIAL_PICK_UP", FaceType.Anticipation, FaceType.Neutral },
        { TutorialEvent.Computer_Fully_unlocked, CardName.None, "TUTORIAL2_COMPUTER_FULLY_UNLOCKED", FaceType.Anticipation, FaceType.Anticipation },
        { TutorialEvent.Teleporter, CardName.None, "TUTORIAL2_TELEPORTER", FaceType.Anticipation, FaceType.Anticipation },
        { TutorialEvent.Play_Card_Health_Tutorial2, CardName.Heal, "TUTORIAL2_CARD_HEAL", FaceType.Anticipation, FaceType.Anticipation },
    };

    /// <summary>
    /// Calls the robot directly, so the director's own handling of the event plays no part. The
    /// last two columns differ where the robot drops its expression along with the bubble, as after
    /// a pick-up, and agree where it keeps it, as after the bot's arrival.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void The_robot_says_each_line_with_its_face_for_the_volumes_time(TutorialEvent e, CardName card, string key, FaceType face, FaceType after)
    {
        var (f, director, _, _) = Race();
        var robot = director.botAssistant!;
        Assert.False(robot.IsBotShown);
        robot.TutorialEventTriggered(e, null, card, Vector3.Zero, Quaternion.Identity, 2f, 1f);
        Assert.True(robot.IsBotShown);
        Assert.True(robot.IsDialogShown);
        Assert.Equal(MenuLayout.Text(key), robot.DialogTextValue);
        Assert.Equal(face, robot.Face);
        // The line was given 2 s: at 1.8 s it must still stand. The next wait goes to 2 s plus the
        // fade and 0.1 s of slack, when it must be gone.
        f.Seconds(1.8);
        Assert.True(robot.IsDialogShown);
        f.Seconds(0.2 + robot.crossFadeDuration + 0.1);
        Assert.False(robot.IsDialogShown);
        Assert.Equal(after, robot.Face);
    }

    [Fact]
    public void The_success_lines_take_turns_and_come_round_again()
    {
        var (_, director, _, _) = Race();
        var robot = director.botAssistant!;
        var said = new List<string>();
        // Five events for four lines, so the fifth shows the round starting again. No frame runs
        // in between: a new line replaces the one still on show.
        for (var i = 0; i < 5; i++)
        {
            robot.TutorialEventTriggered(TutorialEvent.Success, null, CardName.None, Vector3.Zero, Quaternion.Identity, 1f, 1f);
            said.Add(robot.DialogTextValue);
        }
        Assert.Equal(["TUTORIAL_SUCCESS_1", "TUTORIAL_SUCCESS_2", "TUTORIAL_SUCCESS_3", "TUTORIAL_SUCCESS_4", "TUTORIAL_SUCCESS_1"], said.Select(Key));
    }

    /// <summary>Tells the listeners a card was played, as the card handler does before it plays it.</summary>
    private static void Played(CardName card, int level, PlayerControl caster) =>
        (typeof(CardHandler).GetField("_cardPlayed", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .GetValue(null) as EngineEvent<CardHandler.CardPlayed>)!.Handlers?.Invoke(card, level, caster);

    /// <summary>
    /// Goes back from the shown text to its key, so that a failed comparison names keys and not
    /// translated lines. First throws when the text is none of the four.
    /// </summary>
    private static string Key(string text) =>
        new[] { "TUTORIAL_SUCCESS_1", "TUTORIAL_SUCCESS_2", "TUTORIAL_SUCCESS_3", "TUTORIAL_SUCCESS_4" }.First(k => MenuLayout.Text(k) == text);

    [Fact]
    public void A_card_line_stays_until_that_card_is_played_by_the_player()
    {
        var (f, director, runner, tile) = Race();
        var robot = director.botAssistant!;
        // The duration of 1 s is there to be ignored: after 5 s the line still stands, since a
        // card line waits for the card and not for the clock.
        robot.TutorialEventTriggered(TutorialEvent.Play_card, null, CardName.Stasis, Vector3.Zero, Quaternion.Identity, 1f, 1f);
        Assert.Equal(MenuLayout.Text("TUTORIAL_CARD_STASIS"), robot.DialogTextValue);
        f.Seconds(5);
        Assert.True(robot.IsDialogShown);

        var bot = f.Bot(RaceFixture.OnTile(tile, 10f), 0f, tutorial: true);
        // Each of these two is half right: the asked card from the bot, then another card from the
        // player. Neither may close the line; only the asked card from the player does.
        Played(CardName.Stasis, 1, bot);
        Played(CardName.Heal, 1, runner);
        f.Seconds(1);
        Assert.True(robot.IsDialogShown);
        Played(CardName.Stasis, 1, runner);
        // Leaves the bubble time to fade before it is checked.
        f.Seconds(1);
        Assert.False(robot.IsDialogShown);
        Assert.Equal(FaceType.Neutral, robot.Face);
    }

    [Fact]
    public void The_player_dying_and_coming_back_makes_the_robot_commiserate_then_announce_the_retry()
    {
        var (f, director, runner, _) = Race();
        var robot = director.botAssistant!;
        f.Go();
        runner.killPlayer(DeathType.Obstacle);
        f.Frames(1);
        // Read one frame after the death, well before the player is brought back, since the retry
        // line will take its place.
        Assert.Equal(MenuLayout.Text("TUTORIAL_FAIL"), robot.DialogTextValue);
        Assert.Equal(FaceType.Fail, robot.Face);
        // Waits for the game state and not for the runner: the retry line has to be up as soon as
        // the resurrection begins.
        f.Until(() => GameManager.Instance.getGameState() == GameState.Resurrect, 10, "the resurrection");
        Assert.Equal(MenuLayout.Text("TUTORIAL_RETRY"), robot.DialogTextValue);
        Assert.Equal(FaceType.Retry, robot.Face);
    }
}
