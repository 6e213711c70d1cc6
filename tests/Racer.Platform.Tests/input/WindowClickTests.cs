using System.Runtime.InteropServices;
using Racer.Platform.Hosting;
using Racer.Platform.Input;
using Racer.Platform.Tests.Rendering;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Platform.Tests.InputTests;

using Input = Racer.Platform.Input.Input;

/// <summary>
/// Clicks and keys in a real window, as a quick mouse, a touchpad or a quick key press gives them: the press and the
/// release both arrive before the window's next poll. They come as the window library hands them on: by the callbacks
/// it calls between two polls, so no input device or faked display-server input is needed.
/// </summary>
[Collection(WindowCollection.Name)]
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
        // After the frame's drawing, whose end polled the window, the window library calls the button callback of
        // the window's record for each press and release: all of them reach the next frame's poll together.
        engine.AddPhaseHandler(EnginePhase.EndOfFrame, 0, () =>
        {
            if (engine.Time.FrameCount != sendAt) return;
            var callback = WindowMouseButtons.CallbackInWindow;
            Assert.True(callback != 0, "the window's button callback is wrapped");
            var deliver = Marshal.GetDelegateForFunctionPointer<ButtonCallback>(callback);
            Raylib_cs.Raylib.SetMousePosition(Racer.Platform.Rendering.Screen.Width / 2, Racer.Platform.Rendering.Screen.Height / 2);
            for (var i = 0; i < clicks; i++)
            {
                deliver(WindowMouseButtons.WindowHandle, 0, 1, 0);
                deliver(WindowMouseButtons.WindowHandle, 0, 0, 0);
            }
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
        // raylib's key callback, called twice between two polls.
        var callback = RaylibSymbols.Addresses("KeyCallback");
        Assert.True(callback != null, "raylib's key callback is found");
        var key = Marshal.GetDelegateForFunctionPointer<KeyCallback>(callback![0]);
        var engine = Engine.StartFresh(hasWindow: true);
        var downFrames = new List<long>();
        const long sendAt = 5;
        engine.AddPhaseHandler(EnginePhase.AfterUpdate, 0, () =>
        {
            if (Input.GetKeyDown(Key.Escape)) downFrames.Add(engine.Time.FrameCount);
        });
        // After the frame's drawing, whose end polled the window: the press and release wait for the next frame.
        engine.AddPhaseHandler(EnginePhase.EndOfFrame, 0, () =>
        {
            if (engine.Time.FrameCount != sendAt) return;
            var window = WindowMouseButtons.WindowHandle;
            key(window, GlfwKeyEscape, 9, 1, 0);
            key(window, GlfwKeyEscape, 9, 0, 0);
        });

        Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = (int)sendAt + 4, FixedStep = 1.0 / 30.0 }).Run(engine));

        Assert.Equal([sendAt + 1], downFrames);
    }

    private const int GlfwKeyEscape = 256;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void KeyCallback(nint window, int key, int scancode, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ButtonCallback(nint window, int button, int action, int mods);
}
