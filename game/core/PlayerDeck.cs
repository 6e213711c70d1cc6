namespace Racer.Game.Core;

/// <summary>
/// The player's cards, saved under "playerDeck": for every card met its level, copies, membership of
/// the three battle decks, use count and flags, and the active battle deck. Lookups by name go through
/// a table filled on demand that is checked against the list, so entries added, removed or replaced
/// later are still found. A stored text is normalised when read: three memberships per card, levels
/// within the rarity's bounds, no negative copies, a valid active deck.
/// </summary>
public sealed class PlayerDeck
{
    public const int NUMBER_OF_BATTLE_DECKS = 3;

    public List<PlayerCardData> playerCardDataList = [];
    public BattleDeck activeDeck = BattleDeck.BATTLE_DECK_ONE;

    // Card to its index in the list, filled on demand; dropped whenever the list is replaced or changes length.
    private readonly Dictionary<CardName, int> lookup = [];
    private List<PlayerCardData>? lookupList;
    private int lookupCount;

    // ---- Lookup ----

    /// <summary>The first entry of that card in list order.</summary>
    public bool doesCardExist(CardName name, out PlayerCardData? playerCardData)
    {
        var list = playerCardDataList;
        if (!ReferenceEquals(lookupList, list) || lookupCount != list.Count)
        {
            lookup.Clear();
            lookupList = list;
            lookupCount = list.Count;
        }
        if (lookup.TryGetValue(name, out var index) && list[index]?.name == name)
        {
            playerCardData = list[index];
            return true;
        }
        lookup.Remove(name);
        index = list.FindIndex(c => c?.name == name);
        if (index < 0)
        {
            playerCardData = null;
            return false;
        }
        lookup[name] = index;
        playerCardData = list[index];
        return true;
    }

    public PlayerCardData? getCardByName(CardName name) => doesCardExist(name, out var c) ? c : null;

    public int getTotalNumberOfCards() => playerCardDataList.Count;

    public int GetNumberOfNewCards() => playerCardDataList.Count(c => c.isNew);

    // ---- Adding and changing cards ----

    /// <summary>
    /// Appends a card the catalogue has and the player lacks: in all three battle decks unless told
    /// REMOVE_FROM_ALL_BATTLE_DECKS, never used, not busy. Saves at once.
    /// </summary>
    public void ConfigurePlayerCardData(CardName name, int level, int quantity, BattleDeck assignToThisBattleDeck, bool isHeroCard, bool isNew, bool isCardFound)
    {
        if (IDeckCatalogue.Instance is not { } catalogue || catalogue.getCardRarity(name) == null || doesCardExist(name, out _)) return;
        var member = assignToThisBattleDeck != BattleDeck.REMOVE_FROM_ALL_BATTLE_DECKS;
        playerCardDataList.Add(new PlayerCardData
        {
            name = name,
            level = level,
            quantity = quantity,
            memberOfTheseBattleDecks = [member, member, member],
            isHeroCard = isHeroCard,
            isNew = isNew,
            isCardFound = isCardFound,
        });
        serializePlayerDeck(true);
    }

    /// <summary>Adds a positive number of copies to an entry of this record (a card not yet found becomes found and new) and saves at once.</summary>
    public void changeCardQuantity(PlayerCardData playerCardData, int quantityToAdd)
    {
        if (quantityToAdd <= 0 || playerCardData == null || !playerCardDataList.Contains(playerCardData)) return;
        if (playerCardData.quantity > int.MaxValue - quantityToAdd) return;
        playerCardData.quantity += quantityToAdd;
        if (!playerCardData.isCardFound)
        {
            playerCardData.isCardFound = true;
            playerCardData.isNew = true;
        }
        serializePlayerDeck(true);
    }

    /// <summary>Gives the player every copy needed to take the card to its maximum level.</summary>
    public void UnlockCard(CardName cardName, bool isHeroCard)
    {
        if (IDeckCatalogue.Instance is not { } catalogue || catalogue.getCardRarity(cardName) == null) return;
        var target = (int)catalogue.GetCardsNeededForUpgradeToMaxLevel(cardName);
        if (doesCardExist(cardName, out var owned))
        {
            var missing = target - owned!.quantity;
            if (missing > 0) changeCardQuantity(owned, missing);
            return;
        }
        ConfigurePlayerCardData(cardName, 1, target, BattleDeck.REMOVE_FROM_ALL_BATTLE_DECKS, isHeroCard, true, true);
    }

    /// <summary>Developer operation: every copy of every non-hero card.</summary>
    public void unlockAllCardsCollection() => UnlockAll(hero: false);

    /// <summary>Developer operation: every copy of every hero card.</summary>
    public void unlockAllHeroCards() => UnlockAll(hero: true);

    private void UnlockAll(bool hero)
    {
        if (IDeckCatalogue.Instance is not { } catalogue) return;
        using var save = PlayerStatsManager.Instance.holdSaves();
        foreach (var (name, _) in catalogue.getAllCardNames().Where(c => c.isHeroCard == hero).ToList()) UnlockCard(name, hero);
        serializePlayerDeck(true);
    }

    /// <summary>
    /// One level up, when the card is below its rarity's maximum, the tables hold the new level and the
    /// card holds the copies it takes: the copies are spent, the profile gains the upgrade's experience (saved), the upgrade
    /// sound plays and the deck is saved. Anything short of that changes nothing.
    /// </summary>
    public void upgradeCardByOneLevel(CardName name)
    {
        if (!doesCardExist(name, out var owned) || IDeckCatalogue.Instance is not { } catalogue || catalogue.getCardRarity(name) is not { } rarity) return;
        var newLevel = owned!.level + 1;
        if (newLevel > IDeckCatalogue.getMaxCardLevelForThisRarity(rarity) || !catalogue.hasUpgradeValues(newLevel, rarity)) return;
        var copies = Math.Max(0, catalogue.getNumberOfCardsRequiredForUpgrade(newLevel, rarity));
        if (owned.quantity < copies) return;
        owned.level = newLevel;
        owned.quantity -= copies;
        // The experience and the deck are stored by one save, so neither lands without the other.
        if (GameManager.Instance.playerProfile is { } profile)
        {
            profile.addToTotalXPEarned(catalogue.getXPGainedAfterUpgrading(newLevel, rarity), false);
            profile.serializePlayerprofile(false);
        }
        IMenuSounds.Instance?.playUISound(UISoundType.UPGRADE);
        serializePlayerDeck(true);
    }

    // ---- Battle decks ----

    public BattleDeck getActiveDeck() => activeDeck;

    /// <summary>Stores another of the three decks and saves at once; the active deck or any other value changes nothing.</summary>
    public void setActiveDeck(BattleDeck desiredDeck)
    {
        if (desiredDeck == activeDeck || desiredDeck is < BattleDeck.BATTLE_DECK_ONE or > BattleDeck.BATTLE_DECK_THREE) return;
        activeDeck = desiredDeck;
        serializePlayerDeck(true);
    }

    /// <summary>The members of the active deck, hero cards first, otherwise in list order.</summary>
    public List<PlayerCardData> getBattleDeck()
    {
        var deck = (int)activeDeck;
        var members = playerCardDataList.Where(c => c.memberOfTheseBattleDecks[deck]).ToList();
        return [.. members.Where(static c => c.isHeroCard), .. members.Where(static c => !c.isHeroCard)];
    }

    /// <summary>Sets the card's membership of the active deck; holds only.</summary>
    public void changeInBattleDeckStatus(CardName name, bool inBattleDeck)
    {
        if (doesCardExist(name, out var card)) card!.memberOfTheseBattleDecks[(int)activeDeck] = inBattleDeck;
    }

    /// <summary>
    /// The card coming in takes the place of the card going out, in the active deck and in the record's list (just
    /// before it), so the deck keeps the order the player set after a restart, the deck's order being the list's; a
    /// deck without the incoming card keeps its order. Holds only.
    /// </summary>
    public void swapInBattleDeck(PlayerCardData outgoing, PlayerCardData incoming)
    {
        if (outgoing == null || incoming == null || ReferenceEquals(outgoing, incoming)) return;
        changeInBattleDeckStatus(incoming.name, true);
        changeInBattleDeckStatus(outgoing.name, false);
        if (!playerCardDataList.Remove(incoming)) return;
        var at = playerCardDataList.IndexOf(outgoing);
        playerCardDataList.Insert(at < 0 ? playerCardDataList.Count : at, incoming);
    }

    /// <summary>The replaced hero card leaves all three decks and the equipped one joins all three; holds only.</summary>
    public void changeHeroCardInBattleDecks(PlayerCardData playerCardDataToReplace, PlayerCardData playerCardDataToEquip)
    {
        if (playerCardDataToReplace == null || playerCardDataToEquip == null) return;
        Array.Fill(playerCardDataToReplace.memberOfTheseBattleDecks, false);
        Array.Fill(playerCardDataToEquip.memberOfTheseBattleDecks, true);
    }

    /// <summary>The catalogue power costs of the active deck's cards, averaged; 0 for an empty deck.</summary>
    public float getAveragePowerCost()
    {
        var deck = getBattleDeck();
        if (deck.Count == 0) return 0f;
        var sum = 0f;
        foreach (var c in deck) sum += IDeckCatalogue.Instance?.getCardPowerCost(c.name) ?? 0;
        return sum / deck.Count;
    }

    // ---- Collection views ----

    /// <summary>The hero cards that are not in the active deck, by level, copies, then their hero's name.</summary>
    public List<PlayerCardData> GetHeroCards()
    {
        var deck = (int)activeDeck;
        var heroes = playerCardDataList.Where(c => c.isHeroCard && !c.memberOfTheseBattleDecks[deck]).ToList();
        heroes.Sort(SortHeroCards);
        return heroes;
    }

    /// <summary>The card played most often; the first in list order among equals (None for an empty deck).</summary>
    public CardName getFavoriteCard()
    {
        PlayerCardData? best = null;
        foreach (var c in playerCardDataList)
        {
            if (best == null || c.timesUsed > best.timesUsed) best = c;
        }
        return best?.name ?? CardName.None;
    }

    public static int SortHeroCards(PlayerCardData a, PlayerCardData b)
    {
        var c = a.level.CompareTo(b.level);
        if (c == 0) c = a.quantity.CompareTo(b.quantity);
        return c != 0 ? c : string.CompareOrdinal(HeroOf(a.name), HeroOf(b.name));
    }

    private static string HeroOf(CardName card) => (IHeroCatalogue.Instance?.GetHeroByCardName(card) ?? HeroName.NONE).ToString();

    /// <summary>Writes the JSON text into the save hub, and has the hub save everything when asked.</summary>
    public void serializePlayerDeck(bool saveImmediately)
    {
        var hub = PlayerStatsManager.Instance;
        hub.setPlayerDeck(JsonRecord.ToJson(this));
        if (saveImmediately) hub.savePlayerStats();
    }

    /// <summary>
    /// A new player's deck: every initial card of the catalogue at level 1 with one copy in all three
    /// decks, then Raging_Bull with no copy in none; saved at once, in one save.
    /// </summary>
    public void createNewPlayerDeck()
    {
        using var save = PlayerStatsManager.Instance.holdSaves();
        if (IDeckCatalogue.Instance is { } catalogue)
        {
            foreach (var (name, isHeroCard) in catalogue.getAllDefaultCardNames())
                ConfigurePlayerCardData(name, 1, 1, BattleDeck.ASSIGN_TO_ALL_BATTLE_DECKS, isHeroCard, false, true);
        }
        ConfigurePlayerCardData(CardName.Raging_Bull, 1, 0, BattleDeck.REMOVE_FROM_ALL_BATTLE_DECKS, false, false, true);
        serializePlayerDeck(true);
    }

    /// <summary>The entries of a new player's deck: the catalogue's initial cards and Raging_Bull.</summary>
    public static int NewPlayerCardCount()
    {
        if (IDeckCatalogue.Instance is not { } catalogue) return 0;
        var initial = catalogue.getAllDefaultCardNames().Select(static c => c.name).Where(n => catalogue.getCardRarity(n) != null).Distinct().ToList();
        return initial.Count + (!initial.Contains(CardName.Raging_Bull) && catalogue.getCardRarity(CardName.Raging_Bull) != null ? 1 : 0);
    }

    /// <summary>
    /// Tops up every battle deck that holds fewer cards other than hero cards than a new player's deck with found
    /// cards it lacks (the initial cards first, in catalogue order, then the others in list order); no card is
    /// added to the record or taken from it. Returns one line that says what changed, or null when nothing did.
    /// </summary>
    internal string? RefillBattleDecks()
    {
        if (IDeckCatalogue.Instance is not { } catalogue) return null;
        var initial = catalogue.getAllDefaultCardNames().Where(static c => !c.isHeroCard).Select(static c => c.name).ToList();
        var wanted = initial.Count;
        var order = initial.Select(getCardByName).OfType<PlayerCardData>().Concat(playerCardDataList).Where(static c => c.isCardFound && !c.isHeroCard).Distinct().ToList();
        var told = new List<string>();
        for (var deck = 0; deck < NUMBER_OF_BATTLE_DECKS; deck++)
        {
            var held = playerCardDataList.Count(c => !c.isHeroCard && c.memberOfTheseBattleDecks[deck]);
            if (held >= wanted) continue;
            var before = held;
            foreach (var card in order)
            {
                if (held >= wanted) break;
                if (card.memberOfTheseBattleDecks[deck]) continue;
                card.memberOfTheseBattleDecks[deck] = true;
                held++;
            }
            told.Add(held > before ? $"battle deck {deck + 1} held {before} cards and now holds {held}" : $"battle deck {deck + 1} holds {held} cards and no found card is left to join it");
        }
        return told.Count == 0 ? null : $"The saved deck's battle decks were short of cards: {string.Join("; ", told)} (of {wanted}).";
    }

    /// <summary>Brings a record read from its text within bounds; true when anything changed.</summary>
    internal bool NormaliseAfterLoad()
    {
        var changed = false;
        if (activeDeck is < BattleDeck.BATTLE_DECK_ONE or > BattleDeck.BATTLE_DECK_THREE)
        {
            activeDeck = BattleDeck.BATTLE_DECK_ONE;
            changed = true;
        }
        foreach (var card in playerCardDataList)
        {
            var membership = card.memberOfTheseBattleDecks ?? [];
            if (membership.Length != NUMBER_OF_BATTLE_DECKS)
            {
                var fixedMembership = new bool[NUMBER_OF_BATTLE_DECKS];
                Array.Copy(membership, fixedMembership, Math.Min(membership.Length, NUMBER_OF_BATTLE_DECKS));
                card.memberOfTheseBattleDecks = fixedMembership;
                changed = true;
            }
            var max = IDeckCatalogue.Instance?.getCardRarity(card.name) is { } rarity ? IDeckCatalogue.getMaxCardLevelForThisRarity(rarity) : int.MaxValue;
            var level = Math.Clamp(card.level, 1, Math.Max(1, max));
            if (level != card.level || card.quantity < 0 || card.timesUsed < 0 || card.isBusy)
            {
                card.level = level;
                card.quantity = Math.Max(0, card.quantity);
                card.timesUsed = Math.Max(0, card.timesUsed);
                card.isBusy = false;
                changed = true;
            }
        }
        lookupList = null;
        return changed;
    }

    /// <summary>One card the player has met.</summary>
    public sealed class PlayerCardData
    {
        public CardName name;
        /// <summary>1 to the rarity's maximum.</summary>
        public int level;
        /// <summary>Copies held towards the next upgrade.</summary>
        public int quantity;
        /// <summary>Membership of battle decks 1, 2 and 3.</summary>
        public bool[] memberOfTheseBattleDecks = new bool[NUMBER_OF_BATTLE_DECKS];
        public int timesUsed;
        public bool isHeroCard;
        /// <summary>Found since the collection was last looked at.</summary>
        public bool isNew;
        /// <summary>Used by the bots' own copies during a race; always false in the player's record.</summary>
        public bool isBusy;
        /// <summary>Owned; false for cards still to be found.</summary>
        public bool isCardFound;

        public PlayerCardData()
        {
        }

        /// <summary>A card of battle deck 1 only.</summary>
        public PlayerCardData(CardName name, int level)
        {
            this.name = name;
            this.level = level;
            memberOfTheseBattleDecks[0] = true;
        }

        /// <summary>A copy of every field that shares the other entry's memberships.</summary>
        public PlayerCardData(PlayerCardData other)
        {
            name = other.name;
            level = other.level;
            quantity = other.quantity;
            memberOfTheseBattleDecks = other.memberOfTheseBattleDecks;
            timesUsed = other.timesUsed;
            isHeroCard = other.isHeroCard;
            isNew = other.isNew;
            isBusy = other.isBusy;
            isCardFound = other.isCardFound;
        }
    }
}
