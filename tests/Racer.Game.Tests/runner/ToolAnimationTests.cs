/*
 * Checks when a card sent through the tool animation reaches the runner's hand, and whether it is
 * played or refunded. Running puts a recording Hand on the runner, and its log shows both what
 * happened and in which order.
 */
using Racer.Game.Core;
using Racer.Game.Runner;

namespace Racer.Game.Tests.Runner;

/// <summary>A card that goes through the runner's tool animation before its hand plays it.</summary>
public sealed class ToolAnimationTests
{
    private sealed class Hand : IRunnerCardHand
    {
        public List<string> Log { get; } = [];

        public void activateCard(CardName card) => Log.Add($"play {card}");

        public void refundCard(CardName card) => Log.Add($"refund {card}");
    }

    private static (RaceFixture F, PlayerControl Runner, Hand Hand) Running()
    {
        var f = new RaceFixture();
        var runner = f.Person(RaceFixture.OnTile(f.Tile(1), 3f), 0f);
        f.Frames(1);
        f.Go();
        var hand = new Hand();
        runner.cardHand = hand;
        return (f, runner, hand);
    }

    [Fact]
    public void The_card_is_played_when_the_tool_animation_ends_and_a_second_card_waits_for_the_first()
    {
        var (f, runner, hand) = Running();
        runner.playOmniToolAnimation(CardName.Heal);
        runner.playOmniToolAnimation(CardName.Armor);
        Assert.Equal(CardName.Heal, runner.activeCardName);
        f.Frames(3);
        Assert.Equal("OmniTool", MovementTests.AnimatorState(runner));
        Assert.Empty(hand.Log);
        // One card occupies the tool at a time: Armor becomes active once Heal is played, and
        // needs its own full animation before it appears in the log.
        f.Seconds(1);
        Assert.Equal(["play Heal"], hand.Log);
        Assert.Equal(CardName.Armor, runner.activeCardName);
        f.Seconds(1.3);
        Assert.Equal(["play Heal", "play Armor"], hand.Log);
        Assert.Equal(CardName.None, runner.activeCardName);
    }

    [Fact]
    public void Without_the_animations_end_the_card_is_played_after_its_time_out()
    {
        var (f, runner, hand) = Running();
        // With the animation's events off, nothing reports its end, so only the time-out can play
        // the card.
        runner.playerAnim!.FireEvents = false;
        runner.playOmniToolAnimation(CardName.Sprint);
        // The two waits bracket the time-out: nothing at 1.1 s, played by 1.3 s.
        f.Seconds(1.1);
        Assert.Empty(hand.Log);
        f.Seconds(0.2);
        Assert.Equal(["play Sprint"], hand.Log);
    }

    [Fact]
    public void A_card_waiting_when_the_runner_dies_is_given_back()
    {
        var (f, runner, hand) = Running();
        runner.playerAnim!.FireEvents = false;
        runner.playOmniToolAnimation(CardName.Grenade);
        runner.killPlayer(DeathType.Obstacle);
        // This waits past the time-out, so the log also proves that the refunded card is not
        // played afterwards.
        f.Seconds(1.5);
        Assert.Equal(["refund Grenade"], hand.Log);
    }

    [Fact]
    public void A_skin_without_the_tool_animation_plays_the_card_at_once()
    {
        var (_, runner, hand) = Running();
        runner.hasOmniToolAnimation = false;
        runner.playOmniToolAnimation(CardName.Cloak);
        // No frame is stepped before this check, so the card must be played within the call
        // itself.
        Assert.Equal(["play Cloak"], hand.Log);
    }
}
