/*
 * Checks in a real window what the image holds at different points of the screen pass chain: after
 * a vignette, in the speed blur's history, and on the screen. The tests set up a scene, read
 * textures in a Draw handler that comes after the scene, and compare them with the screenshot of
 * the last frame. One test instead renders the same moving scene twice, along two routes to the
 * screen, and compares the results pixel by pixel. Another counts the framebuffers that an image
 * keeps paired with other images.
 */
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Rendering.Showcase;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Rendering;

/// <summary>The chain of screen passes in a real window: what a camera's image holds where the passes hand it on.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenPassWindowTests
{
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AColourGradeLastInTheChainReachesTheScreenAndACamerasTextureAlike(bool intoTexture)
    {
        var engine = Engine.StartFresh(hasWindow: true);
        var cam = WhiteCamera();
        var target = intoTexture ? new RenderTexture(320, 180) { Name = "Camera image" } : null;
        // A null target sends the camera to the screen, so one test body covers both destinations.
        cam.TargetTexture = target;
        new GameObject("Post volume").AddComponent<PostProcessVolume>().Profile.Add<Vignette>().Intensity = 1f;
        Texture? image = null;
        engine.AddPhaseHandler(EnginePhase.Draw, RenderSystem.SceneOrder + 1, () =>
        {
            // Frame 3 is the last one, the same frame that the screenshot shows in the other case.
            if (target != null && engine.Time.FrameCount == 3) image = target.ReadPixels();
        });
        var path = Path.Combine(AppContext.BaseDirectory, "captures", $"screen-pass-grade-{(intoTexture ? "texture" : "screen")}.png");
        Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = 3, ScreenshotPath = path }).Run(engine));

        // In the screen case the handler has read nothing, and the image comes from the
        // screenshot.
        image ??= Texture.Load(path);
        var corner = image.GetPixel(1, 1);
        var centre = image.GetPixel(image.Width / 2, image.Height / 2);
        Assert.True(corner.Grayscale < 0.1f, $"the vignette darkens the corner: {corner}");
        Assert.True(centre.Grayscale > 0.9f, $"the centre stays white: {centre}");
    }

    [WindowFact]
    public void TheSpeedBlursHistoryIsTheBlurredFrameWithoutTheTransparentWorldDrawnAfterIt()
    {
        var engine = Engine.StartFresh(hasWindow: true);
        var cam = WhiteCamera();
        cam.BackgroundColor = Color.Black;
        var box = new GameObject("Box").AddComponent<MeshRenderer>();
        box.Material = new Material(Shader.Unlit) { Color = Color.Red };
        box.Transform.LocalScale = new Vector3(3f, 3f, 0.2f);
        var glass = new GameObject("Glass").AddComponent<MeshRenderer>();
        glass.Material = new Material(Shader.Unlit) { Color = new Color(0f, 1f, 0f, 0.5f), Surface = SurfaceMode.Transparent };
        // The camera stands at z = -6, so the glass at -1 is in front of the box at 0. Both cover
        // the middle pixel, where the readings are taken.
        glass.Transform.Position = new Vector3(0f, 0f, -1f);
        glass.Transform.LocalScale = new Vector3(1f, 1f, 0.1f);
        var blur = new SpeedBlurFeature();
        blur.InstantiateMaterial();
        RenderSystem.Current.AddFeature(blur);
        // The box changes colour every frame, so a history kept from an earlier frame would show.
        engine.AddPhaseHandler(EnginePhase.FrameStart, 0, () => box.Material.Color = engine.Time.FrameCount % 2 == 0 ? Color.Red : Color.Blue);
        Color history = default, shown = default, boxColour = default;
        engine.AddPhaseHandler(EnginePhase.Draw, RenderSystem.SceneOrder + 1, () =>
        {
            // Frame 5 is odd, so the box is blue, while in frame 4 it was red. A history one frame
            // old would miss by the full red and blue channels.
            if (engine.Time.FrameCount != 5) return;
            var kept = blur.Pass!.PreviousFrame!.ReadPixels();
            history = kept.GetPixel(kept.Width / 2, kept.Height / 2);
            // Read in the same handler as the history, so the two belong to one frame.
            boxColour = box.Material.Color;
        });
        var path = Path.Combine(AppContext.BaseDirectory, "captures", "screen-pass-speed-blur-history.png");
        Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = 5, ScreenshotPath = path }).Run(engine));
        var shot = Texture.Load(path);
        shown = shot.GetPixel(shot.Width / 2, shot.Height / 2);

        // Green belongs to the glass alone. Any of it in the history would mean that the image was
        // kept after the transparent world was drawn.
        Assert.True(MathF.Abs(history.R - boxColour.R) < 0.02f && MathF.Abs(history.B - boxColour.B) < 0.02f && history.G < 0.02f,
            $"the history holds this frame's box ({boxColour}) and no glass: {history}");
        // Half transparent green over a blue box gives a green of about 0.5, so 0.4 leaves some
        // room for the blur and rounding.
        Assert.True(shown.G > 0.4f, $"the screen shows the glass over it: {shown}");
    }

    [WindowFact]
    public void TheSpeedBlurAndAVignetteLaidStraightOntoTheScreenLookAsThroughTheCamerasOwnImage()
    {
        var straight = BlurredVignettedShowcase(throughCameraImage: false);
        var throughImage = BlurredVignettedShowcase(throughCameraImage: true);

        // Two frames that both lack the vignette would agree with each other, so its presence is
        // checked before they are compared.
        Assert.True(straight.GetPixel(4, 4).Grayscale < 0.2f, $"the vignette darkens the corner: {straight.GetPixel(4, 4)}");
        var worst = 0f;
        for (var y = 0; y < straight.Height; y++)
            for (var x = 0; x < straight.Width; x++)
            {
                Color a = straight.GetPixel(x, y), b = throughImage.GetPixel(x, y);
                // Keeps the largest difference found in any colour channel of any pixel. An
                // average would hide a small area that is badly off.
                worst = MathF.Max(worst, MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B))));
            }
        // Blending rounds each layer to the screen's 8 bits: a few levels over the blur's frames.
        Assert.True(worst <= 4f / 255f, $"the two frames differ by up to {worst * 255f:F0} levels in 255");
    }

    /// <summary>
    /// Pairs one long-lived image with five short-lived ones in turn. Each history is disposed at
    /// the end of its loop step, so the next pairing must find the old one gone. If dead pairs were
    /// kept, the counts would run 1, 2, 3, 4, 5.
    /// </summary>
    [WindowFact]
    public void AnImagePairedWithImagesSinceFreedKeepsOnlyItsLivePairs()
    {
        var engine = Engine.StartFresh(hasWindow: true);
        WhiteCamera();
        var counts = new List<int>();
        engine.AddPhaseHandler(EnginePhase.Draw, RenderSystem.SceneOrder + 1, () =>
        {
            // Lets the body run in a single frame, so the list ends up with exactly five counts.
            // Had the handler never run, the empty list would fail the comparison.
            if (engine.Time.FrameCount != 2) return;
            using var image = new RenderTexture(64, 64);
            // A speed blur switched on and off again makes new history images each time.
            for (var i = 0; i < 5; i++)
            {
                using var history = new RenderTexture(64, 64);
                image.PairedFramebuffer(history);
                counts.Add(image.PairedFramebufferCount);
            }
        });
        Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = 3 }).Run(engine));
        Assert.Equal([1, 1, 1, 1, 1], counts);
    }

    /// <summary>The showcase after its camera has moved a while under the speed blur and a vignette, as the race lays them on.</summary>
    private static Texture BlurredVignettedShowcase(bool throughCameraImage)
    {
        var engine = Engine.StartFresh(hasWindow: true);
        RenderShowcase.Build(ShowcaseEffect.SpeedBlur);
        // Its flames come out differently from one scene to the next.
        GameObject.Find("Fire")!.SetActive(false);
        var profile = new GameObject("Post volume").AddComponent<PostProcessVolume>().Profile;
        profile.Add<Vignette>().Intensity = 0.55f;
        // Any colour adjustment, even one too small to see, keeps the camera on an image of its own that every pass reads and writes.
        if (throughCameraImage) profile.Add<ColorAdjustments>().PostExposure = 1e-6f;
        var path = Path.Combine(AppContext.BaseDirectory, "captures", $"screen-pass-blur-vignette-{(throughCameraImage ? "image" : "straight")}.png");
        // A fixed step makes both runs move the camera by the same amounts whatever the machine's
        // speed: 24 frames of 1/60 s are 0.4 s of motion. With real time the two images would
        // differ because of the motion alone.
        Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = 24, ScreenshotPath = path, FixedStep = 1.0 / 60.0 }).Run(engine));
        return Texture.Load(path);
    }

    /// <summary>
    /// Makes the main camera on a plain white background, so any darkening in the image comes from
    /// the passes. It is set back to z = -6 to leave room for objects around the origin.
    /// </summary>
    private static Camera WhiteCamera()
    {
        var camGo = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.White;
        camGo.Transform.Position = new Vector3(0f, 0f, -6f);
        return cam;
    }
}
