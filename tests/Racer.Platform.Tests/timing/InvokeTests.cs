/*
 * Checks calls made by method name: delayed, repeating, and sent as messages to a whole object.
 * Time moves only through RunFrames, given a frame count and a frame length in seconds, so no test
 * waits in real time. Each test gets a fresh engine and one object with a Caller, whose counters
 * show how often its methods ran.
 */
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Timing;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class InvokeTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is fresh before the object
    /// is created in it.
    /// </summary>
    private readonly Engine _engine = Engine.StartFresh();
    private readonly Caller _caller;

    public InvokeTests()
    {
        _caller = new GameObject("c").AddComponent<Caller>();
    }

    [Fact]
    public void DelayedCallRunsOnceAfterItsDelay()
    {
        _caller.Invoke("Ping", 0.25f);
        Assert.True(_caller.IsInvoking("Ping"));
        // These frames reach 0.1 and 0.2, short of 0.25. The third, at 0.3, is the first at or
        // past the due time.
        _engine.RunFrames(2, 0.1);
        Assert.Equal(0, _caller.Pings);
        _engine.RunFrames(1, 0.1);
        Assert.Equal(1, _caller.Pings);
        _engine.RunFrames(5, 0.1);
        Assert.Equal(1, _caller.Pings);
        Assert.False(_caller.IsInvoking("Ping"));
    }

    [Fact]
    public void RepeatingCallRunsAtItsRateUntilCancelled()
    {
        _caller.InvokeRepeating("Ping", 0f, 0.2f);
        _engine.RunFrames(10, 0.1); // due at 0, 0.2, ... 1.0; the first frame is at t = 0.1
        Assert.Equal(6, _caller.Pings);
        _caller.CancelInvoke("Ping");
        _engine.RunFrames(10, 0.1);
        Assert.Equal(6, _caller.Pings);
    }

    [Fact]
    public void MissedPeriodsAreSkippedNotCaughtUp()
    {
        // Two periods pass in each 0.1 second frame, but each of the four frames makes one call.
        _caller.InvokeRepeating("Ping", 0f, 0.05f);
        _engine.RunFrames(4, 0.1);
        Assert.Equal(4, _caller.Pings);
    }

    [Fact]
    public void CallsKeepRunningWhileDisabledAndEndWithTheObject()
    {
        _caller.InvokeRepeating("Ping", 0f, 0.1f);
        _caller.Enabled = false;
        _engine.RunFrames(3, 0.1);
        Assert.Equal(3, _caller.Pings);
        EngineObject.Destroy(_caller.GameObject);
        _engine.RunFrames(3, 0.1);
        // One more call still runs after Destroy and then they stop, giving 4 and not 6.
        Assert.Equal(4, _caller.Pings);
    }

    [Fact]
    public void MessagesReachEveryComponentWithTheMethod()
    {
        var second = _caller.GameObject.AddComponent<Caller>();
        // Has neither method, so the messages must pass it by without an error.
        _caller.GameObject.AddComponent<Deaf>();
        _caller.SendMessage("Add", 5);
        _caller.SendMessage("Ping");
        Assert.Equal((5, 1), (_caller.Added, _caller.Pings));
        Assert.Equal((5, 1), (second.Added, second.Pings));
    }

    private sealed class Caller : Behaviour
    {
        public int Pings;
        public int Added;

        /// <summary>
        /// Found by its name as a string, so renaming it breaks the calls without a compile error.
        /// </summary>
        private void Ping() => Pings++;

        private void Add(int n) => Added += n;
    }

    private sealed class Deaf : Behaviour;
}
