/*
 * Tests the remote configuration at two levels. Interpret turns a text into an answer with an
 * origin, shop data and a list of problems, and is called directly with bad texts and with the
 * shipped file. The fetch tests put a RemoteConfigManager on a game object, replace ReadConfigText
 * with a planted source and run engine frames until the answer is in. A text unusable as a whole
 * gives the origin Default, while a readable one stays Remote and loses only its unsound entries.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Services;
using Racer.Game.Tests.Core;
using Racer.Platform.Objects;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Economy;

/// <summary>The remote configuration's local file: missing, malformed, hostile, slow, and the shipped one.</summary>
public sealed class RemoteConfigTests
{
    private const float Frame = 1 / 60f;

    /// <summary>
    /// The rows cover no file, an empty one, JSON that breaks off, and valid JSON whose root is not
    /// an object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"shopDataJson\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"just a text\"")]
    public void A_missing_or_malformed_file_answers_with_the_defaults(string? text)
    {
        var answer = RemoteConfigManager.Interpret(text);
        Assert.Equal(ConfigOrigin.Default, answer.Origin);
        Assert.Null(answer.ShopData);
        Assert.NotEmpty(answer.Problems);
    }

    [Fact]
    public void A_file_too_large_or_nested_too_deep_is_refused_whole()
    {
        // The filler alone is MAX_FILE_BYTES long, so the few characters around it push the text
        // over the limit.
        Assert.Equal(ConfigOrigin.Default, RemoteConfigManager.Interpret("{\"x\":\"" + new string('a', RemoteConfigManager.MAX_FILE_BYTES) + "\"}").Origin);
        // The brackets balance, so the text is not merely cut off. The nesting must end in an
        // ordinary Default answer and not in an exception or an exhausted stack.
        Assert.Equal(ConfigOrigin.Default, RemoteConfigManager.Interpret(new string('[', 5000) + new string(']', 5000)).Origin);
    }

    [Fact]
    public void Every_field_of_a_hostile_catalogue_is_checked_and_what_is_unsound_is_left_out()
    {
        const string text = """
            {"freeLootBoxAdsPerDay": 100000,
             "shopDataJson": "{\"m_modules\":[
               {\"t\":99,\"p\":[]},
               {\"t\":\"2\",\"p\":[]},
               {\"t\":2,\"nK\":\"<color=red>HACK</color>\",\"p\":[
                 {\"uid\":\"neg\",\"sp\":-5,\"i\":[{\"ID\":\"soft_currency\",\"q\":10}]},
                 {\"uid\":\"huge\",\"hp\":1,\"i\":[{\"ID\":\"soft_currency\",\"q\":2147483647}]},
                 {\"uid\":\"../../etc\",\"hp\":1,\"i\":[{\"ID\":\"soft_currency\",\"q\":10}]},
                 {\"uid\":\"fine\",\"hp\":5,\"s\":7,\"i\":[{\"ID\":\"soft_currency\",\"q\":10}]},
                 {\"uid\":\"fine\",\"hp\":5,\"i\":[{\"ID\":\"soft_currency\",\"q\":10}]}]},
               {\"t\":3,\"p\":[{\"uid\":\"box\",\"hp\":5,\"i\":[{\"ID\":\"100\",\"q\":1},{\"ID\":\"LB_STORE_SMALL\",\"q\":1}]}]},
               {\"t\":2,\"rt\":true,\"sds\":\"not a date\",\"eds\":\"\",\"p\":[]}
             ]}"}
            """;
        // shopDataJson is JSON inside a JSON string, where raw line breaks are not allowed. Left
        // in, they would make the whole file malformed and the checks below would see Default.
        var answer = RemoteConfigManager.Interpret(text.Replace("\r", "").Replace("\n", ""));

        Assert.Equal(ConfigOrigin.Remote, answer.Origin);
        // An excessive count is dropped to 0, not cut down to some maximum.
        Assert.Equal(0, answer.FreeLootBoxAdsPerDay);
        var modules = answer.ShopData!.m_modules;
        // Two of the five modules remain: type 99, the type given as text and the module with
        // unreadable dates are left out.
        Assert.Equal([StoreData.ModuleType.Credits, StoreData.ModuleType.Loot_Box], modules.Select(static m => m.t));
        // A bad name is blanked and its module kept.
        Assert.Equal("", modules[0].nK);
        // The negative price, the huge quantity, the path-like uid and the repeated uid each cost
        // their pack. The first "fine" stays, with its shape 7 replaced by Tall.
        var pack = Assert.Single(modules[0].p);
        Assert.Equal(("fine", StoreData.PackShape.Tall), (pack.uid, pack.s));
        // Only the unsound item goes; the pack stays with the other one.
        Assert.Equal(["LB_STORE_SMALL"], modules[1].p[0].i.Select(static i => i.ID));
        Assert.True(answer.Problems.Count >= 8);
    }

    [Fact]
    public void The_shipped_file_is_a_sound_remote_answer()
    {
        Players.Start();
        var path = Path.Combine(Resources.Library.Root, RemoteConfigManager.CONFIG_FILE);
        var answer = RemoteConfigManager.Interpret(File.ReadAllText(path));
        Assert.Equal(ConfigOrigin.Remote, answer.Origin);
        Assert.Empty(answer.Problems);
        Assert.Equal(3, answer.FreeLootBoxAdsPerDay);
        // Each module type must occur at least once in the shipped catalogue; repeats are allowed.
        Assert.Equal(Enum.GetValues<StoreData.ModuleType>(), answer.ShopData!.m_modules.Select(static m => m.t).Distinct().Order());
        // A timed offer runs for a season or so, not for years: its countdown reads as days left, not thousands.
        Assert.All(answer.ShopData.m_modules.Where(static m => m.sds.Length > 0), static m => Assert.InRange((m.ed - m.sd).TotalDays, 1, 366));
    }

    [Fact]
    public void A_read_that_never_ends_answers_with_the_defaults_after_the_time_out_and_two_fetches_read_once()
    {
        var engine = Players.Start();
        var reads = 0;
        var config = new GameObject("Remote Config").AddComponent<RemoteConfigManager>();
        // The returned task never completes, so only the time-out can end the fetch, and the
        // counter shows how often the source was asked.
        config.ReadConfigText = () =>
        {
            reads++;
            return new TaskCompletionSource<string?>().Task;
        };
        var answers = new List<ConfigOrigin>();
        config.SetFetchCompletedCallback(answers.Add);
        config.FetchConfigs();
        // A fetch asked for while one is running joins it: one read and one callback for both.
        config.FetchConfigs();

        // Stops five frames short of the time-out, where no answer may have come yet; the ten
        // frames after it cross the limit.
        engine.RunFrames((int)(RemoteConfigManager.FETCH_TIME_OUT / Frame) - 5, Frame);
        Assert.Empty(answers);
        engine.RunFrames(10, Frame);

        Assert.Equal([ConfigOrigin.Default], answers);
        Assert.Equal(1, reads);
        Assert.Null(config.m_shopData);
        Assert.False(config.HasStoreCatalogue);
    }

    [Fact]
    public void A_remote_answer_replaces_the_catalogue_and_a_later_default_answer_keeps_it()
    {
        var engine = Players.Start();
        var config = new GameObject("Remote Config").AddComponent<RemoteConfigManager>();
        // Here shopDataJson is a plain object and not a string with JSON inside; both forms are
        // accepted.
        var text = """{"freeLootBoxAdsPerDay":2,"shopDataJson":{"m_modules":[{"t":2,"p":[{"uid":"c","hp":5,"i":[{"ID":"soft_currency","q":10}]}]}]}}""";
        config.ReadConfigText = () => Task.FromResult<string?>(text);
        // Nothing calls FetchConfigs here: the component fetches by itself once frames run.
        engine.RunFrames(2, Frame);
        Assert.Equal((ConfigOrigin.Remote, 2, true), (config.LastOrigin, config.m_freeLootBoxAdsPerDay, config.HasStoreCatalogue));

        // The source now yields no text. The callback must report Default, while the two ads and
        // the one module of the earlier answer stay in force.
        config.ReadConfigText = () => Task.FromResult<string?>(null);
        var answers = new List<ConfigOrigin>();
        config.SetFetchCompletedCallback(answers.Add);
        config.FetchConfigs();
        engine.RunFrames(2, Frame);
        Assert.Equal([ConfigOrigin.Default], answers);
        Assert.Equal((2, 1), (config.m_freeLootBoxAdsPerDay, config.m_shopData!.m_modules.Count));
    }
}
