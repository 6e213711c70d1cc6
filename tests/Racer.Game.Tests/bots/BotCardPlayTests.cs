/*
 * Follows the card hand of a single bot, from the dealing of its deck to the choice, payment and
 * replacement of a card. Race builds the track, spawns the bot with a given skill and deck, starts
 * the race and returns the fixture, the bot and its BotCardHandler. A test then overwrites the
 * hand with known cards, sets the power, and either calls the handler directly or lets the
 * fixture's clock run. Waits come in pairs that end just before and just after an expected moment,
 * so they pin the handler's timing.
 */
using Racer.Game.Bots;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Platform.Mathematics;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Bots;

/// <summary>A bot's hand in an offline race on Forest (this client is the master, the bot runs alone), against the manual clock.</summary>
public sealed class BotCardPlayTests
{
    /// <summary>
    /// Names and numbers alternate. The eight names all differ, which a bot needs to have a deck at
    /// all.
    /// </summary>
    private const string FullDeck = "Heal,3,Grenade,3,Stasis,3,Freeze,3,Sprint,3,Armor,3,Smoke_Bomb,3,Raging_Bull,3";

    /// <summary>
    /// Hand is the same object as Bot.cardHand, which Race asserts before it returns.
    /// </summary>
    private sealed record Racing(RaceFixture F, PlayerControl Bot, BotCardHandler Hand);

    private static Racing Race(string deck = FullDeck, int skill = 30)
    {
        var f = new RaceFixture(hud: true);
        // With the other runners gone at once, before the bot is spawned, no card can find a
        // target and the choice depends on the bot's own state alone.
        foreach (var person in EngineObject.FindObjectsOfType<PlayerControl>()) EngineObject.DestroyImmediate(person.GameObject);
        var at = RaceFixture.OnTile(f.Tile(1), 3f);
        // The spawn data is read by position, so the order and the types must stay as they are;
        // skill and deck are the entries at index 6 and 7.
        object?[] data = [(int)Racer.Game.Core.HeroName.GIN, null, 7, 5, 2, "Botty", skill, deck, false, false, 120, (byte)0, false];
        var bot = Network.Client.InstantiateRoomObject(RunnerTemplates.BOT_RUNNER, at, Quaternion.Identity, data)!.GetComponent<PlayerControl>()!;
        f.Frames(1);
        var ai = bot.playerAI!;
        // With all steering chances at zero the bot makes no move of its own for pick-ups,
        // corners, missiles or runners, which leaves card play as the thing under test.
        ai.percentageWillTryToAvoidObstacle = ai.percentageWillTryToPickUpCollectable = ai.percentageWillTryToTakeTheTurnInside = 0f;
        ai.percentageWillTryToTacklePlayer = ai.percentageWillGetATurnBoost = ai.percentageWillTryToDodgeMissile = 0f;
        // The runners are released and the race session started before the two frames, after which
        // the bot's card handler must exist.
        f.Go();
        RaceSession.Current.StartRace("the test's race starts");
        f.Frames(2);
        var hand = Assert.IsType<BotCardHandler>(ai.botCardHandler);
        Assert.Same(hand, bot.cardHand);
        return new Racing(f, bot, hand);
    }

    private static CardsData.CardData Card(CardName n) => CardManager.Instance!.getCardByName(n)!;

    /// <summary>
    /// Replaces only the four cards in hand. The next card and the queue stay as dealt, so the same
    /// card may be in the hand and waiting as well.
    /// </summary>
    private static void Hand(BotCardHandler hand, params CardName[] cards)
    {
        hand.turnRibbonList.Clear();
        hand.turnRibbonList.AddRange(cards.Select(Card));
    }

    [Fact]
    public void A_bot_deals_its_eight_card_deck_into_four_in_hand_one_next_and_three_queued()
    {
        var r = Race();
        // Four in hand, one next and three queued make eight; the sorted comparison shows that no
        // card was lost or doubled in the dealing.
        var dealt = r.Hand.turnRibbonList.Select(c => c.name).Append(r.Hand.nextCard!.name).Concat(r.Hand.cardQueue.Select(c => c.name)).ToList();
        Assert.Equal(4, r.Hand.turnRibbonList.Count);
        Assert.Equal(3, r.Hand.cardQueue.Count);
        Assert.Equal(r.Hand.battleDeckList.Select(c => c.name).Order(), dealt.Order());
    }

    [Theory]
    [InlineData("Raging_Bull,3,Heal,2")]                                                                  // two cards
    [InlineData("Heal,3,Heal,3,Stasis,3,Freeze,3,Sprint,3,Armor,3,Smoke_Bomb,3,Raging_Bull,3")]          // a card twice
    [InlineData("")]
    public void A_bot_without_eight_different_cards_has_no_deck_and_plays_nothing(string deck)
    {
        var r = Race(deck);
        // Full power and permission to play rule out the other reasons for holding back, so only
        // the missing deck can explain the refusals. The second deck has eight entries but only
        // seven different names.
        r.Bot.playerPower!.SetPower(PlayerPower.MAX_POWER);
        r.Hand.allowBotToPlayCards();
        Assert.Empty(r.Hand.battleDeckList);
        Assert.Empty(r.Hand.turnRibbonList);
        Assert.False(r.Hand.analyseCards());
        Assert.False(r.Hand.tryToPlayCard(CardName.Heal));
        Assert.Equal(PlayerPower.MAX_POWER, r.Bot.playerPower.GetPower());
    }

    // The bot runs alone: no target is ever in range, so only Always, health and armour conditions can hold.
    [Theory]
    [InlineData(new[] { CardName.Heal, CardName.Grenade, CardName.Stasis, CardName.Freeze }, 10, 1f, null, CardName.Heal)]        // nothing worth: the cheapest, first in hand order
    [InlineData(new[] { CardName.Freeze, CardName.Grenade, CardName.Stasis, CardName.Heal }, 10, 0.5f, null, CardName.Heal)]      // hurt below 80 %: the heal is worth it
    [InlineData(new[] { CardName.Freeze, CardName.Grenade, CardName.Stasis, CardName.Heal }, 10, 0.85f, null, CardName.Grenade)] // a bot heals below 80 % only
    [InlineData(new[] { CardName.Freeze, CardName.Grenade, CardName.Stasis, CardName.Heal }, 3, 1f, null, CardName.Grenade)]     // a cost equal to the power is affordable
    [InlineData(new[] { CardName.Freeze, CardName.Grenade, CardName.Stasis, CardName.Heal }, 3, 1f, CardName.Grenade, CardName.Stasis)] // a card waiting for its refill is skipped
    [InlineData(new[] { CardName.Freeze, CardName.Grenade, CardName.Stasis, CardName.Sprint }, 10, 1f, null, CardName.Sprint)]   // Sprint is always worth it
    [InlineData(new[] { CardName.Freeze, CardName.Grenade, CardName.Stasis, CardName.Heal }, 2, 1f, null, CardName.None)]        // nothing affordable
    [InlineData(new[] { CardName.Freeze, CardName.Grenade, CardName.Grenade, CardName.Freeze }, 3, 1f, CardName.Grenade, CardName.None)] // every affordable card busy
    public void A_look_at_the_hand_plays_a_card_worth_playing_or_else_the_cheapest_idle_one(CardName[] cards, int power, float health, CardName? busy, CardName played)
    {
        // Heal, Grenade and Stasis all cost 3 and Freeze costs more, so the cheapest card is a tie
        // that the order in hand decides: Heal when it comes first, Grenade when Heal stands last.
        var r = Race();
        Hand(r.Hand, cards);
        // The busy mark sits on the deck's entry, so it blocks each copy of that card in the hand.
        if (busy is { } b) r.Hand.DeckEntry(b).isBusy = true;
        var h = r.Bot.playerHealth!;
        // Turns the wanted share of health into a loss: with a maximum of 100, a share of 0.85
        // takes off 15, which leaves the bot above the 80 % at which it heals.
        h.deductHealth((int)MathF.Round(h.getMaxHealth() * (1f - health)), null, false);
        r.Bot.playerPower!.SetPower(power);
        var before = cards.ToList();
        var dispatched = new List<CardName>();
        // The event is static and reports the cards of all casters, hence the filter.
        CardHandler.cardPlayed += (name, _, caster) => { if (caster == r.Bot) dispatched.Add(name); };

        // The return value tells whether a card was played. When none was, the power must be
        // untouched and no card announced.
        Assert.Equal(played != CardName.None, r.Hand.analyseCards());
        if (played == CardName.None)
        {
            Assert.Equal(power, r.Bot.playerPower.GetPower());
            Assert.Empty(dispatched);
            return;
        }
        Assert.Equal(power - Card(played).powerCost, r.Bot.playerPower.GetPower());
        Assert.Equal([played], dispatched);
        Assert.True(r.Hand.DeckEntry(played).isBusy);
        // The played card keeps its slot for a second of real time, then the next card takes it.
        var slot = before.IndexOf(played);
        // Read before time passes, because the next card moves into the hand during the wait.
        var next = r.Hand.nextCard!.name;
        // Checks at 0.9 and 1.1 seconds enclose the one second for which the slot is held.
        // Afterwards the played card is last in the queue and no longer busy.
        r.F.Seconds(0.9);
        Assert.Equal(played, r.Hand.turnRibbonList[slot].name);
        r.F.Seconds(0.2);
        Assert.Equal(next, r.Hand.turnRibbonList[slot].name);
        Assert.Equal(played, r.Hand.cardQueue.Last().name);
        Assert.False(r.Hand.DeckEntry(played).isBusy);
    }

    [Fact]
    public void A_bot_looks_at_its_hand_only_after_its_grace_period_then_at_its_skills_pace_and_never_while_hacked()
    {
        var r = Race(skill: 30);   // skill 30: a look every 5 s, no card before 16 s
        Assert.Equal(5f, r.Hand.cardPlayFrequency);
        Assert.Equal(16f, r.Hand.raceStartGracePeriod);
        // Sprint is always worth playing, so with four of them only the lack of power, and later
        // the Hack, can stop a look from playing a card.
        Hand(r.Hand, CardName.Sprint, CardName.Sprint, CardName.Sprint, CardName.Sprint);
        r.Bot.playerPower!.SetPower(0f);
        Assert.False(r.Hand.allowCardPlaying);
        // Permission comes from a delayed call. The test sees that it is pending, cancels it and
        // grants permission itself, which saves waiting out the 16 seconds.
        Assert.True(r.Hand.IsInvoking(nameof(BotCardHandler.allowBotToPlayCards)));
        r.Hand.CancelInvoke();
        r.Hand.allowBotToPlayCards();
        r.F.Until(() => r.Hand.timeOfLastAnalysis > 0f, 6, "the first look");
        var looked = r.Hand.timeOfLastAnalysis;
        // The looks are 5 seconds apart: after 4.8 seconds the time of the last look is unchanged,
        // after 5.1 it has moved.
        r.F.Seconds(4.8);
        Assert.Equal(looked, r.Hand.timeOfLastAnalysis);
        r.F.Seconds(0.3);
        Assert.True(r.Hand.timeOfLastAnalysis > looked);

        // Under a Hack the bot does not look, and looks at once when the Hack ends.
        var dispatched = 0;
        CardHandler.cardPlayed += (_, _, caster) => dispatched += caster == r.Bot ? 1 : 0;
        r.Bot.playerSpell!.activeCardList.Add(CardName.Hack);
        r.Bot.playerPower.SetPower(PlayerPower.MAX_POWER);
        // Longer than one interval, so a look falls due during the Hack and is held back. It
        // happens within two frames of the Hack's end, and exactly one card goes out because the
        // interval then starts again.
        r.F.Seconds(5.5);
        Assert.Equal(0, dispatched);
        r.Bot.playerSpell.activeCardList.Remove(CardName.Hack);
        r.F.Frames(2);
        Assert.Equal(1, dispatched);
    }

    [Theory]
    [InlineData(true, true, 10, true)]
    [InlineData(false, true, 10, false)]     // card play not yet allowed
    [InlineData(true, false, 10, false)]     // no Grenade in the hand
    [InlineData(true, true, 2, false)]       // cannot pay for it
    public void The_grenade_volume_gets_a_grenade_only_from_a_hand_that_holds_it_can_pay_and_may_play(bool allowed, bool holds, int power, bool plays)
    {
        // Each refused row fails just one condition: permission, the card in hand, or the power,
        // where 2 is less than the grenade's cost of 3. A refusal must leave the power as it was.
        var r = Race();
        Hand(r.Hand, holds ? CardName.Grenade : CardName.Heal, CardName.Freeze, CardName.Stasis, CardName.Armor);
        if (allowed) r.Hand.allowBotToPlayCards();
        r.Bot.playerPower!.SetPower(power);
        Assert.Equal(plays, r.Hand.tryToPlayCard(CardName.Grenade));
        Assert.Equal(plays ? power - Card(CardName.Grenade).powerCost : power, r.Bot.playerPower.GetPower());
    }

    [Fact]
    public void A_card_taken_by_a_steal_is_replaced_after_four_seconds()
    {
        var r = Race();
        // With the same card in all four slots it is known which one the steal takes. Cloak is not
        // in the deck, so the arrival of the next card can be told apart.
        Hand(r.Hand, CardName.Cloak, CardName.Cloak, CardName.Cloak, CardName.Cloak);
        var next = r.Hand.nextCard!.name;
        Assert.Equal(CardName.Cloak, r.Hand.stealCard());
        // Checks at 3.8 and 4.2 seconds enclose the four seconds before the stolen slot is filled.
        r.F.Seconds(3.8);
        Assert.DoesNotContain(next, r.Hand.turnRibbonList.Select(c => c.name));
        r.F.Seconds(0.4);
        Assert.Contains(next, r.Hand.turnRibbonList.Select(c => c.name));
    }
}
