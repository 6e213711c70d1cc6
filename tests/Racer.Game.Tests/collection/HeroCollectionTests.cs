/*
 * Drives the hero collection screen and its popup by clicks and direct calls, then restarts the
 * game and reads the records again to learn what was really saved. Open starts the game, gives the
 * first hero cards, lets the test adjust the records and only then builds the scene, so the screen
 * starts from the prepared state. After a restart the tests look only at Records, never at screen
 * objects they found earlier.
 */
using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Platform.Device;
using Racer.Platform.Objects;
using static Racer.Game.Tests.Collection.CollectionScreens;

namespace Racer.Game.Tests.Collection;

/// <summary>The hero collection and its detail popup, through the real records and a restart.</summary>
public sealed class HeroCollectionTests
{
    /// <summary>
    /// The callback runs between giving the cards and opening the scene; a change made later might
    /// not show on a screen already built.
    /// </summary>
    private static CollectionScreens Open(Action<CollectionScreens>? before = null)
    {
        var s = Start();
        GiveFirstHeroCards();
        before?.Invoke(s);
        s.Open(HeroCollectionScene.Index, HeroCollectionScene.Build);
        return s;
    }

    /// <summary>
    /// A cell knows its hero only by an index into the player's hero list. Single throws if no cell
    /// or more than one matches.
    /// </summary>
    private static HeroUIDetails Cell(HeroName hero) =>
        EngineObject.FindObjectsOfType<HeroUIDetails>().Single(c => Records.playerHeroes!.playerHeroDataList[c.index].heroName == hero);

    /// <summary>The main menu's hero badge.</summary>
    private static HeroSelectionIndicator Badge()
    {
        var badge = new GameObject("Hero Badge");
        // Kept inactive while it is put together, so the indicator has its content object before
        // it is first enabled.
        badge.SetActive(false);
        var indicator = badge.AddComponent<HeroSelectionIndicator>();
        indicator.indicatorContent = new GameObject("Count");
        badge.SetActive(true);
        return indicator;
    }

    /// <summary>
    /// A card the player lacks gives null, which is not true, so it counts as not being in the
    /// decks.
    /// </summary>
    private static bool InAllDecks(CardName card) => Records.playerDeck!.getCardByName(card)?.memberOfTheseBattleDecks.All(static m => m) == true;

    /// <summary>
    /// The mirror case: a missing card is in no deck, so null becomes true. A card in some decks
    /// but not all fails both checks.
    /// </summary>
    private static bool InNoDeck(CardName card) => Records.playerDeck!.getCardByName(card)?.memberOfTheseBattleDecks.All(static m => !m) ?? true;

    [Fact]
    public void Choosing_a_hero_swaps_the_hero_cards_of_every_deck_and_both_survive_a_restart()
    {
        // Marked new before the scene opens, which is what makes the badge show its count at
        // first.
        var s = Open(_ => Records.playerHeroes!.getPlayerHeroDataByName(HeroName.SOPHIA)!.isNew = true);
        var badge = Badge();
        Assert.True(badge.indicatorContent!.ActiveSelf);
        var calum = Cell(HeroName.CALUM);
        // The hero already selected has no click listener, so choosing it again does nothing.
        Assert.Equal(0, calum._heroButton!.OnClick.ListenerCount);
        Assert.True(calum._heroSelected!.ActiveSelf);
        Assert.False(calum._heroUnlocked!.ActiveSelf);

        s.Click(Cell(HeroName.SOPHIA)._heroButton!.GameObject);

        Assert.True(Cell(HeroName.SOPHIA)._heroSelected!.ActiveSelf);
        Assert.True(calum._heroUnlocked!.ActiveSelf);
        Assert.Equal("SOPHIA", Find<HeroCollectionManager>()._heroSelectedName!.Value);
        // Switching the component off and on makes it count the new heroes again; the click has
        // cleared SOPHIA's mark, so the content hides.
        badge.Enabled = false;
        badge.Enabled = true;
        Assert.False(badge.indicatorContent.ActiveSelf);
        s.Restart();
        Assert.Equal(HeroName.SOPHIA, Records.playerProfile!.selectedHeroName);
        // Quantum_Rift is the card that came in with SOPHIA, and Shockwave the one that left with
        // CALUM.
        Assert.True(InAllDecks(CardName.Quantum_Rift));
        Assert.True(InNoDeck(CardName.Shockwave));
        Assert.Equal([HeroName.SOPHIA], Records.playerHeroes!.playerHeroDataList.Where(h => h.isSelected).Select(h => h.heroName));
        Assert.False(Records.playerHeroes.getPlayerHeroDataByName(HeroName.SOPHIA)!.isNew);
        Assert.Equal(0, Records.playerHeroes.getNumberofNewHeroes());
    }

    [Theory]
    [InlineData(HeroName.SOPHIA, "the hero card is missing")]
    [InlineData(HeroName.JOSHUA, "the hero is locked")]
    public void A_choice_the_records_cannot_carry_changes_nothing_before_or_after_a_restart(HeroName hero, string why)
    {
        // Removes the card SOPHIA would bring. JOSHUA is refused for being locked, whatever the
        // deck holds.
        var s = Open(_ => Records.playerDeck!.playerCardDataList.RemoveAll(c => c.name == CardName.Quantum_Rift));
        Records.playerDeck!.serializePlayerDeck(true);
        // Taken after the changed deck was written, so any later difference comes from the refused
        // choice alone.
        var stored = new[] { "playerDeck", "playerProfile", "playerHeroes" }.Select(s.Store.Stored).ToList();
        var flushes = s.Store.Flushes.Count;

        var entry = Records.playerHeroes!.getPlayerHeroDataByName(hero)!;
        var screen = Find<HeroCollectionManager>();
        // Calls the handler directly because a locked cell has no listener to click. The reason
        // text serves as the assertion's message.
        Assert.False(screen.OnClickHero(entry, Cell(hero).index), why);
        Assert.Equal(hero == HeroName.SOPHIA ? LocalizationManager.Instance.getText("MENU_HEROES_CARD_MISSING") : "", screen._choiceRefusedText!.Value);

        // Comparing the number of flushes as well catches a write that happens to store the same
        // text.
        Assert.Equal(flushes, s.Store.Flushes.Count);
        Assert.Equal(stored, new[] { "playerDeck", "playerProfile", "playerHeroes" }.Select(s.Store.Stored).ToList());
        s.Restart();
        Assert.Equal(HeroName.CALUM, Records.playerProfile!.selectedHeroName);
        Assert.True(InAllDecks(CardName.Shockwave));
    }

    [Fact]
    public void A_locked_hero_offers_no_choice_and_its_name_shows_the_one_bubble()
    {
        var s = Open();
        var joshua = Cell(HeroName.JOSHUA);
        var gin = Cell(HeroName.GIN);
        Assert.True(joshua._heroLocked!.ActiveSelf);
        Assert.Equal(0, joshua._heroButton!.OnClick.ListenerCount);
        // Both bubbles are asked for in turn; opening GIN's must close JOSHUA's, giving the pair
        // false, true.
        s.Click(joshua._heroLockedNameButton!.GameObject);
        s.Click(gin._heroLockedNameButton!.GameObject);
        Assert.Equal((false, true), (joshua._heroLockedBubble!.ActiveSelf, gin._heroLockedBubble!.ActiveSelf));
    }

    private static HeroDetailPopup OpenPopup(CollectionScreens s)
    {
        s.Click(EngineObject.FindObjectsOfType<Racer.Platform.Ui.Button>().Single(b => b.Name == "Details").GameObject);
        return Find<HeroDetailPopup>();
    }

    /// <summary>
    /// The second skin costs 300 gems: a balance of 300 falls to 0, while 299 is refused and left
    /// whole. Skin 0 is already owned, so there is nothing to buy and 1000 stays 1000.
    /// </summary>
    [Theory]
    [InlineData(300, 1, true, 0)]
    [InlineData(299, 1, false, 299)]
    [InlineData(1000, 0, false, 1000)]
    public void Buying_a_skin_takes_the_gems_first_and_unlocks_only_what_was_paid(int gems, int skin, bool bought, int gemsAfter)
    {
        var s = Open(_ => Records.playerInventory!.setGemBalance(gems, true));
        var popup = OpenPopup(s);
        // The popup opens on skin 0, so one step right reaches skin 1.
        if (skin == 1) popup.OnClickRightSkin();
        Assert.Equal(bought, popup.OnClickPurchaseSkin());

        // The notice appears only when the gems fall short, not when the skin is already owned.
        Assert.Equal(!bought && skin == 1, popup.notEnoughCurrency!.IsShown);
        Assert.Equal(bought, popup.skinSelectButton!.ActiveSelf);
        s.Restart();
        var calum = Records.playerHeroes!.getPlayerHeroDataByName(HeroName.CALUM)!;
        Assert.Equal(gemsAfter, Records.playerInventory!.currentGems);
        Assert.Equal(bought || skin == 0, !calum.skinList[skin].isLocked);
        // Buying does not equip: the selected skin is still the first.
        Assert.Equal(0, Records.playerHeroes.getIndexOfCurrentlySelectedSkin(HeroName.CALUM));
    }

    [Fact]
    public void The_hero_card_opens_its_details_and_back_returns_to_the_popup_even_after_an_upgrade()
    {
        var s = Open(_ =>
        {
            // Plenty of copies and coins, so the upgrade further down cannot be refused for lack
            // of either.
            Records.playerDeck!.getCardByName(CardName.Shockwave)!.quantity = 500;
            Records.playerDeck.serializePlayerDeck(true);
            Records.playerInventory!.setCoinBalance(1_000_000, true);
        });
        var popup = OpenPopup(s);
        Assert.Equal(CardName.Shockwave, popup.cardUI!.Card?.name);
        Assert.Equal(string.Format(GameCulture.EnUs, CardUI.Text("CARD_LEVEL"), 1), popup.cardUI._levelValue!.Value);

        s.Click(popup.cardUI.GameObject);
        var details = popup.cardDetails!;
        Assert.True(details.GameObject.ActiveSelf);
        // The details open from the popup without a way to use the card, as the hero's own card
        // follows the hero choice.
        Assert.False(details.useButton!.Interactable);
        s.Click(details.upgradeButton!.GameObject);
        s.Click(details.buttonBack!);

        Assert.False(details.GameObject.ActiveSelf);
        Assert.True(popup.GameObject.ActiveSelf);
        // The same popup must show level 2 on return, without being reopened.
        Assert.Equal(string.Format(GameCulture.EnUs, CardUI.Text("CARD_LEVEL"), 2), popup.cardUI._levelValue.Value);
        s.Restart();
        Assert.Equal(2, Records.playerDeck!.getCardByName(CardName.Shockwave)!.level);
    }

    [Fact]
    public void A_bought_skin_once_selected_is_worn_by_the_menu_hero_the_next_time_it_shows()
    {
        var s = Open(_ => Records.playerInventory!.setGemBalance(500, true));
        // Found before the popup opens, because the popup hides this object while it is up.
        var menuHero = Find<GetLastHeroPlayed>();
        var before = menuHero.hero;
        var popup = OpenPopup(s);
        Assert.False(menuHero.GameObject.ActiveSelf);
        popup.OnClickRightSkin();
        Assert.True(popup.OnClickPurchaseSkin());
        s.Click(popup.skinSelectButton);
        Assert.True(popup.skinEquippedButton!.ActiveSelf);
        s.Click(EngineObject.FindObjectsOfType<Racer.Platform.Ui.Button>().Single(b => b.Name == "Close").GameObject);
        // Gives the closing popup and the menu hero time to update before they are checked.
        s.Frames(2);

        Assert.True(menuHero.GameObject.ActiveSelf);
        // A new model must have been made; the old one still wears the former skin.
        Assert.NotSame(before, menuHero.hero);
        Assert.Contains("Highlander", menuHero.hero!.Name, StringComparison.Ordinal);
        Assert.Null(popup.hero);
        s.Restart();
        Assert.Equal(1, Records.playerHeroes!.getIndexOfCurrentlySelectedSkin(HeroName.CALUM));
    }

    [Fact]
    public void The_popup_opens_on_the_equipped_voice_line_and_equipping_another_saves_it()
    {
        // Unlocking 103 before opening is what puts the 1 in the notification checked below.
        var s = Open(_ => Records.playerVoiceLines!.unlockVoiceLineAndSave(103));
        var popup = OpenPopup(s);
        Assert.Equal(101, popup.playerVoiceOverList[0].uniqueId);
        Assert.True(popup.voiceEquippedButton!.ActiveSelf);
        Assert.Equal("1", popup.voiceLineSectionLeftMenuLabelNotificationText!.Value);

        popup.OnClickToggle();
        // One step right of 101 lands on 103, so the list does not simply follow the numbers.
        popup.OnClickRightVoice();
        Assert.Equal(103, popup.playerVoiceOverList[popup.voiceLineIndex].uniqueId);
        Assert.True(popup.voiceLineNewLabel!.ActiveSelf);
        // Selecting the line both equips it and clears its notification.
        s.Click(popup.voiceLineSelectButton);
        Assert.False(popup.voiceLineSectionLeftMenuLabelNotification!.ActiveSelf);
        // Moves on to a line that was never unlocked. Only looking at it must not change the
        // equipped line, which is still 103 after the restart.
        popup.OnClickRightVoice();
        Assert.True(popup.voiceLineLockedButton!.ActiveSelf);
        s.Restart();
        Assert.Equal(103, Records.playerVoiceLines!.getEquippedVoiceLineIdForHero(HeroName.CALUM));
    }
}
