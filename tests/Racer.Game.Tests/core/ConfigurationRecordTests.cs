/*
 * Pins the JSON text in which player and developer settings are stored, and how that text is read
 * back. A test starts a clean engine, on a recording store where writes matter, then creates or
 * changes a settings record and compares the text held by PlayerStatsManager, the stored text or
 * the getters. The count of flushes tells a change that is only held in memory from one that is
 * stored at once.
 */
using Racer.Game.Core;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Core;

public sealed class ConfigurationRecordTests
{
    /// <summary>
    /// Compared character by character, so key order and number format count too: -18 is written
    /// without a decimal part.
    /// </summary>
    private const string NewConfiguration =
        "{\"firstTimePlaying\":true,\"usesSocialNetwork\":false,\"soundFxVolume\":-18,\"musicVolume\":-18,\"voicesVolume\":-5}";

    /// <summary>
    /// Region 4 here reads back as CloudRegionCode.none, and map -1 means no override.
    /// </summary>
    private const string NewDebugConfiguration =
        "{\"overrideCloudRegionCode\":4,\"overrideMap\":-1,\"debugInfoType\":0,\"speedOverrideMultiplier\":1," +
        "\"allowBotToPlayCards\":true,\"autoPilot\":false,\"unlockAllCards\":false,\"isActiveTurnnMechanic\":false," +
        "\"noBots\":false,\"alternateSync\":false,\"allowCameraOverride\":false,\"cameraFov\":58,\"cameraDistance\":-5,\"cameraHeight\":2.5}";

    [Fact]
    public void A_new_configuration_is_stored_at_once_with_its_golden_text()
    {
        var store = new RecordingStore();
        Fresh.Start(store);
        new PlayerConfiguration().createNewConfiguration();

        Assert.Equal(NewConfiguration, PlayerStatsManager.Instance.getPlayerConfiguration());
        Assert.Single(store.Flushes);
        Assert.Equal(NewConfiguration, store.Stored("playerConfiguration"));
    }

    [Fact]
    public void New_developer_settings_are_those_of_normal_play_stored_at_once()
    {
        var store = new RecordingStore();
        Fresh.Start(store);
        var debug = new PlayerDebugConfiguration();
        debug.createNewDebugConfiguration();

        Assert.Equal(NewDebugConfiguration, store.Stored("debugConfiguration"));
        Assert.Equal((CloudRegionCode.none, -1, 1f, true, false), (debug.getOverrideCloudRegionCode(), debug.getOverrideMap(),
            debug.getSpeedOverrideMultiplier(), debug.getAllowBotToPlayCards(), debug.GetTurnMechanic()));
        Assert.False(debug.enablesFrameRateDisplay());
    }

    [Fact]
    public void Holding_changes_writes_the_hub_text_but_not_the_store()
    {
        var store = new RecordingStore();
        Fresh.Start(store);
        var config = new PlayerConfiguration();
        config.setMusicVolume(-7.5f);
        config.setFirstTimePlaying(false);
        // With false, the new text reaches PlayerStatsManager but nothing is flushed, which the
        // empty Flushes list confirms.
        config.serializePlayerConfiguration(false);

        Assert.Empty(store.Flushes);
        var back = JsonRecord.FromJson<PlayerConfiguration>(PlayerStatsManager.Instance.getPlayerConfiguration());
        Assert.Equal((false, -7.5f, -18f), (back.isFirstTimePlaying(), back.getMusicVolume(), back.getSoundFxVolume()));
    }

    /// <summary>
    /// Each text has a single key, so the other setting must fall back to its default. A map counts
    /// only from 0 to numberOfMaps - 1: with 3 maps, 2 is kept while 3 and -7 become -1.
    /// </summary>
    [Theory]
    [InlineData("{\"overrideCloudRegionCode\":0}", CloudRegionCode.eu, -1, 3)]
    [InlineData("{\"overrideCloudRegionCode\":13}", CloudRegionCode.none, -1, 3)]
    [InlineData("{\"overrideCloudRegionCode\":-2}", CloudRegionCode.none, -1, 3)]
    [InlineData("{\"overrideMap\":0}", CloudRegionCode.none, 0, 3)]
    [InlineData("{\"overrideMap\":2}", CloudRegionCode.none, 2, 3)]
    [InlineData("{\"overrideMap\":3}", CloudRegionCode.none, -1, 3)]
    [InlineData("{\"overrideMap\":-7}", CloudRegionCode.none, -1, 3)]
    public void Developer_values_outside_their_lists_count_as_unset(string stored, CloudRegionCode region, int map, int numberOfMaps)
    {
        Fresh.Start();
        var debug = JsonRecord.FromJson<PlayerDebugConfiguration>(stored);
        Assert.Equal(region, debug.getOverrideCloudRegionCode());
        Assert.Equal(map, debug.getOverrideMap(numberOfMaps));
    }
}
