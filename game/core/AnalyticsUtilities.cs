/*
 * Defines the enums and plain records that describe rewards, purchases, advert steps and race
 * results, with no logic of its own. The reward, transaction and ad records are structs, so each
 * assignment copies them, while the end-of-race record is a class and is shared by reference. Enum
 * numbers are explicit, and a name may have a different number in each enum: LOOT_BOX is 3 as a
 * category, 2 as a location and 5 as a transaction. Convert between the enums by name, never by
 * casting.
 */
namespace Racer.Game.Core;

/// <summary>The value types of the game's analytics events, raised by value through each raiser's static event.</summary>
public static class AnalyticsUtilities
{
    /// <summary>
    /// NONE is 0, so a reward or transaction whose category is left unset reports no category.
    /// </summary>
    public enum ItemCategory
    {
        NONE = 0,
        CARD = 1,
        CURRENCY = 2,
        LOOT_BOX = 3,
        HEROES = 4,
        SKIN = 5,
        SEASON_PASS = 6,
        PLAYER_ICON = 7,
        PLAYER_AUDIO = 8,
        COMPETITIVE_POINTS = 9,
        XP = 10,
        EMOTES = 11,
    }

    /// <summary>
    /// Has no neutral member: an unset m_location reads as STORE, so whoever fills a record must
    /// set it.
    /// </summary>
    public enum ActionLocation
    {
        STORE = 0,
        SEASON_PASS = 1,
        LOOT_BOX = 2,
        SKIN = 3,
        BOUNTY_ROAD = 4,
        MISSION = 5,
        LEAGUE = 6,
        SAGA_MAP = 7,
        MAIN_MENU = 8,
    }

    public enum ActionType
    {
        CLAIMED = 0,
        WON = 1,
        START = 2,
        COMPLETED = 3,
    }

    public enum EventAction
    {
        STACK = 0,
        SEND = 1,
        FLUSH = 2,
    }

    public enum ActionStep
    {
        START = 0,
        STOP = 1,
    }

    public enum LoadingStep
    {
        FIRST_LAUNCH = 0,
        NORMAL_LAUNCH = 1,
        MAIN_MENU_ACTION_PHASE = 2,
        MATCH_MAKING = 3,
        MATCH_MAKING_COOP = 4,
    }

    /// <summary>
    /// SUCCESS is 0, the value of an unset m_result, so a failed purchase has to set FAILURE
    /// explicitly.
    /// </summary>
    public enum ResultAction
    {
        SUCCESS = 0,
        FAILURE = 1,
    }

    /// <summary>
    /// Starts at 1, so an unset type matches no member; 6 is not used either, so don't treat the
    /// numbers as a continuous range.
    /// </summary>
    public enum TransactionType
    {
        UPGRADE_CARDS = 1,
        SKIN_PURCHASE = 2,
        SOFT_CURRENCY_PURCHASE = 3,
        ITEM_PURCHASE = 4,
        LOOT_BOX = 5,
        SKIP_TIMER = 7,
        EMOTES = 8,
    }

    public enum AdEventType
    {
        SHOW = 0,
        REQUEST = 1,
        CLOSED = 2,
    }

    /// <summary>One reward for "elementsReceived".</summary>
    public struct AnalyticsRewards
    {
        /// <summary>
        /// Strings in these structs are null, not empty, in a default value.
        /// </summary>
        public string m_rewardID;
        public int m_quantity;
        public string m_sourceItem;
        public ItemCategory m_category;
        public Currency m_currencyReceived;
        public ActionLocation m_location;
        public ActionType m_typeAction;
    }

    /// <summary>One purchase for "transaction".</summary>
    public struct AnalyticsTransaction
    {
        public Currency m_currencyType;
        public int m_cost;
        public TransactionType m_transactionType;
        public ActionLocation m_location;
        public ItemCategory m_category;
        public CardName m_cardName;
        public HeroName m_heroName;
        public string m_itemPurchased;
        public int m_quantity;
        public float m_pricePercentDiscount;
        public float m_originalPrice;
        public ResultAction m_result;
    }

    /// <summary>One rewarded-video step for "adRequest", "adShow" or "adClosed".</summary>
    public struct AnalyticsAds
    {
        public string adPoint;
        public string adProvider;
        public string adProvidedError;
        public string adProviderVersion;
        public int adRequestTimeMs;
        public string adSdkVersion;
        public string adStatus;
        public string adType;
        public int adWaterfallIndex;
        public bool adClicked;
        public int adEcpm;
        public bool adLeftApp;
    }

    /// <summary>A finished or abandoned race, as the end-of-race event reports it.</summary>
    public sealed class AnalyticsEndOfRace(int racePosition, string result, bool crossedFinishLine, float distaceTraveled, float timeRace, int numberDied)
    {
        /// <summary>
        /// Each field starts from the constructor parameter of the same name and stays writable
        /// afterwards.
        /// </summary>
        public int racePosition = racePosition;
        public string result = result;
        public bool crossedFinishLine = crossedFinishLine;
        public float distaceTraveled = distaceTraveled;
        public float timeRace = timeRace;
        public int numberDied = numberDied;
    }
}
