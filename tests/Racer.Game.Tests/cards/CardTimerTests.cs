/*
 * Checks which played cards put a radial timer on the race HUD, how long it stays and what takes
 * it off early. OwnCardPlayed is called directly, so a timer starts without the card itself being
 * played; Shown then reads what is left after the clock, an ended effect or a finish has done its
 * work.
 */
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Tests.Cards;

/// <summary>The card timers of the race HUD for the local person's runner, offline against the manual clock.</summary>
public sealed class CardTimerTests
{
    private static (RaceFixture F, PlayerControl Person, PlayerControl Bot, CardTimerHandler Timers) Racing()
    {
        var f = new RaceFixture(hud: true);
        var person = f.Person(RaceFixture.OnTile(f.Tile(1), 2f), 0f);
        var bot = f.Bot(RaceFixture.OnTile(f.Tile(1), 8f, 2f), 0f);
        f.Frames(1);
        f.Go();
        var hud = Assert.IsType<Racer.Game.Ui.HUDMultiplayer>(RaceSession.Current.Hud);
        RaceSession.Current.LocalRunner ??= person.playerRace;
        return (f, person, bot, hud.GameObject.GetComponent<CardTimerHandler>()!);
    }

    /// <summary>
    /// An entry whose timer object is destroyed does not count, even if it is still in the list;
    /// two timers of one card are listed twice.
    /// </summary>
    private static List<CardName> Shown(CardTimerHandler t) => [.. t.cardTimerDataList.Where(d => !d.radialTimerObject.IsDestroyed).Select(d => d.name)];

    [Theory]
    [InlineData(CardName.Armor, 3, false, 0f)]
    [InlineData(CardName.Heal, 3, false, 0f)]
    [InlineData(CardName.Cloak, 3, true, 5f + 0.4f * 3)]
    [InlineData(CardName.Cloak, 5, true, 5f + 0.4f * 5)]
    [InlineData(CardName.Sprint, 2, true, 3f + 0.2f * 2)]
    public void An_own_card_shows_a_timer_only_when_its_effect_is_timed_and_for_the_duration_at_the_level_it_acts_at(CardName card, int level, bool shown, float seconds)
    {
        var (f, _, _, timers) = Racing();
        timers.OwnCardPlayed(card, level);
        Assert.Equal(shown ? [card] : [], Shown(timers));
        if (!shown) return;
        // Sampled 0.2 seconds either side of the end: Cloak at level 3 lasts 5 + 1.2 = 6.2, so it
        // is there at 6.0 and gone at 6.4.
        f.Seconds(seconds - 0.2);
        Assert.Equal([card], Shown(timers));
        f.Seconds(0.4);
        Assert.Empty(Shown(timers));
    }

    [Fact]
    public void An_effect_ending_on_another_runner_leaves_the_local_timer_and_the_local_ones_end_removes_the_older_of_two()
    {
        var (f, person, bot, timers) = Racing();
        timers.OwnCardPlayed(CardName.Sprint, 1);
        timers.OwnCardPlayed(CardName.Sprint, 1);
        var older = timers.cardTimerDataList[0].radialTimerObject;
        bot.View!.Rpc("cardSprintRPC", RpcTarget.AllViaServer, 0.5f, 1.2f, bot.View.ViewId);
        // The local timers run 3.2 seconds at level 1, so neither can run out here by itself.
        f.Seconds(0.8);
        Assert.Equal(2, Shown(timers).Count);
        person.GetComponent<PlayerSpell>()!.sendCancelCardEvent(CardName.Sprint, false);
        f.Frames(1);
        Assert.True(older.IsDestroyed);
        Assert.Single(Shown(timers));
    }

    [Fact]
    public void A_persons_finish_removes_every_timer_and_a_bots_does_not()
    {
        var (f, person, bot, timers) = Racing();
        // Cloak's timer lasts 5.4 seconds at level 1 and one frame passes here, so only the finish
        // can remove it.
        timers.OwnCardPlayed(CardName.Cloak, 1);
        RaceSession.Current.RaiseCrossedFinishLine(bot.playerRace!);
        Assert.Single(Shown(timers));
        RaceSession.Current.RaiseCrossedFinishLine(person.playerRace!);
        f.Frames(1);
        Assert.Empty(Shown(timers));
    }
}
