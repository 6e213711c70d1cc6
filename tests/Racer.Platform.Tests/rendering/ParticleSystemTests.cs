/*
 * Checks emission, motion, ageing and playback control of particle systems by stepping an engine
 * in frames of a sixtieth of a second. NewSystem builds a configured system in the engine that was
 * started last, and the tests then run frames and compare counts and positions with values worked
 * out from the settings. Random results are compared only between systems given the same seed;
 * other checks use counts, ranges or movement that does not depend on chance.
 */
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Rendering;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class ParticleSystemTests
{
    private const double Frame = 1.0 / 60;

    private readonly Engine _engine = Engine.StartFresh();

    private static ParticleSystem NewSystem(Action<ParticleSystem>? setup = null)
    {
        // The settings are applied inside the construction scope, so that they are in place before
        // the system comes to life and starts to play.
        using (GameObject.Construct())
        {
            var ps = new GameObject("Sparks").AddComponent<ParticleSystem>();
            // Longer than any run in these tests, so no particle dies and the counts show emission
            // alone. A setup that needs deaths sets its own lifetime afterwards.
            ps.StartLifetime = 100f;
            setup?.Invoke(ps);
            return ps;
        }
    }

    /// <summary>
    /// Expected is rate × frames / 60: at 120 per second, 6 frames give 12.
    /// </summary>
    public static TheoryData<float, int, int> Rates => new()
    {
        // rate per second, frames of 1/60 s, particles expected
        { 30f, 60, 30 },
        { 30f, 30, 15 },
        { 0f, 60, 0 },
        { 120f, 6, 12 },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void ItEmitsAtItsRate(float rate, int frames, int expected)
    {
        var ps = NewSystem(p => p.RateOverTime = rate);
        _engine.RunFrames(frames, Frame);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World)]
    [InlineData(ParticleSimulationSpace.Local)]
    public void AnAttractionPointDrawsTheParticlesInAndADestinationGathersThem(ParticleSimulationSpace space)
    {
        var ps = NewSystem(p =>
        {
            p.RateOverTime = 0f;
            // Without a start speed, only the pull set later moves the particles. The emitter
            // stands away from the origin so that local and world positions differ.
            p.StartSpeed = 0f;
            p.SimulationSpace = space;
            p.Transform.Position = new Vector3(5f, 0f, 0f);
        });
        ps.Emit(10);
        ps.AttractionPoint = new Vector3(5f, 4f, 0f);
        ps.AttractionStrength = 2f;
        // ToArray takes the distances now. Left lazy, the query would be evaluated after the
        // frames had run and compare the new distances with themselves.
        var before = Enumerable.Range(0, ps.ParticleCount).Select(i => Vector3.Distance(World(ps, i), ps.AttractionPoint)).ToArray();
        _engine.RunFrames(20, Frame);
        Assert.All(Enumerable.Range(0, ps.ParticleCount), i => Assert.True(Vector3.Distance(World(ps, i), ps.AttractionPoint) < before[i] - 0.2f, $"particle {i} at {World(ps, i)}"));

        // The attraction is switched off first, so that it doesn't hold the particles back from
        // the destination.
        ps.AttractionStrength = 0f;
        ps.DestinationPoint = new Vector3(-3f, 0f, 0f);
        ps.DestinationPull = 50f;
        _engine.RunFrames(60, Frame);
        Assert.All(Enumerable.Range(0, ps.ParticleCount), i => Assert.True(Vector3.Distance(World(ps, i), ps.DestinationPoint) < 0.5f, $"particle {i} at {World(ps, i)}"));
    }

    /// <summary>
    /// Local particles are stored relative to the emitter and must go through its matrix, while
    /// world ones are already in the space of the target points.
    /// </summary>
    private static Vector3 World(ParticleSystem ps, int i) =>
        ps.SimulationSpace == ParticleSimulationSpace.Local ? Vector3.Transform(ps.GetParticle(i).Position, ps.Transform.LocalToWorldMatrix) : ps.GetParticle(i).Position;

    [Fact]
    public void BurstsFireAtTheirTimesAndCycles()
    {
        var ps = NewSystem(p =>
        {
            p.RateOverTime = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 5));
            p.Bursts.Add(new ParticleBurst(0.5f, 2, Cycles: 3, Interval: 0.1f));
        });
        _engine.Step(Frame);
        Assert.Equal(5, ps.ParticleCount);
        // The clock is now near 0.57 s, past the second burst's first cycle at 0.5 but before the
        // next at 0.6: 5 + 2 = 7.
        _engine.RunSeconds(0.55, Frame);
        Assert.Equal(7, ps.ParticleCount);
        // Near 0.87 s the cycles at 0.6 and 0.7 have fired too, giving 7 + 4 = 11. A fourth cycle
        // would have made 13.
        _engine.RunSeconds(0.3, Frame);
        Assert.Equal(11, ps.ParticleCount);
    }

    [Fact]
    public void AOneShotSystemStopsEmittingAfterItsDurationAndEndsWhenItsParticlesDie()
    {
        var ps = NewSystem(p =>
        {
            p.Loop = false;
            p.Duration = 0.5f;
            p.StartLifetime = 0.25f;
            p.RateOverTime = 60f;
        });
        _engine.RunSeconds(0.5, Frame);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive());
        // 0.3 s outlasts the 0.25 s lifetime of the last particle emitted. The system counts as
        // playing until that one is gone.
        _engine.RunSeconds(0.3, Frame);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void WithoutLooksAOneShotSystemCountsAgesAndEndsAsItDoesWithThem()
    {
        (int Count, bool Emitting, bool Playing)[] Run(bool looks)
        {
            // Each run has its own engine, so the looks setting and the clock of one run can't
            // reach the other.
            var engine = Engine.StartFresh();
            engine.GetService<RenderSystem>().SimulateLooks = looks;
            var ps = NewSystem(p =>
            {
                p.Loop = false;
                p.Duration = 0.5f;
                p.StartLifetime = new ParticleRange(0.1f, 0.4f);
                p.RateOverTime = 90f;
                p.GravityModifier = 1f;
                // A fixed seed gives both runs the same random lifetimes, without which the counts
                // could not be compared frame by frame.
                p.RandomSeed = 7;
            });
            var seen = new List<(int, bool, bool)>();
            // 60 frames are one second, more than the 0.5 s duration plus the longest lifetime of
            // 0.4 s, so the end of the system is recorded too.
            for (var i = 0; i < 60; i++)
            {
                engine.RunFrames(1, Frame);
                seen.Add((ps.ParticleCount, ps.IsEmitting, ps.IsPlaying));
            }
            return [.. seen];
        }
        var withLooks = Run(looks: true);
        // Guards against two empty recordings that would match trivially.
        Assert.Contains(withLooks, f => f.Count > 0);
        Assert.False(withLooks[^1].Playing);
        Assert.Equal(withLooks, Run(looks: false));
    }

    [Theory]
    [InlineData(ParticleStopBehavior.StopEmitting, 10)]
    [InlineData(ParticleStopBehavior.StopEmittingAndClear, 0)]
    public void StopLetsTheLiveParticlesFinishOrClearsThem(ParticleStopBehavior behavior, int left)
    {
        var ps = NewSystem(p => p.RateOverTime = 60f);
        // 60 per second for 10 frames gives 10 particles. Stopping either keeps all 10 or clears
        // them, and the next 10 frames add none.
        _engine.RunFrames(10, Frame);
        ps.Stop(behavior: behavior);
        _engine.RunFrames(10, Frame);
        Assert.Equal(left, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
    }

    [Fact]
    public void APausedSystemHoldsItsParticlesStillUntilPlayed()
    {
        var ps = NewSystem(p =>
        {
            p.RateOverTime = 60f;
            p.StartSpeed = 1f;
        });
        _engine.RunFrames(6, Frame);
        ps.Pause();
        var before = ps.GetParticle(0).Position;
        _engine.RunFrames(30, Frame);
        Assert.Equal(6, ps.ParticleCount);
        Assert.Equal(before, ps.GetParticle(0).Position);
        ps.Play();
        // Six more frames add six particles. The 30 paused frames must not be made up for, or the
        // count would be far above 12.
        _engine.RunFrames(6, Frame);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void SimulateScrubsFromTheStartTheSameWayEveryTime()
    {
        var a = NewSystem(p => { p.RandomSeed = 42; p.StartLifetime = new ParticleRange(0.5f, 2f); p.GravityModifier = 1f; });
        var b = NewSystem(p => { p.RandomSeed = 42; p.StartLifetime = new ParticleRange(0.5f, 2f); p.GravityModifier = 1f; });
        a.Simulate(1.5f);
        b.Simulate(0.4f);
        // b has already been scrubbed to 0.4 s. It matches a only if Simulate starts over from
        // zero; carrying on would put it at 1.9 s.
        b.RandomSeed = 42;
        b.Simulate(1.5f);
        Assert.True(a.IsPaused);
        Assert.Equal(a.ParticleCount, b.ParticleCount);
        for (var i = 0; i < a.ParticleCount; i++) Assert.Equal(a.GetParticle(i).Position, b.GetParticle(i).Position);
    }

    [Fact]
    public void GravityPullsParticlesDownAndLifetimeColoursThem()
    {
        var ps = NewSystem(p =>
        {
            p.RateOverTime = 0f;
            p.StartSpeed = 0f;
            p.GravityModifier = 1f;
            p.StartLifetime = 2f;
            // With the shape off, the particle starts exactly at the emitter, so its height is the
            // fall alone.
            p.Shape.Enabled = false;
            p.ColorOverLifetime = (Color.White, Color.White.WithAlpha(0f));
        });
        ps.Emit(1);
        _engine.RunSeconds(1.0, Frame);
        var (pos, color, age, _) = ps.GetParticle(0);
        // A free fall of one second is ½ · 9.81 ≈ 4.9 m. The range leaves room for the error of
        // stepping frame by frame.
        Assert.InRange(pos.Y, -5.1f, -4.7f);
        // One second is half of the two second lifetime, so alpha is halfway from 1 to 0.
        Assert.InRange(color.A, 0.45f, 0.55f);
        Assert.InRange(age, 0.99f, 1.01f);
    }

    [Fact]
    public void MaxParticlesCapsTheCountAndTheRateMultiplierIsTheRate()
    {
        var ps = NewSystem(p =>
        {
            p.MaxParticles = 20;
            p.RateOverTimeMultiplier = 150f;
        });
        Assert.Equal(150f, ps.RateOverTime);
        // The rate would give 150 particles in this second, and emission stops at the cap of 20.
        _engine.RunSeconds(1.0, Frame);
        Assert.Equal(20, ps.ParticleCount);
    }

    [Fact]
    public void PlayAndStopReachChildSystemsUnlessToldOtherwise()
    {
        ParticleSystem parent, child;
        using (GameObject.Construct())
        {
            parent = new GameObject("Effect").AddComponent<ParticleSystem>();
            var childGo = new GameObject("Child");
            childGo.Transform.SetParent(parent.Transform, false);
            child = childGo.AddComponent<ParticleSystem>();
            // Both must be quiet at first, or the child would already be playing before the parent
            // is told to play.
            parent.PlayOnAwake = false;
            child.PlayOnAwake = false;
        }
        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        // The parent is already playing, and the call must still reach the child.
        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Stop();
        Assert.False(child.IsEmitting);
    }

    [Fact]
    public void WorldSpaceParticlesStayBehindAMovingEmitter()
    {
        var world = NewSystem(p => { p.SimulationSpace = ParticleSimulationSpace.World; p.StartSpeed = 0f; p.RateOverTime = 0f; p.Shape.Enabled = false; });
        var local = NewSystem(p => { p.StartSpeed = 0f; p.RateOverTime = 0f; p.Shape.Enabled = false; });
        world.Emit(1);
        local.Emit(1);
        // The emitters move only after emitting. The world particle stays at the origin, while the
        // local one is carried along to x = 10, and the bounds follow the particles in both cases.
        world.Transform.Position = new Vector3(10f, 0f, 0f);
        local.Transform.Position = new Vector3(10f, 0f, 0f);
        _engine.Step(Frame);
        Assert.Equal(Vector3.Zero, world.GetParticle(0).Position);
        Assert.Equal(0f, world.Bounds.Center.X, 3);
        Assert.Equal(10f, local.Bounds.Center.X, 3);
    }
}
