/*
 * Checks what happens when one runner swipes into another's lane: a tackle, a tackle with a push,
 * no attempt at all, or a ram under Raging Bull. SideBySide sets up a person and a bot level with
 * each other and already running; a test then swipes with the person and waits for the bot to
 * stumble. Both run at heading 0, so positive X is to the right, and lanes lie 2 m apart.
 */
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Tests.Runner;

/// <summary>Runners meeting runners: tackles after a lane change and rams under Raging Bull (offline, the bot is this client's).</summary>
public sealed class CollisionTests
{
    /// <summary>The person at <paramref name="personLateral"/> and a bot at <paramref name="botLateral"/>, side by side on tile 1, running.</summary>
    private static (RaceFixture F, PlayerControl Person, PlayerControl Bot) SideBySide(float personLateral, float botLateral)
    {
        var f = new RaceFixture();
        var tile = f.Tile(1);
        var person = f.Person(RaceFixture.OnTile(tile, 3f, personLateral), 0f);
        var bot = f.Bot(RaceFixture.OnTile(tile, 3f, botLateral), 0f);
        // The bot is only a target here: its driver stays off.
        bot.playerAI!.Enabled = false;
        f.Frames(1);
        f.Go();
        // Both runners get two frames of running before the swipe, so the test starts from the
        // ordinary running state.
        f.Frames(2);
        return (f, person, bot);
    }

    [Fact]
    public void A_tackle_from_an_outer_lane_trips_the_other_runner_and_pushes_it_toward_the_far_side()
    {
        var (f, person, bot) = SideBySide(-2f, 0f);
        person.playerInput!.sideSwipe(true, true);
        // Checked before another frame runs: the attempt is decided inside the swipe, while the
        // contact comes later.
        Assert.True(person.isAttemptingToTackleAnotherPlayer);
        f.Until(() => bot.getCharacterState() == PlayerCharacterState.Stumbling, 1, "the tackle");
        Assert.False(person.isAttemptingToTackleAnotherPlayer);
        // The person moves from the left lane toward the centre, so the push goes on in the same
        // direction and takes the bot from the centre to the right lane.
        Assert.True(bot.isChangingLanes && bot.moveDirection.X > 0f);
        f.Until(() => !bot.isChangingLanes, 2, "the push");
        Assert.Equal(Lanes.Right, bot.currentLane);
        Assert.Equal(PlayerCharacterState.Running, person.getCharacterState());
    }

    [Fact]
    public void A_tackle_from_the_centre_lane_trips_the_other_runner_without_pushing_it()
    {
        var (f, person, bot) = SideBySide(0f, 2f);
        person.playerInput!.sideSwipe(true, true);
        Assert.True(person.isAttemptingToTackleAnotherPlayer);
        f.Until(() => bot.getCharacterState() == PlayerCharacterState.Stumbling, 1, "the tackle");
        // A push would take time to show, so the bot is given a full second before its lane and
        // its offset of 2 m are checked.
        f.Seconds(1);
        Assert.Equal(Lanes.Right, bot.currentLane);
        Assert.Equal(2f, bot.getLateralOffset(), 2);
    }

    [Fact]
    public void A_lane_change_with_nobody_beside_is_no_tackle_attempt()
    {
        var (_, person, _) = SideBySide(0f, 2f);
        // The first argument false swipes left, away from the bot in the right lane, so the lane
        // being entered is empty.
        person.playerInput!.sideSwipe(false, true);
        Assert.False(person.isAttemptingToTackleAnotherPlayer);
    }

    [Fact]
    public void A_raging_bull_rams_instead_of_tackling_the_rammed_runner_loses_the_cards_damage_and_stumbles()
    {
        var (f, person, bot) = SideBySide(0f, -2f);
        // Sends the card's effect as a network call, as a cast would arrive. The 15 is the damage
        // the health check below expects.
        person.View!.Rpc("cardSpeedBoostRPC", RpcTarget.AllViaServer, 5f, 1.3f, 15f, person.View.ViewId);
        f.Frames(2);
        Assert.True(person.playerSpell!.isRagingBullActive);
        Assert.False(person.CanAttemptToTackelAnotherPlayer());
        // Read before the swipe, so the check measures the ram's loss alone and doesn't depend on
        // the bot's starting health.
        var health = bot.playerHealth!.getHealth();
        person.playerInput!.sideSwipe(false, true);
        Assert.False(person.isAttemptingToTackleAnotherPlayer);
        f.Until(() => bot.getCharacterState() == PlayerCharacterState.Stumbling, 1, "the ram");
        f.Frames(1);
        Assert.Equal(health - 15, bot.playerHealth.getHealth());
        // Rammed from the left lane, the runner is pushed to the right.
        Assert.True(bot.isChangingLanes && bot.moveDirection.X > 0f);
    }
}
