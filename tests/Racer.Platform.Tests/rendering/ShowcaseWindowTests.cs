/*
 * Captures the showcase scene with a chosen effect and compares it with a capture of the same
 * scene without one. Capture starts an engine, builds the scene, projects three world points to
 * the screen, runs 24 frames and returns the picture with its points and render statistics. The
 * test then looks up those points, or fixed ones, through Picture, which turns screen points
 * measured from the bottom into texture rows measured from the top. Most checks are differences
 * between the two pictures, so they hold without exact colours.
 */
using Racer.Platform.Hosting;
using Racer.Platform.Rendering;
using Racer.Platform.Rendering.Showcase;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Rendering;

/// <summary>
/// Draws the showcase scene in a real window with each screen effect and checks the captures
/// (written to $RACER_CAPTURE_DIR, else "captures" beside the test binaries) where the camera
/// says things should be.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShowcaseWindowTests
{
    /// <summary>
    /// World positions that the checks look up in the picture. They are repeated here by hand, so
    /// moving the matching things in the scene means changing them too.
    /// </summary>
    private static readonly Vector3 RedBox = new(-4.8f, 0.6f, 1.5f);
    private static readonly Vector3 FarGround = new(0f, 0f, 40f);
    private static readonly Vector3 NearGround = new(3f, 0f, -2f);

    /// <summary>
    /// An unset variable and an empty one both fail the length pattern and fall back to the folder
    /// beside the binaries.
    /// </summary>
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(AppContext.BaseDirectory, "captures");

    [WindowTheory]
    [InlineData(ShowcaseEffect.None)]
    [InlineData(ShowcaseEffect.Vignette)]
    [InlineData(ShowcaseEffect.Saturation)]
    [InlineData(ShowcaseEffect.SpeedBlur)]
    [InlineData(ShowcaseEffect.GradientFog)]
    [InlineData(ShowcaseEffect.ScreenFog)]
    [InlineData(ShowcaseEffect.All)]
    public void EveryEffectDrawsOverTheLitFoggedScene(ShowcaseEffect effect)
    {
        // The plain capture is taken for each effect, as it supplies both the reference colours
        // and the projected points. The points of the second capture are dropped, which relies on
        // the camera standing in the same place for both.
        var plain = Capture(ShowcaseEffect.None, out var points, out var stats);
        var shot = effect == ShowcaseEffect.None ? plain : Capture(effect, out _, out stats);

        // The fixed coordinates suit a picture of 1280 by 720: the middle column, five pixels from
        // the top and five from the bottom.
        var sky = shot.At(640, 715);
        var ground = shot.At(640, 5);
        // The margins are wide because this runs for each effect. A picture without colour passes
        // as well, since its green and blue are equal and the ground may fall 0.05 short.
        Assert.True(sky.Grayscale > ground.Grayscale - 0.3f && ground.G >= ground.B - 0.05f, $"the image is upright (sky {sky}, ground {ground})");

        switch (effect)
        {
            case ShowcaseEffect.None:
                var red = shot.At(points.RedBox);
                Assert.True(red.R > red.G + 0.25f && red.R > red.B + 0.25f, $"the red box is lit red at its projected point: {red}");
                var far = shot.At(points.FarGround);
                var fog = RenderSettingsFogColor;
                Assert.True(Distance(far, fog) < Distance(shot.At(points.NearGround), fog), $"far ground {far} is foggier than near ground");
                break;
            case ShowcaseEffect.Vignette:
                Assert.True(shot.At(4, 4).Grayscale < plain.At(4, 4).Grayscale - 0.15f, "the corners darken");
                // The green pillar below the centre stands still (the runners in the middle move).
                Assert.True(MathF.Abs(shot.At(640, 300).Grayscale - plain.At(640, 300).Grayscale) < 0.05f, "the centre stays");
                break;
            case ShowcaseEffect.Saturation:
                foreach (var (x, y) in new[] { (points.RedBox.X, points.RedBox.Y), (640f, 700f), (200f, 300f), (1100f, 500f) })
                {
                    var c = shot.At(x, y);
                    // The spread between the strongest and weakest channel is near zero for a
                    // grey, whatever its brightness.
                    Assert.True(MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B)) < 0.03f, $"({x}, {y}) is grey: {c}");
                }
                break;
            case ShowcaseEffect.GradientFog:
                var tinted = shot.At(points.FarGround);
                var before = plain.At(points.FarGround);
                // Compares how far blue leads green before and after, because the plain ground
                // already has a tint of its own.
                Assert.True(tinted.B - tinted.G > before.B - before.G + 0.05f, $"the far ground leans to the ramp's purple: {tinted} against {before}");
                break;
            case ShowcaseEffect.ScreenFog:
                Assert.True(shot.At(points.NearGround).Grayscale > plain.At(points.NearGround).Grayscale + 0.05f, "the low fog whitens the ground");
                Assert.True(Chroma(shot.At(640, 700)) < Chroma(plain.At(640, 700)) - 0.04f, $"the haze greys the sky: {shot.At(640, 700)} against {plain.At(640, 700)}");
                break;
            case ShowcaseEffect.SpeedBlur:
                Assert.True(stats.ScreenPasses > 0);
                break;
            case ShowcaseEffect.All:
                Assert.True(stats.ScreenPasses >= 4, $"{stats.ScreenPasses} passes ran");
                // The fogs lighten what they cover, so a corner this dark means the vignette was
                // drawn after them.
                Assert.True(shot.At(4, 4).Grayscale < 0.2f, "the vignette is on top of the stack");
                break;
        }
    }

    /// <summary>
    /// The colour the plain case measures fogginess against. It is a literal and does not follow a
    /// change to the scene's fog.
    /// </summary>
    private static readonly Color RenderSettingsFogColor = new(0.66f, 0.72f, 0.8f);

    private static float Chroma(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));

    /// <summary>
    /// Sum of the channel differences, from 0 to 3 for ordinary colours. White against the fog
    /// colour gives 0.34 + 0.28 + 0.2 = 0.82.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    private static Picture Capture(ShowcaseEffect effect, out ScreenPoints points, out RenderStats stats)
    {
        var engine = Engine.StartFresh(hasWindow: true);
        var cam = RenderShowcase.Build(effect);
        // Projected before the first frame, so the points fit the picture only while the camera
        // stays where Build put it.
        points = new ScreenPoints(cam.WorldToScreenPoint(RedBox), cam.WorldToScreenPoint(FarGround), cam.WorldToScreenPoint(NearGround));
        var path = Path.Combine(CaptureDirectory, $"showcase-{effect}.png".ToLowerInvariant());
        // 24 steps of a sixtieth make 0.4 seconds in each run, so the plain and the effect picture
        // show the scene at the same age.
        var code = new WindowHost(new HostOptions { MaxFrames = 24, ScreenshotPath = path, FixedStep = 1.0 / 60.0 }).Run(engine);
        Assert.Equal(0, code);
        stats = engine.GetService<RenderSystem>().Stats;
        return Picture.Load(path);
    }

    private readonly record struct ScreenPoints(Vector3 RedBox, Vector3 FarGround, Vector3 NearGround);

    /// <summary>A capture's pixels; points are screen points (y up from the bottom).</summary>
    private sealed class Picture(Texture texture)
    {
        public static Picture Load(string path) => new(Texture.Load(path));

        public Color At(Vector3 screen) => At(screen.X, screen.Y);

        /// <summary>
        /// Flips y and clamps to the picture. With a height of 720, y 715 becomes row 4 and y 0
        /// becomes row 719; y 720 would be row -1 and is held at 0.
        /// </summary>
        public Color At(float x, float y)
        {
            var col = Math.Clamp((int)x, 0, texture.Width - 1);
            var row = Math.Clamp(texture.Height - 1 - (int)y, 0, texture.Height - 1);
            return texture.GetPixel(col, row);
        }
    }
}
