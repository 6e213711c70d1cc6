/*
 * Tests the card collection screen without a window, by opening it over a new player's records,
 * pressing its buttons or stepping frames, and reading back widgets and records. The callback
 * given to CardScreen.Open changes the records before they are saved and the scene is built; a
 * test that changes them later must have the screen initialized again. The bar and reward tests
 * hang widgets of their own under the open screen and step time, because the counts are animated.
 * Expected wording is looked up by localization key, so a changed translation does not break a
 * test.
 */
using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Tests.Core;
using Racer.Platform.Device;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Collection;

/// <summary>The card screen's sections, its grid, the card widget and the copies bar.</summary>
public sealed class CardCollectionScreenTests
{
    [Fact]
    public void A_section_that_grows_while_the_screen_is_open_shows_its_new_cards_in_visible_cells()
    {
        var f = CardScreen.Open();
        // One card: two columns, the rest hidden.
        Assert.Single(f.Screen.cardCollectionList);
        // A column holds one top and one below cell with the same index. With a single card,
        // column 2 is hidden as a whole, while column 0 stays visible and only its lower cell is
        // inactive.
        Assert.False(f.Screen.cardsCollectionTop[2].Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(f.Screen.cardsCollectionBelow[0].GetComponent<CardUI>()!.IsInactive);

        foreach (var card in new[] { CardName.Freeze, CardName.Shrink, CardName.Fire_wall, CardName.Lightning }) CardScreen.Found(f.Records, card);
        // Found changes the records alone; this second Initialize on the open screen makes the
        // lists and cells follow them.
        f.Screen.Initialize();

        Assert.Equal(5, f.Screen.cardCollectionList.Count);
        // CellOf considers only cells active in the hierarchy, so a card left in a hidden column
        // makes it throw before the assertion is reached.
        foreach (var card in f.Screen.cardCollectionList) Assert.True(f.CellOf(card.name).GameObject.ActiveInHierarchy);
        // Five cards fill columns 0 and 1 and the top of column 2, so column 3 stays hidden and
        // the lower cell of column 2 is inactive.
        Assert.True(f.Screen.cardsCollectionTop[2].Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(f.Screen.cardsCollectionTop[3].Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(f.Screen.cardsCollectionBelow[2].GetComponent<CardUI>()!.IsInactive);
        Assert.True(f.Screen.cardCollectionFilter!.ActiveSelf);

        var sortLabel = f.Screen.cardCollectionFilter.GetComponentInChildren<Text>()!;
        Assert.Equal(LocalizationManager.Instance.getText("CARD_SORT_BY_RARITY"), sortLabel.Value);
        CardScreen.Press(f.Screen.cardCollectionFilter);
        Assert.Equal(CardSortMode.BY_POWER_COST, f.Screen.cardSortMode);
        Assert.Equal(LocalizationManager.Instance.getText("CARD_SORT_BY_POWER_COST"), sortLabel.Value);
        // Only the costs are compared, so cards of equal cost may stand in any order.
        Assert.Equal([.. f.Screen.cardCollectionList.OrderBy(static c => c.powerCost).Select(static c => c.powerCost)], f.Screen.cardCollectionList.Select(static c => c.powerCost));
    }

    [Fact]
    public void The_sections_follow_the_records_and_a_card_to_be_found_says_how_to_get_it()
    {
        var f = CardScreen.Open();
        Assert.Equal(7, f.Screen.battleDeckList.Count);
        // Seven cards fill slots 0 to 6, which leaves slot 7, the eighth, without one.
        Assert.True(f.Cell(7).GetComponent<CardUI>()!.IsInactive);
        Assert.False(f.Screen.heroCardsParent!.ActiveSelf);
        Assert.False(f.Screen.cardCollectionFilter!.ActiveSelf);
        // The 8 are the 7 cards of the deck plus the 1 in the collection; the 17 still to be found
        // make up the 25.
        Assert.Equal("8/25", f.Screen.cardCollectionCount!.Value);
        Assert.Equal(17, f.Screen.cardsNotFoundList.Count);
        Assert.Equal([.. f.Screen.cardsNotFoundList.OrderBy(static c => c.league).Select(static c => c.league)], f.Screen.cardsNotFoundList.Select(static c => c.league));

        // The cells to be found are split over two lists, and some may hold no card, hence the
        // null-tolerant look at Card below.
        var cells = f.Screen.cardsToBeFoundsTop.Concat(f.Screen.cardsToBeFoundsBelow).Select(static c => c.GetComponent<CardMenu>()!).ToList();
        var freeze = cells.First(m => m.GetComponent<CardUI>()!.Card?.name == CardName.Freeze);
        var hero = cells.First(m => m.GetComponent<CardUI>()!.Card?.isHeroCard == true);
        // A league card's hint is a format string filled with the localized league name; the hero
        // card's hint is a fixed text about the campaign.
        Assert.Equal(string.Format(GameCulture.EnUs, LocalizationManager.Instance.getText("CARD_NOT_FOUND_LEAGUE"), LocalizationManager.Instance.getText("LEAGUE_1")), freeze.unlockText!.Value);
        Assert.Equal(LocalizationManager.Instance.getText("CARD_NOT_FOUND_CAMPAIGN"), hero.unlockText!.Value);
        CardScreen.Press(freeze.GameObject);
        Assert.True(freeze.cardNotFoundPhylactere!.ActiveSelf);
        CardScreen.Press(hero.GameObject);
        // Only one hint is open at a time: pressing the hero card closes the one on Freeze.
        Assert.False(freeze.cardNotFoundPhylactere.ActiveSelf);
        Assert.True(hero.cardNotFoundPhylactere!.ActiveSelf);

        CardScreen.Press(f.Screen.backButtonTopBar);
        // MainMenuLoaded is set by the scene builder that Open registers for the main menu, so
        // frames must run before it can turn true.
        f.Frames(3);
        Assert.True(f.MainMenuLoaded);
    }

    [Fact]
    public void Selecting_a_card_shows_its_buttons_clears_the_previous_selection_and_its_new_flag()
    {
        var f = CardScreen.Open(r =>
        {
            CardScreen.Found(r, CardName.Freeze, copies: 2);
            // Raging_Bull is the card a new player already holds outside the deck, so it has a
            // collection cell without being given here.
            r.playerDeck.getCardByName(CardName.Raging_Bull)!.isNew = true;
        });
        var freeze = f.CellOf(CardName.Freeze);
        var bull = f.CellOf(CardName.Raging_Bull);
        Assert.True(bull.m_newLabel!.ActiveSelf);
        CardScreen.Press(freeze.GameObject);
        var freezeMenu = freeze.GetComponent<CardMenu>()!;
        Assert.True(freezeMenu.upgradeButtonCollection!.ActiveSelf);
        Assert.Equal("50 <sprite=0>", freezeMenu.upgradeButtonCollectionCost!.Value);
        Assert.True(freezeMenu.equipButtonCollection!.ActiveSelf);
        Assert.True(freeze._cardSelected!.ActiveSelf);

        CardScreen.Press(bull.GameObject);
        Assert.False(freezeMenu.upgradeButtonCollection.ActiveSelf);
        Assert.False(freeze._cardSelected.ActiveSelf);
        Assert.True(bull.GetComponent<CardMenu>()!.infosButtonCollection!.ActiveSelf);
        Assert.False(bull.m_newLabel.ActiveSelf);
        // The flag must go from the record too, not just from the label on the cell.
        Assert.False(f.Deck.getCardByName(CardName.Raging_Bull)!.isNew);
    }

    /// <summary>
    /// The share is copies divided by the copies the next level takes: 1 of 2 gives 0.5, 3 of 10
    /// gives 0.3. At the maximum level, 11 for Stasis and 5 for Cloak, the bar is full and has no
    /// text whatever the copies, even with 0.
    /// </summary>
    [Theory]
    [InlineData(CardName.Stasis, 1, 1, ConfigureCardProgressBar.CardState.IN_PROGRESS, "1/2", 0.5f)]
    [InlineData(CardName.Stasis, 1, 2, ConfigureCardProgressBar.CardState.UPGRADABLE, "2/2", 1f)]
    [InlineData(CardName.Stasis, 3, 3, ConfigureCardProgressBar.CardState.IN_PROGRESS, "3/10", 0.3f)]
    [InlineData(CardName.Stasis, 11, 7, ConfigureCardProgressBar.CardState.MAX_LEVEL, null, 1f)]
    [InlineData(CardName.Cloak, 5, 0, ConfigureCardProgressBar.CardState.MAX_LEVEL, null, 1f)]
    public void The_copies_bar_shows_progress_the_upgradable_look_or_the_maximum(CardName card, int level, int copies, ConfigureCardProgressBar.CardState state, string? text, float share)
    {
        var f = CardScreen.Open();
        var bar = CardWidgetFactory.Bar(f.Screen.Transform, Vector2.Zero, new Vector2(200, 30), 1f);
        // This entry is built apart from the player's deck, so any level and count can be tried
        // without touching the records.
        var entry = new PlayerDeck.PlayerCardData(card, level) { quantity = copies };
        bar.ConfigureProgressBar(entry, CardManager.Instance!.getCardByName(card)!);
        Assert.Equal(state, bar.State);
        Assert.Equal(share, bar.FillShare, 3);
        Assert.Equal(text != null, bar.progressBarText!.GameObject.ActiveSelf);
        if (text != null) Assert.Equal(text, bar.progressBarText.Value);
        Assert.Equal(state == ConfigureCardProgressBar.CardState.MAX_LEVEL, bar.progressBarMaxLevel!.ActiveSelf);
    }

    [Fact]
    public void After_an_upgrade_the_bar_empties_against_the_level_reached_then_fills_against_the_next()
    {
        var f = CardScreen.Open();
        var bar = CardWidgetFactory.Bar(f.Screen.Transform, Vector2.Zero, new Vector2(200, 30), 1f);
        var stasis = CardManager.Instance!.getCardByName(CardName.Stasis)!;
        // Level 2 reached with 5 copies: 2 spent, 3 left against the 4 of level 3 (5 would have been enough).
        var entry = new PlayerDeck.PlayerCardData(CardName.Stasis, 2) { quantity = 3 };
        // The entry already holds the new level and the remaining copies; the last two arguments
        // are the counts the animation runs from and to.
        bar.UpdateCardProgressBar(entry, stasis, 5, 3);
        Assert.Equal(ConfigureCardProgressBar.CardState.UPGRADABLE, bar.State);
        var shares = new List<float>();
        // Thirty frames of 1/30 second sample the first second of the animation, one share per
        // frame.
        for (var i = 0; i < 30; i++)
        {
            f.Frames();
            shares.Add(bar.FillShare);
        }
        Assert.Equal(1f, shares[0], 3);
        // This comparison has no tolerance, so one sampled frame must show the bar exactly empty
        // between its two stages.
        Assert.Contains(0f, shares);
        f.Seconds(1.2);
        Assert.Equal(ConfigureCardProgressBar.CardState.IN_PROGRESS, bar.State);
        Assert.Equal(0.75f, bar.FillShare, 3);
        Assert.Equal("3/4", bar.progressBarText!.Value);

        // Short of the new need, it counts down in one stage.
        entry.quantity = 1;
        bar.UpdateCardProgressBar(entry, stasis, 3, 1);
        Assert.Equal(ConfigureCardProgressBar.CardState.IN_PROGRESS, bar.State);
        f.Seconds(1.2);
        // One copy of the 4 that level 3 takes is 0.25.
        Assert.Equal(0.25f, bar.FillShare, 3);
    }

    [Fact]
    public void A_stored_level_above_the_maximum_is_drawn_at_the_maximum_and_saved()
    {
        var f = CardScreen.Open(r =>
        {
            CardScreen.Found(r, CardName.Decoy);
            // Open saves the deck after this callback, so the screen meets 8 as a stored level,
            // one above the maximum of 7.
            r.playerDeck.getCardByName(CardName.Decoy)!.level = 8;
        });
        f.CellOf(CardName.Decoy);
        var entry = f.Deck.getCardByName(CardName.Decoy)!;
        Assert.Equal(7, entry.level);
        // Reading through a restarted store shows that the lowered level was written and not just
        // held in memory; spaces are stripped so that JSON formatting does not matter.
        Assert.Contains("\"level\":7", f.Store.Restart().Stored(PlayerStatsManager.PLAYER_DECK_KEY)!.Replace(" ", ""), StringComparison.Ordinal);
    }

    [Fact]
    public void A_reward_card_shows_its_amount_name_rarity_and_counts_its_copies_up()
    {
        var f = CardScreen.Open();
        var cell = CardWidgetFactory.Cell(f.Screen.Transform, "Reward", Vector2.Zero, CardWidgetFactory.CellSize, withButtons: false);
        var widgets = cell.GameObject.AddComponent<CardRewardUI>();
        widgets.card = cell;
        widgets.amountText = UiFactory.Text(cell.Transform, "Amount", "", Vector2.Zero, new Vector2(100, 40));
        widgets.titleText = UiFactory.Text(cell.Transform, "Title", "", Vector2.Zero, new Vector2(100, 40));
        widgets.rarityText = UiFactory.Text(cell.Transform, "Rarity Text", "", Vector2.Zero, new Vector2(100, 40));
        widgets.rarityBackground = UiFactory.Image(cell.Transform, "Rarity", Vector2.Zero, new Vector2(10, 10), Racer.Platform.Rendering.Color.White);
        var entry = f.Deck.getCardByName(CardName.Stasis)!;
        // The record gets its copies before the routine starts; the routine is then left to fill
        // and animate the widgets.
        f.Deck.changeCardQuantity(entry, 3);
        f.Screen.StartRoutine(CardManager.Instance!.AddCards(CardName.Stasis, 3, widgets));
        f.Seconds(2);

        Assert.Equal("x3", widgets.AmountText!.Value);
        Assert.Equal(LocalizationManager.Instance.getText("CARD_NAME_STASIS"), widgets.Title!.Value);
        Assert.Equal(LocalizationManager.Instance.getText("CARD_RARITY_COMMON"), widgets.RarityText!.Value);
        // The background was created white, so the alpha of 0.7 shows that the routine has
        // coloured it.
        Assert.Equal(0.7f, widgets.RarityBackground!.Color.A, 3);
        Assert.Equal(CardName.Stasis, cell.Card!.name);
        Assert.Equal(ConfigureCardProgressBar.CardState.UPGRADABLE, cell.ProgressBar!.State);
        // The text keeps the real count when it passes the need: 4 copies against the 2 that level
        // 2 takes.
        Assert.Equal("4/2", cell.ProgressBar.progressBarText!.Value);
    }
}
