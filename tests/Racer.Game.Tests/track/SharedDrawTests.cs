/*
 * Checks that clients sharing a room seed get the same rain and the same visible props, and which
 * draws each of them takes from the shared generator. Client sets up a whole race scene from one
 * seed, starts the keeper and returns plain values, so a second scene can be built afterwards and
 * compared with the first. A sound object that makes extra draws can be added to disturb the
 * sequence between the rain and the activators.
 */
using System.Collections;
using Racer.Game.Core;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Platform.Audio;
using Racer.Platform.Mathematics;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Track;

/// <summary>What must come out the same on every client of a race: the rain and the random activators.</summary>
public sealed class SharedDrawTests
{
    /// <summary>A world sound whose cross-fade draws from the shared generator: a draw between the rain and the activators.</summary>
    private sealed class DrawingSound : Behaviour, IWorldSoundManager
    {
        public AudioSource? mainAmbienceAudioSource => null;

        /// <summary>
        /// As an iterator it draws nothing when called, only once it is first advanced. The two
        /// values are thrown away; their effect is to move the shared generator on by two draws.
        /// </summary>
        public IEnumerator crossFadeToMainAmbience(float seconds)
        {
            _ = SharedRandom.Value;
            _ = SharedRandom.Range(0, 10);
            yield break;
        }
    }

    /// <summary>One client's race scene with the room's seed; returns the rain and which activators show.</summary>
    private static (RainType Rain, bool[] Shown) Client(PlayMode mode, bool drawsBetween, float rainChance = 0.5f)
    {
        // The mode and the rain chance are set before the keeper starts, since the draws made then
        // depend on them.
        var f = new TrackFixture();
        f.Map.rainChance = rainChance;
        GameManager.Instance.setNetworkService(new RecordingNetworkService());
        GameManager.Instance.setPlayMode(mode);
        f.JoinRoom(seed: 12345, mapName: "Test");
        // Six tiles with three props each make 18 activators, the number the test without rain
        // counts on.
        var tiles = f.StraightTrack(6);
        var activators = new List<GameObject>();
        foreach (var tile in tiles)
        {
            for (var i = 0; i < 3; i++)
            {
                var go = new GameObject($"prop {i}");
                go.Transform.SetParent(tile.Transform, false);
                go.AddComponent<RandomActivator>().chanceDisplayed = 0.5f;
                activators.Add(go);
            }
        }
        // The sound has to exist before the keeper starts, or its draws would not fall between
        // those of the rain and the activators.
        if (drawsBetween) new GameObject("World Sound") { Tag = "World Sound Manager" }.AddComponent<DrawingSound>();
        f.StartKeeper();
        return (LevelManager.Instance.rainType, activators.Select(a => a.ActiveSelf).ToArray());
    }

    [Theory]
    [InlineData(PlayMode.PlayAgainstOnePlayer)]
    [InlineData(PlayMode.PlayCoopWithOnePlayer)]
    [InlineData(PlayMode.FourPlayersFreeForAll)]
    public void Two_clients_with_the_same_seed_agree_even_when_one_draws_something_else_first(PlayMode mode)
    {
        var quiet = Client(mode, drawsBetween: false);
        var busy = Client(mode, drawsBetween: true);

        Assert.Equal(quiet.Rain, busy.Rain);
        Assert.Equal(quiet.Shown, busy.Shown);
        // Without these two checks the clients would also agree if every prop were shown or every
        // prop hidden, which would prove nothing about the draws.
        Assert.Contains(true, quiet.Shown);
        Assert.Contains(false, quiet.Shown);
    }

    [Fact]
    public void Offline_the_activators_are_not_seeded_again_so_an_earlier_draw_moves_them()
    {
        var quiet = Client(PlayMode.PlayAlone, drawsBetween: false);
        var busy = Client(PlayMode.PlayAlone, drawsBetween: true);
        // The rain is drawn before the sound interferes, so it still agrees; only the activators
        // that follow are shifted.
        Assert.Equal(quiet.Rain, busy.Rain);
        Assert.NotEqual(quiet.Shown, busy.Shown);
    }

    [Fact]
    public void No_chance_of_rain_draws_nothing_and_means_no_rain()
    {
        var (rain, _) = Client(PlayMode.PlayAlone, drawsBetween: false, rainChance: 0f);
        Assert.Equal(RainType.No_Rain, rain);
        // Seeded with 12345, the 18 activators drew the first 18 values: the next is the 19th.
        var expected = new RandomGenerator(12345);
        for (var i = 0; i < 18; i++) _ = expected.Value;
        // If a rain chance of zero used up a draw, the shared generator would be one value ahead
        // and this would differ.
        Assert.Equal(expected.Value, SharedRandom.Value);
    }

    [Fact]
    public void Rain_comes_with_its_kind_from_the_seed()
    {
        var (rain, _) = Client(PlayMode.PlayAgainstOnePlayer, drawsBetween: false, rainChance: 1f);
        var g = new RandomGenerator(12345);
        // The first value decides whether it rains and the second which kind, so one is skipped
        // before the kind is drawn. Changing that order changes the rain for a given seed.
        _ = g.Value;
        Assert.Equal((RainType)g.Range(1, 3), rain);
        Assert.NotEqual(RainType.No_Rain, rain);
    }
}
