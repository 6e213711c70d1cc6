/*
 * Puts single props on a race track, or in its scene, and checks how they react. Volume makes a
 * trigger box across the road, which runners then pass under their own power once the race is let
 * go. The other props are set off directly: by reporting a finish, by activating an object, or by
 * letting time run. RaceFixture has to be made first, since it sets up the scene in which the
 * objects are created.
 */
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;
using Racer.Platform.Audio;
using Racer.Platform.Objects;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Tests.Track;

/// <summary>The track's small props as a runner meets them on a race track: sound and camera triggers, the finish fireworks, the scenery's own motions.</summary>
public sealed class TrackPropTests
{
    /// <summary>A trigger volume across the road <paramref name="metres"/> into the tile, carrying <typeparamref name="T"/>.</summary>
    private static T Volume<T>(SegmentInfo tile, float metres) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.Position = RaceFixture.OnTile(tile, metres);
        // Turned with the tile, so the 12 m side of the box lies across the road and its 1 m side
        // along it.
        go.Transform.Rotation = tile.Transform.Rotation;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(12f, 4f, 1f);
        box.IsTrigger = true;
        // The component comes last, when its collider already has its size and is a trigger.
        return go.AddComponent<T>();
    }

    [Fact]
    public void A_runner_passing_a_sound_trigger_plays_it_and_a_camera_shot_holds_every_runner_once()
    {
        var f = new RaceFixture();
        var tile = f.Tile(1);
        var sound = Volume<TriggerSound>(tile, 8f);
        var source = sound.GameObject.AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("Bell", 44100, 1, 44100);
        sound.loop = false;
        var shot = Volume<TriggerVirtualCamera>(tile, 14f);
        shot.cmvc = new GameObject("Shot").AddComponent<VirtualCamera>();
        // Switched off beforehand, so that finding it enabled later proves the trigger did it.
        shot.cmvc.Enabled = false;
        shot.duration = 1f;
        var person = f.Person(RaceFixture.OnTile(tile, 3f), PlayerControl.HeadingOf(tile.Transform.Rotation));
        var bot = f.Bot(RaceFixture.OnTile(tile, 2f, 2f), PlayerControl.HeadingOf(tile.Transform.Rotation));
        // One frame passes before the race is let go, so the new objects have had a step.
        f.Frames(1);
        f.Go();
        f.Until(() => source.IsPlaying, 3, "the sound trigger");
        Assert.False(source.Loop);

        f.Until(() => shot.hasBeenActivated, 3, "the camera trigger");
        Assert.True(shot.cmvc.Enabled);
        var held = person.Transform.Position;
        // The shot lasts 1 s. After 0.5 s the runners are still held, after 0.5 + 0.7 = 1.2 s they
        // are free, and 0.3 s later the person has moved on.
        f.Seconds(0.5);
        Assert.Equal(held, person.Transform.Position);
        Assert.False(bot.playerControlsEnabled);
        f.Seconds(0.7);
        Assert.False(shot.cmvc.Enabled);
        Assert.True(person.playerControlsEnabled);
        f.Seconds(0.3);
        Assert.NotEqual(held, person.Transform.Position);
    }

    [Theory]
    [InlineData(RacePosition.FIRST_PLACE, false, true)]
    [InlineData(RacePosition.FIRST_PLACE, true, false)]
    [InlineData(RacePosition.SECOND_PLACE, false, false)]
    public void The_finish_fireworks_go_off_only_for_the_persons_own_win(RacePosition place, bool bot, bool fireworks)
    {
        var f = new RaceFixture();
        var person = f.Person(RaceFixture.OnTile(f.Tile(1), 3f), 0f);
        var botRunner = f.Bot(RaceFixture.OnTile(f.Tile(1), 3f, 2f), 0f);
        var finish = new GameObject("Finish").AddComponent<TriggerFinishLineVFX>();
        var fx = new GameObject("Fireworks").AddComponent<ParticleSystem>();
        fx.Transform.SetParent(finish.Transform, false);
        // Stopped first, so that playing at the end can only come from the finish.
        fx.Stop();
        f.Frames(1);
        var runner = bot ? botRunner : person;
        // The place must be set before the finish is reported, because the fireworks are decided
        // during that call; no frame runs before the check.
        runner.playerRace!.racePosition = place;
        runner.playerRace.reachedFinishLine();
        Assert.Equal(fireworks, fx.IsPlaying);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(90f, true)]
    public void Sun_rays_placed_straight_disappear(float yaw, bool shown)
    {
        new RaceFixture();
        var go = new GameObject("Rays");
        // Kept inactive while the turn is set and the component added, so the rays first wake with
        // their final yaw. At 0 degrees they switch their object off again; at 90 they stay.
        go.SetActive(false);
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        go.AddComponent<Sunrays>();
        go.SetActive(true);
        Assert.Equal(shown, go.ActiveSelf);
    }

    [Fact]
    public void Blinking_eyes_start_anew_when_enabled_and_stop_when_disabled()
    {
        var f = new RaceFixture();
        var eyes = new GameObject("Eyes").AddComponent<Blink>();
        f.Frames(1);
        var first = eyes.eyesAreOpened;
        // The state has to be flipped after a quarter of a second, without waiting for a long
        // pause first.
        f.Seconds(0.25);
        Assert.NotEqual(first, eyes.eyesAreOpened);
        eyes.Enabled = false;
        var held = eyes.eyesAreOpened;
        // Three seconds would be ample for a blink if disabling did not stop it.
        f.Seconds(3);
        Assert.Equal(held, eyes.eyesAreOpened);
    }
}
