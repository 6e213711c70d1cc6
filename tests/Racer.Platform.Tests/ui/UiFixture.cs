using Racer.Platform.Rendering;
using Racer.Platform.Input;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Platform.Tests.UiTests;

/// <summary>A fresh headless engine with a screen of a given size and a screen-space canvas.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Engine = Engine.StartFresh();
        Screen.SetHeadlessSize(width, height);
        Input = InputSystem.Current;
        _ = CanvasSystem.Current;
        Canvas = UiFactory.Canvas();
    }

    public Engine Engine { get; }

    public InputSystem Input { get; }

    public Canvas Canvas { get; }

    public void Frame(int n = 1) => Engine.RunFrames(n, 1.0 / 30.0);

    public void Layout() => CanvasSystem.Current.UpdateLayout();

    /// <summary>Presses, moves in <paramref name="steps"/> frames and releases, stepping until all is applied.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Input.InjectSwipe(from, to, steps);
        while (Input.HasPendingInjection) Frame();
        Frame();
    }

    public void Tap(Vector2 at)
    {
        Input.InjectTap(at);
        Frame(3);
    }
}
