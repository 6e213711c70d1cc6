using System.Text;
using System.Text.Json;
using Racer.Game.Core;
using Racer.Game.Economy;

namespace Racer.Game.Services;

/// <summary>
/// The remote configuration: the store catalogue ("shopDataJson") and the daily count of ad skips of the
/// free loot box ("freeLootBoxAdsPerDay"). The service is stood in for by the file
/// RemoteConfig/RemoteConfig.json of the data folder, read off the main thread with a time-out. An answer
/// from the file is a remote answer; a missing, unreadable, oversized or malformed file, or one that takes
/// too long, answers with the defaults and changes nothing. Every field of a remote answer is checked;
/// what is missing or out of range keeps its default. A fetch answers once, through the one-shot callback
/// set before it (a newer callback replaces an older one); a fetch asked for while one runs joins it.
/// The component created first keeps the role and fetches when it starts, unless a <see cref="Fetcher"/>
/// has been put in place of the file.
/// </summary>
public sealed class RemoteConfigManager : SingletonBehaviour<RemoteConfigManager>, IRemoteConfig
{
    public const string SHOP_DATA_KEY = "shopDataJson";
    public const string FREE_LOOT_BOX_ADS_PER_DAY = "freeLootBoxAdsPerDay";
    public const string ENVIRONMENT_ID = "5b0c7f3e-9a41-4d2e-8f63-2c1a7e9d4b10";
    public const string CONFIG_FILE = "RemoteConfig/RemoteConfig.json";
    public const float FETCH_TIME_OUT = 5f;
    public const int MAX_FILE_BYTES = 256 * 1024;
    public const int MAX_ADS_PER_DAY = 10;

    /// <summary>One interpreted answer: its origin, the catalogue and ad count it carried, and what was wrong with it.</summary>
    public sealed record Answer(ConfigOrigin Origin, StoreData? ShopData, int FreeLootBoxAdsPerDay, IReadOnlyList<string> Problems);

    private Action<ConfigOrigin>? fetchCompleted;
    private Task<string?>? reading;
    private float readingSince;
    private bool fetchPending;

    /// <summary>The last catalogue of a remote answer; null until one came.</summary>
    public StoreData? m_shopData { get; private set; }

    /// <summary>The last ad count of a remote answer; 0 until one came.</summary>
    public int m_freeLootBoxAdsPerDay { get; private set; }

    /// <summary>The origin of the last answer, and the problems found in it.</summary>
    public ConfigOrigin LastOrigin { get; private set; } = ConfigOrigin.Default;

    public IReadOnlyList<string> LastProblems { get; private set; } = [];

    /// <summary>The store catalogue's module names; null until an answer carried a catalogue.</summary>
    public IReadOnlyList<string>? storeCatalogue { get; set; }

    /// <summary>In place of the file: a fetch that calls back with the origin and the module names it found, or never.</summary>
    public Action<Action<ConfigOrigin, IReadOnlyList<string>?>>? Fetcher { get; set; }

    /// <summary>How the file is read; replaced by tests. Answers null when there is no file.</summary>
    public Func<Task<string?>> ReadConfigText { get; set; } = static () =>
    {
        var path = Path.Combine(Resources.Library.Root, CONFIG_FILE);
        return Task.Run(() => ReadFile(path));
    };

    public bool HasStoreCatalogue => storeCatalogue is { Count: > 0 };

    public bool IsFetching => reading != null || fetchPending;

    public void SetFetchCompletedCallback(Action<ConfigOrigin>? callback) => fetchCompleted = callback;

    protected override void Start()
    {
        if (Fetcher == null && !IsFetching) FetchConfigs();
    }

    public void FetchConfigs()
    {
        if (Fetcher is { } fetch)
        {
            fetch(AnswerWithNames);
            return;
        }
        if (IsFetching) return;
        readingSince = GameTime.UnscaledTime;
        try
        {
            reading = ReadConfigText();
        }
        catch (Exception e)
        {
            Log.Warn($"The remote configuration could not be read: {e.Message}");
            reading = null;
            fetchPending = true;
        }
    }

    protected override void Update()
    {
        if (fetchPending)
        {
            fetchPending = false;
            Apply(new Answer(ConfigOrigin.Default, null, 0, ["the configuration could not be read"]));
            return;
        }
        if (reading is not { } task) return;
        if (task.IsCompleted)
        {
            reading = null;
            var text = task.IsCompletedSuccessfully ? task.Result : null;
            if (!task.IsCompletedSuccessfully) Log.Warn($"The remote configuration could not be read: {task.Exception?.GetBaseException().Message}");
            Apply(Interpret(text));
            return;
        }
        if (GameTime.UnscaledTime - readingSince < FETCH_TIME_OUT) return;
        reading = null;
        Apply(new Answer(ConfigOrigin.Default, null, 0, [$"no answer within {FETCH_TIME_OUT} s"]));
    }

    /// <summary>What a configuration text says: a remote answer with checked values, or the defaults when the text is no configuration.</summary>
    public static Answer Interpret(string? text)
    {
        if (text == null) return new Answer(ConfigOrigin.Default, null, 0, ["there is no configuration file"]);
        if (Encoding.UTF8.GetByteCount(text) > MAX_FILE_BYTES) return new Answer(ConfigOrigin.Default, null, 0, [$"the configuration is larger than {MAX_FILE_BYTES} bytes"]);
        var problems = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = StoreData.MAX_JSON_DEPTH });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return new Answer(ConfigOrigin.Default, null, 0, ["the configuration is not a JSON object"]);
            var shop = new StoreData();
            if (root.TryGetProperty(SHOP_DATA_KEY, out var s))
            {
                // The service carries the catalogue as a JSON text; an object in its place is read the same.
                if (s.ValueKind == JsonValueKind.String) shop = StoreData.Parse(s.GetString(), problems);
                else if (s.ValueKind == JsonValueKind.Object) shop = StoreData.Parse(s, problems);
                else problems.Add($"\"{SHOP_DATA_KEY}\" is neither a text nor an object; the catalogue is empty");
            }
            var ads = 0;
            if (root.TryGetProperty(FREE_LOOT_BOX_ADS_PER_DAY, out var a))
            {
                if (a.ValueKind == JsonValueKind.Number && a.TryGetInt32(out var n) && n is >= 0 and <= MAX_ADS_PER_DAY) ads = n;
                else problems.Add($"\"{FREE_LOOT_BOX_ADS_PER_DAY}\" is not a whole number from 0 to {MAX_ADS_PER_DAY}; 0 is used");
            }
            return new Answer(ConfigOrigin.Remote, shop, ads, problems);
        }
        catch (JsonException e)
        {
            return new Answer(ConfigOrigin.Default, null, 0, [$"the configuration is not valid JSON: {e.Message}"]);
        }
    }

    /// <summary>Takes the values of a remote answer (others change nothing), then calls the waiting callback once.</summary>
    public void Apply(Answer answer)
    {
        LastOrigin = answer.Origin;
        LastProblems = answer.Problems;
        if (answer.Problems.Count > 0)
            Log.Warn($"{CONFIG_FILE} ({answer.Origin}): {string.Join("; ", answer.Problems)}");
        if (answer.Origin == ConfigOrigin.Remote)
        {
            m_shopData = answer.ShopData ?? new StoreData();
            m_freeLootBoxAdsPerDay = answer.FreeLootBoxAdsPerDay;
            if (LootBoxServerManager.Instance is { } lootBoxes) lootBoxes.freeLootBoxAdsPerDay = m_freeLootBoxAdsPerDay;
            storeCatalogue = [.. m_shopData.m_modules.Select(static m => m.t.ToString())];
        }
        Complete(answer.Origin);
    }

    private void AnswerWithNames(ConfigOrigin origin, IReadOnlyList<string>? catalogue)
    {
        LastOrigin = origin;
        if (origin == ConfigOrigin.Remote && catalogue != null) storeCatalogue = catalogue;
        Complete(origin);
    }

    private void Complete(ConfigOrigin origin)
    {
        var callback = fetchCompleted;
        fetchCompleted = null;
        callback?.Invoke(origin);
    }

    private static string? ReadFile(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return null;
        if (info.Length > MAX_FILE_BYTES) return new string(' ', MAX_FILE_BYTES + 1);
        return File.ReadAllText(path);
    }
}
