using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Track;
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
            case "Opening Door":
                openingStorm(opening(node, Vector3.Zero).Transform);
                return true;
            case "Kraken Encounter":
                kraken(node);
                return true;
            case "Cemetery Encounter":
                cemetery(node, [new Vector3(-5.5f, 0f, 8f), new Vector3(5.5f, 0f, 11f), new Vector3(-6f, 0f, 16f), new Vector3(6.5f, 0f, 20f)]);
                return true;
            case "Zombie Hand":
            case "Zombie Hand Plank":
                placedZombieHand(node);
                return true;
            case "Sleeping Skeleton":
                sleepingSkeleton(node, Vector3.Zero);
                return true;
            case "Skeleton Archer":
                skeletonArcher(node);
                return true;
            case "Summon Skeletons":
                node.GameObject.AddComponent<SummonSkeletonsSequence>().lightningStrike = lightningStrike(node);
                return true;
            case "Storm Bringer":
                node.GameObject.AddComponent<BlizzardStormBringerSequence>().lightningStrike = lightningStrike(node);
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

        var trail = StoryProps.Flame(figure.Transform, "Float Down Fx", new Vector3(0f, 0.3f, 0f), 0.8f);
        trail.StartColor = Violet;
        trail.StartColor2 = new Color(0.2f, 0.05f, 0.35f);
        trail.ColorOverLifetime = (new Color(0.6f, 0.3f, 0.9f, 0.8f), new Color(0.1f, 0f, 0.2f, 0f));
        trail.Stop();
        var spell = StoryProps.Burst(arm, "Spell Fx", new Color(0.75f, 0.4f, 1f), 60);
        spell.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.2f);
        spell.Stop();
        spell.Clear();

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

    private static GameObject child(Transform? parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    private static AnimationPlayer clips(GameObject go, params (string Name, float Length, bool Loop)[] all)
    {
        var player = go.AddComponent<AnimationPlayer>();
        player.PlayAutomatically = false;
        foreach (var (name, length, loop) in all) player.AddClip(new AnimationClip(name, length, loop));
        return player;
    }

    /// <summary>A one-off puff of <paramref name="color"/>, rising from the ground, stopped until played.</summary>
    private static GameObject puff(string name, Color color, int count, float speed)
    {
        var go = new GameObject(name);
        go.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var p = go.AddComponent<ParticleSystem>();
        p.Stop();
        p.PlayOnAwake = false;
        p.Loop = false;
        p.Duration = 0.5f;
        p.RateOverTime = 0f;
        p.Bursts.Add(new ParticleBurst(0f, count));
        p.StartLifetime = new ParticleRange(0.6f, 1.3f);
        p.StartSpeed = new ParticleRange(0.5f * speed, speed);
        p.StartSize = new ParticleRange(0.3f, 0.7f);
        p.StartColor = color;
        p.GravityModifier = 0.3f;
        p.Shape.Angle = 35f;
        return go;
    }

    /// <summary>A trigger volume across the road that raises <paramref name="e"/>.</summary>
    public static PlayerTrigger mark(Transform? parent, GameEvent e, Vector3 localPosition)
    {
        var go = child(parent, e + " Mark", localPosition);
        go.Layer = MaskHandler.ignoreRaycastLayer;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(8f, 3f, 1f);
        box.Center = new Vector3(0f, 1.5f, 0f);
        var trigger = go.AddComponent<PlayerTrigger>();
        trigger.eventType = e;
        trigger.uniqueObjectIdentifier = go;
        return trigger;
    }

    // ---------------------------------------------------------------- the Kraken

    private static readonly Color Hide = new(0.36f, 0.16f, 0.32f);
    private static readonly Color Suckers = new(0.85f, 0.62f, 0.7f);
    private static readonly Color Earth = new(0.33f, 0.24f, 0.15f);

    /// <summary>A tentacle: a tapering, bending column with suckers, its clips, its sound and the collider that kills a runner who runs into it.</summary>
    public static GameObject tentacle()
    {
        var go = new GameObject("Tentacle") { Layer = MaskHandler.obstacleLayer };
        var skin = new Material(Hide) { EmissionColor = new Color(0.05f, 0.01f, 0.04f) };
        var spots = new Material(Suckers);
        for (var i = 0; i < 6; i++)
        {
            var r = 0.55f - 0.07f * i;
            var bend = 0.06f * i * i;
            ModelBuilder.Part(go.Transform, "Segment " + i, PrimitiveShape.Capsule, new Vector3(bend, 0.5f + 0.85f * i, 0f), new Vector3(r, 0.55f, r), skin, new Vector3(0f, 0f, -4f * i));
            ModelBuilder.Part(go.Transform, "Sucker " + i, PrimitiveShape.Sphere, new Vector3(bend + 0.05f, 0.5f + 0.85f * i, 0.75f * r), new Vector3(0.5f * r, 0.45f * r, 0.2f), spots);
        }
        // The trunk that stands in a lane: round and centred on its foot, so whichever way the tentacle faces it
        // never reaches into the lane beside; its bent tip sways above a runner's head.
        var trunk = go.AddComponent<CapsuleCollider>();
        trunk.Center = new Vector3(0f, 2f, 0f);
        trunk.Radius = 0.4f;
        trunk.Height = 4f;
        clips(go, ("attack", 1f, false), ("wiggle", 2f, true));
        StorySounds.Source(go, "Burst");
        return go;
    }

    /// <summary>The holders of the Kraken encounter and its tentacle attack, under <paramref name="parent"/>.</summary>
    public static (DarkQueenKrakenSequence Kraken, TentaclesSequence Tentacles) kraken(Transform? parent)
    {
        var holder = child(parent, "Kraken Encounter", Vector3.Zero);
        var kraken = holder.AddComponent<DarkQueenKrakenSequence>();
        kraken.poisonMist = poisonMist(holder.Transform);
        var tentacles = holder.AddComponent<TentaclesSequence>();
        tentacles.tentacle = new Prefab("Tentacle", tentacle);
        tentacles.rubble = new Prefab("Tentacle Rubble", () => rubble(Earth, 4f));
        tentacles.groundRing = new Prefab("Ground Ring", () =>
        {
            var ring = new GameObject("Ground Ring");
            ModelBuilder.Part(ring.Transform, "Crater", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(2.2f, 0.06f, 2.2f), new Material(new Color(0.16f, 0.12f, 0.08f)));
            for (var i = 0; i < 6; i++)
            {
                var a = i * MathF.PI / 3f;
                ModelBuilder.Part(ring.Transform, "Slab " + i, PrimitiveShape.Box, new Vector3(1.1f * MathF.Cos(a), 0.1f, 1.1f * MathF.Sin(a)), new Vector3(0.7f, 0.15f, 0.45f), new Material(Earth), new Vector3(18f, -a * 180f / MathF.PI, 0f));
            }
            return ring;
        });
        tentacles.tentacleAboutToAppearFx = new Prefab("Tentacle Dust", () => puff("Tentacle Dust", new Color(0.6f, 0.55f, 0.45f, 0.8f), 30, 2f));
        return (kraken, tentacles);
    }

    private static ParticleSystem poisonMist(Transform parent)
    {
        var mist = StoryProps.Flame(parent, "Poison Mist", new Vector3(0f, 0.5f, 0f), 2.5f);
        mist.StartColor = new Color(0.35f, 0.85f, 0.3f, 0.6f);
        mist.StartColor2 = new Color(0.2f, 0.5f, 0.15f, 0.5f);
        mist.ColorOverLifetime = (new Color(0.4f, 0.9f, 0.3f, 0.6f), new Color(0.1f, 0.3f, 0.1f, 0f));
        mist.StartLifetime = new ParticleRange(1.5f, 2.5f);
        mist.Loop = false;
        mist.Duration = 3f;
        mist.Stop();
        return mist;
    }

    /// <summary>Earth thrown up, which settles and is gone after a few seconds.</summary>
    private static GameObject rubble(Color color, float speed)
    {
        var go = new GameObject("Rubble");
        var p = StoryProps.Burst(go.Transform, "Chunks", color, 24);
        p.StartSpeed = new ParticleRange(0.5f * speed, speed);
        p.Play();
        EngineObject.Destroy(go, 4f);
        return go;
    }

    // ---------------------------------------------------------------- the cemetery

    /// <summary>
    /// The hand the cemetery's director moves from place to place: the zombie hand prop, whose own rise is left off (the
    /// director raises it), with the collider a runner stumbles over.
    /// </summary>
    public static GameObject zombieHand()
    {
        var go = ZombieHand.Build();
        go.GetComponent<ZombieHand>()!.Enabled = false;
        return go;
    }

    /// <summary>A zombie hand waiting under a grave beside the road, which bursts out as its tile comes into play.</summary>
    private static void placedZombieHand(Transform node)
    {
        var hand = ZombieHand.Build(plank: node.Name.EndsWith("Plank", StringComparison.Ordinal));
        hand.Transform.SetParent(node, false);
        hand.Transform.LocalPosition = new Vector3(0f, -ZombieHand.RISE, 0f);
        // They come up one after another as the runner nears, not all at once.
        hand.GetComponent<ZombieHand>()!.startDelay = 0.4f + MathF.Abs(node.LocalPosition.Z % 1.2f);
    }

    /// <summary>The holders of the cemetery encounter and the zombie hands, under <paramref name="parent"/>; the graves' places are in the holder's frame.</summary>
    public static (DarkQueenCemeterySequence Cemetery, ZombieHandsSequence Hands) cemetery(Transform? parent, IReadOnlyList<Vector3> graves)
    {
        var holder = child(parent, "Cemetery Encounter", Vector3.Zero);
        var cemetery = holder.AddComponent<DarkQueenCemeterySequence>();
        cemetery.poisonMist = poisonMist(holder.Transform);
        var wave = child(holder.Transform, "Zombie Wave", Vector3.Zero);
        var spawns = wave.AddComponent<ZombieWave>();
        for (var i = 0; i < graves.Count; i++)
        {
            var grave = child(holder.Transform, "Grave " + (i + 1), graves[i]);
            ModelBuilder.Part(grave.Transform, "Headstone", PrimitiveShape.Box, new Vector3(0f, 0.6f, 0.9f), new Vector3(0.7f, 1.2f, 0.18f), new Material(new Color(0.5f, 0.5f, 0.52f)));
            ModelBuilder.Part(grave.Transform, "Mound", PrimitiveShape.Box, new Vector3(0f, 0.08f, 0f), new Vector3(0.9f, 0.16f, 1.7f), new Material(Earth));
            var spawn = child(grave.Transform, "Spawn", Vector3.Zero);
            var data = spawn.AddComponent<ZombieSpawnData>();
            data.spawnDelay = 0.4f * i;
            data.spawnType = ZombieSpawnType.BurrowUp;
            data.followsPlayer = true;
            spawns.spawnLocations.Add(spawn);
        }
        wave.SetActive(false);
        cemetery.zombieWaveObject = wave;
        var hands = holder.AddComponent<ZombieHandsSequence>();
        hands.zombieHand = new Prefab("Zombie Hand", zombieHand);
        hands.rubble = new Prefab("Hand Rubble", () => rubble(Earth, 3f));
        hands.zombieHandAboutToAppearFx = new Prefab("Hand Dust", () => puff("Hand Dust", new Color(0.55f, 0.5f, 0.42f, 0.8f), 20, 1.5f));
        hands.burstOutFx = new Prefab("Hand Burst", () => puff("Hand Burst", Earth, 30, 4f));
        return (cemetery, hands);
    }

    /// <summary>The lightning of the Dark Queen's spell: a white burst with its crack of thunder.</summary>
    public static ParticleSystem lightningStrike(Transform? parent, Vector3 localPosition = default)
    {
        var bolt = child(parent, "Lightning Strike", localPosition);
        var strike = bolt.AddComponent<ParticleSystem>();
        strike.Stop();
        strike.PlayOnAwake = false;
        strike.Loop = false;
        strike.RateOverTime = 0f;
        // A column of light shooting from the ground, and a flash of sparks around its foot.
        strike.Bursts.Add(new ParticleBurst(0f, 160));
        strike.StartColor = new Color(0.92f, 0.95f, 1f);
        strike.StartColor2 = new Color(0.7f, 0.8f, 1f);
        strike.StartSpeed = new ParticleRange(6f, 45f);
        strike.StartSize = new ParticleRange(0.3f, 0.7f);
        strike.StartLifetime = new ParticleRange(0.25f, 0.6f);
        strike.Shape.Angle = 3f;
        var sparks = StoryProps.Burst(bolt.Transform, "Sparks", new Color(0.85f, 0.9f, 1f), 60);
        sparks.Shape.Angle = 85f;
        sparks.Stop();
        sparks.Clear();
        bolt.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        StorySounds.Source(bolt, "Explosion");
        return strike;
    }

    // ---------------------------------------------------------------- the skeletons

    /// <summary>A sword skeleton asleep under the ground at <paramref name="localPosition"/>, woken by the Dark Queen's summoning.</summary>
    public static GameObject? sleepingSkeleton(Transform? parent, Vector3 localPosition)
    {
        using var _ = GameObject.Construct();
        var go = Templates.Instantiate(PlacedCreatureTemplates.SKELETON, parent);
        if (go == null) return null;
        go.Transform.LocalPosition = localPosition;
        if (go.GetComponent<SkeletonController>() is { } skeleton) skeleton.attackType = SkeletonController.AttackType.Wake_walk_attack_with_sword;
        go.AddComponent<SkeletonSummonListener>();
        return go;
    }

    /// <summary>A skeleton with a bow, standing at <paramref name="node"/>: its arrows kill the story runner they hit.</summary>
    private static void skeletonArcher(Transform node)
    {
        using var _ = GameObject.Construct();
        var go = Templates.Instantiate(PlacedCreatureTemplates.SKELETON, node);
        if (go?.GetComponent<SkeletonController>() is not { } skeleton) return;
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        skeleton.attackType = SkeletonController.AttackType.Bow;
        skeleton.missileTemplate = deadlyShot(skeleton.missileTemplate ?? CreatureMissileLooks.Arrow, new Color(0.8f, 0.9f, 1f));
    }

    /// <summary>A creature's missile made deadly to the story runner: the same look, with its hiss in flight, its thud and its splinters.</summary>
    public static Prefab deadlyShot(Prefab look, Color splinters) => new(look.Name, () =>
    {
        var go = GameObject.Instantiate(look);
        go.Name = look.Name;
        var source = go.GetComponent<AudioSource>() ?? go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.MaxDistance = 40f;
        var shot = go.AddComponent<Projectile>();
        shot.inFlightSound = StorySounds.Load("Whoosh");
        shot.collisionSound = StorySounds.Load("Clank");
        shot.fireLight = go.GetComponent<Light>();
        var impact = StoryProps.Burst(go.Transform, "Impact", splinters, 16);
        impact.Stop();
        impact.GameObject.SetActive(false);
        shot.impactParticleSystem = impact;
        EngineObject.Destroy(impact.GameObject, 12f);
        return go;
    });

    // ---------------------------------------------------------------- the opening

    /// <summary>The night storm over the opening: a sky light whose flashes the director starts and stops.</summary>
    private static void openingStorm(Transform holder)
    {
        var go = child(holder, "Lightning", new Vector3(0f, 30f, 0f));
        go.Transform.LocalEulerAngles = new Vector3(60f, 20f, 0f);
        var flash = go.AddComponent<Light>();
        flash.Intensity = 0.2f;
        var storm = go.AddComponent<Lightning>();
        storm.minInterval = 1.5f;
        storm.maxInterval = 4f;
    }

    /// <summary>The opening's holder under <paramref name="parent"/>: a stone gateway with the door that blows in, its explosion and fire, the crow and the explosion's sound.</summary>
    public static OpeningSequence opening(Transform? parent, Vector3 localPosition)
    {
        var holder = child(parent, "Opening", localPosition);
        var stone = new Material(new Color(0.4f, 0.39f, 0.37f));
        ModelBuilder.Part(holder.Transform, "Pillar Left", PrimitiveShape.Box, new Vector3(-2.6f, 2.2f, 0f), new Vector3(1f, 4.4f, 1f), stone);
        ModelBuilder.Part(holder.Transform, "Pillar Right", PrimitiveShape.Box, new Vector3(2.6f, 2.2f, 0f), new Vector3(1f, 4.4f, 1f), stone);
        ModelBuilder.Part(holder.Transform, "Lintel", PrimitiveShape.Box, new Vector3(0f, 4.6f, 0f), new Vector3(6.2f, 0.8f, 1f), stone);
        var door = child(holder.Transform, "Door", new Vector3(0f, 0f, 0f));
        ModelBuilder.Part(door.Transform, "Planks", PrimitiveShape.Box, new Vector3(0f, 2f, 0f), new Vector3(4.2f, 4f, 0.3f), new Material(new Color(0.38f, 0.24f, 0.12f)));
        ModelBuilder.Part(door.Transform, "Band Top", PrimitiveShape.Box, new Vector3(0f, 3.2f, -0.17f), new Vector3(4.2f, 0.2f, 0.05f), new Material(new Color(0.2f, 0.2f, 0.22f)));
        ModelBuilder.Part(door.Transform, "Band Low", PrimitiveShape.Box, new Vector3(0f, 0.9f, -0.17f), new Vector3(4.2f, 0.2f, 0.05f), new Material(new Color(0.2f, 0.2f, 0.22f)));
        var op = holder.AddComponent<OpeningSequence>();
        op.door = door;
        op.breakableDoor = door;
        op.explosionFx = StoryProps.Burst(holder.Transform, "Explosion", new Color(1f, 0.6f, 0.2f), 80);
        op.explosionFx.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        op.explosionFx.StartSpeed = new ParticleRange(5f, 11f);
        op.explosionFx.Shape.Angle = 70f;
        op.explosionFx.Stop();
        op.explosionFx.Clear();
        op.fireFx = StoryProps.Flame(holder.Transform, "Fire", new Vector3(0f, 0.2f, 0.3f), 1.6f);
        op.fireFx.Stop();
        op.crow = StorySounds.Load("Crow");
        StorySounds.Source(holder, "Explosion");
        op.runnerPosition = new Vector3(0f, 0f, 2.4f);
        return op;
    }
}
