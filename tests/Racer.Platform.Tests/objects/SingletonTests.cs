/*
 * Checks which copy of a single-instance component counts as the instance when a second one
 * appears, and how long that claim lasts. Outside a construction scope AddComponent wakes the
 * component at once, so the claim is settled when the call returns and the tests can check it
 * directly. The nested classes differ in the SecondCopy rule they pass on. Claims belong to the
 * current engine, so making a new engine or starting fresh begins without them.
 */
using Racer.Platform.Objects;
using Racer.Platform.Scenes;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Objects;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class SingletonTests
{
    private readonly Engine _engine = Engine.StartFresh();

    [Fact]
    public void FirstCopyKeepsTheInstanceAndSurvivesLoads()
    {
        // Both scenes load nothing, so what is left after the load is only what survived it.
        SceneManager.Register(1, "a", _ => { });
        SceneManager.Register(2, "b", _ => { });
        _engine.Scenes.Boot(1);
        var first = new GameObject("first").AddComponent<Keeper>();
        var dupObject = new GameObject("second");
        dupObject.AddComponent<Keeper>();
        var third = new GameObject("third");
        var other = third.AddComponent<Other>();
        third.AddComponent<ComponentOnly>();
        var keptComponent = ComponentOnly.Instance;
        new GameObject("fourth").AddComponent<ComponentOnly>();

        Assert.Same(first, Keeper.Instance);
        // By default the whole object of the second copy is destroyed at once.
        Assert.True(dupObject == null);
        Assert.Same(keptComponent, ComponentOnly.Instance);
        // With LaterRemovesItself only the second component goes; the object it was added to
        // stays.
        Assert.False(GameObject.Find("fourth") == null);
        Assert.Equal(1, first.Woken);

        SceneManager.LoadScene(2);
        _engine.Step(0.1);
        Assert.Same(first, Keeper.Instance);
        // Other is a plain behaviour and is destroyed with the old scene, while Keeper outlives
        // it.
        Assert.True(other == null);
    }

    [Fact]
    public void LastCopyWinsOrTheLaterIdlesWhenAsked()
    {
        var a = new GameObject("a").AddComponent<Latest>();
        var b = new GameObject("b").AddComponent<Latest>();
        // LastWins moves the claim to b but leaves a alive.
        Assert.Same(b, Latest.Instance);
        Assert.False(a == null);

        var first = new GameObject("c").AddComponent<Idle>();
        var later = new GameObject("d").AddComponent<Idle>();
        Assert.Same(first, SingleInstance<Idle>.Current);
        Assert.False(later == null);
        // The later copy never held the claim, so the Release in its OnDestroy must leave the
        // first one's claim alone.
        EngineObject.DestroyImmediate(later);
        Assert.Same(first, SingleInstance<Idle>.Current);
    }

    [Fact]
    public void AnInterfaceReachesTheLiveInstanceThatImplementsIt()
    {
        new GameObject("k").AddComponent<Keeper>();
        // A live Keeper is no answer here, because it does not implement the interface.
        Assert.Null(SingleInstanceOf<ISpeaker>.Current);
        new GameObject("a").AddComponent<Speaker>();
        var later = new GameObject("b").AddComponent<Speaker>();
        Assert.Same(later, SingleInstanceOf<ISpeaker>.Current);
        EngineObject.DestroyImmediate(later.GameObject);
        // The earlier Speaker is still alive but does not get the claim back when the later one is
        // destroyed.
        Assert.Null(Speaker.Instance);
        Assert.Null(SingleInstanceOf<ISpeaker>.Current);
        new Engine();
        Assert.Null(SingleInstanceOf<ISpeaker>.Current);
    }

    [Fact]
    public void EachEngineHasItsOwnInstance()
    {
        var kept = new GameObject("k").AddComponent<Keeper>();
        // Constructing an engine makes it the current one, so Instance now reads this engine's
        // empty claim.
        var other = new Engine();
        Assert.Null(Keeper.Instance);
        var second = new GameObject("k2").AddComponent<Keeper>();
        Assert.Same(second, Keeper.Instance);
        // The second Keeper woke in another engine, so it is no duplicate and the first stays
        // alive.
        Assert.False(kept == null);
        Assert.NotNull(other);
    }

    [Fact]
    public void ResetDropsStaticInstances()
    {
        var plain = Counter.Instance;
        plain.Value = 3;
        new GameObject("k").AddComponent<Keeper>();
        Engine.StartFresh();
        Assert.Null(Keeper.Instance);
        // Counter.Instance is created on demand: after the reset, reading it builds a new object
        // whose Value is 0 again, not 3.
        Assert.Equal(0, Counter.Instance.Value);
        Assert.NotSame(plain, Counter.Instance);
    }

    private sealed class Keeper : SingletonBehaviour<Keeper>
    {
        public int Woken;
        protected override void AwakeSingle() => Woken++;
    }

    private sealed class ComponentOnly() : SingletonBehaviour<ComponentOnly>(SecondCopy.LaterRemovesItself)
    {
        /// <summary>
        /// Overridden so that this component stays with its scene, unlike Keeper.
        /// </summary>
        protected override bool SurvivesSceneLoads => false;
    }

    private sealed class Latest() : SingletonBehaviour<Latest>(SecondCopy.LastWins);

    private interface ISpeaker;

    private sealed class Speaker() : SingletonBehaviour<Speaker>(SecondCopy.LastWins), ISpeaker;

    private sealed class Idle : Behaviour
    {
        /// <summary>
        /// Does by hand what the other classes inherit: claim in Awake, release in OnDestroy.
        /// </summary>
        protected override void Awake() => SingleInstance<Idle>.Claim(this, SecondCopy.LaterIdles);

        protected override void OnDestroy() => SingleInstance<Idle>.Release(this);
    }

    private sealed class Other : Behaviour;

    private sealed class Counter : Singleton<Counter>
    {
        public int Value;
    }
}
