/*
 * Runs races over the shipped maps and watches the scenery respond to the runners: at the finish,
 * at music triggers, at sliding doors and on the teleporter's landing pad. Most tests look up a
 * tile by type or by a named child, place runners on it, let the race go and wait with Until for a
 * visible change. Resting positions are noted before the runners move, as later checks compare
 * against them. Further tests build the story's tile templates without a race and check every
 * listed map's icons on the linear map.
 */
using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Presentation;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;
using Racer.Game.Ui;
using Racer.Platform.Audio;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;

namespace Racer.Game.Tests.Track;

/// <summary>
/// What the shipped tracks show and play as a race runs over them: the finish's fireworks, tape and watching sentry,
/// the music the tiles ask for, the linear map's icons of every map, and the props that vary from race to race.
/// </summary>
public sealed class TrackShowTests
{
    /// <summary>The person and a bot on the End tile of Forest, one of them a few metres ahead; the race runs until both are in.</summary>
    private static (RaceFixture F, PlayerControl Person, PlayerControl Bot, SegmentInfo End) Finish(bool personAhead)
    {
        var f = new RaceFixture(hud: true);
        TestRaceDriver.Start();
        var end = f.FirstTile(TileType.End);
        var heading = PlayerControl.HeadingOf(end.Transform.Rotation);
        // The one ahead starts 6 m into the tile and the other 1 m, on opposite sides of the road,
        // so the order of finishing is settled without their meeting.
        var person = f.Person(RaceFixture.OnTile(end, personAhead ? 6f : 1f, -2f), heading);
        var bot = f.Bot(RaceFixture.OnTile(end, personAhead ? 1f : 6f, 2f), heading);
        f.Frames(1);
        GameManager.Instance.setGameState(GameState.Normal);
        f.Go();
        return (f, person, bot, end);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_fireworks_go_off_only_for_the_persons_own_win_the_tape_breaks_and_the_sentry_watches_the_first_one_in(bool personWins)
    {
        var (f, person, bot, end) = Finish(personWins);
        var fireworks = end.GetComponentInChildren<TriggerFinishLineVFX>(includeInactive: true)!;
        var sentry = end.GetComponentInChildren<SimpleSentry>(includeInactive: true)!;
        var rest = sentry.Transform.Rotation;
        // Looked up before the race, because the tape is destroyed at the first finish and the
        // test still has to ask this object about it.
        var tape = end.Transform.Find("Finish Tape")!;
        var (first, second) = personWins ? (person, bot) : (bot, person);

        f.Until(() => first.playerRace!.playerCrossedFinishLine, 10, "the first finish");
        Assert.True(tape.GameObject.IsDestroyed, "the first runner breaks the tape");
        Assert.Same(first.Transform, sentry.nearestTarget);
        var voice = sentry.GetComponent<AudioSource>()!;
        Assert.Equal(("SentryHappy", true), (voice.Clip?.Name, voice.IsPlaying));
        f.Until(() => second.playerRace!.playerCrossedFinishLine, 10, "the second finish");
        Assert.Same(first.Transform, sentry.nearestTarget); // the second one, within 3 s, is not watched
        // Read after both runners are in: one launch when the person won, none when the bot did,
        // so the second finish adds nothing in either case.
        Assert.Equal(personWins ? 1 : 0, fireworks.launches);
        Assert.Equal(personWins, fireworks.GetComponentsInChildren<ParticleSystem>().All(p => p.IsPlaying));
        Assert.NotEqual(rest, sentry.Transform.Rotation);

        // Counted from the second finish, which comes after the first, so the first runner's watch
        // time has surely run out.
        f.Seconds(SimpleSentry.WATCH_DURATION);
        Assert.Null(sentry.nearestTarget);
    }

    [Fact]
    public void A_sentry_holds_still_while_the_race_is_not_running_turns_back_to_rest_once_it_watches_nobody_and_a_bat_faces_the_runner_it_found_first()
    {
        var (f, person, _, end) = Finish(personAhead: true);
        var sentry = end.GetComponentInChildren<SimpleSentry>(includeInactive: true)!;
        var rest = sentry.Transform.Rotation;
        // Outside the Normal state the sentry still picks its target, but its rotation must stay
        // untouched.
        GameManager.Instance.setGameState(GameState.Menu);
        f.Until(() => person.playerRace!.playerCrossedFinishLine, 10, "the finish");
        f.Seconds(1);
        Assert.Same(person.Transform, sentry.nearestTarget);
        Assert.Equal(rest, sentry.Transform.Rotation);
        // While the race runs it turns to its runner, and back to rest once it watches nobody.
        for (var i = 0; i < 30 * (int)SimpleSentry.WATCH_DURATION && sentry.nearestTarget != null; i++)
        {
            GameManager.Instance.setGameState(GameState.Normal);
            f.Frames(1);
        }
        Assert.NotEqual(rest, sentry.Transform.Rotation);
        for (var i = 0; i < 60; i++)
        {
            GameManager.Instance.setGameState(GameState.Normal);
            f.Frames(1);
        }
        // For unit quaternions a dot product of 1 means the same rotation; 0.999 allows about 5
        // degrees between them.
        Assert.True(Quaternion.Dot(rest, sentry.Transform.Rotation) > 0.999f, $"the sentry turns back to rest: {rest} against {sentry.Transform.Rotation}");

        var bat = new GameObject("Bat");
        bat.Transform.Position = person.Transform.Position + new Vector3(3f, 4f, 0f);
        var controller = bat.AddComponent<BatController>();
        f.Frames(2);
        Assert.NotNull(controller.player);
        Assert.True(controller.player!.CompareTag("Player"));
        var towards = Vector3.Normalize(controller.player.Position - bat.Transform.Position);
        // Both vectors have length 1, so the product is the cosine of the angle between them, here
        // at most about 2.6 degrees.
        Assert.True(Vector3.Dot(bat.Transform.Forward, towards) > 0.999f, "the bat faces the runner");
    }

    [Fact]
    public void A_runner_entering_a_tiles_combat_trigger_brings_in_the_action_music_and_a_later_one_the_quiet_music()
    {
        var f = new RaceFixture("Castle", hud: true);
        var sound = EngineObject.FindObjectOfType<WorldSoundManager>()!;
        var combat = f.Keeper.worldRoadSegments.First(t => t.Transform.Find("Combat Music") != null);
        var index = f.Keeper.worldRoadSegments.IndexOf(combat);
        // The search begins at the combat tile itself, so a quiet trigger earlier on the track is
        // not taken by mistake.
        var quiet = f.Keeper.worldRoadSegments.Skip(index).First(t => t.Transform.Find("Quiet Music") != null);
        var tile = f.Tile(index);
        f.Person(RaceFixture.OnTile(tile, 0.5f), PlayerControl.HeadingOf(tile.Transform.Rotation));
        // Any runner sets a trigger off: a bot a little behind the quiet one, a second later.
        var later = f.Tile(f.Keeper.worldRoadSegments.IndexOf(quiet));
        f.Bot(RaceFixture.OnTile(later, 0.5f) - later.Transform.Forward * 18f, PlayerControl.HeadingOf(later.Transform.Rotation));
        f.Frames(1);
        f.Go();
        f.Until(() => sound.isActionMusicPlaying, 3, "the action music");
        Assert.Same(sound.withActionMusic, sound.lastMusicSnapshot);
        f.Until(() => !sound.isActionMusicPlaying, 3, "the quiet music");
        Assert.Same(sound.onlyQuietMusic, sound.lastMusicSnapshot);
    }

    [Fact]
    public void Sliding_doors_open_as_a_runner_comes_near_and_close_behind_it()
    {
        var f = new RaceFixture("Neopolis");
        var tile = f.Tile(f.Keeper.worldRoadSegments.FindIndex(t => t.Transform.Find("Sliding Doors") != null));
        var doors = tile.Transform.Find("Sliding Doors")!;
        var left = doors.Find("Panel Left")!;
        // The closed position is read before anyone moves, and serves for both the opening and the
        // closing check.
        var closed = left.LocalPosition;
        f.Person(RaceFixture.OnTile(tile, 2f), PlayerControl.HeadingOf(tile.Transform.Rotation));
        f.Frames(1);
        f.Go();
        // The left panel slides towards negative X in the doors' own space, by more than 3 units.
        f.Until(() => left.LocalPosition.X < closed.X - 3f, 5, "the doors open");
        var sensor = doors.Find("Door Sensor")!.GameObject.GetComponent<Racer.Platform.Animation.Animator>()!;
        f.Until(() => sensor.GetCurrentStateInfo().Name == "Closing", 5, "the doors close behind the runner");
        f.Seconds(1);
        // Compared exactly: the panel must come back to the very position it started from, not
        // merely near it.
        Assert.Equal(closed, left.LocalPosition);
    }

    [Fact]
    public void The_teleporters_landing_pad_dips_under_a_runner_and_spreads_a_ripple_that_fades_and_goes()
    {
        var f = new RaceFixture("Neopolis");
        var tile = f.FirstTile(TileType.Teleport_Rx);
        var pad = tile.GetComponentInChildren<BoatPlayerLandedReaction>(includeInactive: true)!;
        var rest = pad.boatModel!.Position;
        // Starts 3 m above the pad, so that the runner falls and lands on it.
        f.Person(pad.Transform.Position + Vector3.UnitY * 3f, PlayerControl.HeadingOf(tile.Transform.Rotation));
        f.Frames(1);
        var lowest = rest.Y;
        var widest = 0f;
        // The condition also takes the measurements: each time it is asked it keeps the lowest
        // height and the widest ripple so far. The dip may be over by the time the ripple reaches
        // 90 % of its end size, so reading the height only afterwards could miss it.
        f.Until(() =>
        {
            lowest = MathF.Min(lowest, pad.boatModel.Position.Y);
            // Ripples hang under this parent only while they last, so there may be no child to
            // measure yet.
            if (pad.ripplesRootParent!.ChildCount > 0) widest = MathF.Max(widest, pad.ripplesRootParent.GetChild(0).LocalScale.X);
            return widest > BoatPlayerLandedReaction.RIPPLE_END_SCALE * 0.9f;
        }, 4, "the ripple spreads");
        // The dip must be at least 0.1 and at most 0.26 below the resting height.
        Assert.InRange(lowest, rest.Y - 0.26f, rest.Y - 0.1f);
        f.Seconds(1.5);
        Assert.Equal(0, pad.ripplesRootParent!.ChildCount);
        Assert.True(Vector3.Distance(rest, pad.boatModel.Position) < 1e-3f);
    }

    /// <summary>The story's tiles extend the race's: what a race tile carries must build where no race stands, with no race's registries.</summary>
    [Theory]
    [InlineData("China")]
    [InlineData("Desert")]
    [InlineData("Neopolis")]
    public void Every_tile_template_of_a_story_theme_builds_as_the_story_copies_it(string theme)
    {
        Racer.Game.Tests.Core.Fresh.Start();
        // Opened before the templates are loaded, so a message from loading or from building makes
        // the last check fail.
        using var log = new Racer.Game.Tests.Core.LogCapture();
        var templates = Racer.Game.Track.Building.TileTemplateLibrary.LoadFolder(GenerateLevel.TILE_TEMPLATE_FOLDER + theme + "/");
        Assert.NotEmpty(templates);
        foreach (var template in templates)
        {
            GameObject tile;
            using (GameObject.Construct()) tile = GameObject.Instantiate(template.Prefab, Vector3.Zero, Quaternion.Identity);
            Assert.NotNull(tile.GetComponent<SegmentInfo>());
            // Removed at once, so that each template is built at the origin without the one before
            // it.
            EngineObject.DestroyImmediate(tile);
        }
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Gives one test case for each map in the multiplayer list, so a map added to the data is
    /// covered without a change here. The engine has to be started before the list is loaded.
    /// </summary>
    public static TheoryData<string> Maps()
    {
        Racer.Game.Tests.Core.Fresh.Start();
        var data = new TheoryData<string>();
        foreach (var map in MultiplayerMapData.Load().multiplayerList) data.Add(map.circuitInfo.mapName);
        return data;
    }

    /// <summary>The track's devices and marked objects stand on the linear map with their icons, at their distance along the track.</summary>
    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_map_puts_icons_of_its_track_on_the_linear_map(string mapName)
    {
        var f = new RaceFixture(mapName, hud: true);
        var map = MiniMap.Instance!;
        var level = map.newRadarObjects.Where(r => r.type == RadarObjectType.Level).ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(level);
        Assert.All(level, r =>
        {
            // The icon's image sits on the third child of its holder, so this depends on the order
            // in which the holder's children are made.
            var icon = r.iconHolder!.Transform.GetChild(2).GameObject.GetComponent<Racer.Platform.Ui.Image>()!;
            Assert.NotEqual(Racer.Platform.Ui.UiSprites.Circle, icon.Sprite);
            Assert.InRange(r.distanceFromStartTile, 1f, f.Keeper.levelLengthInMeters);
        });
        // Two icons at exactly the same distance would make the distinct count smaller than the
        // list.
        Assert.Equal(level.Select(r => r.distanceFromStartTile).Distinct().Count(), level.Count);
    }

    [Fact]
    public void Late_bunting_hangs_only_over_the_tiles_of_the_last_stretch_and_a_roadside_dressing_shows_one_of_its_groups_at_most()
    {
        var f = new RaceFixture("Glacier");
        // Only a window of tiles is active after the start. Activating them all first lets the
        // props on the hidden ones settle what they show before anything is checked.
        foreach (var t in f.Keeper.worldRoadSegments) t.SetActive(true);
        foreach (var t in f.Keeper.worldRoadSegments)
        {
            var tile = t.GetComponent<SegmentInfo>()!;
            // Only tiles up to index 24 are judged, where the bunting must be off; later tiles may
            // show it or not. Tiles without bunting are passed over.
            if (t.Transform.Find("Late Bunting") is { } bunting && tile.tileIndex <= 24) Assert.False(bunting.GameObject.ActiveSelf, $"{t.Name} is early in the race");
            // Counts the active direct children: none or one is accepted, two would fail.
            if (t.Transform.Find("Roadside Dressing") is { } dressing)
                Assert.InRange(dressing.Children.Count(c => c.GameObject.ActiveSelf), 0, 1);
        }
    }
}
