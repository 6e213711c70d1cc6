using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Platform.Hosting;
using Racer.Platform.Input;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Cards;

/// <summary>
/// In a real window, a race against a bot on Forest where the person plays Heal, Armor and Sprint with keys 1 to 3:
/// captures of the hand before, of the Sprint's timer and glow just after, and of the refilled hand (written to
/// $RACER_CAPTURE_DIR, else a "card-hand" folder in the temp folder), at two window shapes.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class CardHandWindowTests
{
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "card-hand");

    private static readonly CardName[] Deck =
        [CardName.Heal, CardName.Armor, CardName.Sprint, CardName.Grenade, CardName.Supercharger, CardName.Reflect, CardName.Cloak, CardName.Freeze];

    [WindowFact]
    public void Keys_one_to_three_play_heal_armor_and_sprint_from_the_hand_against_a_bot() => Play(1280, 720);

    [WindowFact]
    public void The_hand_and_the_timers_fit_a_squarer_window() => Play(1024, 768);

    private static void Play(int width, int height)
    {
        var f = new RaceFixture(joinOffline: false, window: true, hud: true);
        Directory.CreateDirectory(CaptureDirectory);
        var script = new GameObject("Card script").AddComponent<CardScript>();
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
        Assert.Equal(["hand-before", "played", "hand-after"], script.Shots);
        Assert.All(script.Shots, s => Assert.True(File.Exists(script.Prefix + s + ".png")));
        Assert.True(script.HealedBy > 0, "the heal raised the health");
        Assert.True(script.ArmorAfter > 0, "the armour rose");
        Assert.True(script.TimerShown, "the Sprint timer showed");
        Assert.True(script.GlowShown, "the Sprint look ran on the runner");
    }

    private sealed class CardScript : Behaviour
    {
        public RaceFixture Fixture = null!;
        public PlayerControl? Runner;
        public string Prefix = "";
        public readonly List<string> Shots = [];
        public string? Failure;
        public int HealedBy;
        public int ArmorAfter;
        public bool TimerShown;
        public bool GlowShown;
        private int _step;
        private double _at;
        private int _hurt;
        private string? _pending;

        protected override void Update()
        {
            if (_pending != null) return;
            var now = GameTime.Time;
            var hand = Runner?.cardHand as TurnRibbonHandler;
            var runner = Runner!;
            switch (_step)
            {
                case 0:
                    // The race scene and its HUD are built once the window is up.
                    Fixture.JoinOffline();
                    Network.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["Hero"] = 3, ["SkinID"] = 0 });
                    var start = Fixture.Tile(2);
                    var heading = PlayerControl.HeadingOf(start.Transform.Rotation);
                    Runner = Fixture.Person(RaceFixture.OnTile(start, 2f, -2f), heading);
                    Fixture.Bot(RaceFixture.OnTile(start, 10f, 2f), heading);
                    _at = now;
                    _step++;
                    break;
                case 1 when now - _at > 0.3:
                    RaceSession.Current.RaiseStartRunning();
                    RaceSession.Current.StartRace("the window test's race starts");
                    _at = now;
                    _step++;
                    break;
                case 2 when now - _at > 1.0:
                    if (hand == null)
                    {
                        Failure = "the person's runner has no hand";
                        Engine.Current.RequestQuit();
                        return;
                    }
                    hand.Deal([.. Deck.Select(n => new TurnRibbonHandler.HandCard(CardManager.Instance!.getCardByName(n)!, 4))], false);
                    runner.playerHealth!.deductHealth(45, null, false);
                    runner.playerPower!.SetPower(PlayerPower.MAX_POWER);
                    _at = now;
                    _step++;
                    break;
                case 3 when now - _at > 0.5:
                    _hurt = runner.playerHealth!.getHealth();
                    Ask("hand-before");
                    break;
                case 4:
                    InputSystem.Current.InjectKeyPress(Key.Alpha1);
                    _at = now;
                    _step++;
                    break;
                case 5 when now - _at > 0.15:
                    InputSystem.Current.InjectKeyPress(Key.Alpha2);
                    _at = now;
                    _step++;
                    break;
                case 6 when now - _at > 0.15:
                    InputSystem.Current.InjectKeyPress(Key.Alpha3);
                    _at = now;
                    _step++;
                    break;
                case 7 when now - _at > 0.35:
                    HealedBy = runner.playerHealth!.getHealth() - _hurt;
                    ArmorAfter = runner.playerHealth.getArmor();
                    GlowShown = runner.playerSpell!.LookOf(CardName.Sprint) != null;
                    TimerShown = (RaceSession.Current.Hud as Racer.Game.Ui.HUDMultiplayer)?.GameObject.GetComponent<CardTimerHandler>()?.cardTimerDataList
                        .Any(t => t.name == CardName.Sprint && !t.radialTimerObject.IsDestroyed) ?? false;
                    Ask("played");
                    break;
                case 8:
                    _at = now;
                    _step++;
                    break;
                case 9 when now - _at > 1.2:
                    Ask("hand-after");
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
