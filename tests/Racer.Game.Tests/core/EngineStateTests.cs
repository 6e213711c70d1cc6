/*
 * Shows that static game state belongs to the current engine and not to the process. The test
 * fills one engine with values and a listener, creates a second and finds defaults there, then
 * switches back and finds the first engine's state intact.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Core;

[Collection(GameCollection.Name)]
public sealed class EngineStateTests
{
    [Fact]
    public void Two_engines_keep_their_own_clock_settings_flags_masks_and_listeners()
    {
        var first = new Engine();
        TimeManager.timeServerHost = "first.example";
        PlayerDebugConfiguration.LaunchDebugInfoType = DebugInfoType.FPS;
        SeasonPassClientManager.seasonHasChanged = true;
        new GameObject("Masks").AddComponent<MaskHandler>();
        var heard = 0;
        PlayerInventory.OnLootBoxesChanged += () => heard++;

        // Creating an engine also makes it current, so the static members below already read its
        // state.
        _ = new Engine();
        Assert.NotEqual("first.example", TimeManager.timeServerHost);
        Assert.Null(PlayerDebugConfiguration.LaunchDebugInfoType);
        Assert.False(SeasonPassClientManager.seasonHasChanged);
        Assert.Equal(0, MaskHandler.GetMaskPlayer());
        // Raised while the second engine is current, so the first one's listener stays silent
        // until MakeCurrent brings it back.
        new PlayerInventory().NotifyLootBoxesChanged();
        Assert.Equal(0, heard);

        first.MakeCurrent();
        Assert.Equal(("first.example", DebugInfoType.FPS, true), (TimeManager.timeServerHost, PlayerDebugConfiguration.LaunchDebugInfoType, SeasonPassClientManager.seasonHasChanged));
        Assert.Equal(1 << MaskHandler.playerLayer, MaskHandler.GetMaskPlayer());
        new PlayerInventory().NotifyLootBoxesChanged();
        Assert.Equal(1, heard);
    }
}
