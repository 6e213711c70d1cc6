/*
 * Checks the popups of the bounty road on the booted road scene, through the SagaMapPopupManager
 * that the scene provides. Road starts the engine, boots the scene and hands back both. Detail
 * popups are opened for a reward or a league, and their content components are read for text,
 * sprites and active panels. Animated opening and closing needs frames to run, so tests step the
 * engine before looking at the result. Claim popups are checked apart, with the callback that
 * moves the claim on.
 */
using Racer.Game.BountyRoad;
using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.BountyRoad;

/// <summary>The bounty road's popups, on the road scene: a detail popup per reward kind, the locked look, a league's, and the unlock popups of a claim.</summary>
public sealed class BountyRoadPopupTests
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// A tutorial stage has to be stored before the boot, so that the scene finds it when it
    /// starts. Without one the player stays as Players.Start leaves it.
    /// </summary>
    private static (Engine Engine, SagaMapPopupManager Popups) Road(TutorialStage? stage = null)
    {
        var engine = Players.Start();
        if (stage is { } s) Players.Load().playerTutorial.SetTutorialStage(s, true);
        GameSceneCatalog.Register(engine.Scenes);
        engine.Scenes.Boot(BountyRoadScene.Index);
        engine.RunFrames(3, Frame);
        return (engine, SagaMapPopupManager.Instance!);
    }

    /// <summary>
    /// Expected words go through the same lookup as the popups, so most checks do not depend on the
    /// wording of a translation.
    /// </summary>
    private static string T(string key) => LocalizationManager.Instance.getText(key);

    /// <summary>
    /// Pairs a reward with the name of the manager's field that holds its popup. The two currencies
    /// share one popup and differ in icon and amount.
    /// </summary>
    public static TheoryData<Reward, string> Rewards => new()
    {
        { new Reward { rewardCategory = rewardCategory.currency, currency = Currency.hard_currency, quantity = 2500 }, "_currencyRewardPopup" },
        { new Reward { rewardCategory = rewardCategory.currency, currency = Currency.soft_currency, quantity = 300 }, "_currencyRewardPopup" },
        { new Reward { rewardCategory = rewardCategory.card, cardName = CardName.Trip_Mine, quantity = 3 }, "_cardRewardPopup" },
        { new Reward { rewardCategory = rewardCategory.hero, heroName = HeroName.SOPHIA, quantity = 1 }, "_heroRewardPopup" },
        { new Reward { rewardCategory = rewardCategory.lootBox, lootBoxType = LootBoxType.LB_STORE_LARGE, quantity = 1 }, "_lootboxRewardPopup" },
    };

    [Fact]
    public void A_reward_popup_draws_over_the_menu_tutorial_s_robot_and_bubble()
    {
        var (engine, popups) = Road(TutorialStage.ROAD_MAP_BEGINING);
        popups.ShowRewardDetails(new Reward { rewardCategory = rewardCategory.currency, currency = Currency.soft_currency, quantity = 300 }, League.Wood1, null);
        engine.RunFrames(15, Frame);
        var tutorial = EngineObject.FindObjectOfType<Racer.Game.Tutorial.MenuTutorialManager>()!;
        var robot = tutorial.GetComponentInParent<Racer.Platform.Ui.Canvas>()!;
        var popup = popups._currencyRewardPopup!.GetComponentInParent<Racer.Platform.Ui.Canvas>()!;
        // Strictly greater, since an equal order would not settle which canvas is drawn on top.
        Assert.True(popup.EffectiveSortingOrder > robot.EffectiveSortingOrder, $"the popup draws at {popup.EffectiveSortingOrder}, the tutorial at {robot.EffectiveSortingOrder}");
    }

    [Theory]
    [MemberData(nameof(Rewards))]
    public void Each_reward_kind_opens_its_own_popup_with_its_content_and_the_shade_closes_it(Reward reward, string popup)
    {
        var (engine, popups) = Road();
        var hidden = 0;
        popups.ShowRewardDetails(reward, League.Silver1, () => hidden++);
        engine.RunFrames(15, Frame);
        var frames = new[] { popups._currencyRewardPopup!, popups._cardRewardPopup!, popups._heroRewardPopup!, popups._lootboxRewardPopup!, popups._leaguePopup! };
        // Looking over all five frames catches a second popup left open beside the right one.
        var open = Assert.Single(frames, static f => f.GameObject.ActiveSelf);
        // The field is found by name at run time, and GetField(string) sees only public fields.
        // Renaming one or making it private breaks this test without a compile error.
        Assert.Same(typeof(SagaMapPopupManager).GetField(popup)!.GetValue(popups), open);
        Assert.True(popups.IsPopupVisible());

        switch (open.GetComponent<SagaMapPopupContent>())
        {
            case SagaMapPopupCurrency c:
                var gems = reward.currency == Currency.hard_currency;
                // Thousands are parted by a space, so 2500 reads "2 500". Sprite 1 marks hard
                // currency and sprite 0 soft currency.
                Assert.Equal(gems ? "x2 500<size=90><sprite=1></size>" : "x300<size=90><sprite=0></size>", c._currencyCountText!.Value);
                Assert.Equal((gems, !gems), (c._hardCurrencyImage!.ActiveSelf, c._softCurrencyImage!.ActiveSelf));
                break;
            case SagaMapPopupCard c:
                Assert.Equal(("Trip Mine", "x3", T("CARD_RARITY_" + c._cardUI!.Card!.rarity)), (c._cardName!.Value, c._cardQuantity!.Value, c._cardRarity!.Value));
                break;
            case SagaMapPopupHero c:
                var hero = HeroManager.Instance!.getHeroCharacterByName(HeroName.SOPHIA)!;
                // The hero's card is not part of the reward: it is looked up from the hero's
                // reservedCard.
                Assert.Equal(("SOPHIA", CardUI.LocalizedName(hero.reservedCard)), (c._heroName!.Value, c._cardName!.Value));
                Assert.Equal(hero.reservedCard, c._cardUI!.Card!.name);
                Assert.NotNull(c._heroImage!.Sprite);
                break;
            case SagaMapPopupLootbox c:
                // The reward is a store box, yet the name expected is the race box's of the same
                // size. The league shown is the one passed to ShowRewardDetails.
                Assert.Equal((T("LOOT_BOX_NAME_LB_RACE_LARGE"), T("LEAGUE_" + (int)League.Silver1)), (c._lootboxName!.Value, c._leagueName!.Value));
                // Either a whole percentage or one with exactly two decimals, such as 5% or 0.25%.
                Assert.Matches(@"^\d+(\.\d\d)?%$", c._percentageCommonText!.Value);
                Assert.Matches(@"^x\d+$", c._cardCountText!.Value);
                Assert.NotNull(c._lootboxImage!.Sprite);
                break;
            // A frame without a content component lands here as well, because null matches none of
            // the type patterns.
            default:
                Assert.Fail("no content");
                break;
        }

        Racer.Game.Tests.Economy.StoreScreen.Press(popups._closePopupPanel);
        // The callback must wait for the popup to finish closing: it has not run right after the
        // press, and has run once 15 frames later.
        Assert.Equal(0, hidden);
        engine.RunFrames(15, Frame);
        Assert.Equal((1, false, false), (hidden, open.GameObject.ActiveSelf, popups.IsPopupVisible()));
    }

    /// <summary>
    /// Store and race boxes of one size share a name, while the free and tutorial boxes count as
    /// small.
    /// </summary>
    [Theory]
    [InlineData(LootBoxType.LB_STORE_MEDIUM, "LOOT_BOX_NAME_LB_RACE_MEDIUM")]
    [InlineData(LootBoxType.LB_RACE_LARGE, "LOOT_BOX_NAME_LB_RACE_LARGE")]
    [InlineData(LootBoxType.LB_FREE, "LOOT_BOX_NAME_LB_RACE_SMALL")]
    [InlineData(LootBoxType.LB_TUTOBOUNTY_01, "LOOT_BOX_NAME_LB_RACE_SMALL")]
    public void A_box_is_named_as_the_race_box_of_its_size(LootBoxType box, string key) => Assert.Equal(key, SagaMapPopupLootbox.NameKey(box));

    /// <summary>
    /// The reward needs 12500 points. At 12000 it is locked; at exactly 12500 it is open, so the
    /// requirement itself counts as reached.
    /// </summary>
    [Theory]
    [InlineData(12000, true)]
    [InlineData(12500, false)]
    public void A_reward_above_the_roads_points_shows_the_locked_frame_and_the_points_still_needed(int roadPoints, bool locked)
    {
        var (_, popups) = Road();
        // Set after the boot, to replace the points the scene worked out from the player.
        SagaMap.Instance!.m_sagaMapCompetitivePoints = roadPoints;
        popups.ShowRewardDetails(new Reward { rewardCategory = rewardCategory.currency, currency = Currency.soft_currency, quantity = 10, cpsReq = 12500 }, League.Gold1, null);
        var frame = popups._currencyRewardPopup!;
        Assert.Equal(locked, frame._popupTitle!.ActiveSelf);
        Assert.Same(locked ? frame._lockedBackground : frame._unlockedBackground, frame._popupBackground!.Sprite);
        Assert.Equal(locked ? 0.9f : 1f, frame._popupBackground.Color.A, 3);
        // The title is checked for the whole requirement, 12 500, not for the 500 points missing
        // at 12 000.
        if (locked) Assert.Contains("12 500", frame._popupTitleText!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void A_league_badge_shows_the_cards_it_unlocks_or_else_its_league_reward()
    {
        var (_, popups) = Road();
        var leagues = LeagueManager.Instance!.sectorDataList;
        var cards = CardManager.Instance!;
        var withCards = leagues.First(l => cards.getAllCardsForLeague(l.league).Count > 0);
        // The panel shows at most five cards: a league that unlocks seven would still light five
        // slots.
        var shown = Math.Min(cards.getAllCardsForLeague(withCards.league).Count, 5);
        var content = popups._leaguePopup!.GetComponent<SagaMapPopupLeague>()!;

        popups.ShowLeagueDetails(withCards, true, null);
        Assert.True(content._cardsUnlockedPanel!.ActiveSelf);
        Assert.Equal(shown, content._cardUnlocks.Count(static c => c.GameObject.ActiveSelf));
        Assert.Equal(T("LEAGUE") + ": " + T("LEAGUE_" + (int)withCards.league), content._leagueName!.Value);
        Assert.Equal("x" + withCards.victorySoftCurrency.ToString("#,0", SagaMapPopupGeneric.m_numberFormatInfo) + "<sprite=0>", content._firstPay!.Value);
        popups.ClosePopup();

        // Needs a league without card unlocks, because cards take precedence over the league
        // reward, and one that pays currency, because the coins panel is what gets checked.
        var paying = leagues.First(l => cards.getAllCardsForLeague(l.league).Count == 0 && l.rewardsLeague.rewardLeagueCategory == RewardLeagueCategory.currency);
        popups.ShowLeagueDetails(paying, false, null);
        Assert.Equal((false, true), (content._cardsUnlockedPanel.ActiveSelf, content._coinsPanel!.ActiveSelf));
        Assert.Equal("x" + paying.rewardsLeague.quantity, content._quantityCoins!.Value);
        // The flag given to ShowLeagueDetails picks the prefix: true gave the plain league wording
        // above, false gives the BOUNTY_PRE_LEAGUE one.
        Assert.StartsWith(T("BOUNTY_PRE_LEAGUE") + ": ", content._leagueName.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void A_claimed_hero_or_card_opens_its_unlock_popup_whose_button_moves_on_once()
    {
        var (engine, popups) = Road();
        var moved = 0;
        popups.ShowClaimedPopup(new Reward { rewardCategory = rewardCategory.hero, heroName = HeroName.GIN, quantity = 1 }, () => moved++);
        var hero = popups.m_heroUnlockPopup!.GetComponent<SagaMapUnlockHeroPopup>()!;
        Assert.True(hero.GameObject.ActiveSelf);
        Assert.Equal("GIN", hero._heroName!.Value);
        popups.HideHeroUnlockPopup();
        // A second hide stands for a double press. It must not run the callback again, or the
        // claim would move on twice.
        popups.HideHeroUnlockPopup();
        Assert.Equal((1, false), (moved, hero.GameObject.ActiveSelf));

        // The popup presents cards the player already owns, so the four are added to the deck
        // before it opens.
        GameManager.Instance.playerDeck!.getCardByName(CardName.Sprint)!.quantity += 4;
        popups.ShowClaimedPopup(new Reward { rewardCategory = rewardCategory.card, cardName = CardName.Sprint, quantity = 4 }, () => moved++);
        engine.RunFrames(2, Frame);
        var cards = popups.m_cardUnlockPopup!.GetComponent<SagaMapUnlockCardsPopup>()!;
        Assert.True(cards.GameObject.ActiveSelf);
        Assert.Equal(("Sprint", "x4", CardName.Sprint), (cards.rewardTitleText!.Value, cards.cardAmountText!.Value, cards.cardUI!.Card!.name));
        // Unlock popups stand on their own, and the frame that ShowMessage uses stays off.
        Assert.False(popups._frame!.ActiveSelf);
        popups.HideCardUnlockPopup();
        // The counter is shared by both popups: one from the hero and one from the card.
        Assert.Equal(2, moved);
    }
}
