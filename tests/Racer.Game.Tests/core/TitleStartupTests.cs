/*
 * Runs the title scene frame by frame on a headless engine and checks what the start-up has done
 * by a given frame. Start prepares the screen, the reachability and the scene catalogue,
 * subscribes to the loading-time event and only then boots the scene, so the settings are in place
 * when the title begins. The Run it returns advances time and reads the bar, the active scene and
 * the reported loading times. The tests follow the normal launch, the offline popup with its
 * restart, and the headless launch, which goes to another scene.
 */
using Racer.Game.Bots;
using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Presentation;
using Racer.Game.Scenes;
using Racer.Game.Track;
using Racer.Game.Ui;
using Racer.Platform.Audio;
using Racer.Platform.Device;
using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Core;

public sealed class TitleStartupTests
{
    // A frame of 1/32 s is exact in binary, so the bar's values land on whole steps.
    private const double Frame = 1.0 / 32.0;

    /// <summary>
    /// Looks up the handler on each access instead of keeping it, because a restart of the title
    /// replaces it. Percent and Handler therefore need the title scene to be active.
    /// </summary>
    private sealed class Run
    {
        public required Engine Engine { get; init; }
        public List<(AnalyticsUtilities.ActionStep, AnalyticsUtilities.LoadingStep)> LoadingTimes { get; } = [];
        public TitleScreenHandler Handler => EngineObject.FindObjectOfType<TitleScreenHandler>()!;
        public string Percent => Handler.progressBarPercentage!.Value;
        public int Scene => Engine.Scenes.ActiveScene.BuildIndex;

        public void Frames(int n) => Engine.RunFrames(n, Frame);
    }

    private static Run Start(bool online = true, TitleSettings? settings = null, KeyValueStore? store = null, double frame = Frame)
    {
        var engine = Players.Start(store);
        Screen.SetHeadlessSize(1920, 1080);
        TimeManager.timeServerHost = "";
        Reachability.SetReachable(online);
        GameSceneCatalog.Register(engine.Scenes, settings);
        var run = new Run { Engine = engine };
        // Subscribed before the boot, so that no report can be missed.
        TitleScreenHandler.analyticsLoadingTime += (a, l) => run.LoadingTimes.Add((a, l));
        engine.Scenes.Boot(GameSceneCatalog.TitleScreen);
        return run;
    }

    [Fact]
    public void The_bar_fills_to_5_then_20_then_100_percent_over_the_durations_and_the_main_menu_loads()
    {
        var run = Start();
        var seen = new List<(int Frame, string Text)>();
        // With 32 frames to the second, 5 % is reached at 0.5 s (frame 16), 20 % at 1 s (frame 32)
        // and 100 % at 4 s (frame 128).
        for (var f = 1; f <= 128; f++)
        {
            run.Frames(1);
            seen.Add((f, run.Percent));
        }
        // Frames count from 1 and the list from 0.
        string At(int frame) => seen[frame - 1].Text;
        Assert.Equal(("0 %", "2 %", "5 %"), (At(1), At(8), At(16)));
        // Frame 24 is halfway from 5 to 20, which is 12.5 and shows as 12.
        Assert.Equal(("12 %", "20 %"), (At(24), At(32)));
        // Frame 80 is halfway through the last 96 frames: 20 + 80 * 48 / 96 = 60. Frame 127 gives
        // about 99.2 and still shows 99.
        Assert.Equal(("60 %", "99 %", "100 %"), (At(80), At(127), At(128)));
        Assert.Equal(1f, run.Handler.Progress);
        // The full bar alone reports nothing; the report comes one frame later.
        Assert.Empty(run.LoadingTimes);

        run.Frames(1);
        Assert.Equal([(AnalyticsUtilities.ActionStep.STOP, AnalyticsUtilities.LoadingStep.FIRST_LAUNCH)], run.LoadingTimes);
        run.Frames(30);
        Assert.Equal((int)GameScenes.MainMenu, run.Scene);
        Assert.Single(run.LoadingTimes);
    }

    [Fact]
    public void The_start_up_fixes_the_culture_reads_the_records_sets_the_volumes_and_the_frame_rate_and_plays_the_title_sound()
    {
        var store = new RecordingStore();
        // firstTimePlaying is false here, which is why the report at the end says NORMAL_LAUNCH
        // and not FIRST_LAUNCH.
        store.Put("playerConfiguration", "{\"firstTimePlaying\":false,\"usesSocialNetwork\":true,\"soundFxVolume\":-3,\"musicVolume\":-12.5,\"voicesVolume\":0}");
        // Set to another culture first, so that en-US afterwards can only come from the start-up.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var run = Start(store: store);
        // The client is in place before any frame runs, and so before the login checked below.
        SocialNetworkManager.Instance.Client = new Racer.Game.Core.LocalSocialNetworkClient(null);
        Assert.Equal("en-US", CultureInfo.CurrentCulture.Name);
        Assert.Equal("en-US", CultureInfo.CurrentUICulture.Name);

        run.Frames(1);
        Assert.NotNull(GameManager.Instance.playerProfile);
        var mixer = run.Handler.mainMixer!;
        Assert.True(mixer.GetFloat("SoundEffectsVolume", out var fx));
        Assert.True(mixer.GetFloat("MusicVolume", out var music));
        Assert.True(mixer.GetFloat("VoicesVolume", out var voices));
        Assert.Equal((-3f, -12.5f, 0f), (fx, music, voices));
        Assert.NotEqual("", GameManager.Instance.getVersionNumber());
        // The frame rate is still untouched after one frame; it is set only in a later step of the
        // start-up.
        Assert.Equal(-1, run.Engine.Time.TargetFrameRate);

        // 21 frames in all, which is past the 5 % mark at frame 16 but well before the bar is
        // full.
        run.Frames(20);
        Assert.Equal((30, 0), (run.Engine.Time.TargetFrameRate, run.Engine.Time.VSyncCount));
        Assert.Same(run.Handler.levelData, LevelManager.Instance.getLevelData());
        Assert.Equal(SocialNetworkManager.SocialNetworkState.LoggedIn, SocialNetworkManager.Instance.socialNetworkState);
        Assert.NotEqual(DateTime.MinValue, TimeManager.getAppStartTime());
        Assert.True(UISoundManager.Instance!.isLoaded);
        Assert.True(UISoundManager.Instance.uiAudioSource!.IsPlaying);

        run.Frames(120);
        Assert.Equal([(AnalyticsUtilities.ActionStep.STOP, AnalyticsUtilities.LoadingStep.NORMAL_LAUNCH)], run.LoadingTimes);
    }

    [Fact]
    public void Offline_the_bar_stops_at_5_percent_behind_the_popup_with_code_101_and_a_tap_starts_the_title_again()
    {
        var run = Start(online: false);
        // 60 frames would carry an online start past 20 %, so a bar at 5 % has really stopped.
        run.Frames(60);
        var popup = MultiPurposePopup.Instance!;
        Assert.True(popup.IsShown);
        Assert.Equal(LocalizationManager.Instance.getText("MENU_NO_INTERNET"), popup.Message);
        Assert.Equal("Error code: 101", popup.ErrorCode);
        Assert.Equal("5 %", run.Percent);
        // The clock, the frame rate and the level data belong to the steps after the internet
        // check, so none of them may have happened.
        Assert.Equal(DateTime.MinValue, TimeManager.getAppStartTime());
        Assert.Equal(-1, run.Engine.Time.TargetFrameRate);
        Assert.Null(LevelManager.Instance.getLevelData());

        var records = PlayerDataManager.Instance!;
        var firstHandler = run.Handler;
        // The middle of the 1920 by 1080 screen set in Start.
        InputSystem.Current.InjectTap(new Vector2(960, 540));
        run.Frames(3);

        Assert.False(popup.IsShown);
        Assert.Equal(GameSceneCatalog.TitleScreen, run.Scene);
        // The variable still holds a reference, so this passes only because a destroyed engine
        // object compares equal to null. Assert.Null would look at the bare reference and fail.
        Assert.True(firstHandler == null);
        Assert.Equal("0 %", run.Percent);
        // The player data and the popup outlive the reload of the scene; a second copy of either
        // would fail here.
        Assert.Same(records, PlayerDataManager.Instance);
        Assert.Same(popup, MultiPurposePopup.Instance);

        // Online by now, the start-up goes through to the main menu.
        Reachability.SetReachable(true);
        // Long enough for the whole bar of 128 frames and the scene change after it.
        run.Frames(170);
        Assert.Equal((int)GameScenes.MainMenu, run.Scene);
    }

    [Fact]
    public void The_headless_launch_skips_the_internet_check_the_clock_and_the_bar_and_loads_the_matchmaking_scene()
    {
        // Offline on purpose: if the internet check ran, the popup would appear and hold the
        // start-up back.
        var run = Start(online: false, settings: new TitleSettings(LaunchHeadless: true, NumberOfSimulationsToExecute: 4));
        run.Frames(1);
        Assert.True(GameManager.Instance.getLaunchHeadless());
        Assert.Equal(PlayMode.PlayBotAgainstBot, GameManager.Instance.getPlayMode());
        Assert.Equal(4, BotSimulationManager.Instance!.numberOfSimulationsToExecute);
        Assert.Equal(30, run.Engine.Time.TargetFrameRate);
        Assert.Equal("0 %", run.Percent);

        run.Frames(30);
        // The headless run searches for its bot race in the matchmaking scene.
        Assert.Equal((int)GameScenes.Matchmaking, run.Scene);
        Assert.False(run.Engine.QuitRequested);
        Assert.False(MultiPurposePopup.Instance!.IsShown);
        Assert.Equal(DateTime.MinValue, TimeManager.getAppStartTime());
        Assert.Empty(run.LoadingTimes);
    }

    [Fact]
    public void A_player_who_does_not_use_the_social_network_never_starts_it()
    {
        var run = Start();
        // 40 frames go beyond the point where the test with a social player is already logged in.
        run.Frames(40);
        Assert.False(SocialNetworkManager.HasInstance);
    }

    /// <summary>
    /// Cutting off instead of rounding keeps "100 %" for a full bar: 0.999 gives 99.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 %")]
    [InlineData(0.05f, "5 %")]
    [InlineData(0.199f, "19 %")]
    [InlineData(0.2f, "20 %")]
    [InlineData(0.999f, "99 %")]
    [InlineData(1f, "100 %")]
    public void The_percentage_shows_the_whole_percent_truncated(float fill, string text) =>
        Assert.Equal(text, TitleScreenHandler.PercentText(fill));

    [Fact]
    public void With_frames_shorter_than_the_bars_wait_the_first_fill_still_takes_half_a_second()
    {
        var run = Start(frame: 0.001);
        var frames = 0;
        // The limit of 5000 ends the loop if the bar never moves, and the range check below then
        // fails.
        while (run.Handler.Progress < TitleScreenHandler.FIRST_STEP && frames < 5000)
        {
            run.Engine.RunFrames(1, 0.001);
            frames++;
        }
        // Half a second is 500 frames of 1 ms; the range leaves room for rounding and a few frames
        // at the start. A bar that moved by a fixed step per frame, whatever the frame's length,
        // would miss it.
        Assert.InRange(frames, 495, 510);
        Assert.Equal("5 %", run.Percent);
    }
}
