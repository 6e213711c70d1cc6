/*
 * Lets a camera draw a red box into a render texture, then draws that texture into the window from
 * a Draw phase handler, either plainly or between MaterialDraw2D.Begin and End. The saved picture
 * is sampled above and below the middle of the image to prove it is upright, and its colour tells
 * whether the material took part.
 */
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Rendering;

/// <summary>A camera's texture shown in 2D the way the UI's raw image does, plain and through a material.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiMaterialWindowTests
{
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARenderTextureShowsUprightAndThroughAMaterial(bool greyMaterial)
    {
        var engine = Engine.StartFresh(hasWindow: true);
        var rt = new RenderTexture(128, 128);
        var camGo = new GameObject("Feed");
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        // The camera fills the texture instead of the window, so the box reaches the picture
        // through the handler below.
        cam.TargetTexture = rt;
        camGo.Transform.Position = new Vector3(0f, 0f, -5f);
        var red = new GameObject("Red").AddComponent<MeshRenderer>();
        red.Material = new Material(Shader.Unlit) { Color = Color.Red };
        red.Transform.Position = new Vector3(0f, 1.2f, 0f);
        var material = new Material(Shader.Find(Shader.UiName)!);
        material.SetFloat("_Saturation", 0f);
        var drewThroughMaterial = false;
        engine.AddPhaseHandler(EnginePhase.Draw, 150, () =>
        {
            // In raylib a negative source height flips the image vertically. FlipY says when the
            // texture's rows need that to appear upright.
            var source = new Raylib_cs.Rectangle(0f, 0f, rt.Width, rt.FlipY ? -rt.Height : rt.Height);
            var target = new Raylib_cs.Rectangle(0f, 0f, 128f, 128f);
            // If Begin refuses, nothing is drawn and the flag stays false. There is no plain
            // fallback, so a material that fails to start cannot pass as a grey picture.
            if (greyMaterial && MaterialDraw2D.Begin(material))
            {
                Raylib_cs.Raylib.DrawTexturePro(rt.Gpu, source, target, Vector2.Zero, 0f, Raylib_cs.Color.White);
                MaterialDraw2D.End();
                drewThroughMaterial = true;
            }
            else if (!greyMaterial)
            {
                Raylib_cs.Raylib.DrawTexturePro(rt.Gpu, source, target, Vector2.Zero, 0f, Raylib_cs.Color.White);
            }
        });
        var path = Path.Combine(AppContext.BaseDirectory, "captures", $"ui-material-{greyMaterial}.png".ToLowerInvariant());
        Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = 4, ScreenshotPath = path }).Run(engine));
        var shot = Texture.Load(path);

        // The window's rows are top first: the red box is above the middle of the 128-pixel image.
        var box = shot.GetPixel(64, 64 - 24);
        // Row 88, as far below the middle as row 40 is above it. An image drawn upside down would
        // put the red here.
        var below = shot.GetPixel(64, 64 + 24);
        // Red greyed by luminance is about 0.21.
        Assert.True(box.R > (greyMaterial ? 0.15f : 0.5f), $"the box shows in the upper half: {box}");
        Assert.True(below.R < 0.1f, $"nothing in the lower half: {below}");
        if (greyMaterial)
        {
            Assert.True(drewThroughMaterial);
            Assert.True(MathF.Abs(box.R - box.G) < 0.03f, $"the material drew it grey: {box}");
        }
        else
        {
            Assert.True(box.G < 0.1f, $"drawn plain, it stays red: {box}");
        }
    }
}
