using System.Runtime.InteropServices;
using Racer.Platform.Hosting;
using Racer.Platform.Input;
using Racer.Platform.Tests.Rendering;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Platform.Tests.InputTests;

using Input = Racer.Platform.Input.Input;

/// <summary>
/// Clicks and keys in a real window through the display server, as a quick mouse, a touchpad or a quick key
/// press does: the press and the release both arrive before the window's next poll.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class WindowClickTests
{
    [WindowTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryClickWhosePressAndReleaseFallInOneFrameCountsOnce(int clicks)
    {
        var engine = Engine.StartFresh(hasWindow: true);
        var canvas = UiFactory.Canvas();
        var button = UiFactory.Button(canvas.Transform, "Whole window", "", Vector2.Zero, Vector2.Zero, Racer.Platform.Rendering.Color.White);
        button.RectTransform.Stretch();
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        var phases = new List<(long Frame, TouchPhase Phase)>();
        var raylibSawItDown = false;
        const long sendAt = 5;
        engine.AddPhaseHandler(EnginePhase.AfterUpdate, 0, () =>
        {
            if (Input.TouchCount > 0) phases.Add((engine.Time.FrameCount, Input.GetTouch(0).Phase));
            if (engine.Time.FrameCount == sendAt + 1) raylibSawItDown = Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        });
        // Sent late in a frame's drawing, so the window reads them all at the poll that ends this frame.
        engine.AddPhaseHandler(EnginePhase.Draw, int.MaxValue - 1, () =>
        {
            if (engine.Time.FrameCount == sendAt) XClicks(clicks);
        });

        Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = (int)sendAt + 4 * clicks + 4, FixedStep = 1.0 / 30.0 }).Run(engine));

        Assert.False(raylibSawItDown, "both halves of each click arrived within one frame");
        Assert.Equal(clicks, clicked);
        var began = phases.Where(p => p.Phase == TouchPhase.Began).Select(p => p.Frame).ToList();
        var ended = phases.Where(p => p.Phase == TouchPhase.Ended).Select(p => p.Frame).ToList();
        Assert.Equal(clicks, began.Count);
        Assert.Equal(sendAt + 1, began[0]);
        Assert.All(began.Zip(ended), p => Assert.True(p.Second > p.First, $"a press in frame {p.First} is let go in a later frame, not {p.Second}"));
    }

    [WindowFact]
    public void AKeyPressedAndLetGoWithinOneFrameIsDownForOneFrame()
    {
        var engine = Engine.StartFresh(hasWindow: true);
        var downFrames = new List<long>();
        const long sendAt = 5;
        engine.AddPhaseHandler(EnginePhase.AfterUpdate, 0, () =>
        {
            if (Input.GetKeyDown(Key.Escape)) downFrames.Add(engine.Time.FrameCount);
        });
        engine.AddPhaseHandler(EnginePhase.Draw, int.MaxValue - 1, () =>
        {
            if (engine.Time.FrameCount == sendAt) XEscape();
        });

        Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = (int)sendAt + 4, FixedStep = 1.0 / 30.0 }).Run(engine));

        Assert.Equal([sendAt + 1], downFrames);
    }

    private static void XEscape()
    {
        var display = XOpenDisplay(0);
        Assert.True(display != 0, "the test's display opens");
        try
        {
            var escape = XKeysymToKeycode(display, 0xff1b);
            XTestFakeKeyEvent(display, escape, true, 0);
            XTestFakeKeyEvent(display, escape, false, 0);
            XSync(display, false);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Presses and releases the left button <paramref name="count"/> times over the window's middle, and waits until the server has sent it all.</summary>
    private static void XClicks(int count)
    {
        var display = XOpenDisplay(0);
        Assert.True(display != 0, "the test's display opens");
        try
        {
            var at = Raylib_cs.Raylib.GetWindowPosition();
            XTestFakeMotionEvent(display, -1, (int)at.X + Racer.Platform.Rendering.Screen.Width / 2, (int)at.Y + Racer.Platform.Rendering.Screen.Height / 2, 0);
            for (var i = 0; i < count; i++)
            {
                XTestFakeButtonEvent(display, 1, true, 0);
                XTestFakeButtonEvent(display, 1, false, 0);
            }
            XSync(display, false);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern uint XKeysymToKeycode(nint display, nuint keysym);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(nint display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool press, nuint delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(nint display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, nuint delay);
}
