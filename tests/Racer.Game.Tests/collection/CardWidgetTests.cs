/*
 * Checks the card widgets by configuring them from the card catalogue and reading back sprites,
 * texts and active flags. CardScreen.Open supplies a running card screen, and each test hangs its
 * own probe widget on that screen's transform, so the screen's own cards are not touched. Cells
 * come from CardWidgetFactory, while the detail widget is wired by hand in DetailWidget. The tests
 * of timed effects configure the widget first, then move engine time on with Seconds or Frames
 * before they assert.
 */
using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Platform.Objects;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Collection;

/// <summary>The card widgets: frames by rarity and tap state, hero marks, the older detail widget and its tap animation.</summary>
public sealed class CardWidgetTests
{
    /// <summary>
    /// Reads the catalogue through CardManager.Instance, so a test must call CardScreen.Open first.
    /// The card it returns is the shared definition; copies held and level live in a separate
    /// PlayerCardData.
    /// </summary>
    private static CardsData.CardData Card(CardName name) => CardManager.Instance!.getCardByName(name)!;

    [Fact]
    public void A_legendary_card_takes_the_legendary_frame_of_a_tappable_or_a_fixed_widget()
    {
        var f = CardScreen.Open();
        var widget = CardWidgetFactory.Cell(f.Screen.Transform, "Probe", Vector2.Zero, CardWidgetFactory.CellSize, withButtons: false);
        // No player entry is passed, only the catalogue card. With no copies or level to show, the
        // level mark and the progress bar are expected to be hidden.
        widget.ConfigureCard(Card(CardName.Cloak), null);
        Assert.True(widget._stackInteractive!.ActiveSelf);
        Assert.Same(widget._stackInteractiveLegendary, widget._stackInteractive.GetComponent<Image>()!.Sprite);
        Assert.False(widget._level!.ActiveSelf);
        Assert.False(widget.m_progressBar!.ActiveSelf);

        // The same widget is configured a second time with its button off. This checks the choice
        // of the fixed stack and also that the interactive stack from the first pass is switched
        // off, not left showing beside it.
        widget.Button!.Interactable = false;
        widget.ConfigureCard(Card(CardName.Cloak), null);
        Assert.False(widget._stackInteractive.ActiveSelf);
        Assert.Same(widget._stackLegendary, widget._stack!.GetComponent<Image>()!.Sprite);
    }

    [Theory]
    [InlineData(CardName.Quantum_Rift, "Quantum_Rift")]
    [InlineData(CardName.Trip_Mine, "Trip_Mine")]
    [InlineData(CardName.Armor, "Armor")]
    public void The_name_strip_shows_the_cards_own_name_as_the_catalogue_writes_it(CardName card, string shown)
    {
        var f = CardScreen.Open();
        var widget = CardWidgetFactory.Cell(f.Screen.Transform, "Probe", Vector2.Zero, CardWidgetFactory.CellSize, withButtons: false);
        // Configures with the catalogue card alone, so the strip has to come from the card
        // definition. The expected text keeps the underscore, as in "Trip_Mine", so a widget that
        // prettified names would fail here.
        widget.ConfigureCard(Card(card), null);
        Assert.Equal(shown, widget._cardNameText!.Value);
    }

    [Fact]
    public void A_hero_card_shows_its_hero_never_the_new_label_and_the_selected_heros_card_its_glow()
    {
        var f = CardScreen.Open(r => CardScreen.WithHeroCard(r));
        var widget = CardWidgetFactory.Cell(f.Screen.Transform, "Probe", Vector2.Zero, CardWidgetFactory.CellSize, withButtons: false);
        var entry = f.Deck.getCardByName(CardName.Shockwave)!;
        // The entry is marked new on purpose: the new label would otherwise have a reason to show,
        // so its hidden state below proves that the hero label wins over it.
        entry.isNew = true;
        widget.ConfigureCard(Card(CardName.Shockwave), entry);
        Assert.Equal((true, "CALUM", false), (widget.m_heroLabel!.ActiveSelf, widget._heroNameText!.Value, widget.m_newLabel!.ActiveSelf));
        // The three flags are compared as one tuple, so a failure prints all of them together. For
        // the selected hero's card the plain background is off while the other two are on.
        Assert.Equal((false, true, true), (widget._background!.ActiveSelf, widget._inactifBackground!.ActiveSelf, widget._heroBackgroundContent!.ActiveSelf));
        Assert.NotNull(widget.m_cardVisual!.Sprite);
        // Sentry is another hero's card, so a picture equal to its icon would mean the widget had
        // drawn the wrong hero.
        Assert.NotSame(CardFaceArt.Icon(CardName.Sentry), widget.m_cardVisual.Sprite);
    }

    /// <summary>
    /// Wires by hand the fields that these tests make CardUIDetails use. The Button goes on the
    /// same object before CardUIDetails is added, and the fill image is set to Filled because
    /// FillAmount only affects drawing in that mode. A test that reaches another field of the
    /// widget has to assign it here first.
    /// </summary>
    private static CardUIDetails DetailWidget(Transform parent)
    {
        var root = UiFactory.Image(parent, "Detail", Vector2.Zero, new Vector2(200, 260), Racer.Platform.Rendering.Color.White);
        root.GameObject.AddComponent<Button>();
        var d = root.GameObject.AddComponent<CardUIDetails>();
        d.cardImage = UiFactory.Image(root.Transform, "Image", Vector2.Zero, new Vector2(100, 100), Racer.Platform.Rendering.Color.White);
        d.levelText = UiFactory.Text(root.Transform, "Level", "", Vector2.Zero, new Vector2(100, 40));
        d.progressBarText = UiFactory.Text(root.Transform, "Bar Text", "", Vector2.Zero, new Vector2(100, 40));
        d.progressBarFill = UiFactory.Image(root.Transform, "Fill", Vector2.Zero, new Vector2(100, 20), Racer.Platform.Rendering.Color.White);
        d.progressBarFill.Type = ImageType.Filled;
        d.cardUpgradableArrows = UiFactory.Rect(root.Transform, "Arrows", Vector2.Zero, new Vector2(10, 10)).GameObject;
        return d;
    }

    /// <summary>
    /// At level 2 the next level needs 4 copies. Holding 3 gives a fill of 3 / 4 = 0.75 and no
    /// arrows; holding 4 gives 1 and shows the arrows. The colour of the needed number changes with
    /// the same condition.
    /// </summary>
    [Theory]
    [InlineData(3, "3/<color=#00FFC0>4</color>", 0.75f, false)]
    [InlineData(4, "3/<color=#D800FF>4</color>", 1f, true)]
    public void The_detail_widget_writes_the_copies_in_the_colour_of_their_state(int copies, string text, float fill, bool arrows)
    {
        var f = CardScreen.Open();
        var d = DetailWidget(f.Screen.Transform);
        var entry = new PlayerDeck.PlayerCardData(CardName.Stasis, 2) { quantity = copies };
        d.configureCardFull(entry, Card(CardName.Stasis));
        // Both rows write the text with a leading "3/", which is swapped here for the copies held.
        // With 4 copies "3/" becomes "4/", and the colour tag after it stays as written.
        Assert.Equal(text.Replace("3/", copies + "/", StringComparison.Ordinal), d.progressBarText!.Value);
        Assert.Equal(fill, d.progressBarFill!.FillAmount, 3);
        Assert.Equal(arrows, d.cardUpgradableArrows!.ActiveSelf);
        Assert.True(d.CanBeClicked);
        Assert.Equal(LocalizationManager.Instance.getText("LEAGUE"), CardUIDetails.LeagueTranslation);
    }

    [Fact]
    public void The_upgrade_animation_counts_the_spent_copies_away_then_steps_the_level_and_refills()
    {
        var f = CardScreen.Open();
        var d = DetailWidget(f.Screen.Transform);
        // Level 2 just reached, 1 copy left of the 3 held; level 3 needs 4.
        var entry = new PlayerDeck.PlayerCardData(CardName.Stasis, 2) { quantity = 1 };
        // The entry already holds the state after the upgrade, yet the widget must start from the
        // state before it: level 1 with the arrows still showing.
        d.configureCardUpgrade(entry, Card(CardName.Stasis));
        Assert.Equal("1", d.levelText!.Value);
        Assert.True(d.cardUpgradableArrows!.ActiveSelf);
        // Time is advanced past the level step but not to the end of the refill. At 2.2 s the
        // level and the text are already new; the fill is read only after 1.7 s more, at 3.9 s,
        // when it rests at 1 / 4 = 0.25.
        f.Seconds(2.2);
        Assert.Equal("2", d.levelText.Value);
        Assert.False(d.cardUpgradableArrows.ActiveSelf);
        Assert.Equal("1" + string.Format(LocalizationManager.Instance.getText("CARD_AFTER_UPDGRADE"), 4), d.progressBarText!.Value);
        f.Seconds(1.7);
        Assert.Equal(0.25f, d.progressBarFill!.FillAmount, 3);
    }

    [Fact]
    public void A_tap_flashes_a_clickable_card_once_and_shakes_one_that_is_not()
    {
        var f = CardScreen.Open();
        var d = DetailWidget(f.Screen.Transform);
        var tap = d.GameObject.AddComponent<CardUIDetailBtnAnimationPlaceholder>();
        tap.Card = d.GetComponent<RectTransform>();
        tap.CardScaleFactor = 1.1f;
        // All callbacks write to one list, so the final comparison checks their order and their
        // number at once.
        var log = new List<string>();
        tap.SuccessPreAnimActions.Add(() => log.Add("success-pre"));
        tap.SuccessPostAnimActions.Add(() => log.Add("success-post"));
        tap.FailurePreAnimActions.Add(() => log.Add("failure-pre"));
        tap.FailurePostAnimActions.Add(() => log.Add("failure-post"));
        tap.menuTutorialEvent = MenuTutorialEvent.CARD_CLICKED;
        d.configureCardBasic(Card(CardName.Stasis));
        // Kept in a variable so that the same delegate can be removed at the end. The event is
        // static and would otherwise go on calling this test's log after the test is over.
        Racer.Game.Ui.ButtonEventHandler.TriggerTutorialEvent told = (e, c) => log.Add($"tutorial {e} {c}");
        CardUIDetailBtnAnimationPlaceholder.triggerTutorialEvent += told;
        f.Frames();

        // Set after configureCardBasic and a frame, so that the test's own value decides the
        // outcome of the tap. The second tap comes two frames into the flash and must add nothing,
        // which is why the log holds one success pair. The 0.3 s waits let each 0.2 s effect
        // finish before the next tap.
        d.CanBeClicked = true;
        tap.Tap();
        f.Frames(2);
        tap.Tap(); // during the 0.2 s flash
        f.Seconds(0.3);
        d.CanBeClicked = false;
        tap.Tap();
        f.Seconds(0.3);

        CardUIDetailBtnAnimationPlaceholder.triggerTutorialEvent -= told;
        // Only a clickable tap tells the tutorial, after its own actions, with the card it shows.
        Assert.Equal(["success-pre", "success-post", "tutorial CARD_CLICKED Stasis", "failure-pre", "failure-post"], log);
        Assert.False(tap.IsInAnim);
    }
}
