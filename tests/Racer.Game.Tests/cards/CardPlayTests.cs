/*
 * Follows a card from a tap in the hand to its effect on the runner, its cost in power and the
 * refill of its slot. Racing builds a started race with a bound, dealt hand and full power;
 * OnClickCard then answers whether the tap was taken, and a taken tap leaves the slot waiting for
 * a new card. Time moves through the fixture's Frames and Seconds. Where the deck lacks a card, a
 * test writes it straight into a slot.
 */
using Racer.Game.Cards;
using Racer.Platform;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;

namespace Racer.Game.Tests.Cards;

/// <summary>Cards played from the person's hand in an offline race on Forest (this client is the master), against the manual clock.</summary>
public sealed class CardPlayTests
{
    /// <summary>
    /// The order matters: dealt unshuffled, the first four fill slots 0 to 3, Grenade is the next
    /// card, and Reflect, Cloak and Raging_Bull wait in the queue.
    /// </summary>
    private static readonly CardName[] Deck =
        [CardName.Heal, CardName.Armor, CardName.Sprint, CardName.Supercharger, CardName.Grenade, CardName.Reflect, CardName.Cloak, CardName.Raging_Bull];

    private static (RaceFixture F, PlayerControl Runner, TurnRibbonHandler Hand) Racing()
    {
        var f = new RaceFixture(hud: true);
        var runner = f.Person(RaceFixture.OnTile(f.Tile(1), 2f), 0f);
        f.Frames(1);
        f.Go();
        RaceSession.Current.StartRace("the test's race starts");
        var hud = Assert.IsType<Racer.Game.Ui.HUDMultiplayer>(RaceSession.Current.Hud);
        var hand = hud.turnRibbon!;
        // The HUD may have bound the hand already; the check below makes sure that the runner and
        // the HUD share one hand either way.
        if (runner.cardHand == null) hand.setPlayerControl(runner);
        Assert.Same(hand, runner.cardHand);
        Assert.True(hand.Deal([.. Deck.Select(n => new TurnRibbonHandler.HandCard(CardManager.Instance!.getCardByName(n)!, 3))], false));
        runner.playerPower!.SetPower(PlayerPower.MAX_POWER);
        return (f, runner, hand);
    }

    private static CardsData.CardData Card(CardName n) => CardManager.Instance!.getCardByName(n)!;

    /// <summary>
    /// The cap by rarity comes last: Heal 10 + 2 = 12 is held to 11, and Cloak 4 + 2 = 6 to 5. A
    /// Steal's level replaces the card's own even when lower, so Heal 9 stolen at 3 acts at 3. Heal
    /// 40 shows that the cap also holds without a Supercharger.
    /// </summary>
    [Theory]
    [InlineData(CardName.Heal, 10, true, null, 11)]      // COMMON under Supercharger: +2 within 11
    [InlineData(CardName.Freeze, 10, true, null, 9)]     // RARE: within 9
    [InlineData(CardName.Heal, 4, false, null, 4)]
    [InlineData(CardName.Cloak, 4, true, null, 5)]       // LEGENDARY: within 5
    [InlineData(CardName.Freeze, 2, true, 11, 9)]        // stolen: the Steal's level within the rarity, Supercharger or not
    [InlineData(CardName.Heal, 9, false, 3, 3)]
    [InlineData(CardName.Heal, 40, false, null, 11)]
    public void The_level_rules_raise_a_supercharged_card_by_two_and_play_a_stolen_one_at_the_steals_level_within_the_rarity(
        CardName card, int level, bool supercharged, int? steal, int expected)
    {
        // The fixture is made only for its side effect: Card needs a CardManager.Instance to read.
        _ = new RaceFixture(joinOffline: false);
        Assert.Equal(expected, CardHandler.ActingLevel(Card(card), level, supercharged, steal));
    }

    [Fact]
    public void Heal_armor_and_sprint_played_from_the_hand_spend_their_power_act_once_and_their_slots_refill_a_second_later()
    {
        var (f, runner, hand) = Racing();
        var health = runner.playerHealth!;
        health.deductHealth(40, null, false);
        f.Frames(2);
        var hurt = health.getHealth();
        var power = runner.playerPower!.GetPower();

        Assert.True(hand.OnClickCard(0));
        Assert.True(hand.OnClickCard(1));
        Assert.True(hand.OnClickCard(2));
        f.Frames(3);
        var spent = power - Card(CardName.Heal).powerCost - Card(CardName.Armor).powerCost - Card(CardName.Sprint).powerCost;
        Assert.InRange(runner.playerPower.GetPower(), spent, spent + 0.5f); // a few frames of refill
        Assert.True(runner.playerSpell!.isSprintActive, "sprint");
        Assert.Equal((int)Card(CardName.Armor).getCardPropertyValue(CardPropertyType.ARMOR, 3), health.getArmor());
        Assert.Equal(hurt + (int)Card(CardName.Heal).getCardPropertyValue(CardPropertyType.HEALTH_REGAIN, 3), health.getHealth());
        Assert.Equal((int)Card(CardName.Armor).getCardPropertyValue(CardPropertyType.ARMOR, 3), health.getArmor());
        Assert.True(runner.playerSpell!.isSprintActive);
        Assert.False(hand.OnClickCard(0), "the slot waits for its refill");

        // Slots refill in the order played: Grenade, Reflect, Cloak. That leaves Raging_Bull as
        // the next card, and the queue holds just the three played cards, each put at its end.
        f.Seconds(1.05);
        Assert.Equal(CardName.Grenade, hand.turnRibbonList[0].card!.Card.name);
        Assert.Equal(CardName.Reflect, hand.turnRibbonList[1].card!.Card.name);
        Assert.Equal(CardName.Cloak, hand.turnRibbonList[2].card!.Card.name);
        Assert.Equal(CardName.Raging_Bull, hand.nextCard!.Card.name);
        Assert.Equal([CardName.Heal, CardName.Armor, CardName.Sprint], hand.cardQueue.Select(c => c.Card.name));
    }

    [Fact]
    public void A_card_played_carries_the_runners_name_even_when_the_name_came_after_the_hand_was_bound()
    {
        var (f, runner, hand) = Racing();
        // Set after Racing has bound the hand, so the log line is right only if the name is read
        // later than the binding.
        runner.playerRace!.userName = "Ayla";
        var lines = new List<string>();
        void Collect(LogLevel _, string message) => lines.Add(message);
        // Log.Written is static, so a handler left on it would go on collecting in later tests;
        // hence the finally.
        Log.Written += Collect;
        try
        {
            Assert.True(hand.OnClickCard(0));
            f.Seconds(0.5);
        }
        finally { Log.Written -= Collect; }
        Assert.Contains(lines, l => l.StartsWith("Ayla plays Heal at level", StringComparison.Ordinal));
    }

    [Fact]
    public void The_cards_played_from_the_hand_are_the_races_most_used_cards_in_its_analytics()
    {
        var (f, _, hand) = Racing();
        var analytics = new Racer.Platform.Objects.GameObject("Analytics").AddComponent<Racer.Game.Services.AnalyticsManager>();
        analytics.eventLog = new Racer.Game.Services.AnalyticsEventLog(null);
        f.Frames(1);
        analytics.InitializeCounterCards();
        Assert.True(hand.OnClickCard(1));
        f.Seconds(1.05);
        // Slot 1 has refilled with Grenade, the next card after the deal, so this second tap plays
        // Grenade and not Armor.
        Assert.True(hand.OnClickCard(1));
        Assert.True(hand.OnClickCard(0));
        Assert.Equal([new("Armor", 1), new("Grenade", 1), new("Heal", 1)], analytics.GetMostUsedCard().OrderBy(e => e.Key));
    }

    [Fact]
    public void The_hand_lists_its_slots_and_takes_the_slot_buttons_out_of_their_layout_when_told()
    {
        var (_, _, hand) = Racing();
        Assert.Equal(Deck.Take(4), hand.GetListCards().Select(s => s.card!.Card.name));
        var element = hand.turnRibbonButtonList[2].GameObject.AddComponent<Racer.Platform.Ui.LayoutElement>();
        hand.ignoreLayout(true);
        Assert.True(element.IgnoreLayout);
        hand.ignoreLayout(false);
        Assert.False(element.IgnoreLayout);
        Assert.Equal(CardManager.CARDS_IN_TURN_RIBBON, hand.turnRibbonButtonList.Count);
    }

    [Fact]
    public void A_tap_without_enough_power_or_before_the_race_runs_does_nothing()
    {
        var (f, runner, hand) = Racing();
        runner.playerPower!.SetPower(Card(CardName.Heal).powerCost - 0.5f);
        Assert.False(hand.OnClickCard(0));
        // No frame has run since the power was set, so nothing has refilled and the values can be
        // compared exactly.
        Assert.Equal(Card(CardName.Heal).powerCost - 0.5f, runner.playerPower.GetPower());
        // With full power again, the second refusal can only come from the race having ended.
        runner.playerPower.SetPower(PlayerPower.MAX_POWER);
        RaceSession.Current.Complete("the test's race ends");
        Assert.False(hand.OnClickCard(0));
        Assert.Equal(PlayerPower.MAX_POWER, runner.playerPower.GetPower());
        f.Frames(1);
    }

    /// <summary>
    /// Heal is the control case: it puts nothing on the track, so the finish does not stop it.
    /// </summary>
    [Theory]
    [InlineData(CardName.Grenade, false)]
    [InlineData(CardName.Trip_Mine, false)]
    [InlineData(CardName.Heal, true)]
    public void A_card_placed_on_the_track_inside_the_finish_is_refused_before_its_power_is_spent(CardName card, bool played)
    {
        var (_, runner, hand) = Racing();
        // The place where the card's object would appear, from the card's offset in the runner's
        // own space; the finish bounds are centred on it so that the object would land inside.
        var spot = runner.Transform.TransformPoint(CardHandler.Instance!.GetCard(card)!.spawnOffset);
        Racer.Game.Track.TrackServices.Current.FinishLineColliderBounds = new Racer.Platform.Mathematics.Bounds(spot, new Vector3(20f, 10f, 4f));
        hand.turnRibbonList[0].card = new TurnRibbonHandler.HandCard(Card(card), 1);
        Assert.Equal(played, hand.OnClickCard(0));
        Assert.Equal(played ? PlayerPower.MAX_POWER - Card(card).powerCost : PlayerPower.MAX_POWER, runner.playerPower!.GetPower());
        Assert.Equal(played, hand.turnRibbonList[0].waiting);
    }

    [Theory]
    [InlineData("dead")]
    [InlineData("finished")]
    [InlineData("unknown")]
    public void A_master_call_for_a_dead_finished_or_unknown_caster_does_nothing(string caster)
    {
        var (f, runner, _) = Racing();
        var id = runner.View!.ViewId;
        if (caster == "dead") runner.deathType = DeathType.NO_MORE_HEALTH;
        if (caster == "finished") runner.playerRace!.playerCrossedFinishLine = true;
        if (caster == "unknown") id += 777;
        // The call goes straight to the card handler's view, so the hand's own checks play no part
        // in the refusal.
        RaceSession.Current.Cards!.View!.Rpc("cardArmorMasterRPC", Racer.Net.RpcTarget.MasterClient, 3, id);
        f.Frames(3);
        Assert.Equal(0, runner.playerHealth!.getArmor());
    }

    [Theory]
    [InlineData(7)]
    [InlineData(9)]
    public void A_deck_not_of_eight_cards_deals_no_hand_and_taps_reach_no_card(int count)
    {
        var (_, _, hand) = Racing();
        var cards = Enumerable.Range(0, count).Select(i => new TurnRibbonHandler.HandCard(Card(Deck[i % Deck.Length]), 1)).ToList();
        // Racing has already dealt a good hand, so the empty slots below show that a refused deal
        // also clears the cards held before.
        Assert.False(hand.Deal(cards, true));
        Assert.All(hand.turnRibbonList, s => Assert.Null(s.card));
        Assert.False(hand.OnClickCard(0));
    }

    [Fact]
    public void A_steal_that_robs_nobody_refills_its_slot_after_the_fallback_delay()
    {
        var (f, runner, hand) = Racing();
        hand.turnRibbonList[3].card = new TurnRibbonHandler.HandCard(Card(CardName.Steal), 2);
        Assert.True(hand.OnClickCard(3));
        // An ordinary slot would have refilled after about a second. The Steal's slot still waits
        // at 2 seconds and is filled by 4.1, so the fallback delay lies between the two.
        f.Seconds(2);
        Assert.True(hand.turnRibbonList[3].waiting);
        f.Seconds(2.1);
        Assert.False(hand.turnRibbonList[3].waiting);
        Assert.Equal(CardName.Grenade, hand.turnRibbonList[3].card!.Card.name);
        Assert.Equal(CardName.Steal, hand.cardQueue.Last().Card.name);
    }

    [Fact]
    public void A_steal_that_robs_nobody_refills_its_slot_at_once_on_the_masters_no_target_notice()
    {
        var (f, runner, hand) = Racing();
        hand.turnRibbonList[3].card = new TurnRibbonHandler.HandCard(Card(CardName.Steal), 2);
        Assert.True(hand.OnClickCard(3));
        // Sent here in the master's place; the slot refills within two frames, far sooner than the
        // fallback delay could do it.
        runner.View!.Rpc("cardNoTargetRPC", Racer.Net.RpcTarget.AllViaServer);
        f.Frames(2);
        Assert.False(hand.turnRibbonList[3].waiting);
        Assert.Equal(CardName.Grenade, hand.turnRibbonList[3].card!.Card.name);
    }

    [Fact]
    public void A_stolen_card_carries_its_mark_on_the_slot_and_the_steal_goes_back_into_the_queue_once_it_is_played()
    {
        var (f, runner, hand) = Racing();
        hand.turnRibbonList[3].card = new TurnRibbonHandler.HandCard(Card(CardName.Steal), 2);
        Assert.True(hand.OnClickCard(3));
        hand.replaceCard(CardName.Heal);
        Assert.True(hand.turnRibbonList[3].isStolenCard);
        // Heal in slot 0 comes from the same catalogue entry, so a mark kept there would make the
        // runner's own Heal count as stolen.
        Assert.False(Card(CardName.Heal).isStolenCard, "the catalogue entry is not marked");
        Assert.True(hand.OnClickCard(3));
        f.Seconds(1.05);
        Assert.False(hand.turnRibbonList[3].isStolenCard);
        // The queue gets the Steal back, not the stolen Heal, so the runner's own set of cards
        // stays the same.
        Assert.Equal(CardName.Steal, hand.cardQueue.Last().Card.name);
    }
}
