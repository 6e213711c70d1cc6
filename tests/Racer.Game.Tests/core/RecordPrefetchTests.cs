using Racer.Game.Core;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Core;

public sealed class RecordPrefetchTests
{
    private const string Stored = "{\"tutorialStage\":20,\"pointerIndex\":1,\"indexBotAssistant\":0}";

    [Theory]
    // The text the loader holds is the one read ahead: the record read ahead is taken, once.
    [InlineData(Stored, Stored, true)]
    // The text changed in between: the loader reads its own.
    [InlineData(Stored, "{\"tutorialStage\":60,\"pointerIndex\":1,\"indexBotAssistant\":0}", false)]
    // A text that does not read is left to the loader, which reports it.
    [InlineData("{\"tutorialStage\":", "{\"tutorialStage\":", false)]
    public void A_record_read_ahead_is_taken_only_for_the_same_text(string stored, string held, bool taken)
    {
        Fresh.Start();
        var store = new RecordingStore();
        store.Put(PlayerStatsManager.PLAYER_TUTORIAL_KEY, stored);
        PlayerRecordPrefetch.Start(store);

        var record = PlayerRecordPrefetch.Take<PlayerTutorial>(PlayerStatsManager.PLAYER_TUTORIAL_KEY, held);

        Assert.Equal(taken, record != null);
        if (record != null) Assert.Equal(20, (int)record.GetTutorialStage());
        Assert.Null(PlayerRecordPrefetch.Take<PlayerTutorial>(PlayerStatsManager.PLAYER_TUTORIAL_KEY, held));
    }

    [Fact]
    public void A_record_asked_for_as_another_class_or_under_another_key_is_not_taken()
    {
        Fresh.Start();
        var store = new RecordingStore();
        store.Put(PlayerStatsManager.PLAYER_TUTORIAL_KEY, Stored);
        PlayerRecordPrefetch.Start(store);

        Assert.Null(PlayerRecordPrefetch.Take<PlayerProfile>(PlayerStatsManager.PLAYER_TUTORIAL_KEY, Stored));
        Assert.Null(PlayerRecordPrefetch.Take<PlayerTutorial>(PlayerStatsManager.PLAYER_PROFILE_KEY, Stored));
    }
}
