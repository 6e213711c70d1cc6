/*
 * Runs the first hero choice as a pick followed by a commit. Picking a hero recolours the two
 * panels and keeps the derived icon and cards in fields, so the player can switch heroes freely
 * before confirming. Confirming passes those fields to the player records inside one save hold,
 * then switches this screen off, and the disable handler brings back the tutorial canvas that the
 * enable handler had hidden. A hero must be picked before confirming, because the derived fields
 * hold no usable choice until then.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Tutorial;

/// <summary>
/// The first start's hero choice between Sophia (index 0) and Calum (index 1). Confirming fixes the
/// player's hero, icon, the two hero cards (only the chosen hero's card in the battle decks) and four
/// equipped emotes, then hands over to the menu tutorial. Everything the choice grants is in the
/// records before the completed stage is saved, and that save writes them together, so a quit at any
/// moment either keeps the whole choice or shows the choice again.
/// </summary>
public sealed class SelectHeroTutorial : Behaviour
{
    public const int MAX_EMOTES_EQUIPPED = 4;
    public const int PLAYER_ICON_CALUM_ID = 3;
    public const int PLAYER_ICON_SOPHIA_ID = 15;
    public const int CALUM_INDEX = 1;
    public const int SOPHIA_INDEX = 0;

    public Color _colorHeroBackground = new(0.2f, 0.24f, 0.38f);
    public Color _colorHeroSelectedBackground = new(0.96f, 0.7f, 0.2f);
    public Color _colorHeroBackgroundName = new(0.12f, 0.14f, 0.24f);
    public Color _colorHeroSelectedBackgroundName = new(0.85f, 0.45f, 0.1f);
    /// <summary>
    /// Indexed by SOPHIA_INDEX and CALUM_INDEX, as are the two arrays below, so each needs two
    /// entries in that order; a null entry is skipped when highlighting.
    /// </summary>
    public Image?[] _backgroundsHero = [null, null];
    public Image?[] _backgroundsHeroName = [null, null];
    public GameObject?[] _outlinesBackground = [null, null];
    public Button? _confirmButton;
    public GameObject? _home;
    public GameObject? _menuTutorialCanvas;
    public Behaviour? getLastHeroPlayed;

    public int playerIconID;
    public CardName selectedHeroCard = CardName.None;
    public CardName unlockHeroCard = CardName.None;
    public HeroName selectedHero = HeroName.NONE;

    private static PlayerDataManager? Data => PlayerDataManager.Instance;

    protected override void OnEnable()
    {
        _menuTutorialCanvas?.SetActive(false);
        // Locked only while nothing is picked, so a screen enabled again after a pick keeps its
        // button usable.
        if (_confirmButton != null && selectedHero == HeroName.NONE) _confirmButton.Interactable = false;
        Data?.playerTutorial.SetTutorialStage(TutorialStage.HERO_SELECTION_BEGINING, true);
    }

    protected override void OnDisable()
    {
        // On teardown the canvas may already be destroyed, hence the check before touching it.
        if (_menuTutorialCanvas != null && !_menuTutorialCanvas.IsDestroyed) _menuTutorialCanvas.SetActive(true);
    }

    /// <summary>
    /// Any index other than CALUM_INDEX counts as Sophia. A later click overwrites every value of
    /// the earlier one.
    /// </summary>
    public void OnClickSelectHero(int heroNameIndex)
    {
        if (_confirmButton != null) _confirmButton.Interactable = true;
        var calum = heroNameIndex == CALUM_INDEX;
        selectedHero = calum ? HeroName.CALUM : HeroName.SOPHIA;
        if (Data is { } data) data.playerProfile.selectedHeroName = selectedHero;
        Highlight(calum ? CALUM_INDEX : SOPHIA_INDEX, calum ? SOPHIA_INDEX : CALUM_INDEX);
        playerIconID = calum ? PLAYER_ICON_CALUM_ID : PLAYER_ICON_SOPHIA_ID;
        selectedHeroCard = calum ? CardName.Shockwave : CardName.Quantum_Rift;
        // The hero not chosen supplies this card: picking Calum gives Shockwave as the selected
        // card and Quantum_Rift as this one.
        unlockHeroCard = calum ? CardName.Quantum_Rift : CardName.Shockwave;
    }

    private void Highlight(int s, int o)
    {
        if (_backgroundsHero[s] is { } bs) bs.Color = _colorHeroSelectedBackground;
        if (_backgroundsHero[o] is { } bo) bo.Color = _colorHeroBackground;
        _outlinesBackground[s]?.SetActive(true);
        _outlinesBackground[o]?.SetActive(false);
        if (_backgroundsHeroName[s] is { } ns) ns.Color = _colorHeroSelectedBackgroundName;
        if (_backgroundsHeroName[o] is { } no) no.Color = _colorHeroBackgroundName;
    }

    public void OnClickConfirm()
    {
        if (selectedHero == HeroName.NONE || Data is not { } data) return;
        using (PlayerStatsManager.Instance.holdSaves())
            Choose(data);

        // Goes first so that the tutorial canvas is active again before the menu tutorial is
        // started below.
        GameObject.SetActive(false);
        _home?.SetActive(true);
        if (getLastHeroPlayed != null) getLastHeroPlayed.Enabled = true;
        MenuTutorialManager.Instance?.StartFirstRaceTutorial();
    }

    /// <summary>The hero's cards, the profile, the hero, its emotes and the stage: one save.</summary>
    private void Choose(PlayerDataManager data)
    {
        var deck = data.playerDeck;
        deck.ConfigurePlayerCardData(selectedHeroCard, 1, 1, BattleDeck.ASSIGN_TO_ALL_BATTLE_DECKS, true, false, true);
        // Same values as the chosen hero's card except for the deck argument, which keeps this one
        // out of the battle decks.
        deck.ConfigurePlayerCardData(unlockHeroCard, 1, 1, BattleDeck.REMOVE_FROM_ALL_BATTLE_DECKS, true, false, true);

        var profile = data.playerProfile;
        profile.selectedHeroName = selectedHero;
        profile.setPlayerIconId(playerIconID);
        profile.serializePlayerprofile(false);
        // Writes every entry, so a hero selected earlier is cleared in the same pass.
        foreach (var hero in data.playerHeroes.playerHeroDataList) hero.isSelected = hero.heroName == selectedHero;
        data.playerHeroes.serializePlayerHeroes(false);
        EquipHeroEmotes(data.playerEmotes);
        data.playerConfiguration.setFirstTimePlaying(false);
        data.playerConfiguration.serializePlayerConfiguration(false);
        // Stays last: the completed stage must not be recorded before the grants above it.
        data.playerTutorial.SetTutorialStage(TutorialStage.HERO_SELECTION_COMPLETED, true);
    }

    private void EquipHeroEmotes(PlayerEmotes emotes)
    {
        // CALUM becomes HERO_CALUM, which must match an enum name exactly. Without a match or a
        // catalogue no emote changes, and the caller still completes the stage.
        if (!Enum.TryParse<EmoteCollection>("HERO_" + selectedHero.ToString().ToUpperInvariant(), out var collection) || EmoteManager.Instance is not { } catalogue)
            return;
        var slot = 0;
        foreach (var emote in catalogue.getEmoteCollection(collection))
        {
            if (slot >= MAX_EMOTES_EQUIPPED) break;
            if (emotes.getPlayerEmoteDataByName(emote.name) is { } entry) entry.isLocked = false;
            // The slot advances only on success, so a refused emote leaves no gap: if the second
            // is refused, the third is tried in slot 1. The refused one stays unlocked.
            if (emotes.equipEmoteInSlot(emote.name, slot)) slot++;
        }
        emotes.serializePlayerEmotes(false);
    }
}
