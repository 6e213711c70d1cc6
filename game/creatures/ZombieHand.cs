using Racer.Game.Core;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.Creatures;

/// <summary>
/// A zombie's hand bursting out of the ground: the first time it is in play it waits <see cref="startDelay"/>, throws up
/// its spurt of earth, rises <see cref="RISE"/> m, opens and gropes about, and knocks the loose plank over it (a coffin's
/// or a grave's board) out of the way. Its template is <see cref="TEMPLATE"/>; the hand starts below the ground it rises from.
/// </summary>
public sealed class ZombieHand : Behaviour
{
    public const string TEMPLATE = "Creatures/Zombie Hand";
    public const string FIST_CLIP = "FistToSearch";
    public const string SEARCH_CLIP = "Search";
    public const string CLIPS = "Animation/Clips/ZombieHand";
    public const float RISE = 1.1f;
    public const float RISE_TIME = 0.5f;

    public float startDelay = 2f;
    public ParticleSystem? spurt;
    public Rigidbody? looseWoodPlank;
    public Vector3 woodPlankForce = new(0f, 220f, 90f);
    public Vector3 woodPlankTorque = new(60f, 0f, 25f);

    /// <summary>The wrist the search sways, when the hand has one.</summary>
    public Transform? wrist;

    private AnimationPlayer? anim;

    /// <summary>True once the hand has begun to rise.</summary>
    public bool hasBurstOut { get; private set; }

    protected override void Awake() => anim = GetComponent<AnimationPlayer>();

    // Start comes the first time the hand is in play, however long its tile waited inactive.
    protected override void Start() => Invoke(nameof(burstOut), startDelay);

    public void burstOut()
    {
        hasBurstOut = true;
        spurt?.Play();
        Transform.TweenLocalMoveY(Transform.LocalPosition.Y + RISE, RISE_TIME).SetEase(Ease.OutExpo).OnCompleted(grope);
        GetComponent<AudioSource>()?.PlayDelayed(0.1f);
        if (looseWoodPlank == null) return;
        // The board is knocked off, not carried up with the hand.
        looseWoodPlank.Transform.SetParent(Transform.Parent, true);
        looseWoodPlank.IsKinematic = false;
        looseWoodPlank.AddForce(woodPlankForce);
        looseWoodPlank.AddTorque(woodPlankTorque);
    }

    private void grope()
    {
        anim?.Play(FIST_CLIP);
        anim?.PlayQueued(SEARCH_CLIP);
    }

    protected override void LateUpdate()
    {
        if (wrist == null || anim == null) return;
        var search = anim.IsPlaying(SEARCH_CLIP);
        var t = GameTime.Time;
        wrist.LocalEulerAngles = search ? new Vector3(12f * MathF.Sin(t * 2.1f), 25f * MathF.Sin(t * 1.3f), 10f * MathF.Sin(t * 3.1f)) : Vector3.Zero;
    }

    /// <summary>
    /// The hand: a rotten forearm in a torn sleeve with an open, clawing hand, its clips, its sound, the spurt it throws
    /// up and the collider a runner stumbles over; with <paramref name="plank"/> a loose board lies over it.
    /// </summary>
    public static GameObject Build(bool plank = false)
    {
        var root = new GameObject("Zombie Hand");
        using (GameObject.Construct())
        {
            var go = new GameObject("Hand") { Layer = MaskHandler.ignoreRaycastLayer };
            go.Transform.SetParent(root.Transform, false);
            var flesh = CreatureTemplates.Shared(new Color(0.42f, 0.5f, 0.36f), 0f, "skin");
            ModelBuilder.Part(go.Transform, "Forearm", PrimitiveShape.Capsule, new Vector3(0f, 0.5f, 0f), new Vector3(0.22f, 0.5f, 0.22f), flesh);
            ModelBuilder.Part(go.Transform, "Sleeve", PrimitiveShape.Cylinder, new Vector3(0f, 0.35f, 0f), new Vector3(0.3f, 0.18f, 0.3f), CreatureTemplates.Shared(new Color(0.25f, 0.2f, 0.28f)));
            var wrist = ModelBuilder.Joint(go.Transform, "Wrist", new Vector3(0f, 0.95f, 0f));
            ModelBuilder.Part(wrist, "Palm", PrimitiveShape.Box, new Vector3(0f, 0.1f, 0f), new Vector3(0.28f, 0.22f, 0.1f), flesh);
            for (var i = 0; i < 4; i++)
                ModelBuilder.Part(wrist, "Finger " + i, PrimitiveShape.Capsule, new Vector3(-0.1f + 0.067f * i, 0.32f, 0.02f), new Vector3(0.05f, 0.1f, 0.05f), flesh, new Vector3(15f, 0f, -10f + 7f * i));
            ModelBuilder.Part(wrist, "Thumb", PrimitiveShape.Capsule, new Vector3(0.17f, 0.13f, 0.02f), new Vector3(0.05f, 0.09f, 0.05f), flesh, new Vector3(0f, 0f, -50f));
            // The collider and the clips sit on the root, which is what rises and what a runner touches.
            var body = root.AddComponent<BoxCollider>();
            body.Center = new Vector3(0f, 0.7f, 0f);
            body.Size = new Vector3(0.5f, 1.4f, 0.5f);
            root.Layer = MaskHandler.obstacleLayer;
            var player = root.AddComponent<AnimationPlayer>();
            player.PlayAutomatically = false;
            player.ClipSet = AnimationClipSet.Load(CLIPS);
            var source = root.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.SpatialBlend = 1f;
            source.MaxDistance = 40f;
            source.Clip = Sound();
            var hand = root.AddComponent<ZombieHand>();
            hand.wrist = wrist;
            hand.spurt = Spurt(root.Transform);
            if (plank) hand.looseWoodPlank = Plank(root.Transform);
        }
        return root;
    }

    private static AudioClip? Sound()
    {
        try
        {
            return AudioClip.Load("Audio/Story/Burst");
        }
        catch (DataAssetException e)
        {
            Log.Warn($"The zombie hand's sound is missing: {e.Message}");
            return null;
        }
    }

    /// <summary>Clods of earth thrown up around the hand as it breaks through, where the ground is (the hand's rise above it).</summary>
    private static ParticleSystem Spurt(Transform hand)
    {
        var go = new GameObject("Spurt") { Layer = MaskHandler.ignoreRaycastLayer };
        go.Transform.SetParent(hand, false);
        go.Transform.LocalPosition = new Vector3(0f, RISE, 0f);
        go.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Stop();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.8f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 28));
        ps.StartLifetime = new ParticleRange(0.6f, 1.2f);
        ps.StartSpeed = new ParticleRange(1.5f, 4f);
        ps.StartSize = new ParticleRange(0.08f, 0.22f);
        ps.StartColor = new Color(0.32f, 0.24f, 0.15f);
        ps.GravityModifier = 1f;
        ps.Shape.Angle = 30f;
        return ps;
    }

    /// <summary>A grave's board lying over the hand, which the hand knocks away as it comes up.</summary>
    private static Rigidbody Plank(Transform hand)
    {
        var go = new GameObject("Loose Wood Plank") { Layer = MaskHandler.ignoreRaycastLayer };
        go.Transform.SetParent(hand, false);
        go.Transform.LocalPosition = new Vector3(0f, RISE + 0.06f, 0.1f);
        go.Transform.LocalEulerAngles = new Vector3(0f, 15f, 0f);
        ModelBuilder.Part(go.Transform, "Board", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.5f, 0.06f, 1.4f), CreatureTemplates.Shared(new Color(0.36f, 0.24f, 0.13f)));
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.06f, 1.4f);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 4f;
        return body;
    }

    /// <summary>Registers the hand's template in the current engine, once.</summary>
    public static void Install()
    {
        if (Templates.Find(TEMPLATE) == null) Templates.Register(TEMPLATE, () => Build());
    }
}
