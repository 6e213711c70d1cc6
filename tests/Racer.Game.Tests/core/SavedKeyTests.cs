/*
 * Tests what the game does when one saved key holds a damaged value. The main test plays a start
 * on a fresh store, overwrites one key on the device, restarts, and reads the keys again under a
 * log capture. It then checks the single log line and what became of the value. ReadEveryKey is
 * the shared driver: it runs the parts of the game that read these keys and flushes, so the
 * assertions can look at the device. A second test makes reads fail instead of damaging values.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Services;
using Racer.Game.Tests.Economy;
using Racer.Platform.Device;
using Racer.Platform.Objects;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Core;

/// <summary>
/// Each saved key beside the 14 records, damaged on the device and read by the part of the game that reads it: one line
/// says so, and the value starts as new with its text kept under "&lt;key&gt;.unreadable" (the store's dates start their
/// cycle again instead, and the story lists and the reported tutorial stages are left as stored, as their own rules say).
/// </summary>
public sealed class SavedKeyTests
{
    /// <summary>
    /// The season pass server's clock. SeasonTime gets the same date plus three months, 1 May 2026.
    /// </summary>
    private static readonly DateTime InSeason1 = new(2026, 2, 1);

    /// <summary>
    /// The order of the modules matters: ReadEveryKey passes the one at index 1, the credits, to
    /// PacksAreNew.
    /// </summary>
    private static readonly StoreData Catalogue = new()
    {
        m_modules =
        [
            StoreFixture.Module(StoreData.ModuleType.Emotes, StoreFixture.Pack("Thumbs_Up", 1, hp: 5), StoreFixture.Pack("Laugh", 1, hp: 5)),
            StoreFixture.Module(StoreData.ModuleType.Credits, StoreFixture.Pack("coins", 500, hp: 20)),
            Rotating(StoreFixture.Module(StoreData.ModuleType.Daily_Deal, StoreFixture.Pack("CARD_Heal", 5))),
        ],
    };

    /// <summary>
    /// Sets the flag on the module it is given and hands back that same object, so it can be used
    /// inside the list above.
    /// </summary>
    private static StoreData.ModuleInfo Rotating(StoreData.ModuleInfo module)
    {
        module.rt = true;
        return module;
    }

    /// <summary>
    /// Each row is the key, the form of damage and the rule expected. A row with "a malformed text"
    /// needs an entry for its key in Malformed, or the lookup there throws.
    /// </summary>
    public static TheoryData<string, string, string> Damaged => new()
    {
        { "currentLevel", "a text", "aside" },
        { "currentLevel", "a number out of range", "aside" },
        { "currentLevel", "a NULL", "aside" },
        { "hasCrashed", "a number out of range", "aside" },
        { "LastSessionTime", "a text", "aside" },
        { "SEASON_END_APPLIED", "a text", "aside" },
        { "ACTIVE_REWARDS_HASHCODE_KEY", "a text", "aside" },
        { "ACTIVE_REWARDS_JSON", "a malformed text", "aside" },
        { "ACTIVE_REWARDS_JSON", "a number", "aside" },
        { "ACTIVE_SEASON_PASS_HASHCODE_KEY", "a NULL", "aside" },
        { "ACTIVE_SEASON_PASS_JSON", "a malformed text", "aside" },
        { "CurrentDailyDealsCards", "a malformed text", "aside" },
        { "PreviousDailyDealsCards", "a number", "aside" },
        { "CurrentEmotes", "a malformed text", "aside" },
        { "PreviousEmotes", "a NULL", "aside" },
        { "EmotesPurchased", "a number", "aside" },
        { "DailyDealsCardsPurchased", "a malformed text", "aside" },
        { "currentSlotAvailable", "a text", "aside" },
        { "StorePackCountModule1", "a number out of range", "aside" },
        { "DailyDealsTime", "a malformed text", "date" },
        { "EmoteTime", "a number", "date" },
        { "DailyDealsStartDate", "a malformed text", "date" },
        { "displayStars", "a malformed text", "kept" },
        { "highScores", "a number", "kept" },
        { "deathInEpisodes", "a malformed text", "kept" },
        { "keysFoundInEpisode", "a NULL", "kept" },
        { "treasureKeysFound", "a number", "kept" },
        { "powerUpInventory", "a malformed text", "kept" },
        { "STAGES_SENT_TO_ANALYTICS_KEY", "a malformed text", "kept" },
    };

    /// <summary>
    /// Text that is wrong for its own key: deathInEpisodes has ten numbers where nine are stored,
    /// and powerUpInventory has five cells, which leaves its second group of three one short.
    /// </summary>
    private static readonly Dictionary<string, string> Malformed = new()
    {
        ["ACTIVE_REWARDS_JSON"] = "{\"rewardListNormal\": 5",
        ["ACTIVE_SEASON_PASS_JSON"] = "not a season",
        ["CurrentDailyDealsCards"] = "Heal,Nonsense,",
        ["CurrentEmotes"] = "<b>big</b>,",
        ["DailyDealsCardsPurchased"] = "42,",
        ["DailyDealsTime"] = "yesterday",
        ["DailyDealsStartDate"] = "13/45/2026 99:00:00",
        ["displayStars"] = "3,x,5",
        ["deathInEpisodes"] = "1,2,3,4,5,6,7,8,9,10",
        ["powerUpInventory"] = "1,0,0,2,0",
        ["STAGES_SENT_TO_ANALYTICS_KEY"] = "10,twenty,30,",
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_saved_key_is_told_in_one_line_and_set_aside_or_kept_by_its_rule(string key, string form, string rule)
    {
        var f = StoreFixture.Launch();
        // The first pass lets the game write its own values, so the damage lands on a store
        // already in use and not on an empty one.
        ReadEveryKey(f);
        // raw is the value with its type in front, as Store.Raw gives it; text is the bare value
        // that a backup should carry. For "a number out of range" they are "number:-5" and "-5".
        var (raw, text) = form switch
        {
            "a text" => ("text:seven", "seven"),
            "a number" => ("number:7", "7"),
            "a NULL" => ("null", ""),
            "a number out of range" => ("number:-5", "-5"),
            _ => ("text:" + Malformed[key], Malformed[key]),
        };
        // A NULL goes in through PutNumber as well, and its text is not parsed, because int.Parse
        // would throw on it.
        if (raw.StartsWith("text:", StringComparison.Ordinal)) f.Store.Put(key, text);
        else f.Store.PutNumber(key, raw == "null" ? null : int.Parse(text));

        List<string> lines;
        using (var log = new LogCapture())
        {
            f.Restart();
            ReadEveryKey(f);
            // The quotes around the key keep out lines about a longer key that contains it, such
            // as the same key with the unreadable suffix.
            lines = [.. log.Lines.Where(l => l.Contains($"'{key}'", StringComparison.Ordinal))];
        }
        Assert.Single(lines);
        var backup = f.Store.Raw(key + SavedKeys.UNREADABLE_SUFFIX);
        switch (rule)
        {
            case "aside":
                // The backup is text whatever the type was: the number 7 is kept as "text:7", and
                // a NULL as "text:" with nothing after it.
                Assert.Equal("text:" + text, backup);
                // Only a difference is asked for, since the starting value is not the same for
                // each key.
                Assert.NotEqual(raw, f.Store.Raw(key));
                break;
            case "date":
                Assert.Null(backup);
                // The raw value is passed as the message, so a failure shows what was stored.
                Assert.True(DateText.TryRead(f.Store.Stored(key) ?? "", out _), f.Store.Raw(key));
                break;
            default:
                Assert.Null(backup);
                Assert.Equal(raw, f.Store.Raw(key));
                break;
        }
        // A kept value is still damaged on the device, so the silence checked below cannot be
        // asked of it.
        if (rule == "kept") return;

        // The next start finds the key as new: nothing more to tell.
        using (var log = new LogCapture())
        {
            f.Restart();
            ReadEveryKey(f);
            Assert.DoesNotContain(log.Lines, l => l.Contains($"'{key}'", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The failures are set after the restart but before ReadEveryKey, which makes the PopupManager
    /// and AnalyticsManager. Calling VerifyIfLevelChanged and TrackSessionSummary by hand
    /// afterwards must not bring a second line for the same key.
    /// </summary>
    [Fact]
    public void A_store_that_cannot_be_read_gives_the_start_its_defaults_with_one_line_a_key()
    {
        var f = StoreFixture.Launch();
        ReadEveryKey(f);
        using var log = new LogCapture();
        f.Restart();
        foreach (var key in new[] { AnalyticsManager.HAS_CRASHED_KEY, AnalyticsManager.LAST_SESSION_TIME_KEY, PopupManager.CURRENT_LEVEL_KEY })
            Prefs.Store.FailReadsAt(key);
        ReadEveryKey(f);
        PopupManager.Instance!.VerifyIfLevelChanged();
        AnalyticsManager.Instance!.TrackSessionSummary();
        foreach (var key in new[] { AnalyticsManager.HAS_CRASHED_KEY, AnalyticsManager.LAST_SESSION_TIME_KEY, PopupManager.CURRENT_LEVEL_KEY })
            Assert.Single(log.Lines, l => l.Contains($"'{key}' could not be read", StringComparison.Ordinal));
    }

    /// <summary>What a start, the main menu, the store a day later (its cycles turn) and a story level read of the saved keys, then one flush.</summary>
    private static void ReadEveryKey(StoreFixture f)
    {
        // The clock moves on by one cycle and an hour at each call, so a later pass in the same
        // test finds the cycles run out once more.
        f.Now = f.Now.AddHours(StoreManager.DEALS_CYCLE_DURATION_IN_HOURS + 1);
        f.Manager.RunRotations(Catalogue);
        f.Manager.VisibleModules(Catalogue);
        StoreManager.PacksAreNew(Catalogue.m_modules[1], 1);
        StoreManager.ListHolds(StoreManager.DAILY_DEALS_CARDS_PURCHASED, "Heal");
        RewardsServerManager.Instance!.ImportRewards();
        RewardsClientManager.Instance!.FetchActiveRewardsFromServer();
        var seasons = new GameObject("Seasons");
        var server = seasons.AddComponent<SeasonPassServerManager>();
        server.Clock = () => InSeason1;
        server.ImportSeasonPasses();
        seasons.AddComponent<SeasonPassClientManager>().FetchActiveSeasonPassFromServer(server);
        new GameObject("Season Clock").AddComponent<SeasonTime>().Clock = () => InSeason1.AddMonths(3);
        new GameObject("Popups").AddComponent<PopupManager>();
        new GameObject("Analytics").AddComponent<AnalyticsManager>().eventLog = new AnalyticsEventLog(null);
        StoryStats.Instance.loadStoryData();
        // The popup, season clock and analytics objects get no reading call above; what they read
        // comes from being added or from these two frames.
        f.Engine.RunFrames(2, 1 / 30.0);
        // Sends pending writes to the store, which the tests inspect directly.
        Prefs.Flush();
    }
}
