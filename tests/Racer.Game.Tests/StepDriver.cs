using Racer.Platform.Device;
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Scenes;
using Racer.Platform.Timing;

namespace Racer.Game.Tests;

/// <summary>
/// Drives a scripted window through named steps: each acts, waits on the engine's clock for the screen to settle
/// (running its after-load action once the scene is up), is checked, then captured to "Folder/name.png"; the host
/// quits after the last step. It survives scene loads.
/// </summary>
internal sealed class StepDriver : Behaviour
{
    /// <summary>One step: what it does, how long the screen settles, what runs once the scene is up, and what the settled screen must show (null when right).</summary>
    internal sealed record Step(string Name, Action? Act, double Settle, Action? AfterLoad = null, Func<string?>? Check = null);

    public List<Step> Steps = [];
    public string Folder = "";

    /// <summary>How long after its action a step's after-load action waits.</summary>
    public double AfterLoadDelay = 0.5;

    /// <summary>A check of every settled step, before the step's own: the faults it finds, named by the step.</summary>
    public Func<string, IEnumerable<string>>? EveryStep;

    public readonly List<string> Shots = [];
    public readonly List<string> Failures = [];

    private int index;
    private bool acted;
    private bool afterDone;
    private double since;
    private bool pending;

    /// <summary>A driver that captures into <paramref name="folder"/> (created).</summary>
    public static StepDriver Create(string folder)
    {
        Directory.CreateDirectory(folder);
        var holder = new GameObject("Shots");
        EngineObject.DontDestroyOnLoad(holder);
        var driver = holder.AddComponent<StepDriver>();
        driver.Folder = folder;
        return driver;
    }

    /// <summary>Runs the steps in a window of that shape; fails unless every step was captured.</summary>
    public void Run(Engine engine, int width, int height)
    {
        ScriptedWindow.Run(engine, width, height, CaptureIfAsked);
        Assert.Equal(Steps.Select(s => s.Name), Shots);
        foreach (var shot in Shots) Assert.True(File.Exists(Path.Combine(Folder, shot + ".png")), shot);
    }

    protected override void Update()
    {
        if (pending || index >= Steps.Count) return;
        var step = Steps[index];
        var now = GameTime.RealtimeSinceStartupAsDouble;
        if (!acted)
        {
            acted = true;
            since = now;
            step.Act?.Invoke();
            return;
        }
        if (SceneManager.IsLoading) return;
        if (!afterDone && now - since > AfterLoadDelay)
        {
            afterDone = true;
            step.AfterLoad?.Invoke();
        }
        if (now - since >= step.Settle) pending = true;
    }

    private void CaptureIfAsked()
    {
        if (!pending) return;
        var step = Steps[index];
        if (EveryStep != null) Failures.AddRange(EveryStep(step.Name));
        if (step.Check?.Invoke() is { } wrong) Failures.Add($"{step.Name}: {wrong}");
        Screenshot.Capture(Path.Combine(Folder, step.Name + ".png"));
        Shots.Add(step.Name);
        pending = false;
        acted = false;
        afterDone = false;
        index++;
        if (index >= Steps.Count) Engine.Current.RequestQuit();
    }
}
