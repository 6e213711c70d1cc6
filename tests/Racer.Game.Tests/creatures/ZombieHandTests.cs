/*
 * Plays the hand prop's whole sequence once: the wait, the rise, the plank knocked loose, then the
 * clips. The hand hangs under a tile, so its height is checked in local coordinates, from -RISE up
 * to 0. Each step runs the engine to just before or just after the moment that matters.
 */
using Racer.Game.Creatures;
using Racer.Game.Tests.Core;
using Racer.Platform.Animation;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Creatures;

/// <summary>The zombie hand prop bursting out of the ground, on the manual clock.</summary>
public sealed class ZombieHandTests
{
    private const double Frame = 1.0 / 30.0;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_time_a_hand_is_in_play_it_waits_rises_knocks_its_plank_away_and_gropes(bool waitsInactive)
    {
        var engine = Fresh.Start();
        var tile = new GameObject("Tile");
        tile.Transform.Position = new Vector3(0f, -8f, 40f);
        var hand = ZombieHand.Build(plank: true);
        hand.Transform.SetParent(tile.Transform, false);
        hand.Transform.LocalPosition = new Vector3(3f, -ZombieHand.RISE, 2f);
        var prop = hand.GetComponent<ZombieHand>()!;
        var plank = prop.looseWoodPlank!;
        if (waitsInactive)
        {
            // A tile of the track waits inactive until the runner comes near: the hand's wait starts only then.
            tile.SetActive(false);
            engine.RunSeconds(5, Frame);
            Assert.False(prop.hasBurstOut);
            tile.SetActive(true);
        }
        // Stops 0.1 seconds short of the delay, when the hand must still be fully down.
        engine.RunSeconds(prop.startDelay - 0.1, Frame);
        Assert.False(prop.hasBurstOut);
        Assert.Equal(-ZombieHand.RISE, hand.Transform.LocalPosition.Y, 3);

        // 0.2 seconds covers the 0.1 left of the delay and leaves 0.1 spare after the rise.
        engine.RunSeconds(0.2 + ZombieHand.RISE_TIME, Frame);
        Assert.True(prop.hasBurstOut);
        Assert.Equal(0f, hand.Transform.LocalPosition.Y, 2);
        // The plank must now be moved by physics and no longer be a child of the hand, or it would
        // follow the hand.
        Assert.False(plank.IsKinematic);
        Assert.NotSame(hand.Transform, plank.Transform.Parent);
        var anim = hand.GetComponent<AnimationPlayer>()!;
        Assert.True(anim.IsPlaying(ZombieHand.FIST_CLIP), "the hand does not open");
        engine.RunSeconds(1.0, Frame);
        Assert.True(anim.IsPlaying(ZombieHand.SEARCH_CLIP), "the hand does not grope");
        // Either sign is enough: the plank lies more than 0.2 above the tile, or it is still
        // moving.
        Assert.True(plank.Transform.Position.Y > tile.Transform.Position.Y + 0.2f || plank.Velocity.Length() > 0.5f, "the plank was not knocked away");
    }
}
