using Racer.Game.Core;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>
/// Builds the scripted encounters' pieces at the places a story tile names: the Dark Queen, the holders of the
/// opening, the Kraken and the cemetery with their props, and the summon-skeletons and storm-bringer scenes with
/// their trigger volumes. The looks are made here from primitives.
/// </summary>
public static class StoryEncounterPieces
{
    public const float ARRIVE_LENGTH = 1.2f;
    public const float LAND_LENGTH = 0.8f;
    public const float IDLE_LENGTH = 2f;
    public const float SPELL_LENGTH = 2.4f;
    public const float LEAVE_LENGTH = 1.8f;

    private static readonly Color Robe = new(0.16f, 0.05f, 0.2f);
    private static readonly Color Violet = new(0.55f, 0.2f, 0.85f);
    private static readonly Color Pale = new(0.82f, 0.78f, 0.86f);

    /// <summary>Builds the piece <paramref name="node"/> names; false when it names none.</summary>
    public static bool dress(Transform node, GameObject tile)
    {
        switch (node.Name)
        {
            case "Dark Queen":
                darkQueen(node);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The Dark Queen, tagged "DarkQueen": a pale, crowned figure in a violet robe with a glowing staff, her five clips, her trail, spell burst and sounds.</summary>
    public static DarkQueenController darkQueen(Transform? parent, Vector3 localPosition = default)
    {
        var go = new GameObject("Dark Queen") { Tag = "DarkQueen" };
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        var figure = ModelBuilder.Humanoid("Figure", new Material(Robe), new Material(Robe), new Material(Pale), 2.1f);
        figure.Transform.SetParent(go.Transform, false);
        var robe = new Material(Robe) { EmissionColor = new Color(0.06f, 0.01f, 0.08f) };
        ModelBuilder.Part(figure.Transform, "Gown", PrimitiveShape.Cylinder, new Vector3(0f, 0.55f, 0f), new Vector3(0.75f, 0.55f, 0.75f), robe);
        ModelBuilder.Part(figure.Transform, "Cape", PrimitiveShape.Box, new Vector3(0f, 1.25f, -0.18f), new Vector3(0.7f, 1.1f, 0.06f), new Material(Violet));
        var crown = new Material(new Color(0.1f, 0.05f, 0.12f)) { EmissionColor = Violet };
        ModelBuilder.Part(figure.Transform, "Crown", PrimitiveShape.Cylinder, new Vector3(0f, 2.08f, 0f), new Vector3(0.26f, 0.08f, 0.26f), crown);
        var arm = ModelBuilder.Joint(figure.Transform, "Staff Arm", new Vector3(0.36f, 1.5f, 0.05f));
        ModelBuilder.Part(arm, "Staff", PrimitiveShape.Cylinder, new Vector3(0f, -0.4f, 0.2f), new Vector3(0.05f, 0.9f, 0.05f), new Material(new Color(0.15f, 0.1f, 0.08f)));
        ModelBuilder.Part(arm, "Orb", PrimitiveShape.Sphere, new Vector3(0f, 0.5f, 0.2f), new Vector3(0.18f), new Material(Violet) { EmissionColor = Violet });
        var staffLight = new GameObject(DarkQueenController.STAFF_LIGHT);
        staffLight.Transform.SetParent(arm, false);
        staffLight.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.2f);
        var light = staffLight.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = Violet;
        light.Range = 5f;

        var anim = go.AddComponent<AnimationPlayer>();
        anim.PlayAutomatically = false;
        anim.AddClip(new AnimationClip(DarkQueenController.ARRIVE_CLIP, ARRIVE_LENGTH));
        anim.AddClip(new AnimationClip(DarkQueenController.LAND_CLIP, LAND_LENGTH));
        anim.AddClip(new AnimationClip(DarkQueenController.IDLE_CLIP, IDLE_LENGTH, true));
        anim.AddClip(new AnimationClip(DarkQueenController.SPELL_CLIP, SPELL_LENGTH));
        anim.AddClip(new AnimationClip(DarkQueenController.LEAVE_CLIP, LEAVE_LENGTH));
        var body = go.AddComponent<CharacterController>();
        body.Radius = 0.4f;
        body.Height = 2f;
        body.Center = new Vector3(0f, 1f, 0f);
        go.Layer = MaskHandler.creatureLayer;
        StorySounds.Source(go, "Whoosh");
        var voice = new GameObject("Voice").AddComponent<AudioSource>();
        voice.Transform.SetParent(go.Transform, false);
        voice.PlayOnAwake = false;

        var trail = StoryProps.Flame(go.Transform, "Float Down Fx", new Vector3(0f, 0.3f, 0f), 0.8f);
        trail.StartColor = Violet;
        trail.StartColor2 = new Color(0.2f, 0.05f, 0.35f);
        trail.ColorOverLifetime = (new Color(0.6f, 0.3f, 0.9f, 0.8f), new Color(0.1f, 0f, 0.2f, 0f));
        trail.Stop();
        var spell = StoryProps.Burst(arm, "Spell Fx", new Color(0.75f, 0.4f, 1f), 60);
        spell.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.2f);

        var queen = go.AddComponent<DarkQueenController>();
        queen.anim = anim;
        queen.floatDownFx = trail;
        queen.spellFx = spell;
        queen.voiceOverAudioSource = voice;
        queen.spellSound = StorySounds.Load("Rumble");
        var pose = go.AddComponent<DarkQueenPose>();
        pose.anim = anim;
        pose.figure = figure.Transform;
        pose.staffArm = arm;
        return queen;
    }

    private static void darkQueen(Transform node) => darkQueen(node, Vector3.Zero);
}
