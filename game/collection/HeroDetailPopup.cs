/*
 * Shows one hero in detail and lets the player browse, buy and select its skins and listen to and
 * equip its taunts. The hero collection screen calls configureHero, which stores the hero, sorts
 * its voice lines and builds the first model, and the other methods rely on that state. The arrows
 * move skinIndex or voiceLineIndex and redraw without saving; the select and purchase handlers act
 * on whatever these indexes point at, change the player's records and then serialize them. A taunt
 * whose clip has not arrived is remembered and played later from Update. OnClickHide releases the
 * model and its voice sounds and hands the screen back to the collection.
 */
using System.Globalization;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// The hero detail popup: the selected hero as a 3D model with its name, biography and hero card, and
/// two sections, the skins (select one, or buy a locked one with gems) and the taunt voice lines (equip
/// one, listen to any). Every change is saved at once; a skin is unlocked only once its gems are paid.
/// </summary>
public sealed class HeroDetailPopup : Menu
{
    public const string HERO_SELECTED = "HeroSelected";
    public const string SKIN_PURCHASED = "SkinPurchased";

    public Camera? camera;
    public Text? heroName;
    public Text? heroBio;
    public CardUI? cardUI;
    public GameObject? skinSectionLeftMenu;
    public Text? skinNameSelectedText;
    public GameObject? skinSectionVariant;
    public Text? skinNameText;
    public GameObject? leftSkinButton;
    public GameObject? rightSkinButton;
    public GameObject? skinSelectButton;
    public GameObject? skinPurchaseButton;
    public GameObject? skinEquippedButton;
    public Text? skinCost;
    public GameObject? voiceLineSectionLeftMenu;
    public GameObject? voiceLineSectionLeftMenuLabelNotification;
    public Text? voiceLineSectionLeftMenuLabelNotificationText;
    public Text? voiceLineSelectedText;
    public GameObject? voiceLineSectionVariant;
    public Text? voiceLineTextPreviewText;
    public GameObject? voiceLineNewLabel;
    public GameObject? voiceLineNewLabelNotification;
    public Text? voiceLineNewLabelNotificationText;
    public GameObject? voiceLineSelectButton;
    public GameObject? voiceLineLockedButton;
    public GameObject? leftVoiceButton;
    public GameObject? rightVoiceButton;
    public GameObject? voiceEquippedButton;
    public Prefab? barProgressTemplate;
    public Transform? horizontalLayoutBarProgressSkin;
    public Transform? horizontalLayoutBarProgressVoice;
    public Color barProgressColor = new(1f, 1f, 1f, 0.35f);
    public Color barProgressSelectedColor = new(1f, 0.85f, 0.35f);
    /// <summary>
    /// Dot i stands for skin i, and in the list below for voice line i, so MarkDot can be given the
    /// section's index directly.
    /// </summary>
    public readonly List<Image> instantiatedBarProgressSkinList = [];
    public readonly List<Image> instantiatedBarProgressVoiceList = [];
    public Transform? holder3D;
    public HeroCollectionManager? heroCollectionManager;
    public HeroesData.HeroCharacter? heroCharacter;
    public GameObject? hero;
    /// <summary>
    /// The skin on display, which need not be the one the player has selected. It indexes both the
    /// catalogue's skin list and the player's, so the two must keep the same order.
    /// </summary>
    public int skinIndex;
    /// <summary>
    /// A position in playerVoiceOverList, not a line's uniqueId; the record and the clips are
    /// addressed by uniqueId.
    /// </summary>
    public int voiceLineIndex;
    /// <summary>
    /// The hero's lines in display order, sorted once by configureHero. The order then stays put
    /// while the popup is open, so voiceLineIndex keeps pointing at the same line after an equip.
    /// </summary>
    public List<PlayerVoiceLines.VoiceLineData> playerVoiceOverList = [];
    public AudioSource? audioSource;
    /// <summary>The share of the screen's height, from its bottom, the model stands on.</summary>
    public float modelViewportY = 0.3f;

    /// <summary>The store's popup for missing gems.</summary>
    public StoreNotEnoughCurrency? notEnoughCurrency;
    /// <summary>The card details panel the hero card opens.</summary>
    public CardDetails? cardDetails;

    /// <summary>Raised with the hero and the skin's name when a skin is selected.</summary>
    public static event Action<HeroName, string>? analyticsHeroSelected { add => _analyticsHeroSelected.Add(value); remove => _analyticsHeroSelected.Remove(value); }

    private static readonly EngineEvent<Action<HeroName, string>> _analyticsHeroSelected = new();

    public delegate void AnalyticsTransaction(AnalyticsUtilities.AnalyticsTransaction record);

    /// <summary>Raised when a skin is bought.</summary>
    public static event AnalyticsTransaction? analyticsTransaction { add => _analyticsTransaction.Add(value); remove => _analyticsTransaction.Remove(value); }

    private static readonly EngineEvent<AnalyticsTransaction> _analyticsTransaction = new();

    /// <summary>
    /// The uniqueId of the line waiting for its clip, or -1 when none waits. Update treats each
    /// negative value as none, so line ids have to be zero or more.
    /// </summary>
    private int _pendingListenId = -1;

    private static string Text(string key) => LocalizationManager.Instance.getText(key);

    public void configureHero(HeroesData.HeroCharacter character)
    {
        heroCharacter = character;
        var gm = GameManager.Instance;
        // Without a hero record, or with a negative index from it, the popup falls back to skin 0.
        skinIndex = Math.Max(0, gm.playerHeroes?.getIndexOfCurrentlySelectedSkin(character.name) ?? 0);
        // Each section has a collapsed left-menu entry and an open variant, and just one of the
        // two is active. The popup starts with skins open and voice lines collapsed; OnClickToggle
        // flips all four flags, so it depends on this starting arrangement.
        skinSectionLeftMenu?.SetActive(false);
        skinSectionVariant?.SetActive(true);
        voiceLineSectionLeftMenu?.SetActive(true);
        voiceLineSectionVariant?.SetActive(false);
        HideNotEnoughGems();
        cardDetails?.GameObject.SetActive(false);
        var name = character.name.ToString();
        if (heroName != null) heroName.Value = name;
        if (heroBio != null) heroBio.Value = Text("HERO_BIO_" + name);
        if (skinNameSelectedText != null) skinNameSelectedText.Value = Text(SkinKey(skinIndex));
        DrawHeroCard();

        var lines = gm.playerVoiceLines?.getVoiceLinesForHero(character.name) ?? [];
        // False sorts before true, so the equipped line comes first, then new lines, then the rest
        // with unlocked before locked. For example, a locked line A, a new line B and an equipped
        // line C come out as C, B, A. Ties keep the record's order.
        playerVoiceOverList = [.. lines.OrderBy(static v => !v.isEquipped).ThenBy(static v => !v.isNew).ThenBy(static v => v.isLocked)];

        // A single skin or line leaves nothing to step to, so its arrows are hidden. With an empty
        // list the step methods return early.
        var manySkins = character.skinList.Count != 1;
        leftSkinButton?.SetActive(manySkins);
        rightSkinButton?.SetActive(manySkins);
        var manyLines = playerVoiceOverList.Count != 1;
        leftVoiceButton?.SetActive(manyLines);
        rightVoiceButton?.SetActive(manyLines);

        loadHero(character, skinIndex);
        // After the sort, position 0 holds the equipped line if the hero has one, so the section
        // opens on it. The index is set before the dots are built, because Dots highlights the
        // current position.
        voiceLineIndex = 0;
        ConfigureVoiceLine(0);
        Dots(horizontalLayoutBarProgressSkin, instantiatedBarProgressSkinList, character.skinList.Count, skinIndex);
        Dots(horizontalLayoutBarProgressVoice, instantiatedBarProgressVoiceList, playerVoiceOverList.Count, voiceLineIndex);
    }

    /// <summary>
    /// Builds the localization key from hero and skin name, upper-cased independently of the system
    /// language: a skin named Gold gives a key ending in _GOLD. An index outside the catalogue's
    /// list gives an empty key instead of an exception.
    /// </summary>
    private string SkinKey(int index) =>
        heroCharacter == null || index < 0 || index >= heroCharacter.skinList.Count
            ? ""
            : ("HERO_SKIN_" + heroCharacter.name + "_" + heroCharacter.skinList[index].skinName).ToUpperInvariant();

    private void Dots(Transform? row, List<Image> dots, int count, int current)
    {
        // The list is emptied before the early return, so without a row or template it holds no
        // dots from the previous hero and MarkDot has nothing to colour.
        dots.Clear();
        if (row == null || barProgressTemplate == null) return;
        // ToList takes a snapshot of the children, so destroying them cannot disturb the
        // collection being walked.
        foreach (var child in row.Children.ToList()) EngineObject.Destroy(child.GameObject);
        for (var i = 0; i < count; i++)
        {
            var dot = GameObject.Instantiate(barProgressTemplate, row);
            if (dot.GetComponent<Image>() is { } image) dots.Add(image);
        }
        MarkDot(dots, current, true);
    }

    private void MarkDot(List<Image> dots, int index, bool selected)
    {
        // An index without a dot is ignored, which lets callers mark positions even when the row
        // was never built.
        if (index >= 0 && index < dots.Count) dots[index].Color = selected ? barProgressSelectedColor : barProgressColor;
    }

    /// <summary>Shows skin <paramref name="index"/> of the hero on a new model, with the button its state calls for.</summary>
    public void loadHero(HeroesData.HeroCharacter character, int index)
    {
        // The old model goes first, so two models never stand in the holder together. Stepping,
        // selecting and opening the popup all come through here.
        if (hero != null) EngineObject.Destroy(hero);
        hero = null;
        IVoiceOvers.Instance?.LoadVoiceSoundHero(character.name);
        hero = MenuHeroModel.Create(character, index, ModelPoint(0.9f), EulerMath.FromEuler(character.heroDetailRotation));
        if (hero != null && holder3D != null) hero.Transform.SetParent(holder3D, true);
        if (skinNameText != null) skinNameText.Value = Text(SkinKey(index)).ToUpperInvariant();
        // All three buttons are hidden before the state is read, so at most one shows afterwards.
        // When the player's record has no entry for this skin, the method returns with none of
        // them visible.
        skinSelectButton?.SetActive(false);
        skinPurchaseButton?.SetActive(false);
        skinEquippedButton?.SetActive(false);
        var skins = GameManager.Instance.playerHeroes?.getPlayerHeroDataByName(character.name)?.skinList;
        if (skins == null || index < 0 || index >= skins.Count) return;
        if (skins[index].isLocked)
        {
            skinPurchaseButton?.SetActive(true);
            // The lock comes from the player's record but the price from the catalogue, at the
            // same index. The fixed en-US format writes 1500 as 1,500 whatever the system's
            // language, followed by the sprite tag.
            if (skinCost != null) skinCost.Value = character.skinList[index].hardCurrencyCost.ToString("n0", CultureInfo.GetCultureInfo("en-US")) + " <sprite=1>";
        }
        else if (skins[index].isSkinSelected) skinEquippedButton?.SetActive(true);
        else skinSelectButton?.SetActive(true);
    }

    // The point in front of the camera, at the skin button's height of the screen and that far from the camera's depth.
    private Vector3 ModelPoint(float closer)
    {
        // Without a camera the model stands at the world origin. The button below supplies only
        // the horizontal place; the height comes from modelViewportY.
        if (camera == null) return Vector3.Zero;
        var x = 0.5f;
        var y = modelViewportY;
        if (skinSelectButton?.GetComponent<RectTransform>() is { } rt && Screen.Width > 0 && Screen.Height > 0)
        {
            x = rt.WorldPosition.X / Screen.Width;
            // The height is the one it has on a 16:9 screen, in the canvas's units, so a taller window keeps the feet over the carousel.
            if (rt.GetComponentInParent<Canvas>()?.RootCanvas is { } canvas)
                y = 0.5f + (modelViewportY - 0.5f) * canvas.ReferenceResolution.Y * canvas.ScaleFactor / Screen.Height;
        }
        // The third component is the distance from the camera: with the camera at depth -10 and
        // closer at 0.9 it is 9.1. A larger value for closer brings the model nearer, and so makes
        // it look bigger.
        return camera.ViewportToWorldPoint(new Vector3(x, y, MathF.Abs(camera.Transform.Position.Z) - closer));
    }

    public void OnClickToggle()
    {
        foreach (var section in new[] { skinSectionLeftMenu, skinSectionVariant, voiceLineSectionLeftMenu, voiceLineSectionVariant })
            section?.SetActive(!section.ActiveSelf);
        if (hero == null || heroCharacter == null) return;
        // Read after the flip above, so it tells which section has just opened.
        var voice = voiceLineSectionVariant?.ActiveSelf == true;
        var at = ModelPoint(voice ? 2.5f : 0.9f);
        // The voice section shows the model closer, at 2.5 instead of 0.9, and lowers it so that
        // the upper body fills the view. A figure 2 units high has a half height of 1 and drops by
        // 1.15.
        if (voice) at.Y -= 1.15f * RunnerHalfHeight();
        hero.Transform.Position = at;
        hero.Transform.Rotation = EulerMath.FromEuler(heroCharacter.heroDetailRotation);
    }

    private static float RunnerHalfHeight() => Runner.RunnerSettings.Current.figureHeight / 2f;

    public void OnClickRightSkin() => StepSkin(1);

    public void OnClickLeftSkin() => StepSkin(-1);

    private void StepSkin(int step)
    {
        // An empty list has to stop here, since Wrap would divide by zero.
        if (heroCharacter == null || heroCharacter.skinList.Count == 0) return;
        // The old dot is cleared before skinIndex moves; afterwards its position would be lost and
        // two dots would stay highlighted.
        MarkDot(instantiatedBarProgressSkinList, skinIndex, false);
        skinIndex = Wrap(skinIndex + step, heroCharacter.skinList.Count);
        MarkDot(instantiatedBarProgressSkinList, skinIndex, true);
        loadHero(heroCharacter, skinIndex);
    }

    /// <summary>
    /// The remainder of a negative number is negative in C#, hence the added count. With 3 entries,
    /// -1 becomes (-1 + 3) % 3 = 2, and 3 becomes 0, so stepping goes round at both ends.
    /// </summary>
    private static int Wrap(int i, int count) => ((i % count) + count) % count;

    public void OnClickSelectHero()
    {
        var heroes = GameManager.Instance.playerHeroes;
        if (heroCharacter == null || heroes?.getPlayerHeroDataByName(heroCharacter.name)?.skinList is not { } skins) return;
        // Selecting needs an owned skin; a locked one has to go through OnClickPurchaseSkin first.
        if (skinIndex < 0 || skinIndex >= skins.Count || skins[skinIndex].isLocked) return;
        heroes.setIndexOfCurrentlySelectedSkin(heroCharacter.name, skinIndex);
        heroes.serializePlayerHeroes(true);
        hero?.GetComponent<Animator>()?.SetTrigger(HERO_SELECTED);
        // Reloading reads the record again, so the buttons follow the selection just written.
        loadHero(heroCharacter, skinIndex);
        if (skinNameSelectedText != null) skinNameSelectedText.Value = Text(SkinKey(skinIndex));
        _analyticsHeroSelected.Handlers?.Invoke(heroCharacter.name, heroCharacter.skinList[skinIndex].skinName);
    }

    /// <summary>
    /// Buys the skin shown: the gems are taken first, and only once they are the skin is unlocked; both
    /// reach the store in one save. Too few gems (or a skin already owned) changes nothing; too few shows
    /// the missing-gems popup.
    /// </summary>
    public bool OnClickPurchaseSkin()
    {
        var gm = GameManager.Instance;
        if (heroCharacter == null || gm.playerInventory is not { } inventory || gm.playerHeroes is not { } heroes) return false;
        if (heroes.getPlayerHeroDataByName(heroCharacter.name)?.skinList is not { } skins || skinIndex < 0 || skinIndex >= skins.Count) return false;
        // An owned skin ends here, before the price is looked at, so a repeated tap cannot charge
        // twice.
        if (!skins[skinIndex].isLocked) return false;
        var price = heroCharacter.skinList[skinIndex].hardCurrencyCost;
        // Kept to check the deduction below against the actual balance.
        var before = inventory.currentGems;
        // A negative price is refused like a missing balance, as deducting it would add gems. A
        // balance equal to the price is enough.
        if (price < 0 || before < price)
        {
            notEnoughCurrency?.OnClickShowNotEnoughCurrency(false, true, 0);
            IMenuSounds.Instance?.playUISound(UISoundType.NEGATIVE);
            return false;
        }
        // The hold lasts until the method returns, on each path, so the payment and the unlocking
        // are not saved apart from each other.
        using var save = PlayerStatsManager.Instance.holdSaves();
        inventory.deductGems(price);
        // The balance itself proves the payment: 500 gems and a price of 200 must leave exactly
        // 300. With any other result the method leaves before the unlock.
        if (inventory.currentGems != before - price)
        {
            Log.Warn($"The gems for {heroCharacter.name}'s skin {skinIndex} were not taken; the skin stays locked.");
            return false;
        }
        skins[skinIndex].isLocked = false;
        heroes.serializePlayerHeroes(true);
        // The buttons are switched by hand instead of through loadHero, which would replace the
        // model that is about to receive the purchase trigger. The skin is now owned but not yet
        // selected, so the select button shows.
        skinPurchaseButton?.SetActive(false);
        skinEquippedButton?.SetActive(false);
        skinSelectButton?.SetActive(true);
        hero?.GetComponent<Animator>()?.SetTrigger(SKIN_PURCHASED);
        IMenuSounds.Instance?.playUISound(UISoundType.POSITIVE);
        _analyticsTransaction.Handlers?.Invoke(new AnalyticsUtilities.AnalyticsTransaction
        {
            m_currencyType = Core.Currency.hard_currency, m_cost = price, m_transactionType = AnalyticsUtilities.TransactionType.SKIN_PURCHASE,
            m_location = AnalyticsUtilities.ActionLocation.STORE, m_category = AnalyticsUtilities.ItemCategory.SKIN,
            m_heroName = heroCharacter.name, m_itemPurchased = heroCharacter.skinList[skinIndex].skinName, m_quantity = 1,
        });
        return true;
    }

    public void HideNotEnoughGems() => notEnoughCurrency?.HideNotEnoughCurrency();

    /// <summary>The hero's card from the card catalogue, with the player's entry of it when the player owns it.</summary>
    private (CardsData.CardData? Card, PlayerDeck.PlayerCardData? Entry) HeroCard()
    {
        // Yields no card when no hero is set or the catalogue lacks its reserved card, and a card
        // without an entry when the player does not own it. DrawHeroCard has a separate look for
        // each case.
        if (heroCharacter == null || CardManager.Instance?.getCardByName(heroCharacter.reservedCard) is not { } card) return (null, null);
        return (card, GameManager.Instance.playerDeck?.getCardByName(card.name));
    }

    private void DrawHeroCard()
    {
        if (cardUI == null) return;
        var (card, entry) = HeroCard();
        if (card == null) cardUI.ConfigureInactiveCard();
        else if (entry == null) cardUI.ConfigureCardNotFound(card);
        else cardUI.ConfigureCard(card, entry);
    }

    /// <summary>
    /// Fills the card details panel with the hero card; its back button closes the details and shows
    /// this popup again, with the card redrawn. False, and nothing filled, when the player lacks the card.
    /// </summary>
    public bool ConfigureCardDetail()
    {
        var (card, entry) = HeroCard();
        if (cardDetails == null || card == null || entry == null) return false;
        var canUpgrade = ConfigureCardProgressBar.isUpgradable(entry, card);
        var cost = ConfigureCardProgressBar.GetUpgradeCost(entry, card);
        // Set on each opening, so that the panel's way back leads to this popup.
        cardDetails.back = HideCardDetail;
        cardDetails.ConfigureCard(entry, card, true, canUpgrade, cost);
        cardDetails.ConfigureCardProperties(entry, card, canUpgrade);
        return true;
    }

    /// <summary>The hero card's tap: its details over the popup.</summary>
    public void OnClickHeroCard()
    {
        // The null-forgiving mark holds because ConfigureCardDetail returns true only when
        // cardDetails is set.
        if (ConfigureCardDetail()) cardDetails!.GameObject.SetActive(true);
    }

    public void HideCardDetail()
    {
        cardDetails?.GameObject.SetActive(false);
        // Redrawn from the player's current entry, so a change made to the card in the details
        // shows here too.
        DrawHeroCard();
        GameObject.SetActive(true);
    }

    public void ConfigureVoiceLine(int index)
    {
        // Everything that depends on the line is hidden first, and the code below turns on what
        // applies. An index outside the list therefore leaves no button or badge showing.
        voiceLineNewLabel?.SetActive(false);
        voiceLineSectionLeftMenuLabelNotification?.SetActive(false);
        voiceLineNewLabelNotification?.SetActive(false);
        voiceLineSelectButton?.SetActive(false);
        voiceLineLockedButton?.SetActive(false);
        voiceEquippedButton?.SetActive(false);
        if (heroCharacter == null || index < 0 || index >= playerVoiceOverList.Count) return;
        var line = playerVoiceOverList[index];
        var text = Text("VO_TAUNT_" + heroCharacter.name + "_" + line.uniqueId.ToString(CultureInfo.InvariantCulture));
        if (voiceLineSelectedText != null) voiceLineSelectedText.Value = text;
        if (voiceLineTextPreviewText != null) voiceLineTextPreviewText.Value = text;
        // Counts the new lines of the whole list, not just the one shown, so both badges carry the
        // same number while the player steps through.
        var fresh = PlayerVoiceLines.getNumberOfNewVoiceLines(playerVoiceOverList);
        if (fresh > 0)
        {
            var count = fresh.ToString(CultureInfo.InvariantCulture);
            voiceLineSectionLeftMenuLabelNotification?.SetActive(true);
            voiceLineNewLabelNotification?.SetActive(true);
            if (voiceLineSectionLeftMenuLabelNotificationText != null) voiceLineSectionLeftMenuLabelNotificationText.Value = count;
            if (voiceLineNewLabelNotificationText != null) voiceLineNewLabelNotificationText.Value = count;
        }
        if (line.isLocked) voiceLineLockedButton?.SetActive(true);
        else if (line.isEquipped) voiceEquippedButton?.SetActive(true);
        else
        {
            voiceLineSelectButton?.SetActive(true);
            // The new label is reached only by a line that is unlocked and not equipped; the other
            // two states keep it hidden.
            voiceLineNewLabel?.SetActive(line.isNew);
        }
    }

    public void OnClickRightVoice() => StepVoice(1);

    public void OnClickLeftVoice() => StepVoice(-1);

    private void StepVoice(int step)
    {
        if (playerVoiceOverList.Count == 0) return;
        MarkDot(instantiatedBarProgressVoiceList, voiceLineIndex, false);
        voiceLineIndex = Wrap(voiceLineIndex + step, playerVoiceOverList.Count);
        MarkDot(instantiatedBarProgressVoiceList, voiceLineIndex, true);
        ConfigureVoiceLine(voiceLineIndex);
    }

    public void OnClickSelectVoiceLine()
    {
        var lines = GameManager.Instance.playerVoiceLines;
        if (heroCharacter == null || lines == null || voiceLineIndex >= playerVoiceOverList.Count) return;
        lines.equipVoiceLine(playerVoiceOverList[voiceLineIndex].uniqueId, heroCharacter.name);
        lines.serializeVoiceLines(true);
        // Equipping also plays the line, as a confirmation the player can hear. The redraw after
        // it swaps the button to match the line's state.
        OnClickListenVoiceLine();
        ConfigureVoiceLine(voiceLineIndex);
    }

    /// <summary>Plays the voice line shown through the model's lip-sync (or the popup's own source); once its clip has arrived when it has not yet.</summary>
    public void OnClickListenVoiceLine()
    {
        if (heroCharacter == null || voiceLineIndex >= playerVoiceOverList.Count) return;
        var id = playerVoiceOverList[voiceLineIndex].uniqueId;
        // With no clip yet, the id is parked for Update. A later tap on another line that is also
        // still loading overwrites it, so only the latest request waits.
        if (IVoiceOvers.Instance?.getTauntClip(heroCharacter.name, id) is { } clip) Say(clip);
        else _pendingListenId = id;
    }

    protected override void Update()
    {
        // Asks for the clip again each frame while a request waits, and costs next to nothing
        // otherwise.
        if (_pendingListenId < 0 || heroCharacter == null) return;
        if (IVoiceOvers.Instance?.getTauntClip(heroCharacter.name, _pendingListenId) is not { } clip) return;
        // Cleared before playing, so the clip is started once and not again on the next frame.
        _pendingListenId = -1;
        Say(clip);
    }

    private void Say(AudioClip clip)
    {
        // The model's lip-sync is preferred because it moves the mouth with the clip; without a
        // model or that component, the popup's own source plays the sound alone.
        if (hero?.GetComponentInChildren<LipSync>() is { } lips) lips.Play(clip);
        else audioSource?.PlayOneShot(clip);
    }

    public void OnClickHide()
    {
        // Drops a waiting request, so a clip that arrives late does not play after the popup has
        // closed.
        _pendingListenId = -1;
        if (hero != null && heroCharacter != null)
        {
            // Pairs with the LoadVoiceSoundHero call in loadHero, and uses the hero's name while
            // heroCharacter still points at it.
            IVoiceOvers.Instance?.UnloadVoiceSoundHero(heroCharacter.name);
            EngineObject.Destroy(hero);
            hero = null;
        }
        HideNotEnoughGems();
        cardDetails?.GameObject.SetActive(false);
        // Shows the list again, refreshes its cells and, through the true, scrolls it back to the
        // start. ShowMenuHero below then restores the menu camera and the objects hidden beside
        // the list; both calls are needed to undo ShowHeroDetailPopup.
        heroCollectionManager?.ShowContentScrollView(true);
        IMenuSounds.Instance?.PlayMusic(MusicType.MAIN_MENU);
        heroCollectionManager?.ShowMenuHero();
    }
}
