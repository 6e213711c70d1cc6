/*
 * Checks how GameManager turns a play mode into calls on the networking service, and how it keeps
 * its mode, state and version. Tests start a fresh engine, so GameManager.Instance and its static
 * event begin empty. For networking, a recording service is set before setPlayMode, and its calls
 * are joined into one text so that their order is checked as well as their presence.
 */
using Racer.Game.Core;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Core;

public sealed class GameManagerTests
{
    /// <summary>
    /// Opens each expected text, as setPlayMode turns automatic lobby joining off first in offline
    /// and online modes alike.
    /// </summary>
    private const string Off = "AutoJoinLobby=False; ";

    /// <summary>
    /// After the mode come connected, ready and connecting, then the developer region and the
    /// expected calls. Being connected but not ready still leads to Connect. Region 4 is none and
    /// forces nothing, 0 forces eu and 12 forces rue, always before connecting; offline modes
    /// ignore it, as the PlayAgainstOneBot row with region 0 shows.
    /// </summary>
    [Theory]
    // Offline modes: disconnect only when connected, then offline mode on; never a connection.
    [InlineData(PlayMode.PlayAlone, false, false, false, 4, Off + "OfflineMode=True")]
    [InlineData(PlayMode.PlayAlone, true, true, false, 4, Off + "Disconnect; OfflineMode=True")]
    [InlineData(PlayMode.PlayTutorialFirstRace, true, false, false, 4, Off + "Disconnect; OfflineMode=True")]
    [InlineData(PlayMode.PlayAgainstOneBot, true, true, false, 0, Off + "Disconnect; OfflineMode=True")]
    [InlineData(PlayMode.PlayCoopWithOneBot, false, false, true, 4, Off + "OfflineMode=True")]
    [InlineData(PlayMode.PlayBotAgainstBot, true, true, false, 4, Off + "Disconnect; OfflineMode=True")]
    [InlineData(PlayMode.PlayTutorialSecondRace, false, false, false, 2, Off + "OfflineMode=True")]
    // Online modes: offline off; already connected and ready, or connecting, stops there.
    [InlineData(PlayMode.PlayAgainstOnePlayer, true, true, false, 4, Off + "OfflineMode=False")]
    [InlineData(PlayMode.PlayCoopWithOnePlayer, false, false, true, 0, Off + "OfflineMode=False")]
    [InlineData(PlayMode.PlayAgainstOnePlayer, true, false, false, 4, Off + "OfflineMode=False; Connect(1.0)")]
    [InlineData(PlayMode.FourPlayersFreeForAll, false, false, false, 4, Off + "OfflineMode=False; Connect(1.0)")]
    [InlineData(PlayMode.FourPlayersFreeForAll, false, false, false, 0, Off + "OfflineMode=False; ForceRegion(eu); Connect(1.0)")]
    [InlineData(PlayMode.PlayCoopWithOnePlayer, false, false, false, 12, Off + "OfflineMode=False; ForceRegion(rue); Connect(1.0)")]
    // A region number the service does not have counts as no region.
    [InlineData(PlayMode.PlayAgainstOnePlayer, false, false, false, 99, Off + "OfflineMode=False; Connect(1.0)")]
    // A number outside the named modes takes the online path.
    [InlineData((PlayMode)7, false, false, false, 4, Off + "OfflineMode=False; Connect(1.0)")]
    public void Setting_the_play_mode_drives_the_networking_service(PlayMode mode, bool connected, bool ready, bool connecting,
        int region, string expected)
    {
        Engine.StartFresh();
        var net = new RecordingNetworkService(connected, ready, connecting);
        var gm = GameManager.Instance;
        gm.setNetworkService(net);
        // The cast lets a number without a name, such as 99, through to setPlayMode, which has to
        // ignore it.
        gm.playerDebugConfiguration = new PlayerDebugConfiguration { overrideCloudRegionCode = (CloudRegionCode)region };

        gm.setPlayMode(mode);

        Assert.Equal(expected, string.Join("; ", net.Calls));
        Assert.Equal(mode, gm.getPlayMode());
    }

    [Fact]
    public void Without_developer_settings_an_online_mode_connects_to_the_best_region()
    {
        Engine.StartFresh();
        // playerDebugConfiguration is left unset here, so setPlayMode must manage without it and
        // connect without forcing a region.
        var net = new RecordingNetworkService();
        GameManager.Instance.setNetworkService(net);
        GameManager.Instance.setPlayMode(PlayMode.FourPlayersFreeForAll);
        Assert.Equal(Off + "OfflineMode=False; Connect(1.0)", string.Join("; ", net.Calls));
    }

    /// <summary>
    /// Online and coop are independent: PlayCoopWithOnePlayer is both, PlayCoopWithOneBot only
    /// coop. Tutorial races are neither.
    /// </summary>
    [Theory]
    [InlineData((PlayMode)0, false, false, false)]
    [InlineData(PlayMode.PlayAlone, false, false, false)]
    [InlineData(PlayMode.PlayAgainstOnePlayer, true, false, false)]
    [InlineData(PlayMode.PlayTutorialFirstRace, false, false, true)]
    [InlineData(PlayMode.PlayCoopWithOnePlayer, true, true, false)]
    [InlineData(PlayMode.PlayCoopWithOneBot, false, true, false)]
    [InlineData(PlayMode.FourPlayersFreeForAll, true, false, false)]
    [InlineData(PlayMode.PlayTutorialSecondRace, false, false, true)]
    public void Mode_kinds(PlayMode mode, bool online, bool coop, bool tutorial)
    {
        Engine.StartFresh();
        var gm = GameManager.Instance;
        // Mode 0 is the value before any mode is set, so that row skips the call and checks the
        // initial state.
        if (mode != 0) gm.setPlayMode(mode);
        Assert.Equal(mode, gm.getPlayMode());
        Assert.Equal((online, coop, tutorial), (gm.isOnlinePlayMode(), gm.isCoopPlayMode(), gm.isTutorialPlayMode()));
    }

    [Fact]
    public void The_state_event_sees_the_previous_state_and_fires_for_a_same_state_set()
    {
        Engine.StartFresh();
        var gm = GameManager.Instance;
        var seen = new List<string>();
        // Reads the state during the event, which shows that listeners run before the new state is
        // stored. A listener needing the new state must use its second argument.
        GameManager.gameStateEvent += (previous, next) => seen.Add($"{previous}>{next} while {gm.getGameState()}");

        gm.setGameState(GameState.Menu);
        Assert.Equal(GameState.Menu, gm.getGameState());
        // Setting Menu again still raises the event, so listeners have to cope with previous and
        // next being equal.
        gm.setGameState(GameState.Menu);
        gm.setGameState(GameState.Matchmaking);

        Assert.Equal(["Unknown>Menu while Unknown", "Menu>Menu while Menu", "Menu>Matchmaking while Menu"], seen);
    }

    [Fact]
    public void A_fresh_start_drops_the_listeners_and_the_state()
    {
        Engine.StartFresh();
        var calls = 0;
        GameManager.gameStateEvent += (_, _) => calls++;
        GameManager.Instance.setGameState(GameState.Countdown);
        GameManager.Instance.setPlayMode(PlayMode.PlayAlone);

        // The new engine must not carry over the static event's listener, so the count stays at
        // the 1 from before, and the play mode is back to 0.
        Engine.StartFresh();
        GameManager.Instance.setGameState(GameState.Normal);

        Assert.Equal(1, calls);
        Assert.Equal((PlayMode)0, GameManager.Instance.getPlayMode());
    }

    [Fact]
    public void The_version_comes_from_the_shipped_asset_and_the_network_version_is_fixed()
    {
        Engine.StartFresh();
        var gm = GameManager.Instance;
        // The version is empty until loadVersionNumber has read it. Only its form of three numbers
        // is checked, so a new release does not break the test.
        Assert.Equal("", gm.getVersionNumber());
        gm.loadVersionNumber();
        Assert.Matches(@"^\d+\.\d+\.\d+$", gm.getVersionNumber());
        Assert.Equal("1.0", gm.getNetworkVersionNumber());
        Assert.Equal((GameMode.Story, true), (gm.getGameMode(), gm.isMultiplayer()));
    }
}
