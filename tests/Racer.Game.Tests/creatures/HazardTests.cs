using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Creatures;

/// <summary>The dragon's passages, the drone's bursts and the weather lightning's flashes on the manual clock.</summary>
public sealed class HazardTests
{
    [Theory]
    [InlineData(20, 10)]
    [InlineData(8, 4)]
    [InlineData(4, 4)]
    [InlineData(30, 15)]
    public void A_dragon_is_head_front_back_tail_and_its_body_repeated_for_its_length(int length, int pieces) =>
        Assert.Equal(pieces, Dragon.PieceCount(length));

    /// <summary>With length 20 and speed 5 the colliders' passage (grow, fly, shrink) takes (D + 20) / 5 s for a line D of 20 or more.</summary>
    [Theory]
    [InlineData(24f)]
    [InlineData(40f)]
    public void A_dragon_passage_lasts_the_line_and_its_length_at_its_speed(float line)
    {
        var f = new RaceFixture("Cemetery");
        CreatureTemplates.Install();
        var go = Templates.Instantiate(PlacedCreatureTemplates.DRAGON, RaceFixture.OnTile(f.Tile(1), 15f), Quaternion.Identity)!;
        var dragon = go.GetComponent<Dragon>()!;
        dragon.endPoint!.LocalPosition = dragon.startPoint!.LocalPosition + new Vector3(line, 0f, 0f);
        // A tile active from the start (the dragon's first enabling) flies.
        go.SetActive(false);
        go.SetActive(true);
        f.Frames(1);
        Assert.Equal(10, dragon.dragonParts.Count);
        f.Until(() => dragon.ShrinkEndedAt > 0f, 20, "a passage");
        Assert.Equal((line + 20f) / 5f, dragon.ShrinkEndedAt - dragon.GrowStartedAt, 0.15);
        Assert.False(dragon.dragonBodyCollider!.Enabled);
        Assert.Equal("pause", dragon.Phase);
        // Disabling clears the dragon away; the next enabling builds a fresh one.
        go.SetActive(false);
        Assert.Empty(dragon.dragonParts);
        go.SetActive(true);
        Assert.Equal(10, dragon.dragonParts.Count);
    }

    [Fact]
    public void A_dragon_whose_body_box_has_no_depth_still_grows_to_its_length()
    {
        var f = new RaceFixture("Cemetery");
        CreatureTemplates.Install();
        var go = Templates.Instantiate(PlacedCreatureTemplates.DRAGON, RaceFixture.OnTile(f.Tile(1), 15f), Quaternion.Identity)!;
        var dragon = go.GetComponent<Dragon>()!;
        go.SetActive(false);
        dragon.dragonCollider!.GetComponent<Racer.Platform.Physics.BoxCollider>()!.Size = new Vector3(1f, 1f, 0f);
        go.SetActive(true);
        f.Until(() => dragon.Phase == "flying", 8, "the growth");
        Assert.True(float.IsFinite(dragon.dragonCollider.LocalScale.Z));
        Assert.True(float.IsFinite(dragon.dragonHeadPosition.X));
    }

    /// <summary>A drone 20 m ahead in the runner's lane, facing it; the runner is held in its detection volume.</summary>
    [Fact]
    public void A_drone_fires_bursts_of_two_more_than_0_9_s_apart_with_a_longer_pause_between_bursts()
    {
        var f = new RaceFixture("Cemetery");
        CreatureTemplates.Install();
        var tile = f.Tile(1);
        var runner = f.Person(RaceFixture.OnTile(tile, 3f), PlayerControl.HeadingOf(tile.Transform.Rotation));
        var go = Templates.Instantiate(PlacedCreatureTemplates.DRONE, RaceFixture.OnTile(tile, 20f), tile.Transform.Rotation * EulerMath.FromEuler(0f, 180f, 0f))!;
        var drone = go.GetComponent<DroneHandler>()!;
        f.Frames(1);
        Racer.Game.Race.RaceSession.Current.StartRace("the test starts it");
        f.Go();
        var held = runner.Transform.Position;
        var shots = new List<double>();
        var projectiles = 0;
        for (var frame = 0; frame < 30 * 7; frame++)
        {
            runner.Transform.Position = held;
            if (runner.body != null) runner.body.Position = held;
            var before = drone.ShotsFired;
            f.Frames(1);
            if (drone.ShotsFired > before) shots.Add(frame * RaceFixture.Frame);
            projectiles = Math.Max(projectiles, EngineObject.FindObjectsOfType<DroneProjectile>().Length);
        }
        Assert.True(shots.Count >= 4, $"shots at {string.Join(", ", shots)}");
        // Frame by frame (1/30 s): a cool-down of 0.9 s is 27 frames or the next, a burst's pause of 2.4 s 72 frames or the next.
        var gaps = shots.Zip(shots.Skip(1), (a, b) => (int)Math.Round((b - a) / RaceFixture.Frame)).Take(3).ToArray();
        Assert.InRange(gaps[0], 27, 28);
        Assert.InRange(gaps[1], 72, 73);
        Assert.InRange(gaps[2], 27, 28);
        // Each shot is a pair from the two muzzles.
        Assert.True(projectiles >= 2);
    }

    [Fact]
    public void A_drone_never_aims_at_a_runner_running_away_from_it()
    {
        var f = new RaceFixture("Cemetery");
        CreatureTemplates.Install();
        var tile = f.Tile(1);
        var runner = f.Person(RaceFixture.OnTile(tile, 3f), PlayerControl.HeadingOf(tile.Transform.Rotation));
        var go = Templates.Instantiate(PlacedCreatureTemplates.DRONE, RaceFixture.OnTile(tile, 20f), tile.Transform.Rotation)!;
        f.Frames(1);
        f.Go();
        Assert.False(go.GetComponent<DroneHandler>()!.isTargettable(runner));
    }

    private static (RaceFixture F, Lightning L, Light Light) Weather()
    {
        var f = new RaceFixture("Cemetery");
        var go = new GameObject("Weather");
        var light = go.AddComponent<Light>();
        light.Intensity = 1f;
        var lightning = go.AddComponent<Lightning>();
        f.Frames(1);
        return (f, lightning, light);
    }

    [Fact]
    public void A_flash_during_a_fade_leaves_the_light_as_it_was_before_the_first_flash()
    {
        var (f, lightning, light) = Weather();
        lightning.OnTrackEvent(GameEvent.Lightning_Flash, null);
        Assert.Equal(lightning.flashIntensity, light.Intensity);
        f.Seconds(0.1);
        Assert.True(light.Intensity > 2f);
        lightning.OnTrackEvent(GameEvent.Lightning_Flash, null);
        f.Seconds(1);
        Assert.Equal(1f, light.Intensity);
        Assert.False(lightning.isFlashing);
    }

    [Fact]
    public void Repeated_flashing_starts_once_stops_on_request_and_a_stop_without_a_start_changes_nothing()
    {
        var (f, lightning, light) = Weather();
        lightning.OnTrackEvent(GameEvent.Stop_Lightning, null);
        Assert.False(lightning.lightningActive);
        lightning.OnTrackEvent(GameEvent.Start_Lightning, null);
        lightning.OnTrackEvent(GameEvent.Start_Lightning, null);
        Assert.True(lightning.lightningActive);
        f.Seconds(lightning.maxInterval + 1);
        lightning.OnTrackEvent(GameEvent.Stop_Lightning, null);
        Assert.False(lightning.lightningActive);
        Assert.Equal(1f, light.Intensity);
    }

    /// <summary>
    /// Neopolis's weather has no light of its own: the runner's pass through its trigger starts flashes of the sun,
    /// which go on once the tile is hidden behind the runner, and a stop gives the sun back as it was.
    /// </summary>
    [Fact]
    public void The_weather_lightning_of_a_track_flashes_the_sun_once_a_runner_passes_its_trigger()
    {
        var f = new RaceFixture("Neopolis");
        var lightning = EngineObject.FindObjectsOfType<Lightning>(includeInactive: true).Single();
        Assert.Null(lightning.Transform.Parent);
        Assert.Null(lightning.m_light);
        var tile = f.Tile(f.Keeper.worldRoadSegments.FindIndex(t => t.Transform.Find("Weather Lightning/Lightning Start") != null));
        var runner = f.Person(RaceFixture.OnTile(tile, 1f), PlayerControl.HeadingOf(tile.Transform.Rotation));
        f.Frames(1);
        f.Go();
        f.Until(() => lightning.lightningActive, 3, "the start of the weather");
        var sun = RenderSettings.Sun!;
        Assert.Same(sun, lightning.m_light);
        var before = sun.Intensity;
        // The runner leaves the tile behind: the weather goes on.
        tile.GameObject.SetActive(false);
        f.Until(() => lightning.isFlashing, lightning.maxInterval + 1, "a flash");
        Assert.Equal(lightning.flashIntensity, sun.Intensity, 0.5f);
        lightning.OnTrackEvent(GameEvent.Stop_Lightning, null);
        Assert.Equal(before, sun.Intensity);
        _ = runner;
    }
}
