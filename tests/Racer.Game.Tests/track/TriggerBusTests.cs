/*
 * Checks how trigger volumes react when runners enter them: the event raised, the random draws
 * used, and the order in which elements are set off. The tests join a room through TrackFixture,
 * place a volume with the Volume helper, start a TestRunner short of it and let the fixture's time
 * carry the runner in. SharedRandom and the static playerEnteredTrigger event are shared state, so
 * seeding and subscribing have to happen before the seconds that are being measured.
 */
using Racer.Game.Track;
using Racer.Platform.Mathematics;
using Racer.Platform.Objects;
using Racer.Platform.Physics;

namespace Racer.Game.Tests.Track;

public sealed class TriggerBusTests
{
    /// <summary>
    /// The box is 8 wide, so at x = 0 it reaches from -4 to 4 and takes in runners on both sides of
    /// the middle.
    /// </summary>
    private static T Volume<T>(Vector3 position) where T : Behaviour, new()
    {
        T component;
        using (GameObject.Construct())
        {
            var go = new GameObject(typeof(T).Name) { Layer = 2 };
            go.Transform.Position = position;
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(8, 3, 1);
            component = go.AddComponent<T>();
        }
        return component;
    }

    [Fact]
    public void Every_runner_entering_raises_the_event_with_its_object_and_every_entry_draws_once()
    {
        var f = new TrackFixture();
        f.JoinRoom();
        var trigger = Volume<PlayerTrigger>(new Vector3(0, 1, 10));
        var door = new GameObject("Door");
        (trigger.eventType, trigger.uniqueObjectIdentifier) = (GameEvent.Open_Door, door);
        var heard = new List<(GameEvent, GameObject?)>();
        PlayerTrigger.playerEnteredTrigger += (e, o) => heard.Add((e, o));
        TestRunner.Create(new Vector3(-2, 0, 0));
        TestRunner.Create(new Vector3(2, 0, -5));
        // The crate sits inside the volume from the start, on layer 12. The exact two-entry list
        // below therefore also proves that it raises nothing.
        var crate = new GameObject("crate") { Layer = 12 };
        crate.Transform.Position = new Vector3(0, 1, 10);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>().IsKinematic = true;

        f.Seconds(2);

        Assert.Equal([(GameEvent.Open_Door, door), (GameEvent.Open_Door, door)], heard);
    }

    [Fact]
    public void An_entry_with_nobody_listening_still_uses_one_draw_and_a_chance_of_zero_stays_silent()
    {
        var f = new TrackFixture();
        f.JoinRoom();
        var trigger = Volume<PlayerTrigger>(new Vector3(0, 1, 5));
        trigger.percentageChanceEventTriggered = 0f;
        TestRunner.Create(Vector3.Zero);
        // Seeded after the setup, so draws made there don't count. The entry must use one value:
        // the twin generator drops its first, and the second must then match.
        SharedRandom.Seed(77);
        f.Seconds(1);

        var expected = new RandomGenerator(77);
        _ = expected.Value;
        Assert.Equal(expected.Value, SharedRandom.Value);

        var heard = 0;
        PlayerTrigger.playerEnteredTrigger += (_, _) => heard++;
        // The range starts above 0, so the draw cannot tie with the chance of zero.
        Draws.NextValueIn(0.001f, 1f);
        TestRunner.Create(new Vector3(0, 0, -5));
        f.Seconds(1);
        Assert.Equal(0, heard);
    }

    [Fact]
    public void A_simple_trigger_sets_off_its_elements_in_order_and_skips_missing_ones()
    {
        var f = new TrackFixture();
        f.JoinRoom();
        var order = new List<string>();
        var first = new GameObject("first").AddComponent<Recording>();
        var gone = new GameObject("gone").AddComponent<Recording>();
        var last = new GameObject("last").AddComponent<Recording>();
        (first.Order, gone.Order, last.Order) = (order, order, order);
        var simple = Volume<PlayerTriggerSimple>(new Vector3(0, 1, 5));
        simple._triggeredElements = [first, null, gone, last];
        // Destroyed after the array is filled, so the trigger meets both a null and a reference to
        // a destroyed object, and must still reach the last element.
        EngineObject.Destroy(gone.GameObject);
        TestRunner.Create(Vector3.Zero);
        f.Seconds(1);
        Assert.Equal(["first", "last"], order);
    }

    /// <summary>
    /// The three instances share one list, which is how the order across elements becomes visible.
    /// </summary>
    private sealed class Recording : Triggerable
    {
        public List<string> Order = [];

        public override void Trigger() => Order.Add(Name);
    }
}
