/*
 * Runs the engine in a real window for a few frames to test effects that live in a post-process
 * volume's profile. Each test builds a camera and a volume, adds phase handlers that change
 * settings or take readings at given frame numbers, and then runs WindowHost, which returns once
 * the frames are over, so the handlers must be in place before it. What is checked afterwards is
 * pixels of the screenshot and of the blur's kept image, or the log of renderer calls that
 * CountingSettings and its nested renderer share through a static list.
 */
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Rendering;

/// <summary>The post-processing stack's effects in a real window: the speed blur drawn as one of them, and their renderers' lives.</summary>
[Collection(WindowCollection.Name)]
public sealed class PostProcessStackWindowTests
{
    [WindowTheory]
    [InlineData(0f, false)]
    [InlineData(1f, false)]
    [InlineData(1f, true)]
    public void TheStacksSpeedBlurCopiesAtNoStrengthBlursWithItsHistoryAndShowsItsMask(float intensity, bool mask)
    {
        var engine = Engine.StartFresh(hasWindow: true);
        var cam = SolidCamera(Color.Red);
        var blur = new GameObject("Volume").AddComponent<PostProcessVolume>().Profile.Add<PostProcessingCheapSpeedBlurPPSSettings>();
        blur._BlurIntensity.Override(intensity);
        blur._DebugMask.Override(mask);
        // Red, then blue from the third frame: a blur mixes the red it kept into the corners.
        engine.AddPhaseHandler(EnginePhase.FrameStart, 0, () => { if (engine.Time.FrameCount == 3) cam.BackgroundColor = Color.Blue; });
        Color history = default;
        var rendered = false;
        // One order after the scene, so the frame has been drawn by the time the renderer and its
        // history are read.
        engine.AddPhaseHandler(EnginePhase.Draw, RenderSystem.SceneOrder + 1, () =>
        {
            var renderer = (PostProcessingCheapSpeedBlurPPSRenderer?)RenderSystem.Current.StackRenderer(cam, typeof(PostProcessingCheapSpeedBlurPPSSettings));
            rendered |= renderer != null;
            // Frame 4 is the last of the run and the one in the screenshot, so both readings show
            // the same frame. Without a kept image, history stays at its default, which the zero
            // strength case relies on.
            if (engine.Time.FrameCount == 4 && renderer?.PreviousFrame is { } kept) history = kept.ReadPixels().GetPixel(2, 2);
        });
        var path = Path.Combine(AppContext.BaseDirectory, "captures", $"post-process-stack-blur-{intensity}-{mask}.png");
        Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = 4, ScreenshotPath = path }).Run(engine));

        var shot = Texture.Load(path);
        var corner = shot.GetPixel(2, 2);
        var centre = shot.GetPixel(shot.Width / 2, shot.Height / 2);
        Assert.True(rendered, "the stack made the effect's renderer");
        if (mask)
        {
            Assert.True(corner.Grayscale > 0.9f && centre.Grayscale < 0.05f, $"the mask shows white at the edge and black at the middle: {corner}, {centre}");
            return;
        }
        Assert.True(centre.B > 0.95f && centre.R < 0.05f, $"the middle shows this frame's blue: {centre}");
        if (intensity == 0f)
        {
            Assert.True(corner.B > 0.95f && corner.R < 0.05f, $"at no strength the image is copied through: {corner}");
            Assert.Equal(default, history);
            return;
        }
        // Frames 1 and 2 are red, 3 and 4 blue. Red above 0.3 in frame 4 can therefore only have
        // come through the history.
        Assert.True(corner.R > 0.3f && corner.B > 0.05f, $"the corner mixes the red kept from earlier frames into the blue: {corner}");
        // A tolerance of 0.02 is about 5 levels in 255, enough for rounding but far less than the
        // gap between red and blue.
        Assert.True(MathF.Abs(history.R - corner.R) < 0.02f && MathF.Abs(history.B - corner.B) < 0.02f, $"the history is this frame's output {corner}: {history}");
    }

    [WindowFact]
    public void AnEffectsRendererIsMadeOnceWhileItAppliesAndReleasedWhenItStops()
    {
        var engine = Engine.StartFresh(hasWindow: true);
        var cam = SolidCamera(Color.White);
        var volume = new GameObject("Volume").AddComponent<PostProcessVolume>();
        var settings = volume.Profile.Add<CountingSettings>();
        // The switch happens at the start of the frame, ahead of its drawing, so frame 4 already
        // goes without a render and frame 6 already has one.
        engine.AddPhaseHandler(EnginePhase.FrameStart, 0, () =>
        {
            if (engine.Time.FrameCount == 4) settings.Active = false;
            if (engine.Time.FrameCount == 6) settings.Active = true;
        });
        Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = 8 }).Run(engine));
        Assert.NotNull(cam);
        // Frames 1-3 with the effect, 4-5 without, 6-8 with it again; the window's closing releases it.
        Assert.Equal(["init", "render", "render", "render", "release", "init", "render", "render", "render", "release"], CountingSettings.Log);
    }

    private sealed class CountingSettings : PostProcessEffectSettings
    {
        public static readonly List<string> Log = [];

        /// <summary>
        /// The log is static and outlives a run, so making new settings empties it. A second
        /// instance made in mid-test would wipe the entries gathered so far.
        /// </summary>
        public CountingSettings()
        {
            Log.Clear();
        }

        public override PostProcessEffectRenderer CreateRenderer() => new Counting();

        private sealed class Counting : PostProcessEffectRenderer<CountingSettings>
        {
            public override void Init() => Log.Add("init");

            public override void Render(PostProcessRenderContext context)
            {
                Log.Add("render");
                // Passes the image on, so the effect takes its place in the chain while leaving
                // its trace only in the log.
                context.BlitFullscreenTriangle(context.Source, context.Destination);
            }

            public override void Release() => Log.Add("release");
        }
    }

    private static Camera SolidCamera(Color background)
    {
        var camGo = new GameObject("Camera") { Tag = Racer.Platform.Rendering.Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = background;
        return cam;
    }
}
