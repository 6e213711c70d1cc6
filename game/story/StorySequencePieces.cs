using Racer.Game.Core;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>
/// Builds the scripted scenes of the later story tiles where a tile names them, with their props made from
/// primitives: the broken bridge and its dragon, the blizzard's refuge and its end, the dark cave, the dark mines,
/// the elvish mirror and the giant crystal.
/// </summary>
public static class StorySequencePieces
{
    public const string IDLE_CLIP = "G_Idle";

    private static readonly Color Scales = new(0.32f, 0.12f, 0.1f);
    private static readonly Color Belly = new(0.7f, 0.5f, 0.25f);
    private static readonly Color Membrane = new(0.45f, 0.15f, 0.12f, 0.9f);

    /// <summary>Builds the piece <paramref name="node"/> names; false when it names none.</summary>
    public static bool dress(Transform node, GameObject tile)
    {
        switch (node.Name)
        {
            default:
                return false;
        }
    }

    /// <summary>The dragon: a long red body with spread wings, a flame at its mouth and a light for what it burns.</summary>
    public static DragonController Dragon()
    {
        var go = new GameObject("Dragon") { Layer = MaskHandler.ignoreRaycastLayer };
        var scales = new Material(Scales);
        var belly = new Material(Belly);
        var wing = new Material(Membrane) { Surface = SurfaceMode.Transparent };
        var t = go.Transform;
        ModelBuilder.Part(t, "Body", PrimitiveShape.Capsule, new Vector3(0f, 0f, 0f), new Vector3(2.2f, 2f, 5f), scales, new Vector3(90f, 0f, 0f));
        ModelBuilder.Part(t, "Belly", PrimitiveShape.Capsule, new Vector3(0f, -0.5f, 0f), new Vector3(1.8f, 1.6f, 4.2f), belly, new Vector3(90f, 0f, 0f));
        ModelBuilder.Part(t, "Neck", PrimitiveShape.Capsule, new Vector3(0f, 0.9f, 3.4f), new Vector3(0.9f, 1.4f, 0.9f), scales, new Vector3(50f, 0f, 0f));
        var head = ModelBuilder.Part(t, "Head", PrimitiveShape.Box, new Vector3(0f, 1.7f, 4.8f), new Vector3(1f, 0.8f, 1.8f), scales).Transform;
        ModelBuilder.Part(t, "Horn Left", PrimitiveShape.Cylinder, new Vector3(-0.35f, 2.3f, 4.3f), new Vector3(0.15f, 0.45f, 0.15f), belly, new Vector3(-30f, 0f, 0f));
        ModelBuilder.Part(t, "Horn Right", PrimitiveShape.Cylinder, new Vector3(0.35f, 2.3f, 4.3f), new Vector3(0.15f, 0.45f, 0.15f), belly, new Vector3(-30f, 0f, 0f));
        var eye = new Material(new Color(0.1f, 0.05f, 0f)) { EmissionColor = new Color(1f, 0.8f, 0.1f) };
        ModelBuilder.Part(t, "Eye Left", PrimitiveShape.Sphere, new Vector3(-0.45f, 1.95f, 5.1f), new Vector3(0.2f), eye);
        ModelBuilder.Part(t, "Eye Right", PrimitiveShape.Sphere, new Vector3(0.45f, 1.95f, 5.1f), new Vector3(0.2f), eye);
        ModelBuilder.Part(t, "Tail", PrimitiveShape.Capsule, new Vector3(0f, 0.2f, -4.2f), new Vector3(0.7f, 2.6f, 0.7f), scales, new Vector3(100f, 0f, 0f));
        ModelBuilder.Part(t, "Tail Tip", PrimitiveShape.Box, new Vector3(0f, 0.4f, -6.6f), new Vector3(0.9f, 0.1f, 0.9f), scales, new Vector3(0f, 45f, 0f));
        ModelBuilder.Part(t, "Wing Left", PrimitiveShape.Box, new Vector3(-3.8f, 0.8f, 0.2f), new Vector3(6f, 0.12f, 3.4f), wing, new Vector3(0f, 0f, -12f));
        ModelBuilder.Part(t, "Wing Right", PrimitiveShape.Box, new Vector3(3.8f, 0.8f, 0.2f), new Vector3(6f, 0.12f, 3.4f), wing, new Vector3(0f, 0f, 12f));
        foreach (var (x, z) in new[] { (-0.8f, 1.4f), (0.8f, 1.4f), (-0.8f, -1.4f), (0.8f, -1.4f) })
            ModelBuilder.Part(t, "Leg", PrimitiveShape.Capsule, new Vector3(x, -1.2f, z), new Vector3(0.45f, 0.7f, 0.45f), scales);

        var fire = StoryProps.Flame(head, "Dragon Fire", new Vector3(0f, -0.1f, 0.9f), 2.2f);
        fire.Transform.LocalEulerAngles = Vector3.Zero;
        fire.PlayOnAwake = false;
        fire.Loop = false;
        fire.Duration = 1.6f;
        fire.RateOverTime = 90f;
        fire.MaxParticles = 160;
        fire.StartSpeed = new ParticleRange(12f, 18f);
        var spot = new GameObject("Dragon Fire Spotlight");
        spot.Transform.SetParent(head, false);
        spot.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        spot.Transform.LocalEulerAngles = new Vector3(30f, 0f, 0f);
        var light = spot.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = new Color(1f, 0.55f, 0.2f);
        light.Intensity = 3f;
        light.Range = 40f;
        light.SpotAngle = 35f;
        light.Enabled = false;

        var clips = go.AddComponent<AnimationPlayer>();
        clips.PlayAutomatically = false;
        clips.AddClip(new AnimationClip(IDLE_CLIP, 2f, true));
        clips.AddClip(new AnimationClip(DragonController.FLY_CLIP, 1f, true));
        clips.AddClip(new AnimationClip(DragonController.ATTACK_CLIP, 2f, false));
        var controller = go.AddComponent<CharacterController>();
        controller.Radius = 1.2f;
        controller.Height = 2.4f;
        var roar = go.AddComponent<AudioSource>();
        roar.PlayOnAwake = false;
        roar.Clip = StorySounds.Load("DragonRoar");
        var dragon = go.AddComponent<DragonController>();
        dragon.dragonFire = fire.GameObject;
        dragon.dragonFireSpotlight = spot;
        return dragon;
    }
}
