/*
 * Runs the life of loot boxes on the player's inventory. A won race goes through
 * RequestLootBoxData, which puts the next box of the race cycle into a free slot; a tap or an
 * ended timer goes through RequestStateLootBox, which moves one slot or the free box a step on.
 * ExecuteRequest ends such a step by storing the state, saving and notifying. Boxes are drawn
 * through InventoryManager and answered to LootBoxClientManager as JSON. The two cycle tables have
 * to be loaded by EnsureLoaded before a box is picked, and without an inventory the slot and
 * free-box methods do nothing.
 */
using Racer.Game.Core;
using Racer.Platform.Rendering;

namespace Racer.Game.Economy;

/// <summary>
/// The loot-box service kept inside the game: which box a won race earns, the four slots and the free
/// box through their states, the gem price of a skip, the daily ad skips and the drawing of a box's
/// contents. Requests come through <see cref="LootBoxClientManager"/>; answers go back to it as JSON.
/// </summary>
public sealed class LootBoxServerManager : SingletonBehaviour<LootBoxServerManager>
{
    public delegate void AnalyticsTrackRewards(AnalyticsUtilities.AnalyticsRewards record, AnalyticsUtilities.EventAction action);

    /// <summary>The box a won race earns, stacked with the race's other rewards.</summary>
    public static event AnalyticsTrackRewards? analyticsTrackRewards { add => _analyticsTrackRewards.Add(value); remove => _analyticsTrackRewards.Remove(value); }

    private static readonly EngineEvent<AnalyticsTrackRewards> _analyticsTrackRewards = new();

    public const float HOURS_BETWEEN_FREE_LOOT_BOX = FreeLootBox.HOURS_BETWEEN_FREE_LOOT_BOX;
    public const string _lootBoxTableFileName = "LBRaceVictory_Cycle";
    public const string _freeLootBoxTableFileName = "LBFree_Cycle";
    public const string _lootBoxFileFolder = LootTableText.Folder;

    /// <summary>
    /// Rows in the order the cycle gives them, each with a box type and its unlock time. The list
    /// stays empty until EnsureLoaded has run.
    /// </summary>
    public List<LootBoxDataCSV> _lootBoxData = [];
    public List<FreeLootBoxDataCSV> _freeLootBoxData = [];
    /// <summary>
    /// Grows by one for each box given from the race cycle and is not wrapped itself; the remainder
    /// by the row count picks the row. With 3 rows, a value of 4 gives row 1. The two tutorial
    /// boxes do not move it.
    /// </summary>
    public int indexLootBoxDataList;
    public int indexFreeLootBoxDataList;

    /// <summary>The box a won race last put into a slot (the results screen shows it); NONE when none was.</summary>
    public LootBoxType newLootBoxAdded;

    /// <summary>The daily ad skips a refill gives; set by the remote configuration, 0 until it answers.</summary>
    public int freeLootBoxAdsPerDay;

    private bool _loaded;

    /// <summary>
    /// Null when there is no player inventory, so methods that change boxes test it first and
    /// return without effect.
    /// </summary>
    private static PlayerInventory? Inventory => GameManager.Instance.playerInventory;

    private static TutorialStage Stage => PlayerDataManager.Instance?.playerTutorial.GetTutorialStage() ?? 0;

    /// <summary>
    /// Read afresh at each use, so a method that needs one moment for two values copies it into a
    /// local first.
    /// </summary>
    private static DateTime Now => TimeManager.GetCurrentTime();

    protected override void Start() => EnsureLoaded();

    /// <summary>
    /// Called from Start and again by the request methods that need the tables, because a request
    /// may come before Start has run. The flag is set before reading, so the tables are read once
    /// and an empty table is not tried again.
    /// </summary>
    public void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        // A row without a second column gets a time of 0, which makes its unlock end the moment it
        // starts.
        _lootBoxData = [.. LootTableText.Rows(_lootBoxTableFileName).Select(static r => new LootBoxDataCSV(TypeOf(r), r.Count > 1 ? LootTableText.Int(r[1]) : 0))];
        _freeLootBoxData = [.. LootTableText.Rows(_freeLootBoxTableFileName).Select(static r => new FreeLootBoxDataCSV(TypeOf(r)))];
        if (_lootBoxData.Count == 0) Log.Warn($"data/{_lootBoxFileFolder}{_lootBoxTableFileName}.csv: no rows; won races earn no box");
        if (_freeLootBoxData.Count == 0) Log.Warn($"data/{_lootBoxFileFolder}{_freeLootBoxTableFileName}.csv: no rows; no free box can be given");
    }

    /// <summary>
    /// Matches the first column without regard to case. Enum.TryParse also accepts plain numbers,
    /// so IsDefined is needed to turn a number that belongs to no member into NONE, as an empty row
    /// or an unknown name does.
    /// </summary>
    private static LootBoxType TypeOf(List<string> row) =>
        row.Count > 0 && Enum.TryParse<LootBoxType>(row[0].Trim(), true, out var t) && Enum.IsDefined(t) ? t : LootBoxType.NONE;

    // ---- Drawing ----

    /// <summary>Draws a box of that type for the player's league and hands it to the client.</summary>
    public void requestLootBox(LootBoxType lootBoxType, Camera? camera)
    {
        // Without a profile the box is drawn for the Tutorial league, so the client still gets an
        // answer.
        var league = (int)(GameManager.Instance.playerProfile?.getCurrentLeague() ?? League.Tutorial);
        LootBoxClientManager.Instance?.lootBoxGranted(GetLootBoxJson(league, lootBoxType.ToString()), lootBoxType, camera);
    }

    /// <summary>The JSON of a freshly drawn box: card stacks of one card merged, icons and voice lines chosen.</summary>
    public string GetLootBoxJson(int league, string name)
    {
        // Items are added in the order InventoryManager yields them; without that manager the
        // result is the JSON of an empty box.
        var box = new LootBox();
        var random = LootRandom.Generator;
        foreach (var item in InventoryManager.Instance?.GetItems(name, league) ?? [])
        {
            var type = GetLootType(item.itemCategory, item.itemName);
            switch (type)
            {
                case LootType.CARDS:
                    var card = GetCardName(item.itemName);
                    // A card already in the box raises that stack instead of adding a second one:
                    // draws of 3 and then 5 of the same card leave one entry of 8.
                    var same = box.lootList.Find(l => l.type == LootType.CARDS && l.cardName == card);
                    if (same != null) same.quantity += item.quantity;
                    else box.addLoot(new LootBox.Loot { type = LootType.CARDS, quantity = item.quantity, cardName = card });
                    break;
                case LootType.PLAYER_ICON:
                    // Without a ProgressionManager the default matchmaking icon is given, so this
                    // entry has an id either way.
                    var icon = ProgressionManager.Instance?.getRandomPlayerIconUniqueId(random) ?? ProgressionManager.DEFAULT_MATCHMAKING_PLAYER_ICON;
                    box.addLoot(new LootBox.Loot { type = LootType.PLAYER_ICON, quantity = item.quantity, uniqueItemID = icon });
                    break;
                case LootType.VOICE_LINE:
                    var hero = IHeroCatalogue.Instance?.getRandomHeroName(random) ?? HeroName.NONE;
                    var id = IVoiceOvers.Instance?.getRandomTaunt(hero, random) ?? 0;
                    // An id of 0 means no line could be picked, and the item is then left out of
                    // the box rather than granted empty.
                    if (id != 0) box.addLoot(new LootBox.Loot { type = LootType.VOICE_LINE, quantity = item.quantity, heroName = hero, uniqueItemID = id });
                    break;
                default:
                    box.addLoot(new LootBox.Loot { type = type, quantity = item.quantity });
                    break;
            }
        }
        return box.getJson();
    }

    /// <summary>
    /// Any category not listed here counts as coins, and so does any CURRENCY item other than
    /// HARD_CURRENCY. A new category in the loot tables therefore needs its own arm, or its
    /// quantity is paid out as coins.
    /// </summary>
    public static LootType GetLootType(string type, string name) => type switch
    {
        "CARD" => LootType.CARDS,
        "CURRENCY" => name == "HARD_CURRENCY" ? LootType.GEMS : LootType.COINS,
        "VOICE_LINE" => LootType.VOICE_LINE,
        "PLAYER_ICON" => LootType.PLAYER_ICON,
        _ => LootType.COINS,
    };

    public static CardName GetCardName(string name) => InventoryManager.GetCardName(name, false);

    /// <summary>
    /// The client gets an answer in any case: when no odds can be had, the JSON of a new, unfilled
    /// ProbabilityLoot takes their place.
    /// </summary>
    public void requestLootBoxProbability(LootBoxType lootBoxType, League league) =>
        LootBoxClientManager.Instance?.lootBoxProbability(InventoryManager.Instance?.GetProbabilityLootBoox(lootBoxType.ToString(), (int)league) ?? new ProbabilityLoot().GetJson());

    public void requestLootBoxInformation(LootBoxType lootBoxType)
    {
        var league = (int)(GameManager.Instance.playerProfile?.getCurrentLeague() ?? League.Tutorial);
        LootBoxClientManager.Instance?.lootBoxInformations(InventoryManager.Instance?.GetInformationLootBoox(lootBoxType.ToString(), league) ?? new InformationsLootBox().GetJson());
    }

    /// <summary>Developer draw: the items of <paramref name="number"/> boxes, unmerged, with their rarity.</summary>
    public void requestLootBoxCheat(LootBoxType lootBoxType, League league, int number)
    {
        // One LootBox collects the items of all the draws, so the client gets a single answer; a
        // number of 0 or less sends it empty.
        var box = new LootBox();
        for (var i = 0; i < number; i++)
            foreach (var item in InventoryManager.Instance?.GetItems(lootBoxType.ToString(), (int)league) ?? [])
            {
                var type = GetLootType(item.itemCategory, item.itemName);
                box.addLoot(new LootBox.Loot
                {
                    type = type, quantity = item.quantity, rarity = item.itemRarity,
                    cardName = type == LootType.CARDS ? GetCardName(item.itemName) : CardName.None,
                });
            }
        LootBoxClientManager.Instance?.lootBoxGrantedCheat(box.getJson());
    }

    // ---- Slots ----

    /// <summary>A won race earns a box: the tutorial's two boxes, then the race cycle while a slot is free.</summary>
    public void RequestLootBoxData()
    {
        EnsureLoaded();
        if (Inventory is not { } inventory) return;
        // Held until the method returns, so the race box, the tutorial's free box and the
        // serialisation below belong to one save.
        using var save = PlayerStatsManager.Instance.holdSaves();
        // Cleared first, so that a race that earns nothing does not leave the previous race's box
        // for the results screen.
        newLootBoxAdded = LootBoxType.NONE;
        switch (Stage)
        {
            // The tutorial boxes are fixed and skip the cycle table; their 5 and 3 are unlock
            // times, which UnlockEnd reads as hours or, in the tutorial's unlock step, as seconds.
            case TutorialStage.FIRST_RACE_COMPLETED:
                inventory.TryAddLootBox(LootBoxType.LB_TUTO_01, 5, LootBoxState.READY_TO_UNLOCK);
                newLootBoxAdded = LootBoxType.LB_TUTO_01;
                break;
            case TutorialStage.SECOND_RACE_COMPLETED:
                inventory.TryAddLootBox(LootBoxType.LB_TUTO_02, 3, LootBoxState.READY_TO_UNLOCK);
                newLootBoxAdded = LootBoxType.LB_TUTO_02;
                RequestFreeLootBoxTutorial();
                break;
            default:
                // Leaving here does not advance the cycle, so a race won with full slots costs the
                // player no place in it: the same row is given once a slot is free.
                if (_lootBoxData.Count == 0 || !inventory.HasAvailableLootBoxSlot(out _)) break;
                var row = _lootBoxData[indexLootBoxDataList % _lootBoxData.Count];
                indexLootBoxDataList++;
                inventory.TryAddLootBox(row.lootBoxType, row.totalTime, LootBoxState.READY_TO_UNLOCK);
                newLootBoxAdded = row.lootBoxType;
                break;
        }
        Log.Info(newLootBoxAdded == LootBoxType.NONE ? "A won race found every loot-box slot full." : $"A won race put a {newLootBoxAdded} box into a slot.");
        inventory.serializePlayerInventory(true);
        _analyticsTrackRewards.Handlers?.Invoke(new AnalyticsUtilities.AnalyticsRewards
        {
            m_rewardID = "LB_RACE_SMALL", m_quantity = 1, m_sourceItem = "Mission", m_category = AnalyticsUtilities.ItemCategory.LOOT_BOX,
            m_location = AnalyticsUtilities.ActionLocation.MISSION, m_typeAction = AnalyticsUtilities.ActionType.WON,
        }, AnalyticsUtilities.EventAction.STACK);
    }

    public void RequestFreeLootBoxTutorial()
    {
        // Gives the first row without moving indexFreeLootBoxDataList, so from a fresh index of 0
        // the next free box is row 1. The box starts on its timer from now. Saving is left to the
        // caller, RequestLootBoxData.
        if (Inventory is not { } inventory || _freeLootBoxData.Count == 0) return;
        SetLastFreeLootBoxOpenTime(Now);
        inventory.AddFreeLootBox(_freeLootBoxData[0].freeLootBoxType, LootBoxState.FREE_ON_TIMER);
    }

    /// <summary>When the slot's unlock ends: its hours after the start, or that many seconds during the tutorial's unlock step.</summary>
    public static DateTime UnlockEnd(LootBoxOwnedMainMenu slot, bool inSeconds)
    {
        // The stored text wins over the DateTime field, which serves only when the text cannot be
        // read. SetLootBoxUnlockStartTime writes both from the same moment.
        var start = DateText.TryRead(slot.unlockStartTimeString, out var read) ? read : slot.unlockStartTime;
        return inSeconds ? start.AddSeconds(slot.timeToUnlockInHours) : start.AddHours(slot.timeToUnlockInHours);
    }

    /// <summary>The gems a skip costs now: the price of the time left, never more than the price of the box's whole time.</summary>
    public static int SkipCost(LootBoxOwnedMainMenu slot, DateTime end, DateTime now, bool inSeconds)
    {
        // The cap matters when the device or server time lies before the start: a 3-hour box with
        // 4 hours apparently left is priced as 3 hours. With 1 hour left it is priced as 1 hour.
        var whole = inSeconds ? TimeSpan.FromSeconds(slot.timeToUnlockInHours) : TimeSpan.FromHours(slot.timeToUnlockInHours);
        var left = LootBoxTimer.Remaining(end, now);
        return PlayerInventory.GetCostInHardCurrency(left > whole ? whole : left);
    }

    /// <summary>The player acted on a slot or on the free box, or one of their timers ended: whatever it takes and gives is one save.</summary>
    public void RequestStateLootBox(int index, bool isFreeLootBox)
    {
        EnsureLoaded();
        if (Inventory is not { } inventory) return;
        using var save = PlayerStatsManager.Instance.holdSaves();
        if (isFreeLootBox)
        {
            // There is one free box, so only index 0 is accepted for it.
            if (index == 0) RequestFreeState(inventory);
            return;
        }
        // The unsigned comparison refuses negative indexes as well, since -1 turns into a number
        // far above any count.
        if ((uint)index >= (uint)inventory.lootBoxesOwned.Count) return;
        var slot = inventory.lootBoxesOwned[index];
        var now = Now;
        // A slot goes from READY_TO_UNLOCK to BUYABLE while its timer runs, then to READY_TO_OPEN
        // and at last to NOT_INITIALIZED, one step per request. LOCKED has no case, so a request
        // on such a slot changes nothing.
        switch (slot.lootBoxState)
        {
            case LootBoxState.READY_TO_UNLOCK:
                // Locking the others keeps one unlock running at a time. It comes before
                // ExecuteRequest so that the save and the notification there already cover all
                // slots.
                UpdateOtherLootBoxesState(index, LootBoxState.LOCKED);
                SetLootBoxUnlockStartTime(index);
                ExecuteRequest(index, false, LootBoxState.BUYABLE);
                break;
            case LootBoxState.BUYABLE:
                // Has to be read before ExecuteRequest, which moves the tutorial past this stage
                // and would turn the seconds into hours.
                var inSeconds = Stage == TutorialStage.LOOT_BOX_UNLOCKED;
                var end = UnlockEnd(slot, inSeconds);
                // After the timer's end the step is free. Before it the price is taken now, and
                // with too few gems the method leaves with the slot still BUYABLE and the others
                // still LOCKED.
                if (!LootBoxTimer.HasEnded(end, now))
                {
                    var cost = SkipCost(slot, end, now, inSeconds);
                    if (inventory.currentGems < cost) return;
                    inventory.deductGems(cost);
                }
                // The unlock is over, so the waiting slots may be started again.
                UpdateOtherLootBoxesState(index, LootBoxState.READY_TO_UNLOCK);
                ExecuteRequest(index, false, LootBoxState.READY_TO_OPEN);
                break;
            case LootBoxState.READY_TO_OPEN:
                // Kept in a local because the slot is emptied before the box is drawn.
                var type = slot.lootBoxType;
                slot.lootBoxType = LootBoxType.NONE;
                slot.timeToUnlockInHours = 0;
                slot.lootBoxState = LootBoxState.NOT_INITIALIZED;
                requestLootBox(type, null);
                ExecuteRequest(index, false, LootBoxState.NOT_INITIALIZED);
                break;
        }
    }

    private void RequestFreeState(PlayerInventory inventory)
    {
        // A box on its timer takes one of two ways. Once the time is up, the request only marks it
        // FREE_READY, and a further request opens it. Before that, the request uses up one ad skip
        // and opens it at once; with no skips left nothing happens.
        var free = inventory.freeLootBox;
        if (free.freeLootBoxState == LootBoxState.FREE_READY)
        {
            OpenFreeLootBox(free, out var state);
            ExecuteRequest(0, true, state);
        }
        else if (free.freeLootBoxState == LootBoxState.FREE_ON_TIMER)
        {
            if (LootBoxTimer.HasEnded(FreeLootBoxReadyTime(free), Now)) ExecuteRequest(0, true, LootBoxState.FREE_READY);
            else if (inventory.availableAdsToSkipTimer >= 1)
            {
                inventory.availableAdsToSkipTimer--;
                OpenFreeLootBox(free, out var state);
                ExecuteRequest(0, true, state);
            }
        }
    }

    /// <summary>When the free box is ready: four hours after it was last opened.</summary>
    public static DateTime FreeLootBoxReadyTime(FreeLootBox free)
    {
        var last = DateText.TryRead(free.lastFreeLootBoxOpenedTimeString, out var read) ? read : free.lastFreeLootBoxOpenedTime;
        return last.AddHours(HOURS_BETWEEN_FREE_LOOT_BOX);
    }

    public void OpenFreeLootBox(FreeLootBox free, out LootBoxState newState)
    {
        // Read before UnlockNewFreeLootBox, which writes the next box's type into the same
        // inventory record.
        var type = free.freeLootBoxType;
        var now = Now;
        // A box opened after its time starts the next timer now; one opened early by an ad keeps
        // the old start. Opened last at 10:00 and skipped at 12:00, the next box is still ready at
        // 14:00, whereas one opened at 15:00 makes the next ready at 19:00.
        UnlockNewFreeLootBox(now > FreeLootBoxReadyTime(free) ? now : DateText.TryRead(free.lastFreeLootBoxOpenedTimeString, out var last) ? last : free.lastFreeLootBoxOpenedTime);
        newState = LootBoxState.FREE_ON_TIMER;
        requestLootBox(type, null);
    }

    /// <summary>The next free box of the cycle, on its timer from <paramref name="newStartTime"/>.</summary>
    public void UnlockNewFreeLootBox(DateTime newStartTime)
    {
        if (Inventory is not { } inventory) return;
        // Advanced before the row is picked, so the index points at the box now waiting. With 3
        // rows, going from 2 to 3 wraps to row 0. An empty table keeps the type the box had.
        indexFreeLootBoxDataList++;
        if (_freeLootBoxData.Count > 0)
            inventory.freeLootBox.freeLootBoxType = _freeLootBoxData[indexFreeLootBoxDataList % _freeLootBoxData.Count].freeLootBoxType;
        inventory.freeLootBox.freeLootBoxState = LootBoxState.FREE_ON_TIMER;
        SetLastFreeLootBoxOpenTime(newStartTime);
    }

    /// <summary>
    /// Writes the field and its text together, because FreeLootBoxReadyTime prefers the text and a
    /// change to the field alone would go unnoticed.
    /// </summary>
    public void SetLastFreeLootBoxOpenTime(DateTime time)
    {
        if (Inventory is not { } inventory) return;
        inventory.freeLootBox.lastFreeLootBoxOpenedTime = time;
        inventory.freeLootBox.lastFreeLootBoxOpenedTimeString = DateText.Write(time);
    }

    /// <summary>
    /// The index must be that of an existing slot; RequestStateLootBox has checked it before
    /// calling.
    /// </summary>
    public void SetLootBoxUnlockStartTime(int index)
    {
        if (Inventory is not { } inventory) return;
        var now = Now;
        inventory.lootBoxesOwned[index].unlockStartTime = now;
        inventory.lootBoxesOwned[index].unlockStartTimeString = DateText.Write(now);
    }

    /// <summary>Every other slot that holds a box not yet ready to open takes <paramref name="otherLootBoxesNewState"/>.</summary>
    public void UpdateOtherLootBoxesState(int currentLootBoxIndex, LootBoxState otherLootBoxesNewState)
    {
        if (Inventory is not { } inventory) return;
        for (var i = 0; i < inventory.lootBoxesOwned.Count; i++)
        {
            var s = inventory.lootBoxesOwned[i];
            // Empty slots and boxes whose unlock is already done keep their state; without this
            // test an opened slot would come back as a box to unlock.
            if (i == currentLootBoxIndex || s.lootBoxState is LootBoxState.NOT_INITIALIZED or LootBoxState.READY_TO_OPEN) continue;
            s.lootBoxState = otherLootBoxesNewState;
        }
    }

    /// <summary>Stores the new state, moves the tutorial's unlock step on, saves the inventory and announces the change.</summary>
    public void ExecuteRequest(int index, bool isFreeLootBox, LootBoxState newLootBoxState)
    {
        // The index is not checked here and is ignored for the free box. State and tutorial stage
        // are set before the save, and listeners are told last, so they find the inventory already
        // changed.
        if (Inventory is not { } inventory) return;
        if (isFreeLootBox) inventory.freeLootBox.freeLootBoxState = newLootBoxState;
        else inventory.lootBoxesOwned[index].lootBoxState = newLootBoxState;
        if (Stage == TutorialStage.LOOT_BOX_UNLOCKED) PlayerDataManager.Instance?.playerTutorial.SetTutorialStage(TutorialStage.READY_TO_OPEN_LOOT_BOX, false);
        inventory.serializePlayerInventory(true);
        inventory.NotifyLootBoxesChanged();
    }

    /// <summary>Refills the day's ad skips once the day of the month has changed.</summary>
    public void RefreshAvailableAdsToSkipTimer()
    {
        if (Inventory is not { } inventory) return;
        var now = Now;
        // An unreadable date counts as DateText.DefaultValue. A clock at or before the last refill
        // gives nothing, so setting it back earns no skips.
        if (!DateText.TryRead(inventory.lastTimeRefreshedAdsNumberForTheDay, out var last)) last = DateText.DefaultValue;
        if (last.Day == now.Day || now <= last) return;
        // The count is replaced, not added to, so unused skips do not pile up. A refill made while
        // freeLootBoxAdsPerDay is still 0 gives none and stamps the day, so the configuration has
        // to come first.
        inventory.availableAdsToSkipTimer = Math.Max(0, freeLootBoxAdsPerDay);
        inventory.lastTimeRefreshedAdsNumberForTheDay = DateText.Write(now);
        inventory.serializePlayerInventory(true);
    }
}
