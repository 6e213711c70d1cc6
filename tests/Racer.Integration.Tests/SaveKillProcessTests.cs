using System.Text.Json;
using Microsoft.Data.Sqlite;
using Racer.Game.Core;
using Racer.Platform.Storage;

namespace Racer.Integration.Tests;

/// <summary>
/// The built game killed without warning inside each of its save writes in turn (the store's test hook), then started
/// again: the first start and a race's credit are found wholly done or not done at all, and the game starts and races
/// from whatever the kill left.
/// </summary>
public sealed class SaveKillProcessTests : IDisposable
{
    // More writes than a first start or a race makes: a run that is still killed there is a fault.
    private const int MostWrites = 40;

    private readonly string _root = Directory.CreateTempSubdirectory("racer-kill-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <param name="ofKey">When set, only the writes that change this key count towards <paramref name="killInWrite"/>.</param>
    private static (int Code, string Err, bool Killed) Game(string dataDir, string[] args, int killInWrite = 0, string? ofKey = null)
    {
        var environment = new Dictionary<string, string>
        {
            [SqliteKeyValueStore.KillAtWriteVariable] = killInWrite.ToString(),
            [SqliteKeyValueStore.KillAtWriteOfVariable] = ofKey ?? "",
        };
        var (code, _, err) = GameProcess.Run([.. args, "--data-dir", dataDir], TimeSpan.FromSeconds(120), environment);
        var killed = err.Contains($"killed in write {killInWrite} ", StringComparison.Ordinal);
        Assert.True(killed || code == 0, err);
        return (code, err, killed);
    }

    /// <summary>Every key of the save with its value as text, read straight from the file as the kill left it.</summary>
    private static Dictionary<string, string> Stored(string dataDir)
    {
        var file = Path.Combine(dataDir, "prefs.db");
        var stored = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(file)) return stored;
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = "SELECT name FROM sqlite_master WHERE name = 'prefs'";
        if (command.ExecuteScalar() == null) return stored;
        command.CommandText = "SELECT key, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read()) stored[reader.GetString(0)] = reader.IsDBNull(1) ? "" : Convert.ToString(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture)!;
        return stored;
    }

    private static JsonElement Record(Dictionary<string, string> stored, string key) => JsonDocument.Parse(stored[key]).RootElement;

    private static int DeckCards(Dictionary<string, string> stored) => Record(stored, PlayerStatsManager.PLAYER_DECK_KEY).GetProperty("playerCardDataList").GetArrayLength();

    /// <summary>What a race's credit changes: experience, the finish's statistics, coins, gems, points and the loot-box slots.</summary>
    private static (int Xp, int Completed, int Won, int Streak, int Coins, int Gems, int Cp, string Slots) Credit(Dictionary<string, string> stored)
    {
        var profile = Record(stored, PlayerStatsManager.PLAYER_PROFILE_KEY);
        var inventory = Record(stored, PlayerStatsManager.PLAYER_INVENTORY_KEY);
        var entries = Record(stored, PlayerStatsManager.PLAYER_STATISTICS_KEY).GetProperty("statisticEntriesList").EnumerateArray().ToList();
        int Statistic(StatisticDataType type) => entries.First(e => e.GetProperty("type").GetInt32() == (int)type).GetProperty("value").GetInt32();
        var slots = string.Join(",", inventory.GetProperty("lootBoxesOwned").EnumerateArray().Select(static s => s.GetProperty("lootBoxState").GetInt32()));
        return (profile.GetProperty("totalXPEarned").GetInt32(), Statistic(StatisticDataType.RACES_COMPLETED), Statistic(StatisticDataType.RACES_WON),
            Statistic(StatisticDataType.CURRENT_WIN_STREAK), inventory.GetProperty("currentCoins").GetInt32(), inventory.GetProperty("currentGems").GetInt32(),
            profile.GetProperty("competitivePoints").GetInt32(), slots);
    }

    [Fact]
    public void A_kill_inside_any_write_of_the_first_start_leaves_no_records_or_a_whole_new_player_and_the_next_start_races()
    {
        for (var write = 1; ; write++)
        {
            Assert.True(write <= MostWrites, $"the first start was still killed in write {MostWrites}");
            var dir = Path.Combine(_root, "first-" + write);
            var (_, err, killed) = Game(dir, ["--no-window", "--frames", "300"], write);
            var records = Stored(dir).Keys.Where(PlayerStatsManager.RecordKeys.Contains).ToList();
            Assert.True(records.Count is 0 or 14, $"killed in write {write}: only {string.Join(", ", records)} were stored");
            if (records.Count > 0) Assert.Equal(8, DeckCards(Stored(dir)));

            var (_, raced, _) = Game(dir, ["--no-window", "--race", "1"]);
            Assert.DoesNotContain("The battle deck holds", raced);
            Assert.DoesNotContain("   at ", raced);
            Assert.Equal(8, DeckCards(Stored(dir)));
            if (!killed) break;
        }
    }

    /// <summary>
    /// Every write of a race in turn, then every write of the profile in turn: the race's runner may die on the way,
    /// and each death is a write of its own, so only the second count is sure to reach the results' write every time.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(PlayerStatsManager.PLAYER_PROFILE_KEY)]
    public void A_kill_inside_any_write_of_a_race_leaves_its_credit_wholly_out_or_wholly_in_and_the_next_start_keeps_it(string? ofKey)
    {
        var baseline = Path.Combine(_root, "baseline");
        Game(baseline, ["--no-window", "--race", "1"]);
        var before = Credit(Stored(baseline));
        var killedAfterTheResults = 0;
        for (var write = 1; ; write++)
        {
            Assert.True(write <= MostWrites, $"the race was still killed in write {MostWrites}");
            var dir = Path.Combine(_root, "race-" + write);
            CopyFolder(baseline, dir);
            var (_, err, killed) = Game(dir, ["--no-window", "--race", "1"], write, ofKey);
            var left = Credit(Stored(dir));
            // A solo race is won: the credit in is one more race completed and won, and experience.
            var whole = left.Completed == before.Completed + 1 && left.Won == before.Won + 1 && left.Streak == before.Streak + 1 && left.Xp > before.Xp
                        && (left.Coins, left.Gems, left.Cp, left.Slots) == (before.Coins, before.Gems, before.Cp, before.Slots);
            Assert.True(left == before || whole, $"killed in write {write}: {left}, before the race {before}");
            if (!killed) break;
            if (err.Contains("Race rewards at", StringComparison.Ordinal)) killedAfterTheResults++;

            var (_, restarted, _) = Game(dir, ["--no-window", "--frames", "300"]);
            Assert.DoesNotContain("   at ", restarted);
            Assert.Equal(left, Credit(Stored(dir)));
        }
        if (ofKey != null) Assert.True(killedAfterTheResults > 0, "no kill landed in the results' write");
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
