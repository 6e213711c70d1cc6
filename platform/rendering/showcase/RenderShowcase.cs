/*
 * Builds a test scene in code and returns the camera to view it through. Build first writes the
 * global RenderSettings, then creates the objects group by group at fixed world positions, all
 * within view of a main camera at z = -9 that looks along +z. Several groups depend on each
 * other's positions, such as the torch beside the orb and the feed camera in front of the plain
 * figure. AddEffect runs last, because it hangs components on the finished camera object or
 * registers features with RenderSystem.Current.
 */
using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Rendering.Showcase;

/// <summary>
/// A developer scene of everything the renderer draws: every primitive lit by the sun in fog, a
/// composed figure (plain, with the armour overlay, with the body glow), emission, transparency,
/// particles, a line, a trail, 3D text, a ground decal, instanced trees, a render-texture screen,
/// and one full-screen effect (or all of them).
/// </summary>
public static class RenderShowcase
{
    /// <summary>
    /// With the default None no branch of AddEffect matches, so the scene is drawn without a
    /// full-screen effect. The returned camera is the main one, not the feed camera that renders
    /// into the texture.
    /// </summary>
    public static Camera Build(ShowcaseEffect effect = ShowcaseEffect.None)
    {
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = new Color(0.42f, 0.5f, 0.62f);
        RenderSettings.AmbientEquatorColor = new Color(0.34f, 0.34f, 0.34f);
        RenderSettings.AmbientGroundColor = new Color(0.16f, 0.14f, 0.12f);
        // GradientFog and All add a fog feature of their own, so the linear fog is turned off for
        // them. ScreenFog alone keeps it on.
        RenderSettings.Fog = effect is not (ShowcaseEffect.GradientFog or ShowcaseEffect.All);
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new Color(0.66f, 0.72f, 0.8f);
        RenderSettings.FogStartDistance = 10f;
        RenderSettings.FogEndDistance = 70f;

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FarClip = 150f;
        cam.FieldOfView = 58f;
        camGo.Transform.Position = new Vector3(0f, 3.2f, -9f);
        // LookAt works from the current position, so the position has to be set first. The view
        // drops 2 units over 13, about 9 degrees down.
        camGo.Transform.LookAt(new Vector3(0f, 1.2f, 4f));

        var sun = new GameObject("Sun") { Tag = "Sunlight" };
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Intensity = 1.05f;
        sun.Transform.EulerAngles = new Vector3(42f, -35f, 0f);
        RenderSettings.Sun = light;

        var ground = new GameObject("Ground");
        var g = ground.AddComponent<MeshRenderer>();
        g.Shape = PrimitiveShape.Plane;
        g.Material = new Material(Color.White) { Name = "Ground", MainTexture = Texture.Checker(64, 8, new Color(0.36f, 0.58f, 0.32f), new Color(0.3f, 0.5f, 0.27f)) };
        g.Material.MainTextureScale = new Vector2(6f, 6f);
        ground.Transform.Position = new Vector3(0f, 0f, 20f);
        ground.Transform.LocalScale = new Vector3(6f, 1f, 7f);

        // Every primitive in a row.
        var shapes = new[] { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Torus, PrimitiveShape.Quad };
        // Matched to the shapes by index, so both arrays need the same length: an eighth shape
        // without a colour would throw at colours[i].
        var colours = new[] { new Color(0.9f, 0.3f, 0.25f), new Color(0.95f, 0.65f, 0.2f), new Color(0.95f, 0.9f, 0.3f), new Color(0.4f, 0.8f, 0.35f), new Color(0.3f, 0.7f, 0.9f), new Color(0.45f, 0.4f, 0.9f), new Color(0.85f, 0.4f, 0.85f) };
        for (var i = 0; i < shapes.Length; i++)
        {
            var o = new GameObject(shapes[i].ToString());
            var r = o.AddComponent<MeshRenderer>();
            r.Shape = shapes[i];
            r.Material = new Material(colours[i]) { Name = shapes[i].ToString() };
            // A quad is flat, so culling is turned off to keep it visible from both sides.
            if (shapes[i] == PrimitiveShape.Quad) r.Material.Cull = CullMode.Off;
            var tall = shapes[i] is PrimitiveShape.Capsule or PrimitiveShape.Cylinder;
            // Spacing of 1.6 centres the seven shapes on x = 0: the box (i = 0) lands at -4.8, the
            // cylinder (i = 3) at 0 and the quad (i = 6) at 4.8.
            o.Transform.Position = new Vector3(-4.8f + i * 1.6f, tall ? 0.7f : 0.6f, 1.5f);
            o.Transform.LocalScale = tall ? new Vector3(0.7f, 0.7f, 0.7f) : new Vector3(1f, 1f, 1f);
            if (shapes[i] == PrimitiveShape.Torus) o.Transform.EulerAngles = new Vector3(60f, 0f, 0f);
            if (shapes[i] == PrimitiveShape.Box) o.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        }

        // Pillars into the distance, one material: drawn as instanced batches, fading into the fog.
        var pillar = new Material(new Color(0.8f, 0.78f, 0.72f)) { Name = "Pillar" };
        // Twelve rows of two run from z = 6 to 6 + 11 * 6 = 72. The last row is 81 units ahead of
        // the camera: past the fog's end at 70, yet inside the far clip of 150.
        for (var z = 0; z < 12; z++)
        {
            foreach (var x in new[] { -6.5f, 6.5f })
            {
                var o = new GameObject("Pillar");
                var r = o.AddComponent<MeshRenderer>();
                r.Shape = PrimitiveShape.Box;
                r.Material = pillar;
                o.Transform.Position = new Vector3(x, 1.5f, 6f + z * 6f);
                o.Transform.LocalScale = new Vector3(0.8f, 3f, 0.8f);
            }
        }

        // The same three materials go to all three figures. The armour and glow are therefore set
        // on the renderers through property blocks, leaving the materials as they are.
        var body = new Material(new Color(0.2f, 0.45f, 0.85f)) { Name = "Body" };
        var accent = new Material(new Color(0.15f, 0.15f, 0.2f)) { Name = "Accent" };
        var skin = new Material(new Color(0.95f, 0.75f, 0.6f)) { Name = "Skin" };
        var plain = ModelBuilder.Humanoid("Runner", body, accent, skin);
        plain.Transform.Position = new Vector3(-2.2f, 0f, 5f);
        plain.Transform.EulerAngles = new Vector3(0f, 200f, 0f);
        // The path must name each joint from the hips down, as ModelBuilder nests them. If it
        // finds nothing, the arm just keeps its built pose.
        var arm = plain.Transform.Find($"{ModelBuilder.Joints.Hips}/{ModelBuilder.Joints.Spine}/{ModelBuilder.Joints.Chest}/{ModelBuilder.Joints.RightUpperArm}");
        if (arm != null) arm.LocalEulerAngles = new Vector3(0f, 0f, 70f);

        var armoured = ModelBuilder.Humanoid("Armoured", body, accent, skin);
        armoured.Transform.Position = new Vector3(0f, 0f, 5.5f);
        armoured.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var armour = new MaterialPropertyBlock();
        armour.SetFloat("_ActivateArmor", 1f);
        armour.SetFloat("_ArmorBlend", 1f);
        // A figure is made of several mesh renderers, and the block acts per renderer, so each one
        // under the root has to get it.
        foreach (var r in armoured.GetComponentsInChildren<MeshRenderer>()) r.SetPropertyBlock(armour);

        var glowing = ModelBuilder.Humanoid("Glowing", body, accent, skin);
        glowing.Transform.Position = new Vector3(2.2f, 0f, 5f);
        glowing.Transform.EulerAngles = new Vector3(0f, 160f, 0f);
        var glow = new MaterialPropertyBlock();
        glow.SetFloat("_OBActivate", 1f);
        glow.SetFloat("_OBBlend", 1f);
        glow.SetColor("_OBFresnelColor", new Color(1f, 0.55f, 0.1f));
        glow.SetColor("_OBLineColor", new Color(1f, 0.85f, 0.3f));
        glow.SetFloat("_OBPanSpeed", 1.5f);
        foreach (var r in glowing.GetComponentsInChildren<MeshRenderer>()) r.SetPropertyBlock(glow);

        var lamp = new GameObject("Glowing orb");
        var lr = lamp.AddComponent<MeshRenderer>();
        lr.Shape = PrimitiveShape.Sphere;
        lr.Material = new Material(new Color(0.2f, 0.1f, 0.05f)) { Name = "Emissive", EmissionColor = new Color(1f, 0.6f, 0.2f) };
        lamp.Transform.Position = new Vector3(4.5f, 2.6f, 6f);
        lamp.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
        var torch = new GameObject("Torch light");
        var pl = torch.AddComponent<Light>();
        pl.Type = LightType.Point;
        pl.Color = new Color(1f, 0.55f, 0.2f);
        pl.Intensity = 2.5f;
        // Measured to the figures' origins, a range of 6 takes in the glowing one (about 3.1 away)
        // and the armoured one (4.9), but not the plain one (7.0).
        pl.Range = 6f;
        torch.Transform.Position = new Vector3(4.5f, 2f, 5.5f);

        var glass = new GameObject("Glass");
        var gr = glass.AddComponent<MeshRenderer>();
        gr.Shape = PrimitiveShape.Box;
        // The colour's alpha of 0.35 needs the transparent surface mode to let the scene behind
        // show through.
        gr.Material = new Material(new Color(0.6f, 0.85f, 1f, 0.35f)) { Name = "Glass", Surface = SurfaceMode.Transparent };
        glass.Transform.Position = new Vector3(-4.6f, 1.2f, 4.5f);
        glass.Transform.LocalScale = new Vector3(1.2f, 2.4f, 1.2f);

        var fire = new GameObject("Fire");
        var ps = fire.AddComponent<ParticleSystem>();
        ps.Shape.Type = ParticleShapeType.Cone;
        ps.Shape.Radius = 0.35f;
        ps.Shape.Angle = 12f;
        ps.StartLifetime = new ParticleRange(0.8f, 1.4f);
        ps.StartSpeed = new ParticleRange(1.5f, 2.5f);
        ps.StartSize = new ParticleRange(0.35f, 0.6f);
        ps.StartColor = new Color(1f, 0.7f, 0.2f);
        ps.StartColor2 = new Color(1f, 0.35f, 0.1f);
        ps.ColorOverLifetime = (Color.White, new Color(0.6f, 0.1f, 0.05f, 0f));
        ps.SizeOverLifetime = (1f, 0.3f);
        // With lifetimes of 0.8 to 1.4 seconds, 60 particles a second settle at between 48 and 84
        // alive.
        ps.RateOverTime = 60f;
        ps.Material.Surface = SurfaceMode.Additive;
        fire.Transform.Position = new Vector3(4.5f, 0.1f, 3.5f);
        // Pitching by -90 degrees turns the object's forward axis straight up, so the flames rise.
        fire.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        // Two seconds is longer than the longest lifetime of 1.4, so the fire is fully developed
        // in the first frame. This has to follow the settings above, which the simulated particles
        // are made from.
        ps.Simulate(2f);
        ps.Play();

        var line = new GameObject("Arc").AddComponent<LineRenderer>();
        var points = new Vector3[40];
        for (var i = 0; i < points.Length; i++)
        {
            // Dividing by Length - 1 makes t reach exactly 1 at the last point. The line runs from
            // x = -5 to 5 in one and a half waves, between y = 3.0 and 3.8, with both ends at 3.4.
            var t = i / (points.Length - 1f);
            points[i] = new Vector3(-5f + t * 10f, 3.4f + MathF.Sin(t * MathF.PI * 3f) * 0.4f, 3f);
        }
        line.SetPositions(points);
        line.StartWidth = 0.12f;
        line.EndWidth = 0.05f;
        line.StartColor = new Color(0.2f, 1f, 1f);
        line.EndColor = new Color(1f, 0.3f, 1f);

        var carrier = new GameObject("Trail carrier");
        carrier.Transform.Position = new Vector3(-2.5f, 1.6f, 1f);
        // The trail depends on this movement: TrailRenderer leaves its next point only after the
        // object has travelled 0.1 units, its default distance.
        carrier.AddComponent<ShowcaseMover>().Radius = 1.2f;
        var cr = carrier.AddComponent<MeshRenderer>();
        cr.Shape = PrimitiveShape.Sphere;
        cr.Material = new Material(Color.White) { EmissionColor = new Color(0.4f, 0.9f, 1f) };
        carrier.Transform.LocalScale = new Vector3(0.25f, 0.25f, 0.25f);
        var trail = carrier.AddComponent<TrailRenderer>();
        trail.Time = 0.8f;
        trail.StartColor = new Color(0.4f, 0.9f, 1f);
        // Same colour as the start with alpha 0, so the tail fades without changing hue. EndWidth
        // stays at its default of 0, which also tapers it to a point.
        trail.EndColor = new Color(0.4f, 0.9f, 1f, 0f);
        trail.StartWidth = 0.22f;

        var sign = new GameObject("Sign").AddComponent<TextMesh>();
        sign.Text = "VELMOOR RACERS\nrender check";
        sign.CharacterSize = 0.55f;
        sign.Color = new Color(1f, 0.95f, 0.6f);
        sign.Transform.Position = new Vector3(0f, 4.6f, 7f);

        var mark = new GameObject("Frost patch").AddComponent<Decal>();
        mark.Size = new Vector2(3f, 3f);
        mark.Material.MainTexture = Texture.RadialGlow(64, 0.3f);
        mark.Material.Color = new Color(0.75f, 0.9f, 1f, 0.85f);
        mark.Material.SetFloat("_Cutoff", 0.85f);
        mark.Transform.Position = new Vector3(0f, 0f, 2.8f);

        new GameObject("Forest").AddComponent<ShowcaseForest>();

        // A second camera films the plain figure into a texture shown on a screen in the scene.
        var rt = new RenderTexture(256, 256) { Name = "Screen feed" };
        var feedGo = new GameObject("Feed camera");
        var feed = feedGo.AddComponent<Camera>();
        feed.TargetTexture = rt;
        feed.ClearFlags = CameraClearFlags.SolidColor;
        feed.BackgroundColor = new Color(0.1f, 0.1f, 0.15f);
        // The negative depth puts this camera ahead of the main one, so the texture is filled
        // before the screen showing it is drawn.
        feed.Depth = -1f;
        // Keeps post-processing out of the feed itself; the main camera's effects still cover the
        // screen as part of its image.
        feed.AllowPostProcessing = false;
        feedGo.Transform.Position = new Vector3(-2.2f, 1.4f, 2.6f);
        // Aims at the plain figure from 2.4 units in front of it. These numbers repeat that
        // figure's x and z, so they must change if it is moved.
        feedGo.Transform.LookAt(new Vector3(-2.2f, 1.1f, 5f));
        var screen = new GameObject("Screen");
        var sr = screen.AddComponent<MeshRenderer>();
        sr.Shape = PrimitiveShape.Quad;
        // Unlit, so the sun and ambient light do not shade the picture a second time.
        sr.Material = new Material(Shader.Unlit) { Name = "Screen", MainTexture = rt, Cull = CullMode.Off };
        screen.Transform.Position = new Vector3(-6.5f, 3.2f, 8f);
        screen.Transform.LocalScale = new Vector3(2.4f, 2.4f, 1f);
        screen.Transform.EulerAngles = new Vector3(0f, -20f, 0f);

        AddEffect(camGo, cam, effect);
        return cam;
    }

    /// <summary>
    /// The tests are separate ifs, not an else chain, so that All passes through every one and
    /// stacks the effects.
    /// </summary>
    private static void AddEffect(GameObject camGo, Camera cam, ShowcaseEffect effect)
    {
        var all = effect == ShowcaseEffect.All;
        if (effect == ShowcaseEffect.Vignette || effect == ShowcaseEffect.Saturation || all)
        {
            var volume = new GameObject("Post volume").AddComponent<PostProcessVolume>();
            // Only the intensity is set. Vignette's other defaults equal the values
            // VolumeStack.Evaluate starts from (smoothness 0.4, black, centred), so blending
            // leaves those unchanged.
            if (effect == ShowcaseEffect.Vignette || all) volume.Profile.Add<Vignette>().Intensity = 0.55f;
            // Alone it goes to -100; together with the other effects it stops at -60, so that
            // their colours can still be told apart.
            if (effect == ShowcaseEffect.Saturation || all) volume.Profile.Add<ColorAdjustments>().Saturation = all ? -60f : -100f;
        }
        if (effect == ShowcaseEffect.SpeedBlur || all)
        {
            var blur = new SpeedBlurFeature();
            // The material is created before the feature is registered, so it is there by the time
            // the render system first uses the feature. The fog feature below keeps the same
            // order.
            blur.InstantiateMaterial();
            RenderSystem.Current.AddFeature(blur);
            // Gives the camera forward motion for the blur to show: no circling, 3 units a second
            // along +z. Under All the other effects are seen from this moving camera too.
            var dolly = camGo.AddComponent<ShowcaseMover>();
            dolly.Radius = 0f;
            dolly.Velocity = new Vector3(0f, 0f, 3f);
        }
        if (effect == ShowcaseEffect.GradientFog || all)
        {
            var fog = new ColorFogFeature();
            fog.InstantiateMaterial();
            fog.Settings.IsActive = true;
            // Alpha climbs from 0 through 0.6 to 1 along the ramp, so the near end leaves the
            // scene clear and the far end covers it.
            fog.Settings.ColorRamp = Texture.Gradient(64, new Color(1f, 0.85f, 0.6f, 0f), new Color(0.95f, 0.55f, 0.45f, 0.6f), new Color(0.45f, 0.3f, 0.6f, 1f));
            fog.Settings.Distance = 60f;
            fog.Settings.Intensity = 1f;
            RenderSystem.Current.AddFeature(fog);
        }
        if (effect == ShowcaseEffect.ScreenFog || all)
        {
            var fog = camGo.AddComponent<ScreenFog>();
            // The preset comes first, since applying it later could overwrite the height and sky
            // alpha set here. The update comes last to carry the final values to the material.
            fog.ApplyPreset(ScreenFogPreset.Fog);
            fog.Height = 6f;
            fog.SkyAlpha = 0.6f;
            fog.UpdateMaterialProperties();
        }
        _ = cam;
    }
}
