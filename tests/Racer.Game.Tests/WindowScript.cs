using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Scenes;
using Racer.Platform.Timing;

namespace Racer.Game.Tests;

/// <summary>
/// Runs a window test's steps in turn: acts, waits until the step is ready (at least its frames, none counted while
/// a scene loads), then captures it into <see cref="Folder"/> and runs its check; the host quits after the last step.
/// </summary>
internal sealed class WindowScript : Behaviour
{
    public int StepLimit = 300;
    public List<WindowStep> Steps = [];
    public string Folder = "";
    public List<string> Shots { get; } = [];
    public string? Failure;

    private int _index;
    private int _frames;
    private bool _acted;
    private bool _capture;

    protected override void Update()
    {
        if (_index >= Steps.Count || _capture || SceneManager.IsLoading) return;
        var step = Steps[_index];
        if (!_acted)
        {
            _acted = true;
            _frames = 0;
            step.Act?.Invoke();
            return;
        }
        _frames++;
        if (_frames < step.Frames || step.Ready?.Invoke() == false)
        {
            if (_frames <= StepLimit) return;
            Failure = $"step {step.Name} was not ready after {StepLimit} frames";
            Engine.Current.RequestQuit();
            return;
        }
        _capture = true;
    }

    public void CaptureIfAsked()
    {
        if (!_capture) return;
        var step = Steps[_index];
        Screenshot.Capture(Path.Combine(Folder, step.Name + ".png"));
        Shots.Add(step.Name);
        step.After?.Invoke();
        _capture = false;
        _acted = false;
        _index++;
        if (_index >= Steps.Count) Engine.Current.RequestQuit();
    }
}
