using Racer.Game.Cards;
using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Cards;

/// <summary>
/// In a real window, a race against a bot on Forest where the person plays object and opponent cards with keys 1
/// to 4, eight a race; a capture of each a moment after it is played (written to $RACER_CAPTURE_DIR, else a
/// "card-objects" folder in the temp folder).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CardObjectWindowTests
{
    private static string CaptureDirectory => ScriptedWindow.CaptureDirectory("card-objects");

    [WindowFact]
    public void Lightning_zappomatic_sentry_fire_wall_mine_missile_force_field_and_freeze_show_against_a_bot() =>
        Play(1280, 720, [CardName.Lightning, CardName.Zappomatic, CardName.Sentry, CardName.Fire_wall, CardName.Trip_Mine, CardName.Homing_Missile, CardName.Force_Field, CardName.Freeze]);

    [WindowFact]
    public void Rift_grenade_smoke_shockwave_hack_decoy_stasis_and_shrink_show_in_a_squarer_window() =>
        Play(1024, 768, [CardName.Quantum_Rift, CardName.Grenade, CardName.Smoke_Bomb, CardName.Shockwave, CardName.Hack, CardName.Decoy, CardName.Stasis, CardName.Shrink]);

    private static void Play(int width, int height, CardName[] deck)
    {
        var script = ScriptedWindow.PlayRace<CardScript>(new RaceFixture(joinOffline: false, window: true, hud: true), CaptureDirectory, width, height, s => s.Deck = deck);
        Assert.Equal(deck.Select(c => c.ToString()), script.Shots);
        Assert.True(deck.Order().SequenceEqual(script.Played.Order()), string.Join(",", script.Played));
        var objects = deck.Count(c => c is not (CardName.Shrink or CardName.Hack or CardName.Decoy));
        Assert.True(script.Seen.Count >= objects, $"card objects seen: {string.Join(", ", script.Seen.Select(t => t.Name))}");
    }

    private sealed class CardScript : RaceWindowScript
    {
        public CardName[] Deck = [];
        public PlayerControl? Runner;
        public PlayerControl? Bot;
        public readonly List<CardName> Played = [];
        public readonly HashSet<Type> Seen = [];
        private int _card;

        private static readonly Key[] Keys = [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4];

        protected override void Awake() => CardHandler.cardPlayed += (name, _, caster) =>
        {
            if (caster == Runner) Played.Add(name);
        };

        protected override void Update()
        {
            foreach (var o in EngineObject.FindObjectsOfType<CardSpawnedObject>()) Seen.Add(o.GetType());
            if (Pending != null) return;
            var now = GameTime.Time;
            var hand = Runner?.cardHand as TurnRibbonHandler;
            switch (Step)
            {
                case 0:
                    (Runner, Bot) = JoinWithBot(3, (2f, 0f), (14f, 0f));
                    Next(now);
                    break;
                case 1 when now - At > 0.3:
                    // The HUD counts down and starts the runners itself, as in a real race.
                    RaceSession.Current.StartRace("the window test's race starts");
                    Next(now);
                    break;
                case 2 when now - At > 1.5 && Racer.Game.Core.GameManager.Instance.getGameState() == Racer.Game.Core.GameState.Normal:
                    if (hand == null)
                    {
                        Fail("the person's runner has no hand");
                        return;
                    }
                    hand.Deal([.. Deck.Select(n => new TurnRibbonHandler.HandCard(CardManager.Instance!.getCardByName(n)!, 3))], false);
                    Next(now);
                    break;
                case 3 when now - At > (_card == 4 ? 1.3 : 0.2):
                    // Slots 1 to 4, then the same slots again once they have refilled with the rest of the deck.
                    Runner!.playerPower!.SetPower(PlayerPower.MAX_POWER);
                    Bot?.playerHealth?.resetHealth();
                    var slot = _card % 4;
                    if (hand!.turnRibbonList[slot].card?.Card.name != Deck[_card])
                    {
                        Fail($"slot {slot + 1} holds {hand.turnRibbonList[slot].card?.Card.name}, not {Deck[_card]}");
                        return;
                    }
                    InputSystem.Current.InjectKeyPress(Keys[slot]);
                    Next(now);
                    break;
                case 4 when now - At > CaptureDelay(Deck[_card]):
                    Pending = Deck[_card].ToString();
                    _card++;
                    At = now;
                    Step = _card < Deck.Length ? 3 : 5;
                    break;
                case 5 when now - At > 0.3:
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
    }
}
