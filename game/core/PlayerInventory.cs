namespace Racer.Game.Core;

/// <summary>
/// What the player owns in currencies and boxes, saved under "playerInventory": coins, gems, the four
/// slots of earned loot boxes, the free box and the free-box ad skips left today. Every coin and gem
/// change is saved at once; amounts that are negative, above the cap of one change or that would
/// overflow the balance are ignored. The record writes its text into the save hub only when saving at once.
/// </summary>
public sealed class PlayerInventory
{
    public delegate void PlayerInventoryChangedNew(PlayerInventoryEvent eventType, int previousValue, int newValue);
    public delegate void PlayerOwnedLootBoxesChanged();

    public const int MAXIMUM_INCREASE_TO_SOFT_CURRENCY_BALANCE = 100000;
    public const int MAXIMUM_INCREASE_TO_HARD_CURRENCY_BALANCE = 14000;
    public const int LOOTBOX_MIN_COST_HARD_CURRENCY = 3;
    public const int LOOTBOX_REMAINING_TIME_60S = 60;
    public const int LOOTBOX_REMAINING_TIME_3600S = 3600;
    public const int LOOTBOX_REMAINING_TIME_86400S = 86400;
    public const float LOOTBOX_BASE_COST_60S = 3.0f;
    public const float LOOTBOX_BASE_COST_3600S = 2.47f;
    public const float LOOTBOX_BASE_COST_86400S = 47.31f;
    public const float LOOTBOX_BASE_COST = 686.45f;
    public const float LOOTBOX_COST_HC_PER_SEC_60 = 0.0f;
    public const float LOOTBOX_COST_HC_PER_SEC_3600 = 0.01258f;
    public const float LOOTBOX_COST_HC_PER_SEC_86400 = 0.0074f;
    public const float LOOTBOX_COST_HC_PER_SEC = 0.0037f;
    public const string SOFT_CURRENCY_ANIMATION = "Bump_Redux";
    public const string HARD_CURRENCY_ANIMATION = "Bump";

    public const int NUMBER_OF_SLOTS = 4;
    public const int NEW_PLAYER_COINS = 100;
    public const int NEW_PLAYER_GEMS = 25;
    public const int NEW_PLAYER_AD_SKIPS = 4;

    public int currentCoins = NEW_PLAYER_COINS;
    public int currentGems = NEW_PLAYER_GEMS;
    public List<LootBoxOwnedMainMenu> lootBoxesOwned = [new(), new(), new(), new()];
    public FreeLootBox freeLootBox = new();
    public int availableAdsToSkipTimer = NEW_PLAYER_AD_SKIPS;
    public string lastTimeRefreshedAdsNumberForTheDay = DateText.Default;

    /// <summary>Raised before a new coin or gem balance is stored (Coin_Changed, Gem_Balance_Changed).</summary>
    public static event PlayerInventoryChangedNew? playerInventoryChangedNew { add => _playerInventoryChangedNew.Add(value); remove => _playerInventoryChangedNew.Remove(value); }

    private static readonly EngineEvent<PlayerInventoryChangedNew> _playerInventoryChangedNew = new();

    /// <summary>Raised whenever a box is added to a slot, the free box changes, or another part announces a slot change.</summary>
    public static event PlayerOwnedLootBoxesChanged? OnLootBoxesChanged { add => _OnLootBoxesChanged.Add(value); remove => _OnLootBoxesChanged.Remove(value); }

    private static readonly EngineEvent<PlayerOwnedLootBoxesChanged> _OnLootBoxesChanged = new();

    public int getCoinBalance() => currentCoins;

    public int getGemBalance() => currentGems;

    /// <summary>A negative balance is ignored; otherwise raises the change event, stores it and serializes with the flag.</summary>
    public void setCoinBalance(int value, bool saveImmediatly)
    {
        if (value < 0) return;
        _playerInventoryChangedNew.Handlers?.Invoke(PlayerInventoryEvent.Coin_Changed, currentCoins, value);
        currentCoins = value;
        serializePlayerInventory(saveImmediatly);
    }

    public void setGemBalance(int value, bool saveImmediatly)
    {
        if (value < 0) return;
        _playerInventoryChangedNew.Handlers?.Invoke(PlayerInventoryEvent.Gem_Balance_Changed, currentGems, value);
        currentGems = value;
        serializePlayerInventory(saveImmediatly);
    }

    /// <summary>Adds 0 to 100000 coins and saves at once.</summary>
    public void addCoins(int coinAmount)
    {
        if ((uint)coinAmount > MAXIMUM_INCREASE_TO_SOFT_CURRENCY_BALANCE || currentCoins > int.MaxValue - coinAmount) return;
        setCoinBalance(currentCoins + coinAmount, true);
    }

    /// <summary>Adds 0 to 14000 gems and saves at once.</summary>
    public void addGems(int gemAmount)
    {
        if ((uint)gemAmount > MAXIMUM_INCREASE_TO_HARD_CURRENCY_BALANCE || currentGems > int.MaxValue - gemAmount) return;
        setGemBalance(currentGems + gemAmount, true);
    }

    /// <summary>Only when the balance covers a non-negative amount: deducts it and saves at once.</summary>
    public void deductCoins(int coinAmount)
    {
        if (coinAmount < 0 || currentCoins < coinAmount) return;
        setCoinBalance(currentCoins - coinAmount, true);
    }

    public void deductGems(int gemAmount)
    {
        if (gemAmount < 0 || currentGems < gemAmount) return;
        setGemBalance(currentGems - gemAmount, true);
    }

    /// <summary>The first empty slot in list order, or −1.</summary>
    public bool HasAvailableLootBoxSlot(out int availableIndex)
    {
        availableIndex = lootBoxesOwned.FindIndex(s => s.lootBoxState == LootBoxState.NOT_INITIALIZED);
        return availableIndex >= 0;
    }

    /// <summary>
    /// Puts a box into the first empty slot (nothing when there is none): asked for as READY_TO_UNLOCK
    /// while another box unlocks, it waits LOCKED. Raises <see cref="OnLootBoxesChanged"/>; holds only.
    /// </summary>
    public void TryAddLootBox(LootBoxType lootBoxTypeMainMenu, int totalTimeLootBox, LootBoxState lootBoxState)
    {
        if (!HasAvailableLootBoxSlot(out var index)) return;
        if (lootBoxState == LootBoxState.READY_TO_UNLOCK && lootBoxesOwned.Exists(s => s.lootBoxState == LootBoxState.BUYABLE))
            lootBoxState = LootBoxState.LOCKED;
        lootBoxesOwned[index] = new LootBoxOwnedMainMenu(lootBoxTypeMainMenu, totalTimeLootBox, lootBoxState);
        _OnLootBoxesChanged.Handlers?.Invoke();
    }

    /// <summary>Sets the free box's type and state (its last-opened time stays) and raises <see cref="OnLootBoxesChanged"/>; holds only.</summary>
    public void AddFreeLootBox(LootBoxType freeLootBoxType, LootBoxState freeLootBoxState)
    {
        freeLootBox.freeLootBoxType = freeLootBoxType;
        freeLootBox.freeLootBoxState = freeLootBoxState;
        _OnLootBoxesChanged.Handlers?.Invoke();
    }

    public void NotifyLootBoxesChanged() => _OnLootBoxesChanged.Handlers?.Invoke();

    /// <summary>
    /// The gems that open a box with <paramref name="remaining"/> time left: four bands of a base cost plus
    /// gems per second (not joined at 3600 s and 86400 s), rounded half to even and at least 3.
    /// </summary>
    public static int GetCostInHardCurrency(TimeSpan remaining)
    {
        var t = remaining.TotalSeconds;
        var (perSecond, baseCost) = t switch
        {
            <= LOOTBOX_REMAINING_TIME_60S => (LOOTBOX_COST_HC_PER_SEC_60, LOOTBOX_BASE_COST_60S),
            <= LOOTBOX_REMAINING_TIME_3600S => (LOOTBOX_COST_HC_PER_SEC_3600, LOOTBOX_BASE_COST_3600S),
            <= LOOTBOX_REMAINING_TIME_86400S => (LOOTBOX_COST_HC_PER_SEC_86400, LOOTBOX_BASE_COST_86400S),
            _ => (LOOTBOX_COST_HC_PER_SEC, LOOTBOX_BASE_COST),
        };
        var cost = (float)((double)perSecond * t + baseCost);
        var rounded = MathF.Round(cost, MidpointRounding.ToEven);
        return (int)Math.Max(LOOTBOX_MIN_COST_HARD_CURRENCY, Math.Min(rounded, int.MaxValue));
    }

    /// <summary>With the flag, writes the JSON text into the save hub and saves everything; without it, does nothing at all.</summary>
    public void serializePlayerInventory(bool saveImmediately)
    {
        if (!saveImmediately) return;
        var hub = PlayerStatsManager.Instance;
        hub.setPlayerInventory(JsonRecord.ToJson(this));
        hub.savePlayerStats();
    }

    public void createInitialInventory() => serializePlayerInventory(true);

    /// <summary>A record read from its text gets its four slots back and no negative balance.</summary>
    internal bool NormaliseAfterLoad()
    {
        var changed = false;
        lootBoxesOwned ??= [];
        for (var i = 0; i < lootBoxesOwned.Count; i++)
        {
            if (lootBoxesOwned[i] != null) continue;
            lootBoxesOwned[i] = new LootBoxOwnedMainMenu();
            changed = true;
        }
        while (lootBoxesOwned.Count < NUMBER_OF_SLOTS)
        {
            lootBoxesOwned.Add(new LootBoxOwnedMainMenu());
            changed = true;
        }
        freeLootBox ??= new FreeLootBox();
        if (currentCoins < 0 || currentGems < 0 || availableAdsToSkipTimer < 0)
        {
            currentCoins = Math.Max(0, currentCoins);
            currentGems = Math.Max(0, currentGems);
            availableAdsToSkipTimer = Math.Max(0, availableAdsToSkipTimer);
            changed = true;
        }
        return changed;
    }
}
