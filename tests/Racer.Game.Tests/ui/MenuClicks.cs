using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Platform.Hosting;
using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Scenes;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Ui;

/// <summary>A window test's path of taps through the real screens, with a capture of each screen it reaches.</summary>
internal static class MenuClicks
{
    /// <summary>
    /// The whole game in a real window on a display of its own, from the title, with fresh saves: the driver
    /// walks the steps and the run ends after the last. Fails on a step not reached, or a capture missing.
    /// </summary>
    public static Driver Run(int width, int height, string folder, List<Step> steps)
    {
        Directory.CreateDirectory(folder);
        var engine = ScriptedWindow.BootGame("menu-path-data-", out var data);

        var holder = new GameObject("Click Path");
        EngineObject.DontDestroyOnLoad(holder);
        var path = holder.AddComponent<Driver>();
        path.Folder = folder;
        path.Steps = steps;
        try
        {
            ScriptedWindow.Run(engine, width, height, path.CaptureIfAsked);
        }
        finally
        {
            ScriptedWindow.EndGame(data);
        }

        Assert.True(path.Failure == null, path.Failure);
        Assert.Equal(path.Steps.Where(s => s.Capture).Select(s => s.Name), path.Shots);
        foreach (var shot in path.Shots) Assert.True(File.Exists(Path.Combine(folder, shot + ".png")), shot);
        return path;
    }

    public static Func<bool> InScene(string name) => () => SceneManager.ActiveScene.Name == name && !SceneManager.IsLoading;

    public sealed record Step(string Name, Func<bool> Reached, string? Click, bool HoverOnly = false, double Settle = 1.2, bool Capture = true,
        Action? Before = null, Func<Button?>? Find = null, Func<Vector2?>? Point = null, (float FromX, float ToX)? Swipe = null);

    /// <summary>Where a button sits on the screen, or null when its centre is off screen or near an edge.</summary>
    public static Vector2? OnScreen(Button? button)
    {
        if (button == null) return null;
        var at = CanvasSystem.ScreenRect(button.RectTransform, null).Center;
        // Clear of the edges, where a view still drifting could carry it off before the tap lands.
        var (mx, my) = (Screen.Width * 0.1f, Screen.Height * 0.1f);
        return at.X >= mx && at.Y >= my && at.X < Screen.Width - mx && at.Y < Screen.Height - my ? at : null;
    }

    /// <summary>The first interactable button under an active object of that name.</summary>
    public static Func<Button?> Under(string parent, string button) => () =>
        EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.GameObject.Name == button && b.IsInteractable() && b.GameObject.ActiveInHierarchy
            && Ancestors(b.Transform).Any(t => t.GameObject.Name == parent));

    private static IEnumerable<Transform> Ancestors(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent) yield return p;
    }

    /// <summary>For each step: points at and taps its button (or only hovers), waits until its screen is up and settled, then captures.</summary>
    public sealed class Driver : Behaviour
    {
        private const double StepLimit = 40;

        public List<Step> Steps = [];
        public string Folder = "";
        public readonly List<string> Shots = [];
        public string? Failure;

        private int index;
        private int phase;
        private double since;
        private double reachedAt;
        private bool pending;
        private Vector2? pointer;

        protected override void Update()
        {
            // The window reads the real mouse every frame: the scripted pointer is put back each frame.
            if (pointer is { } p) InputSystem.Current.InjectPointerPosition(p);
            if (pending || index >= Steps.Count) return;
            var step = Steps[index];
            var now = GameTime.RealtimeSinceStartupAsDouble;
            if (phase == 0)
            {
                since = now;
                phase = 1;
                step.Before?.Invoke();
            }
            if (now - since > StepLimit)
            {
                Failure = $"step '{step.Name}' did not happen within {StepLimit} s (scene {SceneManager.ActiveScene})";
                // The screen as the step left it, to see why.
                pending = true;
                return;
            }
            if (phase == 1)
            {
                if (step.Swipe is { } swipe)
                {
                    // Across the middle of the screen, as fractions of its width, slowly enough that the view barely drifts on.
                    var y = Screen.Height * 0.5f;
                    InputSystem.Current.InjectSwipe(new Vector2(Screen.Width * swipe.FromX, y), new Vector2(Screen.Width * swipe.ToX, y), moveFrames: 60);
                }
                else if (step.Click != null || step.Find != null || step.Point != null)
                {
                    var target = step.Find != null ? step.Find() : step.Click == null ? null : EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => (b.GameObject.Name == step.Click || b.GameObject.Name == step.Click + "(Clone)") && b.IsInteractable());
                    var point = step.Point?.Invoke() ?? (target == null ? null : CanvasSystem.ScreenRect(target.RectTransform, null).Center);
                    if (point is not { } at || SceneManager.IsLoading) return;
                    var input = InputSystem.Current;
                    pointer = at;
                    input.InjectPointerPosition(at);
                    if (!step.HoverOnly) input.InjectTap(at);
                }
                phase = 2;
                return;
            }
            if (phase == 2)
            {
                if (!step.Reached()) return;
                reachedAt = now;
                phase = 3;
                return;
            }
            if (now - reachedAt < step.Settle) return;
            if (step.Capture) pending = true;
            else Next();
        }

        public void CaptureIfAsked()
        {
            if (!pending) return;
            if (Failure != null)
            {
                Screenshot.Capture(Path.Combine(Folder, "failed-" + Steps[index].Name + ".png"));
                Engine.Current.RequestQuit();
                return;
            }
            var step = Steps[index];
            Screenshot.Capture(Path.Combine(Folder, step.Name + ".png"));
            Shots.Add(step.Name);
            pending = false;
            Next();
        }

        private void Next()
        {
            index++;
            phase = 0;
            if (index >= Steps.Count) Engine.Current.RequestQuit();
        }
    }
}
