using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Game.Ui;
using Racer.Platform.Hosting;
using Racer.Platform.Input;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Ui;

/// <summary>
/// In a real window, a race against a bot on Forest with the full HUD busy: the person hurt (bars and vignette),
/// a user message, a card-feed line, power picked up, a skill bonus, a hit mark and the missile warning; then
/// Escape opens the exit menu, Quit asks, Escape cancels. Captures go to $RACER_CAPTURE_DIR, else a "race-hud"
/// folder in the temp folder, at four window shapes.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class RaceHudWindowTests
{
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "race-hud");

    [WindowFact]
    public void The_full_hud_and_the_exit_menu_in_a_race_against_a_bot() => Play(1280, 720);

    [WindowFact]
    public void The_full_hud_fits_a_four_by_three_window() => Play(1024, 768);

    [WindowFact]
    public void The_full_hud_fits_a_wide_low_window() => Play(1280, 400);

    [WindowFact]
    public void The_full_hud_fits_a_tall_narrow_window() => Play(480, 720);

    private static void Play(int width, int height)
    {
        var f = new RaceFixture(joinOffline: false, window: true, hud: true);
        Directory.CreateDirectory(CaptureDirectory);
        var script = new GameObject("HUD script").AddComponent<HudScript>();
        EngineObject.DontDestroyOnLoad(script.GameObject);
        script.Fixture = f;
        script.Prefix = Path.Combine(CaptureDirectory, $"{width}x{height}-");
        using (new PrivateDisplay(width, height))
        using (f.Engine.AddPhaseHandler(EnginePhase.Draw, 300, script.CaptureIfAsked))
        {
            var code = new WindowHost(new HostOptions { MaxFrames = ScriptedWindow.FrameGuard, Width = width, Height = height }).Run(f.Engine);
            Assert.Equal(0, code);
        }
        Assert.True(script.Failure == null, script.Failure);
        Assert.Equal(["hud", "exit-menu", "confirm", "resumed"], script.Shots);
        Assert.All(script.Shots, s => Assert.True(File.Exists(script.Prefix + s + ".png")));
        Assert.True(script.MenuOpened, "Escape opened the exit menu");
        Assert.True(script.MenuClosed, "Escape closed the confirmation and the panel");
        Assert.True(script.BotIconShown, "the bot shows on the linear map");
    }

    private sealed class HudScript : Behaviour
    {
        public RaceFixture Fixture = null!;
        public PlayerControl? Runner;
        public PlayerControl? Bot;
        public string Prefix = "";
        public readonly List<string> Shots = [];
        public string? Failure;
        public bool MenuOpened;
        public bool MenuClosed;
        public bool BotIconShown;
        private int _step;
        private double _at;
        private string? _pending;

        private static HUDMultiplayer Hud => (HUDMultiplayer)RaceSession.Current.Hud!;

        protected override void Update()
        {
            if (_pending != null) return;
            var now = GameTime.Time;
            switch (_step)
            {
                case 0:
                    Fixture.JoinOffline();
                    Network.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["Hero"] = 3, ["SkinID"] = 0 });
                    var start = Fixture.Tile(2);
                    var heading = PlayerControl.HeadingOf(start.Transform.Rotation);
                    Runner = Fixture.Person(RaceFixture.OnTile(start, 2f, -2f), heading);
                    Bot = Fixture.Bot(RaceFixture.OnTile(start, 30f, 2f), heading);
                    PlayerDataManager.Instance!.playerTutorial.SetTutorialStage(TutorialStage.TUTORIAL_COMPLETED, false);
                    _at = now;
                    _step++;
                    break;
                case 1 when now - _at > 0.3:
                    RaceSession.Current.RaiseStartRunning();
                    RaceSession.Current.StartRace("the window test's race starts");
                    GameManager.Instance.setGameState(GameState.Normal);
                    _at = now;
                    _step++;
                    break;
                case 2 when now - _at > 1.5:
                    if (RaceSession.Current.Hud is not HUDMultiplayer hud)
                    {
                        Failure = "the race scene has no HUD";
                        Engine.Current.RequestQuit();
                        return;
                    }
                    Runner!.playerHealth!.deductHealth(35, null, false);
                    Bot!.playerHealth!.deductHealth(50, null, false);
                    Runner.playerPower!.SetPower(3.6f);
                    ((IRunnerHud)hud).addPower(Runner.playerPower, 2, true);
                    hud.activateUserMessage(LocalizationManager.Instance.getText("RACE_VICTORY"), 5f);
                    hud.displayMessage("Botty played <color=#FFB000FF>Raging Bull</color>");
                    hud.skillBonusHandler!.addSkillBonus(15, "SKILL_BONUS_TRIP_MINE", null);
                    hud.displayHitMarks(false);
                    IRaceCardHud.Current!.updateIncomingMissileIndicators(40f, 100f);
                    _at = now;
                    _step++;
                    break;
                case 3 when now - _at > 0.2:
                    BotIconShown = Hud.miniMap!.Find(Bot!.GameObject)?.iconHolder?.ActiveSelf == true;
                    Ask("hud");
                    break;
                case 4:
                    InputSystem.Current.InjectKeyPress(Key.Escape);
                    _at = now;
                    _step++;
                    break;
                case 5 when now - _at > 0.5:
                    MenuOpened = Hud.exitRaceMenu!.PanelOpen;
                    Ask("exit-menu");
                    break;
                case 6:
                    Hud.exitRaceMenu!.OnClickQuit();
                    _at = now;
                    _step++;
                    break;
                case 7 when now - _at > 0.2:
                    Ask("confirm");
                    break;
                case 8:
                    InputSystem.Current.InjectKeyPress(Key.Escape);
                    _at = now;
                    _step++;
                    break;
                case 9 when now - _at > 0.5:
                    var menu = Hud.exitRaceMenu!;
                    MenuClosed = !menu.PanelOpen && !menu.ConfirmationOpen;
                    Ask("resumed");
                    break;
                case 10:
                    Engine.Current.RequestQuit();
                    break;
            }
        }

        private void Ask(string name)
        {
            _pending = name;
            _step++;
        }

        public void CaptureIfAsked()
        {
            if (_pending == null) return;
            Screenshot.Capture(Prefix + _pending + ".png");
            Shots.Add(_pending);
            _pending = null;
        }
    }
}
