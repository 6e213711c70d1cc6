/*
 * Checks how timed card effects on one runner start, overlap, end and cancel each other. Each test
 * takes a fresh race from Running, sends effect calls by name to the runner's view, steps race
 * time and then reads the runner's spell, speed and power state beside the recorded cancels. The
 * checks sit just before or just after the moment an effect should end, so changing an effect's
 * length means working out the waits again. Small helpers map a card to its call, its active flag
 * and its multiplier type, so that one theory covers both boosts.
 */
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Tests.Runner;

/// <summary>The spell state of a running person's runner on Forest and the effect calls it receives (this offline client is the master).</summary>
public sealed class SpellStateTests
{
    private sealed class Sentry : PlayerSpell.ISentry
    {
        public bool Destroyed;

        public void destroySentry() => Destroyed = true;
    }

    private static (RaceFixture F, PlayerControl Runner, List<(CardName, bool)> Cancels) Running()
    {
        var f = new RaceFixture();
        var runner = f.Person(RaceFixture.OnTile(f.Tile(1), 2f), 0f);
        f.Frames(1);
        f.Go();
        var cancels = new List<(CardName, bool)>();
        // The event belongs to the type and not to this runner, so the list takes the cancels of
        // any runner in the race, in the order they are raised. It keeps the card and whether an
        // opponent caused it, and drops the third argument.
        PlayerSpell.cardCanceledEvent += (card, byOpponent, _) => cancels.Add((card, byOpponent));
        return (f, runner, cancels);
    }

    /// <summary>
    /// The call is routed by way of the server, so its effect should not be expected when this
    /// returns: the tests step at least one frame before they check it.
    /// </summary>
    private static void Send(PlayerControl runner, string call, params object?[] args) => runner.View!.Rpc(call, RpcTarget.AllViaServer, args);

    /// <summary>
    /// Both calls carry the duration, the 1.3 speed multiplier and the caster's view id; the Raging
    /// Bull call also takes its contact damage, here 40, before the id.
    /// </summary>
    private static void Boost(PlayerControl runner, CardName card, float duration)
    {
        if (card == CardName.Sprint) Send(runner, "cardSprintRPC", duration, 1.3f, runner.View!.ViewId);
        else Send(runner, "cardSpeedBoostRPC", duration, 1.3f, 40f, runner.View!.ViewId);
    }

    /// <summary>
    /// Any card other than Sprint is read as Raging Bull, so a third boost needs its own case here,
    /// in Boost and in TypeOf.
    /// </summary>
    private static bool Active(PlayerControl runner, CardName card) =>
        card == CardName.Sprint ? runner.playerSpell!.isSprintActive : runner.playerSpell!.isRagingBullActive;

    private static SpeedMultiplierType TypeOf(CardName card) => card == CardName.Sprint ? SpeedMultiplierType.Sprint : SpeedMultiplierType.Raging_Bull;

    [Theory]
    [InlineData(CardName.Sprint)]
    [InlineData(CardName.Raging_Bull)]
    public void A_second_boost_while_one_runs_refreshes_it_so_the_first_ones_end_does_not_cut_it_short(CardName card)
    {
        var (f, runner, cancels) = Running();
        Boost(runner, card, 2f);
        f.Seconds(1.5);
        Boost(runner, card, 2f);
        // This is 2.5 s after the first boost, which alone would have ended at 2 s; the second,
        // sent at 1.5 s, runs to 3.5 s.
        f.Seconds(1);
        Assert.True(Active(runner, card), "the second boost still runs past the first one's end");
        Assert.True(runner.playerSpell!.isCardActive(card));
        Assert.True(runner.playerRun!.getActiveSpeedMultiplierByType(TypeOf(card))!.multiplier > 1.25f);
        // Refreshing a running boost must not raise a cancel; the single one comes at the real
        // end, checked below.
        Assert.Empty(cancels);
        f.Seconds(1.1);
        Assert.False(Active(runner, card));
        Assert.Equal([(card, false)], cancels);
        // The multiplier outlives the active flag while the runner slows down, so it is looked for
        // again only about 0.7 s after the boost's end.
        f.Seconds(0.6);
        Assert.Null(runner.playerRun.getActiveSpeedMultiplierByType(TypeOf(card)));
    }

    [Theory]
    [InlineData(CardName.Sprint)]
    [InlineData(CardName.Raging_Bull)]
    public void A_boost_played_while_the_last_one_slows_down_speeds_the_runner_up_again(CardName card)
    {
        var (f, runner, _) = Running();
        Boost(runner, card, 1f);
        // At 1.2 s the 1 s boost is over but its slowdown is still going on, which is the state
        // the second boost has to take over from.
        f.Seconds(1.2);
        Assert.False(Active(runner, card));
        Boost(runner, card, 2f);
        f.Seconds(1);
        Assert.True(Active(runner, card));
        Assert.Equal(1.3f, runner.playerRun!.getActiveSpeedMultiplierByType(TypeOf(card))!.multiplier, 2);
    }

    /// <summary>
    /// The two halves tell the rounding rules apart: 2.5 gives 2 and 3.5 gives 4, where rounding
    /// halves up would give 3 and 4, and cutting off the fraction 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(40.4f, 40)]
    public void Raging_bulls_contact_damage_is_the_nearest_whole_number_halves_to_even(float damage, int expected)
    {
        var (f, runner, _) = Running();
        Send(runner, "cardSpeedBoostRPC", 3f, 1.3f, damage, runner.View!.ViewId);
        f.Frames(1);
        Assert.Equal(expected, runner.playerSpell!.ragingBullDamagesOnContact);
    }

    [Fact]
    public void A_shrink_lasts_its_shrinking_its_duration_and_its_growing_and_a_second_one_restarts_the_cycle()
    {
        var (f, runner, cancels) = Running();
        var spell = runner.playerSpell!;
        Send(runner, "shrinkSpellRPC", 2f);
        f.Seconds(1.3);
        Assert.Equal(PlayerSpell.SHRINK_SIZE, runner.Transform.LocalScale.Y, 3);
        Send(runner, "shrinkSpellRPC", 2f);
        f.Frames(1);
        // Unlike a refreshed boost, a replaced shrink does raise a cancel, marked as caused by an
        // opponent.
        Assert.Equal([(CardName.Shrink, true)], cancels);
        // The sum is 1.25 s of shrinking, the 2 s duration and 1 s of growing, so the runner is
        // still a little small. Counted from the first shrink this is past 5.5 s, by which time a
        // cycle that had not been restarted would be over.
        f.Seconds(1.25 + 2 + 1.0);
        Assert.True(spell.isShrinkActive);
        Assert.True(runner.Transform.LocalScale.Y < 1f);
        f.Seconds(0.3);
        Assert.False(spell.isShrinkActive);
        Assert.Equal(1f, runner.Transform.LocalScale.Y);
        Assert.Equal([(CardName.Shrink, true), (CardName.Shrink, true)], cancels);

        // With no shrink running, the unshrink call must leave the size and the flag as they are.
        Send(runner, "unshrinkRPC");
        f.Frames(2);
        Assert.Equal(1f, runner.Transform.LocalScale.Y);
        Assert.False(spell.isShrinkActive);
    }

    [Fact]
    public void A_runner_hidden_by_the_cloak_and_a_teleporter_shows_again_only_when_both_let_go()
    {
        var (f, runner, _) = Running();
        var spell = runner.playerSpell!;
        spell.makePlayerInvisible(INVISIBILITY_REQUESTER.CLOAK, false);
        spell.makePlayerInvisible(INVISIBILITY_REQUESTER.TELEPORTER, false);
        // Each requester holds the runner hidden on its own, so releasing the cloak leaves the
        // teleporter's hold in place.
        spell.makePlayerVisible(INVISIBILITY_REQUESTER.CLOAK, false);
        Assert.True(spell.IsPlayerInvisible());
        spell.makePlayerVisible(INVISIBILITY_REQUESTER.TELEPORTER, false);
        Assert.False(spell.IsPlayerInvisible());
        f.Frames(1);
        Assert.All(runner.Transform.Find(PlayerVisuals.HERO_SKIN_NAME)!.GameObject.GetComponentsInChildren<Racer.Platform.Rendering.MeshRenderer>(), r => Assert.True(r.Enabled));
    }

    [Fact]
    public void A_hack_on_a_supercharged_runner_with_a_sentry_ends_both_and_a_death_cancels_every_effect()
    {
        var (f, runner, cancels) = Running();
        var spell = runner.playerSpell!;
        var sentry = new Sentry();
        spell.registerSentry(sentry);
        Send(runner, "cardSuperchargerRPC", 10f, 3);
        f.Frames(1);
        Assert.True(spell.isSuperchargerActive);
        Assert.Contains(PowerState.SUPERCHARGER, runner.playerPower!.powerStateRequesterList);
        Send(runner, "cardHackRPC", 4f);
        f.Frames(1);
        Assert.False(spell.isSuperchargerActive);
        Assert.True(sentry.Destroyed);
        // The hack's cancel of the supercharger carries false for the opponent flag, where the
        // replaced shrink above carries true.
        Assert.Equal([(CardName.Supercharger, false)], cancels);
        Assert.True(spell.isCardActive(CardName.Hack));

        Boost(runner, CardName.Sprint, 5f);
        Send(runner, "shrinkSpellRPC", 5f);
        // Half a second in, the 4 s hack, the 5 s sprint and the 5 s shrink are all still running,
        // so an empty card list after the death can only come from the death itself.
        f.Seconds(0.5);
        runner.killPlayer(DeathType.Obstacle);
        f.Frames(2);
        Assert.Empty(spell.activeCardList);
        Assert.False(spell.isSprintActive || spell.isShrinkActive || spell.isSuperchargerActive);
        Assert.Empty(runner.playerPower.powerStateRequesterList);
        // A runner that dies shrunk is not grown back here: the resurrection restores its size.
        Assert.True(runner.Transform.LocalScale.Y < 1f);
    }
}
