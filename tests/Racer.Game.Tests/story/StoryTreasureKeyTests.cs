/*
 * Follows a treasure key from its placing to its record in StoryStats. Place sets up a handler
 * with a chest lid, and the handler makes its key, or leaves it out, by the first step after that.
 * The restart is played by building a second StoryFixture on the same key-value store, so whatever
 * the second run knows must have been written by the first. The remaining tests cover the cases
 * with no key and the tutorial on picking one up.
 */
using Racer.Game.Core;
using Racer.Game.Story;
using Racer.Platform.Objects;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Story;

/// <summary>Treasure keys: placed until found, picked up once, remembered across a restart, never in the endless mode.</summary>
public sealed class StoryTreasureKeyTests
{
    private const string Id = "CHINA_E1_STRAIGHT_TREASURE_KEY";

    /// <summary>
    /// The place lies at z 20, on the runner's way. The lid starts with a yaw of 30 and no pitch,
    /// so a test can see that opening it changes the pitch and leaves the yaw alone.
    /// </summary>
    private static (TreasureKeyHandler Handler, Transform Lid) Place(string id = Id)
    {
        var place = new GameObject("Treasure Key");
        place.Transform.Position = new Vector3(0f, 0f, 20f);
        var handler = place.AddComponent<TreasureKeyHandler>();
        handler.treasureKeyID = id;
        var lid = new GameObject("Lid").Transform;
        lid.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        handler.associatedChestLid = lid;
        return (handler, lid);
    }

    [Fact]
    public void A_key_is_counted_once_and_after_a_restart_it_is_gone_and_its_chest_stands_open()
    {
        var store = new MemoryKeyValueStore();
        var f = new StoryFixture(store: store, hud: true);
        var (handler, lid) = Place();
        f.Step();
        Assert.NotNull(handler.key);
        f.Run();
        Assert.True(f.StepUntil(() => handler.key == null || handler.key.IsDestroyed, 3), "the runner runs through the key");
        // The extra steps give a key that is counted twice the time to show it.
        f.Step(5);
        var stats = StoryStats.Instance;
        Assert.True(stats.hasThisTreasureKeyBeenFound(Id));
        Assert.Equal(1, stats.getNumberKeysFoundInEpisode(0));
        Assert.Equal(1, stats.getTreasureKeysOwned());
        Assert.Single(f.Hud!.pickupDisplayList);
        // Finding the key does not open the chest in the same run; the lid is expected open only
        // when the place is next set up.
        Assert.Equal(0f, lid.LocalEulerAngles.X, 3);

        // The next run reads the record back: no key, the lid open, its yaw kept.
        var g = new StoryFixture(store: store);
        var (again, lid2) = Place();
        g.Step();
        Assert.Null(again.key);
        Assert.Equal(TreasureKeyHandler.CHEST_LID_ANGLE_WHEN_OPEN, NormalisedPitch(lid2), 2);
        Assert.Equal(30f, lid2.LocalEulerAngles.Y, 2);
        g.Run();
        g.Seconds(2);
        Assert.Equal(1, StoryStats.Instance.getNumberKeysFoundInEpisode(0));
    }

    /// <summary>
    /// The rows separate the two reasons: a valid id in the wrong mode, and the right mode with no
    /// id. Either one alone must keep the key away and the lid shut.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Endless, Id)]
    [InlineData(GameMode.Story, TreasureKeyHandler.UNSET_ID)]
    public void No_key_is_placed_in_the_endless_mode_or_by_a_place_without_an_id(GameMode mode, string id)
    {
        var f = new StoryFixture(mode);
        var (handler, lid) = Place(id);
        f.Step();
        Assert.Null(handler.key);
        Assert.Equal(0f, lid.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void The_first_key_s_tutorial_holds_the_runner_s_speed_while_the_fairy_speaks()
    {
        var f = new StoryFixture(fairy: true, hud: true);
        var (handler, _) = Place();
        handler.playKeyTutorial = true;
        f.Step();
        f.Run();
        Assert.True(f.StepUntil(() => handler.key == null || handler.key.IsDestroyed, 3));
        // The hold begins with the pickup. The look back has started 1.1 s later, and by 4.6 s the
        // speed is released and the fairy is back at SPECK_SCALE.
        Assert.False(f.Runner.allowRunSpeedToIncrease);
        Assert.Equal(FairyState.Hover, f.Fairy!.fairyState);
        f.Seconds(1.1);
        Assert.True(f.Runner.lookBackBlend > 0f);
        f.Seconds(3.5);
        Assert.True(f.Runner.allowRunSpeedToIncrease);
        Assert.Equal(FairyController.SPECK_SCALE, f.Fairy.Transform.LocalScale.X, 4);
    }

    private static float NormalisedPitch(Transform t)
    {
        // Pitch is read as 0 to 360, so an angle such as 350 is turned into -10 before it is
        // compared with the signed lid constant.
        var x = t.LocalEulerAngles.X;
        return x > 180f ? x - 360f : x;
    }
}
