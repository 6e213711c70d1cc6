/*
 * Checks in which frame LockstepManager runs its queued actions, with frames and network time
 * driven by hand. Start makes a fresh engine, sets the network service and play mode, gives the
 * network client a clock that stands still until a test moves it, and then adds the queue. The
 * tests queue actions for a Card, step the engine and read the card's log, whose entries carry the
 * frame number. Online, the clock and the engine must be moved together, since steps are due by
 * the clock but taken in frames.
 */
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Tests.Core;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Runner;

/// <summary>The lockstep queue: an event runs at this client's second step from now, a step per frame offline and per 0.0625 s of network time online.</summary>
public sealed class LockstepTests
{
    private sealed class Card : Behaviour, LockstepManager.ICardObject
    {
        public List<string> Log { get; } = [];

        public void activateCard() => Log.Add($"on@{GameTime.FrameCount}");

        public void deactivateCard() => Log.Add($"off@{GameTime.FrameCount}");
    }

    private static (Engine Engine, LockstepManager Queue, double[] Clock) Start(PlayMode mode)
    {
        var engine = Fresh.Start();
        GameManager.Instance.setNetworkService(new RecordingNetworkService());
        GameManager.Instance.setPlayMode(mode);
        // A one-element array lets the clock's lambda and the test share one value: adding 0.04 to
        // clock[0] moves the network time that the client reads.
        var clock = new[] { 100.0 };
        Network.Client.Settings.Clock = () => clock[0];
        var queue = new GameObject("Lockstep").AddComponent<LockstepManager>();
        return (engine, queue, clock);
    }

    private static LockstepManager.LockstepAction On(Card card) => new(LockstepActionType.ACTIVATE_CARD, card.GameObject, CardName.Trip_Mine, 0f) { cardSpawnedObject = card };

    [Fact]
    public void Offline_an_event_runs_two_frames_after_it_is_queued_and_events_of_one_frame_keep_their_order()
    {
        var (engine, queue, _) = Start(PlayMode.PlayAgainstOneBot);
        var card = new GameObject("mine").AddComponent<Card>();
        engine.RunFrames(1, 1.0 / 30.0);
        var queuedAt = GameTime.FrameCount;
        queue.addActionToQueue(On(card));
        queue.addActionToQueue(new LockstepManager.LockstepAction(LockstepActionType.DEACTIVATE_CARD, card.GameObject, CardName.Trip_Mine, 0f) { cardSpawnedObject = card });
        // These two actions have no object; they must leave the queue like the others and add
        // nothing to the card's log.
        queue.addActionToQueue(new LockstepManager.LockstepAction(LockstepActionType.NONE, null, CardName.None, 0f));
        queue.addActionToQueue(new LockstepManager.LockstepAction(LockstepActionType.RACE_START, null, CardName.None, 0f));
        // The actions are due in the second frame; the third shows that they do not run again.
        engine.RunFrames(3, 1.0 / 30.0);
        Assert.Equal([$"on@{queuedAt + 2}", $"off@{queuedAt + 2}"], card.Log);
        Assert.Equal(0, queue.PendingCount);
    }

    [Fact]
    public void Online_a_step_comes_in_the_first_frame_after_a_sixteenth_of_a_second_of_network_time_and_never_twice_in_a_frame()
    {
        var (engine, queue, clock) = Start(PlayMode.PlayAgainstOnePlayer);
        var card = new GameObject("mine").AddComponent<Card>();
        engine.RunFrames(1, 1.0 / 30.0);
        queue.addActionToQueue(On(card));
        // 40 ms frames: steps need 62.5 ms, so they fall on every second frame.
        var ranAt = new List<long>();
        // Stopping at the first log entry leaves the clock at the moment the event ran, which the
        // range below measures.
        for (var i = 0; i < 8 && card.Log.Count == 0; i++)
        {
            clock[0] += 0.04;
            engine.Step(0.04);
        }
        Assert.Single(card.Log);
        // The bounds are 0.1025 s and 0.205 s. With steps in the second and fourth frames the
        // event runs at 0.16 s.
        Assert.InRange(clock[0] - 100.0, 0.0625 + 0.04, 0.125 + 0.08);

        // Slower than 16 frames a second: one step a frame, the lost time not caught up.
        queue.addActionToQueue(On(card));
        clock[0] += 0.2;
        engine.Step(0.2);
        // A frame of 0.2 s spans three steps of 0.0625 s and the event needs two, so the unchanged
        // log shows that only one was taken.
        Assert.Single(card.Log);
        clock[0] += 0.2;
        engine.Step(0.2);
        Assert.Equal(2, card.Log.Count);
    }

    [Fact]
    public void A_card_object_destroyed_before_its_step_does_nothing()
    {
        var (engine, queue, _) = Start(PlayMode.PlayAgainstOneBot);
        var card = new GameObject("mine").AddComponent<Card>();
        queue.addActionToQueue(On(card));
        // Destroyed while its action still waits: the step must skip the card yet take the action
        // off the queue, or PendingCount would stay at 1.
        EngineObject.Destroy(card.GameObject);
        engine.RunFrames(3, 1.0 / 30.0);
        Assert.Empty(card.Log);
        Assert.Equal(0, queue.PendingCount);
    }

    [Fact]
    public void The_first_queue_to_wake_is_the_scenes_and_a_second_is_not_used()
    {
        var (_, queue, _) = Start(PlayMode.PlayAgainstOneBot);
        var second = new GameObject("Another").AddComponent<LockstepManager>();
        Assert.Same(queue, LockstepManager.Instance);
        // Ensure must hand back the queue that Start made, not the newer one and not a third.
        Assert.Same(queue, LockstepManager.Ensure());
        Assert.NotSame(second, LockstepManager.Instance);
    }
}
