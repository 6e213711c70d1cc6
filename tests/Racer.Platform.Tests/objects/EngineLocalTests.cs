using Racer.Platform.Mathematics;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Objects;

/// <summary>Two engines in one process, as two game clients of a test: each keeps its own singletons and random sequences.</summary>
[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class EngineLocalTests
{
    private sealed class Service : Singleton<Service>
    {
        public int Count;
    }

    [Fact]
    public void Each_engine_sees_its_own_value_and_an_engine_that_steps_becomes_the_running_one()
    {
        var slot = new EngineLocal<string>();
        var a = Engine.StartFresh();
        slot.Value = "a";
        Service.Instance.Count = 1;
        var b = new Engine();
        Assert.Same(b, Engine.Current);
        Assert.Null(slot.Value);
        slot.Value = "b";
        Assert.Equal(0, Service.Instance.Count);

        a.Step(0.02);
        Assert.Same(a, Engine.Current);
        Assert.Equal("a", slot.Value);
        Assert.Equal(1, Service.Instance.Count);
        b.MakeCurrent();
        Assert.Equal("b", slot.Value);
        slot.Value = null;
        Assert.Null(slot.Value);
        a.MakeCurrent();
        Assert.Equal("a", slot.Value);
    }

    [Fact]
    public void Two_engines_seeded_alike_draw_the_same_shared_sequence_however_their_draws_interleave()
    {
        var a = Engine.StartFresh();
        SharedRandom.Seed(42);
        var b = new Engine();
        SharedRandom.Seed(42);
        var fromA = new List<float>();
        var fromB = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            a.MakeCurrent();
            fromA.Add(SharedRandom.Value);
            fromA.Add(SharedRandom.Value);
            b.MakeCurrent();
            fromB.Add(SharedRandom.Value);
            fromB.Add(SharedRandom.Value);
        }
        Assert.Equal(fromA, fromB);
    }
}
