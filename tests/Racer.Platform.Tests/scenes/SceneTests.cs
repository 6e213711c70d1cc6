/*
 * Exercises scene loading against three registered scenes whose builders log their name and create
 * one object. xUnit makes a new instance for each test, so each begins with a fresh engine booted
 * into scene 1. LoadScene only asks for a change; the engine's Step carries it out, which is why
 * the checks come in pairs around a Step.
 */
using Racer.Platform.Objects;
using Racer.Platform.Scenes;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Scenes;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class SceneTests
{
    private readonly Engine _engine = Engine.StartFresh();
    private readonly List<string> _built = [];

    public SceneTests()
    {
        for (var i = 1; i <= 3; i++)
        {
            // A lambda captures the loop variable itself, which is 4 after the loop; the copy
            // gives each builder its own number.
            var index = i;
            SceneManager.Register(index, $"S{index}", _ =>
            {
                _built.Add($"S{index}");
                new GameObject($"obj{index}");
            });
        }
        _engine.Scenes.Boot(1);
    }

    [Fact]
    public void LoadHappensAtTheEndOfTheFrameAndKeepsSurvivors()
    {
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var child = new GameObject("child");
        // The child is not marked itself; it has to survive through its parent.
        child.Transform.SetParent(keeper.Transform);
        var loaded = new List<int>();
        SceneManager.SceneLoaded += s => loaded.Add(s.BuildIndex);

        Assert.True(SceneManager.LoadScene(2));
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.NotNull(GameObject.Find("obj1"));
        _engine.Step(0.1);

        Assert.Equal(2, SceneManager.ActiveScene.BuildIndex);
        Assert.Null(GameObject.Find("obj1"));
        Assert.NotNull(GameObject.Find("obj2"));
        Assert.False(keeper == null);
        Assert.False(child == null);
        Assert.Equal([2], loaded);
    }

    [Fact]
    public void OnlyOneLoadAtATime()
    {
        Assert.True(SceneManager.LoadScene(2));
        // Refused because scene 2 is still waiting for the end of the frame. The log below shows
        // that a refused scene's builder does not run.
        Assert.False(SceneManager.LoadScene(3));
        Assert.False(SceneManager.LoadScene(99));
        _engine.Step(0.1);
        Assert.Equal(2, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(["S1", "S2"], _built);
    }

    [Fact]
    public void AsyncLoadReportsProgressAndWaitsForActivation()
    {
        var op = SceneManager.LoadSceneAsync(3)!;
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            _engine.Step(0.1);
            seen.Add(op.Progress);
        }
        // Progress grows by 0.3 a step and stops at 0.9 while activation is held back; the last
        // 0.1 comes with the activation.
        Assert.Equal([0.3f, 0.6f, 0.9f, 0.9f, 0.9f], seen);
        Assert.False(op.IsDone);
        var completed = false;
        op.Completed += _ => completed = true;
        op.AllowSceneActivation = true;
        _engine.Step(0.1);
        Assert.True(op.IsDone && completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(3, SceneManager.ActiveScene.BuildIndex);
    }
}
