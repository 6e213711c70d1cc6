using Racer.Game.Cards;
using Racer.Game.Cards.Objects;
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
/// In a real window, a race against a bot on Forest where the person plays object and opponent cards with keys 1
/// to 4, eight a race; a capture of each a moment after it is played (written to $RACER_CAPTURE_DIR, else a
/// "card-objects" folder in the temp folder).
/// </summary>
[Collection(GameCollection.Name)]
public sealed class CardObjectWindowTests
{
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "card-objects");

    [WindowFact]
    public void Lightning_zappomatic_sentry_fire_wall_mine_missile_force_field_and_freeze_show_against_a_bot() =>
        Play(1280, 720, [CardName.Lightning, CardName.Zappomatic, CardName.Sentry, CardName.Fire_wall, CardName.Trip_Mine, CardName.Homing_Missile, CardName.Force_Field, CardName.Freeze]);

    [WindowFact]
    public void Rift_grenade_smoke_shockwave_hack_decoy_stasis_and_shrink_show_in_a_squarer_window() =>
        Play(1024, 768, [CardName.Quantum_Rift, CardName.Grenade, CardName.Smoke_Bomb, CardName.Shockwave, CardName.Hack, CardName.Decoy, CardName.Stasis, CardName.Shrink]);

    private static void Play(int width, int height, CardName[] deck)
    {
        var f = new RaceFixture(joinOffline: false, window: true, hud: true);
        Directory.CreateDirectory(CaptureDirectory);
        var script = new GameObject("Card object script").AddComponent<CardScript>();
        EngineObject.DontDestroyOnLoad(script.GameObject);
        script.Fixture = f;
        script.Deck = deck;
        script.Prefix = Path.Combine(CaptureDirectory, $"{width}x{height}-");
        using (new PrivateDisplay(width, height))
        using (f.Engine.AddPhaseHandler(EnginePhase.Draw, 300, script.CaptureIfAsked))
        {
            var code = new WindowHost(new HostOptions { MaxFrames = ScriptedWindow.FrameGuard, Width = width, Height = height }).Run(f.Engine);
            Assert.Equal(0, code);
        }
        Assert.True(script.Failure == null, script.Failure);
        Assert.Equal(deck.Select(c => c.ToString()), script.Shots);
        Assert.All(script.Shots, s => Assert.True(File.Exists(script.Prefix + s + ".png")));
        Assert.True(deck.Order().SequenceEqual(script.Played.Order()), string.Join(",", script.Played));
        var objects = deck.Count(c => c is not (CardName.Shrink or CardName.Hack or CardName.Decoy));
        Assert.True(script.Seen.Count >= objects, $"card objects seen: {string.Join(", ", script.Seen.Select(t => t.Name))}");
    }

    private sealed class CardScript : Behaviour
    {
        public RaceFixture Fixture = null!;
        public CardName[] Deck = [];
        public PlayerControl? Runner;
        public PlayerControl? Bot;
        public string Prefix = "";
        public readonly List<string> Shots = [];
        public string? Failure;
        public readonly List<CardName> Played = [];
        public readonly HashSet<Type> Seen = [];
        private int _step;
        private int _card;
        private double _at;
        private string? _pending;

        private static readonly Key[] Keys = [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4];

        protected override void Awake() => CardHandler.cardPlayed += (name, _, caster) =>
        {
            if (caster == Runner) Played.Add(name);
        };

        protected override void Update()
        {
            foreach (var o in EngineObject.FindObjectsOfType<CardSpawnedObject>()) Seen.Add(o.GetType());
            if (_pending != null) return;
            var now = GameTime.Time;
            var hand = Runner?.cardHand as TurnRibbonHandler;
            switch (_step)
            {
                case 0:
                    Fixture.JoinOffline();
                    Network.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["Hero"] = 3, ["SkinID"] = 0 });
                    var start = Fixture.Tile(2);
                    var heading = PlayerControl.HeadingOf(start.Transform.Rotation);
                    Runner = Fixture.Person(RaceFixture.OnTile(start, 2f, 0f), heading);
                    Bot = Fixture.Bot(RaceFixture.OnTile(start, 14f, 0f), heading);
                    _at = now;
                    _step++;
                    break;
                case 1 when now - _at > 0.3:
                    // The HUD counts down and starts the runners itself, as in a real race.
                    RaceSession.Current.StartRace("the window test's race starts");
                    _at = now;
                    _step++;
                    break;
                case 2 when now - _at > 1.5 && Racer.Game.Core.GameManager.Instance.getGameState() == Racer.Game.Core.GameState.Normal:
                    if (hand == null)
                    {
                        Failure = "the person's runner has no hand";
                        Engine.Current.RequestQuit();
                        return;
                    }
                    hand.Deal([.. Deck.Select(n => new TurnRibbonHandler.HandCard(CardManager.Instance!.getCardByName(n)!, 3))], false);
                    _at = now;
                    _step++;
                    break;
                case 3 when now - _at > (_card == 4 ? 1.3 : 0.2):
                    // Slots 1 to 4, then the same slots again once they have refilled with the rest of the deck.
                    Runner!.playerPower!.SetPower(PlayerPower.MAX_POWER);
                    Bot?.playerHealth?.resetHealth();
                    var slot = _card % 4;
                    if (hand!.turnRibbonList[slot].card?.Card.name != Deck[_card])
                    {
                        Failure = $"slot {slot + 1} holds {hand.turnRibbonList[slot].card?.Card.name}, not {Deck[_card]}";
                        Engine.Current.RequestQuit();
                        return;
                    }
                    InputSystem.Current.InjectKeyPress(Keys[slot]);
                    _at = now;
                    _step++;
                    break;
                case 4 when now - _at > CaptureDelay(Deck[_card]):
                    _pending = Deck[_card].ToString();
                    _card++;
                    _at = now;
                    _step = _card < Deck.Length ? 3 : 5;
                    break;
                case 5 when now - _at > 0.3:
                    Engine.Current.RequestQuit();
                    break;
            }
        }

        /// <summary>How long after its play a card's capture waits: long enough to show what it does, short enough to catch what it placed.</summary>
        private static double CaptureDelay(CardName card) => card switch
        {
            CardName.Grenade => 1.0,
            CardName.Trip_Mine or CardName.Smoke_Bomb or CardName.Decoy => 0.25,
            CardName.Zappomatic or CardName.Quantum_Rift => 0.9,
            _ => 0.45,
        };

        public void CaptureIfAsked()
        {
            if (_pending == null) return;
            Screenshot.Capture(Prefix + _pending + ".png");
            Shots.Add(_pending);
            _pending = null;
        }
    }
}
