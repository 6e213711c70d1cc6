using System.Globalization;
using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// The hero collection screen: a cell per hero of the player's record, the selected hero's picture and
/// name, how many heroes are unlocked, and the way into the hero detail popup. Choosing a hero swaps the
/// hero cards of all three battle decks and selects it, all saved at once; a choice the records cannot
/// carry (the hero or its hero card missing) is refused before anything changes.
/// </summary>
public sealed class HeroCollectionManager : Behaviour
{
    public GameObject? _heroDetailPopup;
    public HeroDetailPopup? heroDetailPopup;
    public ScrollRect? _contentScrollView;
    public GameObject? _background;
    public HeroUIDetails[] _heroUIDetailsList = [];
    public Image? _heroIcon;
    public Text? _heroSelectedName;
    public Text? _heroUnlockedText;
    public Text? _totalHeroesText;
    /// <summary>Tells the player why a choice was refused; empty otherwise.</summary>
    public Text? _choiceRefusedText;

    /// <summary>The top bar's back button, hidden while the popup is open.</summary>
    public GameObject? backButtonTopBar;
    /// <summary>The 3D content the popup shows its model in, with its own camera.</summary>
    public GameObject? heroSelection3DContent;
    /// <summary>The menu camera, hidden while the popup is open.</summary>
    public GameObject? mainMenuCamera;
    /// <summary>The menu hero standing beside the list, dressed again after each choice.</summary>
    public GetLastHeroPlayed? menuHero;
    /// <summary>What the screen shows beside the list and hides while the popup is open.</summary>
    public GameObject[] hiddenWithPopup = [];

    protected override void Start()
    {
        ActivityIndicator.Stop();
        Initialize();
    }

    public void Initialize()
    {
        var gm = GameManager.Instance;
        var catalogue = HeroManager.Instance;
        if (gm.playerProfile is not { } profile || gm.playerHeroes is not { } heroes || catalogue == null) return;
        ShowSelected(profile.selectedHeroName);
        if (_heroUnlockedText != null) _heroUnlockedText.Value = heroes.getNumberofUnlockedHeroes().ToString(CultureInfo.InvariantCulture);
        if (_totalHeroesText != null) _totalHeroesText.Value = catalogue.getNumberOfHeroes().ToString(CultureInfo.InvariantCulture);
        _heroUIDetailsList = [.. GetComponentsInChildren<HeroUIDetails>().Where(static c => c.GameObject.ActiveInHierarchy)];
        foreach (var cell in _heroUIDetailsList) cell.UpdateVisualHerosCollection();
    }

    private void ShowSelected(HeroName name)
    {
        if (HeroManager.Instance?.getHeroCharacter(name) is not { } hero) return;
        var skin = GameManager.Instance.playerHeroes?.getIndexOfCurrentlySelectedSkin(name) ?? 0;
        if (_heroIcon != null) _heroIcon.Sprite = CollectionPictures.HeroPicture(hero, Math.Max(0, skin));
        if (_heroSelectedName != null) _heroSelectedName.Value = hero.name.ToString();
    }

    /// <summary>
    /// Makes the hero of <paramref name="entry"/> the selected one: its hero card takes the previous
    /// hero's place in all three battle decks and both records are saved. False, with nothing changed,
    /// when the hero is locked or missing from the record, or when its hero card is missing from the deck.
    /// </summary>
    public bool OnClickHero(PlayerHeroes.PlayerHeroData entry, int index)
    {
        HideBubbleInformations();
        var gm = GameManager.Instance;
        var catalogue = HeroManager.Instance;
        if (gm.playerProfile is not { } profile || gm.playerHeroes is not { } heroes || gm.playerDeck is not { } deck || catalogue == null) return false;
        if (heroes.getPlayerHeroDataByName(entry.heroName) is not { isLocked: false } chosen || catalogue.getHeroCharacter(entry.heroName) == null)
        {
            Log.Warn($"{entry.heroName} cannot be chosen: it is locked or not in the player's heroes.");
            return false;
        }
        var previous = profile.selectedHeroName;
        var previousIndex = profile.indexSelectedHero;
        var previousEntry = heroes.getPlayerHeroDataByName(previous);
        var newCard = catalogue.getHeroCard(chosen.heroName);
        var newCardEntry = newCard == CardName.None ? null : deck.getCardByName(newCard);
        if (newCard != CardName.None && newCardEntry == null)
        {
            Log.Warn($"{chosen.heroName} cannot be chosen: the deck lacks its hero card {newCard}; nothing was changed.");
            if (_choiceRefusedText != null) _choiceRefusedText.Value = LocalizationManager.Instance.getText("MENU_HEROES_CARD_MISSING");
            return false;
        }
        var oldCard = catalogue.getHeroCard(previous);
        var oldCardEntry = oldCard == CardName.None || oldCard == newCard ? null : deck.getCardByName(oldCard);

        if (_choiceRefusedText != null) _choiceRefusedText.Value = "";
        // The hero, its card's place in the decks and the profile are one save.
        using var save = PlayerStatsManager.Instance.holdSaves();
        if (chosen.isNew)
        {
            chosen.isNew = false;
            heroes.serializePlayerHeroes(true);
        }
        if (newCardEntry != null) deck.changeHeroCardInBattleDecks(oldCardEntry ?? newCardEntry, newCardEntry);
        else if (oldCardEntry != null) Array.Fill(oldCardEntry.memberOfTheseBattleDecks, false);
        deck.serializePlayerDeck(true);
        catalogue.SetNewHero(chosen.heroName);

        ShowSelected(chosen.heroName);
        menuHero?.Refresh();
        if (previousEntry != null) CellAt(previousIndex)?.UpdateHeroVisual(previousEntry);
        CellAt(index)?.UpdateHeroVisual(chosen);
        return true;
    }

    private HeroUIDetails? CellAt(int index) => Array.Find(_heroUIDetailsList, c => c.index == index);

    public void ShowHeroDetailPopup()
    {
        if (GameManager.Instance.playerProfile is not { } profile || HeroManager.Instance?.getHeroCharacter(profile.selectedHeroName) is not { } hero) return;
        _heroDetailPopup?.SetActive(true);
        heroDetailPopup?.configureHero(hero);
        _contentScrollView?.GameObject.SetActive(false);
        _background?.SetActive(false);
        backButtonTopBar?.SetActive(false);
        heroSelection3DContent?.SetActive(true);
        mainMenuCamera?.SetActive(false);
        foreach (var shown in hiddenWithPopup) shown.SetActive(false);
    }

    public void ShowContentScrollView(bool reset)
    {
        _heroDetailPopup?.SetActive(false);
        _contentScrollView?.GameObject.SetActive(true);
        _background?.SetActive(true);
        backButtonTopBar?.SetActive(true);
        Initialize();
        if (reset && _contentScrollView?.Content is { } content) content.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Back from the popup: the menu camera and what stands beside the list again.</summary>
    public void ShowMenuHero()
    {
        mainMenuCamera?.SetActive(true);
        heroSelection3DContent?.SetActive(false);
        foreach (var shown in hiddenWithPopup) shown.SetActive(true);
    }

    public void HideBubbleInformations()
    {
        foreach (var cell in GetComponentsInChildren<HeroUIDetails>()) cell.HideBubble();
    }
}
