/*
 * Renders small scenes in a real window and checks pixels of the saved picture, to show that a
 * surface option acts where it is switched on. Each test starts a fresh engine, sets a camera at z
 * -6 with objects before it, runs the WindowHost for three frames, then loads the picture that run
 * wrote and samples it. The scene must be complete before Run, and the picture can be read only
 * after it. Render settings are static, so the shared xUnit collection matters: its tests do not
 * run beside each other. Capture names carry the test's arguments, which keeps the cases from
 * overwriting one another.
 */
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Rendering;

/// <summary>The surface shader is compiled per use: what a draw switches on (an effect, a point light) still shows, and only there.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShaderVariantWindowTests
{
    /// <summary>
    /// Two boxes alike in shape and colour stand either side of the middle, and the feature goes on
    /// or beside the left one. Both pixels come from one picture, so the right box is the reference
    /// and no stored image is needed.
    /// </summary>
    [WindowTheory]
    [InlineData("armour")]
    [InlineData("point light")]
    public void WhatADrawSwitchesOnShowsOnItAlone(string feature)
    {
        var engine = Engine.StartFresh(hasWindow: true);
        // Set after the fresh start, because these are static settings and starting an engine
        // resets process-wide state. The flat 0.2 grey lights both boxes evenly, so it cannot
        // account for a difference between them.
        RenderSettings.AmbientMode = AmbientMode.Flat;
        RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        var camGo = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        camGo.Transform.Position = new Vector3(0f, 0f, -6f);
        MeshRenderer Box(float x)
        {
            var box = new GameObject($"Box {x}").AddComponent<MeshRenderer>();
            box.Material = new Material(Shader.Standard) { Color = new Color(0.5f, 0.5f, 0.5f) };
            box.Transform.Position = new Vector3(x, 0f, 0f);
            box.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
            return box;
        }
        var left = Box(-1.5f);
        Box(1.5f);
        if (feature == "armour")
        {
            var block = new MaterialPropertyBlock();
            block.SetFloat("_ActivateArmor", 1f);
            block.SetFloat("_ArmorBlend", 1f);
            // The values go to this one renderer through its property block. The two materials
            // hold the same settings, so a sheen on the right box as well would mean the switch
            // had leaked from one draw to another.
            left.SetPropertyBlock(block);
        }
        else
        {
            var lamp = new GameObject("Lamp");
            var light = lamp.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(1f, 0.2f, 0.2f);
            light.Intensity = 3f;
            // The lamp hangs 0.85 in front of the left box's face. The nearest edge of the right
            // box is about 2.4 away (2.25 across, 0.85 deep), still within the range of 3, so the
            // check asks for a margin between the boxes and not for an unlit right one.
            light.Range = 3f;
            lamp.Transform.Position = new Vector3(-1.5f, 0f, -1.6f);
        }
        var path = Path.Combine(AppContext.BaseDirectory, "captures", $"shader-variant-{feature.Replace(' ', '-')}.png");
        // The run ends by itself after three frames. The exit code is checked first, so a failed
        // run shows up here and not as a missing or stale picture below.
        Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = 3, ScreenshotPath = path }).Run(engine));

        var shot = Texture.Load(path);
        var x = shot.Width / 2;
        var y = shot.Height / 2;
        // A tenth of the width to each side of the middle, which scales with the picture: at 1280
        // pixels it is 128, giving columns 512 and 768.
        var offset = (int)(shot.Width * 0.1f);
        var changed = shot.GetPixel(x - offset, y);
        var plain = shot.GetPixel(x + offset, y);
        // Each feature has to pass two comparisons: brighter than the other box in its own
        // channel, and tinted within its own pixel. A box that merely became lighter in all
        // channels would pass the first and fail the second.
        if (feature == "armour") Assert.True(changed.B > plain.B + 0.05f && changed.B > changed.R + 0.05f, $"the armoured box takes the cool sheen: {changed} against {plain}");
        else Assert.True(changed.R > plain.R + 0.15f && changed.R > changed.G + 0.1f, $"the lamp reddens the box beside it: {changed} against {plain}");
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACutOutMaterialCutsAndAnOpaqueOneDoesNot(bool cutout)
    {
        var engine = Engine.StartFresh(hasWindow: true);
        BlackCamera();
        var box = new GameObject("Box").AddComponent<MeshRenderer>();
        // Both cases use the same white at alpha 0.2, so the surface mode is the sole difference
        // between them.
        box.Material = new Material(Shader.Standard) { Color = new Color(1f, 1f, 1f, 0.2f), Surface = cutout ? SurfaceMode.Cutout : SurfaceMode.Opaque };
        box.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var path = Path.Combine(AppContext.BaseDirectory, "captures", $"shader-variant-cutout-{cutout}.png");
        Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = 3, ScreenshotPath = path }).Run(engine));

        var shot = Texture.Load(path);
        var centre = shot.GetPixel(shot.Width / 2, shot.Height / 2);
        // The limits also tell a cut from a blend. White at full brightness blended at 0.2 over
        // black would give a grey of about 0.2, which is too bright for the cut-out case and too
        // dark for the opaque one.
        if (cutout) Assert.True(centre.Grayscale < 0.05f, $"the box is cut away under its cut-off: {centre}");
        else Assert.True(centre.Grayscale > 0.3f, $"an opaque box ignores its alpha: {centre}");
    }

    [WindowTheory]
    [InlineData("texture")]
    [InlineData("block texture")]
    [InlineData("colour")]
    [InlineData("text")]
    public void ASurfaceShowsItsImageWhereverItComesFromAndItsColourWithoutOne(string source)
    {
        var engine = Engine.StartFresh(hasWindow: true);
        BlackCamera();
        var red = Texture.Solid(4, 4, Color.Red);
        if (source == "text")
        {
            var text = new GameObject("Text").AddComponent<TextMesh>();
            text.Material = new Material(Shader.Unlit) { Surface = SurfaceMode.Transparent };
            text.Text = "M";
            text.CharacterSize = 6f;
            text.Color = Color.Green;
        }
        else
        {
            var box = new GameObject("Box").AddComponent<MeshRenderer>();
            // White is the base for the image cases, so a lost texture shows as white and fails
            // the check for little green. Green is kept for the case without an image.
            box.Material = new Material(Shader.Unlit) { Color = source == "colour" ? Color.Green : Color.White };
            if (source == "texture") box.Material.MainTexture = red;
            // Here the material has no image of its own; the texture arrives through the
            // renderer's property block under the name _MainTex.
            if (source == "block texture")
            {
                var block = new MaterialPropertyBlock();
                block.SetTexture("_MainTex", red);
                box.SetPropertyBlock(block);
            }
            box.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        }
        var path = Path.Combine(AppContext.BaseDirectory, "captures", $"shader-variant-image-{source.Replace(' ', '-')}.png");
        Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = 3, ScreenshotPath = path }).Run(engine));

        var shot = Texture.Load(path);
        if (source == "text")
        {
            // Across the middle of the "M": its strokes with gaps between them, not one block of its quad's colour.
            var strokes = 0;
            var inStroke = false;
            for (var x = 0; x < shot.Width; x++)
            {
                var green = shot.GetPixel(x, shot.Height / 2).G > 0.5f;
                // Counts the changes from not green to green along the row. For off, on, on, off,
                // on the count is 2, while a solid quad gives 1 however wide it is.
                if (green && !inStroke) strokes++;
                inStroke = green;
            }
            Assert.True(strokes >= 2, $"the text is drawn from its font's image: {strokes} strokes across its middle");
            return;
        }
        var centre = shot.GetPixel(shot.Width / 2, shot.Height / 2);
        if (source == "colour") Assert.True(centre.G > 0.9f && centre.R < 0.1f, $"an untextured surface shows its colour: {centre}");
        else Assert.True(centre.R > 0.9f && centre.G < 0.1f, $"the surface shows its image from the {source}: {centre}");
    }

    [WindowTheory]
    [InlineData(FogMode.Linear)]
    [InlineData(FogMode.Exponential)]
    [InlineData(FogMode.ExponentialSquared)]
    [InlineData(null)]
    public void TheDistanceFogHidesWhatIsFarInEveryModeAndNothingWithoutFog(FogMode? mode)
    {
        var engine = Engine.StartFresh(hasWindow: true);
        BlackCamera();
        RenderSettings.Fog = mode != null;
        // Without fog the mode is still a valid one, so the Fog switch alone has to keep the far
        // box clear.
        RenderSettings.FogMode = mode ?? FogMode.Linear;
        RenderSettings.FogColor = Color.Blue;
        (RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.FogDensity) = (10f, 30f, 0.02f);
        // Two boxes as wide as a fifth of their distance, seen a quarter of their distance off the middle: one near, one far.
        void Box(float side, float distance)
        {
            var box = new GameObject("Box").AddComponent<MeshRenderer>();
            box.Material = new Material(Shader.Unlit) { Color = Color.Red };
            // Distance is measured from the camera at z -6. At 4 the box sits at x -1, z -2 with
            // an edge of 0.8; at 200 it sits at x 50, z 194 with an edge of 40. Both look equally
            // large and equally far off the middle, so one pixel offset finds either.
            box.Transform.Position = new Vector3(side * 0.25f * distance, 0f, distance - 6f);
            box.Transform.LocalScale = new Vector3(1f, 1f, 1f) * 0.2f * distance;
        }
        Box(-1f, 4f);
        Box(1f, 200f);
        var path = Path.Combine(AppContext.BaseDirectory, "captures", $"shader-variant-fog-{mode?.ToString() ?? "off"}.png");
        Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = 3, ScreenshotPath = path }).Run(engine));

        var shot = Texture.Load(path);
        var near = shot.GetPixel(shot.Width / 2 - (int)(shot.Width * 0.12f), shot.Height / 2);
        var far = shot.GetPixel(shot.Width / 2 + (int)(shot.Width * 0.12f), shot.Height / 2);
        // The near face is 3.6 away, before the linear start of 10. By the usual exponential
        // formula, density 0.02 leaves exp(-0.072), about 0.93, of its red, close to the 0.9
        // limit; the far face at 180 keeps exp(-3.6), about 0.03. A higher density would fail this
        // line.
        Assert.True(near.R > 0.9f && near.B < 0.1f, $"the near box keeps its colour: {near}");
        if (mode == null) Assert.True(far.R > 0.9f && far.B < 0.1f, $"without fog the far box keeps its colour: {far}");
        else Assert.True(far.B > 0.9f && far.R < 0.1f, $"the far box is lost in the {mode} fog: {far}");
    }

    [WindowTheory]
    [InlineData(CameraClearFlags.SolidColor, 0.4f)]
    [InlineData(CameraClearFlags.Skybox, 0.4f)]
    [InlineData(CameraClearFlags.SolidColor, 15f)]
    public void TheScreenFogLiesOnTheWorldAndItsHazeOnTheSkyOrTheClearColour(CameraClearFlags clear, float turbulence)
    {
        var engine = Engine.StartFresh(hasWindow: true);
        var cam = BlackCamera();
        // Replaces the solid colour that BlackCamera set, so the haze is also tried over a skybox.
        cam.ClearFlags = clear;
        var box = new GameObject("Box").AddComponent<MeshRenderer>();
        box.Material = new Material(Shader.Standard) { Color = new Color(0.1f, 0.6f, 0.1f) };
        // The box spans y -2.5 to -0.5, below the camera's axis, which leaves the upper part of
        // the picture to the background.
        box.Transform.Position = new Vector3(0f, -1.5f, 0f);
        box.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var fog = cam.GameObject.AddComponent<ScreenFog>();
        (fog.Alpha, fog.NoiseStrength, fog.Distance, fog.DistanceFallOff, fog.Height, fog.HeightFallOff) = (1f, 0f, 0f, 0.0001f, 100f, 0f);
        (fog.SkyAlpha, fog.SkyNoiseStrength, fog.SkyHaze) = (1f, 0f, 1_000_000f);
        fog.Turbulence = turbulence;
        // With the same magenta in both colours, a mix of the two is magenta too, whatever its
        // proportions.
        fog.Color = fog.Color2 = new Color(1f, 0f, 1f);
        fog.UpdateMaterialProperties();
        var path = Path.Combine(AppContext.BaseDirectory, "captures", $"screen-fog-{clear}-{turbulence}.png".ToLowerInvariant());
        Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = 3, ScreenshotPath = path }).Run(engine));

        var shot = Texture.Load(path);
        static bool Magenta(Color c) => c.R > 0.9f && c.B > 0.9f && c.G < 0.1f;
        // Rows count from the top, so three quarters down lands on the box and an eighth down
        // lands on the background.
        var world = shot.GetPixel(shot.Width / 2, shot.Height * 3 / 4);
        var sky = shot.GetPixel(shot.Width / 2, shot.Height / 8);
        Assert.True(Magenta(world), $"the box lies under the full fog: {world}");
        Assert.True(Magenta(sky), $"the haze covers the {clear} background: {sky}");
    }

    /// <summary>
    /// Adds the main camera to the engine started last, so callers start theirs first. Its black
    /// background makes a pixel that nothing covers read as zero in each colour channel.
    /// </summary>
    private static Camera BlackCamera()
    {
        var camGo = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        camGo.Transform.Position = new Vector3(0f, 0f, -6f);
        return cam;
    }
}
