using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>
/// The one door to the loot boxes: forwards every request to the service, rebuilds its JSON answers and
/// announces them through static events. A granted box is credited to the player's records before it
/// is announced, so a box that reaches no screen is still the player's.
/// </summary>
public sealed class LootBoxClientManager : SingletonBehaviour<LootBoxClientManager>
{
    public delegate void LootBoxGrantedEvent(LootBox lootBox, LootBoxType lootBoxType, Camera? camera);
    public delegate void LootBoxProbabilityEvent(ProbabilityLoot lootProba);
    public delegate void LootBoxInformationsEvent(InformationsLootBox lootInfos);

    public Sprite? m_freeLootboxSprite;
    public Sprite? m_smallLootboxSprite;
    public Sprite? m_mediumLootboxSprite;
    public Sprite? m_largeLootboxSprite;
    public Sprite? m_smallShopLootboxSprite;
    public Sprite? m_mediumShopLootboxSprite;
    public Sprite? m_largeShopLootboxSprite;

    /// <summary>Per card, how many card loots the last developer draw gave.</summary>
    public readonly Dictionary<Core.CardName, int> cheatTally = [];

    public static event LootBoxGrantedEvent? lootBoxGrantedEvent { add => _lootBoxGrantedEvent.Add(value); remove => _lootBoxGrantedEvent.Remove(value); }

    private static readonly EngineEvent<LootBoxGrantedEvent> _lootBoxGrantedEvent = new();
    public static event LootBoxProbabilityEvent? lootBoxProbabilityEvent { add => _lootBoxProbabilityEvent.Add(value); remove => _lootBoxProbabilityEvent.Remove(value); }

    private static readonly EngineEvent<LootBoxProbabilityEvent> _lootBoxProbabilityEvent = new();
    public static event LootBoxInformationsEvent? lootBoxInformationsEvent { add => _lootBoxInformationsEvent.Add(value); remove => _lootBoxInformationsEvent.Remove(value); }

    private static readonly EngineEvent<LootBoxInformationsEvent> _lootBoxInformationsEvent = new();

    protected override void AwakeSingle()
    {
        m_freeLootboxSprite ??= LootBoxArt.Free;
        m_smallLootboxSprite ??= LootBoxArt.Small;
        m_mediumLootboxSprite ??= LootBoxArt.Medium;
        m_largeLootboxSprite ??= LootBoxArt.Large;
        m_smallShopLootboxSprite ??= LootBoxArt.StoreSmall;
        m_mediumShopLootboxSprite ??= LootBoxArt.StoreMedium;
        m_largeShopLootboxSprite ??= LootBoxArt.StoreLarge;
    }

    private static LootBoxServerManager? Server => LootBoxServerManager.Instance;

    /// <summary>A box from the store, the bounty road or a league reward: drawn, credited and announced before the call returns.</summary>
    public void requestLootBox(LootBoxType lootBoxType, Camera? camera) => Server?.requestLootBox(lootBoxType, camera);

    public void requestLootBoxProbability(LootBoxType lootBoxType, Core.League league) => Server?.requestLootBoxProbability(lootBoxType, league);

    public void requestLootBoxInformation(LootBoxType lootBoxType) => Server?.requestLootBoxInformation(lootBoxType);

    /// <summary>A won race earns a box (the results screen asks); returns the box put into a slot, NONE when the slots are full.</summary>
    public LootBoxType RequestNewLootBox()
    {
        if (Server is not { } server) return LootBoxType.NONE;
        server.RequestLootBoxData();
        return server.newLootBoxAdded;
    }

    public void RequestStateChanged(int index, bool isFreeLootBox) => Server?.RequestStateLootBox(index, isFreeLootBox);

    public void RefreshAvailableAdsToSkipTimer() => Server?.RefreshAvailableAdsToSkipTimer();

    public void requestLootBoxCheat(LootBoxType lootBoxType, int number) =>
        Server?.requestLootBoxCheat(lootBoxType, Core.GameManager.Instance.playerProfile?.getCurrentLeague() ?? Core.League.Tutorial, number);

    public Sprite? GetIconLootBox(LootBoxType type) => type switch
    {
        LootBoxType.LB_FREE => m_freeLootboxSprite,
        LootBoxType.LB_RACE_MEDIUM => m_mediumLootboxSprite,
        LootBoxType.LB_RACE_LARGE => m_largeLootboxSprite,
        LootBoxType.LB_STORE_SMALL => m_smallShopLootboxSprite,
        LootBoxType.LB_STORE_MEDIUM => m_mediumShopLootboxSprite,
        LootBoxType.LB_STORE_LARGE => m_largeShopLootboxSprite,
        _ => m_smallLootboxSprite,
    };

    /// <summary>The service's answer: the box is rebuilt, credited to the records, its taunts loaded, then announced.</summary>
    public void lootBoxGranted(string lootBoxJson, LootBoxType lootBoxType, Camera? camera)
    {
        var box = Read<LootBox>(lootBoxJson);
        if (box?.lootList == null) return;
        LootBoxMenu.SaveLootBoxContent(box.lootList, lootBoxType);
        foreach (var loot in box.lootList.Where(static l => l.type == LootType.VOICE_LINE))
            IVoiceOvers.Instance?.LoadOneVoiceSoundHero(loot.heroName, loot.uniqueItemID);
        _lootBoxGrantedEvent.Handlers?.Invoke(box, lootBoxType, camera);
    }

    public void lootBoxProbability(string resultJson)
    {
        if (Read<ProbabilityLoot>(resultJson) is { } odds) _lootBoxProbabilityEvent.Handlers?.Invoke(odds);
    }

    public void lootBoxInformations(string resultJson)
    {
        if (Read<InformationsLootBox>(resultJson) is { } info) _lootBoxInformationsEvent.Handlers?.Invoke(info);
    }

    public void lootBoxGrantedCheat(string resultJson)
    {
        cheatTally.Clear();
        foreach (var loot in Read<LootBox>(resultJson)?.lootList ?? [])
            if (loot.type == LootType.CARDS) cheatTally[loot.cardName] = cheatTally.GetValueOrDefault(loot.cardName) + 1;
    }

    private static T? Read<T>(string json) where T : class
    {
        try
        {
            return JsonRecord.FromJson<T>(json);
        }
        catch (JsonRecordException e)
        {
            Log.Warn($"A loot-box answer could not be read: {e.Message}");
            return null;
        }
    }
}
