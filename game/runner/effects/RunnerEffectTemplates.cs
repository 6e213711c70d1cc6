/*
 * Builds the runner's visual effects in code, by creating game objects and setting their
 * components. AddTo makes the systems and the light that live on one runner as its children, and
 * stores them in its PlayerVisuals next to the shared static templates. Particle systems come from
 * Particles, which places and turns the object and then runs the caller's settings; Burst is a
 * preset over it. The templates hold builder methods: Rising for heal and energizer, BuildSwipe
 * for the swipe feedback, and BuildDeathTeleport, which also fills a DeathTeleportHelper with
 * references to the parts it creates.
 */
using Racer.Game.Core;
using Racer.Platform.Rendering;

namespace Racer.Game.Runner.Effects;

/// <summary>
/// The runner's procedural effects: the particle systems it carries (running dust, footsteps, dust puff,
/// landing, slide splash, death impact), the templates it copies (heal, energizer, turn-swipe feedback) and its
/// death teleport effect. Particle systems built here never play on their own.
/// </summary>
public static class RunnerEffectTemplates
{
    public const string HEAL_BODY = "HealBody";
    public const string ENERGIZER_BODY = "EnergizerBody";
    public const string SPRINT_BODY = "SprintBody";
    public const string RAGING_BULL_BODY = "RagingBullBody";
    public const string SUPERCHARGER_BODY = "SuperchargerBody";

    /// <summary>
    /// Static fields are set from top to bottom, so with the colours above the templates the
    /// builders find them filled in, whenever a Prefab runs its builder.
    /// </summary>
    private static readonly Color Dust = new(0.78f, 0.7f, 0.58f, 0.75f);
    private static readonly Color Water = new(0.55f, 0.8f, 1f, 0.7f);
    private static readonly Color HealGreen = new(0.35f, 1f, 0.45f, 0.9f);
    private static readonly Color EnergyYellow = new(1f, 0.85f, 0.25f, 0.9f);
    private static readonly Color Teleport = new(0.4f, 0.9f, 1f, 0.9f);

    /// <summary>
    /// The templates are static and shared between runners, unlike the systems AddTo creates for
    /// one runner. A change to a template here reaches every runner that is given it.
    /// </summary>
    public static readonly Prefab Heal = new("Heal VFX", BuildHeal);
    public static readonly Prefab Energizer = new("Energizer VFX", BuildEnergizer);
    public static readonly Prefab SwipeSucceed = new("Swipe Succeed", () => BuildSwipe(true));
    public static readonly Prefab SwipeMissed = new("Swipe Missed", () => BuildSwipe(false));
    public static readonly Prefab DeathTeleport = new("Death Teleport", BuildDeathTeleport);

    /// <summary>Puts the effects a runner carries on <paramref name="runner"/> and hands them to its looks.</summary>
    public static void AddTo(GameObject runner, PlayerVisuals visuals)
    {
        // Effects are placed relative to the runner's own transform, so a height of 0.05 is just
        // above its origin and a positive z is in front of it. Nothing here looks for existing
        // effects: a second call for the same runner would add another set of children and point
        // visuals at the new ones.
        var feet = runner.Transform;
        visuals.runVFX = Particles(feet, "Run Dust", new Vector3(0f, 0.05f, -0.2f), ps =>
        {
            // Loops, so once played the dust keeps coming until something stops it.
            ps.Loop = true;
            ps.RateOverTime = 14f;
            ps.StartLifetime = new ParticleRange(0.35f, 0.6f);
            ps.StartSpeed = new ParticleRange(0.4f, 1.1f);
            ps.StartSize = new ParticleRange(0.25f, 0.45f);
            ps.StartColor = Dust;
            ps.SizeOverLifetime = (0.6f, 1.6f);
            ps.ColorOverLifetime = (Color.White, new Color(1f, 1f, 1f, 0f));
            // World space leaves the puffs where they were emitted, so they trail behind the
            // moving runner; in local space they would be carried along with it.
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.Shape.Type = ParticleShapeType.Hemisphere;
            ps.Shape.Radius = 0.25f;
        });
        visuals.leftFootstepRunVFX = Burst(feet, "Left Step", new Vector3(-0.1f, 0.03f, 0f), Dust, 4, 0.3f, 0.15f);
        visuals.rightFootstepRunVFX = Burst(feet, "Right Step", new Vector3(0.1f, 0.03f, 0f), Dust, 4, 0.3f, 0.15f);
        visuals.dustPuff = Burst(feet, "Dust Puff", new Vector3(0f, 0.05f, 0f), Dust, 14, 0.6f, 0.35f);
        visuals.landVFX = Burst(feet, "Land", new Vector3(0f, 0.03f, 0f), Dust, 18, 0.5f, 0.3f, ring: true);
        visuals.waterSplashWhileSliding = Particles(feet, "Slide Splash", new Vector3(0f, 0.05f, 0.4f), ps =>
        {
            ps.Loop = true;
            ps.RateOverTime = 30f;
            ps.StartLifetime = new ParticleRange(0.3f, 0.5f);
            ps.StartSpeed = new ParticleRange(1.5f, 3f);
            ps.StartSize = new ParticleRange(0.08f, 0.16f);
            ps.StartColor = Water;
            // Full gravity pulls the droplets back down after they are thrown up, which makes them
            // read as water and not as dust.
            ps.GravityModifier = 1f;
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.Shape.Type = ParticleShapeType.Hemisphere;
            ps.Shape.Radius = 0.3f;
        });
        visuals.impactVFX = Burst(feet, "Impact", new Vector3(0f, 1f, 0.3f), new Color(1f, 0.9f, 0.6f, 0.9f), 20, 0.35f, 0.2f, speed: 5f);
        visuals.impactSmokeVFX = Burst(feet, "Impact Smoke", new Vector3(0f, 0.6f, 0.2f), new Color(0.5f, 0.5f, 0.5f, 0.6f), 10, 1f, 0.6f, speed: 1.2f);
        // The light sits at the same spot as the impact sparks, (0, 1, 0.3). It starts both
        // disabled and at zero intensity, so code that flashes it has to change both.
        var light = new GameObject("Impact Light");
        light.Transform.SetParent(feet, false);
        light.Transform.LocalPosition = new Vector3(0f, 1f, 0.3f);
        var l = light.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = new Color(1f, 0.85f, 0.6f);
        l.Range = 6f;
        l.Intensity = 0f;
        l.Enabled = false;
        visuals.impactLight = l;
        // From here on visuals receives templates to copy, not live children, so nothing of these
        // is in the scene until a copy is made.
        visuals.healVFX = Heal;
        visuals.energizerVFX = Energizer;
        visuals.swipeAnimSucceed = SwipeSucceed;
        visuals.swipeAnimMissed = SwipeMissed;
        visuals.deathTeleportHelperTemplate = DeathTeleport;
    }

    /// <summary>A child particle system that waits to be played.</summary>
    public static ParticleSystem Particles(Transform parent, string name, Vector3 localPosition, Action<ParticleSystem> configure)
    {
        var go = new GameObject(name) { Layer = MaskHandler.ignoreRaycastLayer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        // The quarter turn about X points the system's local z axis straight up. Shapes and
        // velocities in the settings are therefore written with z as height, unless the caller
        // resets the rotation afterwards.
        go.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        // Set before configure runs, so the caller's settings, or code after the return as in
        // Rising, can still turn it on.
        ps.PlayOnAwake = false;
        configure(ps);
        return ps;
    }

    /// <summary>A one-shot burst that fades as it grows: a hemisphere of sparks, or a ring.</summary>
    public static ParticleSystem Burst(Transform parent, string name, Vector3 at, Color color, int count, float life, float size, bool ring = false, float speed = 1.5f) =>
        Particles(parent, name, at, ps =>
        {
            // Upper limits come from the arguments and lower ones are fractions of them. The
            // impact sparks, with life 0.35, size 0.2 and speed 5, live 0.21 to 0.35 s, measure
            // 0.12 to 0.2 and start at 2.5 to 5.
            ps.Loop = false;
            ps.Duration = life;
            // With no steady rate, the particles come only from the burst at time 0, so count is
            // the whole number emitted per play.
            ps.RateOverTime = 0f;
            ps.Bursts.Add(new ParticleBurst(0f, count));
            ps.StartLifetime = new ParticleRange(life * 0.6f, life);
            ps.StartSpeed = new ParticleRange(speed * 0.5f, speed);
            ps.StartSize = new ParticleRange(size * 0.6f, size);
            ps.StartColor = color;
            ps.SizeOverLifetime = (0.7f, 1.5f);
            ps.ColorOverLifetime = (Color.White, new Color(1f, 1f, 1f, 0f));
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.Shape.Type = ring ? ParticleShapeType.Circle : ParticleShapeType.Hemisphere;
            ps.Shape.Radius = ring ? 0.45f : 0.25f;
        });

    /// <summary>Green sparkles rising around the body for two seconds.</summary>
    private static GameObject BuildHeal() => Rising("Heal VFX", HealGreen, 2f);

    /// <summary>Golden sparks streaming up the body.</summary>
    private static GameObject BuildEnergizer() => Rising("Energizer VFX", EnergyYellow, 1.5f);

    /// <summary>
    /// Emits for only 70% of the given duration, so that the last sparkles have time to fade. For
    /// heal, 2 s gives 1.4 s of emission, about 56 sparkles at 40 a second, and the last of them
    /// can live until 2.4 s.
    /// </summary>
    private static GameObject Rising(string name, Color color, float duration)
    {
        var root = new GameObject(name) { Layer = MaskHandler.ignoreRaycastLayer };
        var ps = Particles(root.Transform, "Sparkles", Vector3.Zero, p =>
        {
            p.Loop = false;
            p.Duration = duration * 0.7f;
            p.RateOverTime = 40f;
            p.StartLifetime = new ParticleRange(0.6f, 1f);
            p.StartSpeed = new ParticleRange(0.8f, 1.8f);
            p.StartSize = new ParticleRange(0.08f, 0.18f);
            p.StartColor = color;
            p.ColorOverLifetime = (Color.White, new Color(1f, 1f, 1f, 0f));
            p.Shape.Type = ParticleShapeType.Circle;
            p.Shape.Radius = 0.45f;
            p.Shape.RandomDirection = false;
            // Local z is up after the turn made in Particles, so this adds a steady climb.
            p.VelocityOverLifetime = new Vector3(0f, 0f, 0.5f);
        });
        // Overrides the default from Particles, so a copy of this effect starts by itself when it
        // appears.
        ps.PlayOnAwake = true;
        return root;
    }

    /// <summary>
    /// The two results differ only in name and colour, green or red. PlayOnAwake stays false here,
    /// unlike in Rising, so a copy shows its ring only once it is played.
    /// </summary>
    private static GameObject BuildSwipe(bool success)
    {
        var root = new GameObject(success ? "Swipe Succeed" : "Swipe Missed") { Layer = MaskHandler.ignoreRaycastLayer };
        Burst(root.Transform, "Arrow", Vector3.Zero, success ? new Color(0.3f, 1f, 0.4f, 0.9f) : new Color(1f, 0.3f, 0.3f, 0.9f), 16, 0.5f, 0.25f, ring: true, speed: 2f);
        return root;
    }

    /// <summary>The teleport effect: dissolving sparks, gathering cubes, trails, a flash burst and a death camera.</summary>
    private static GameObject BuildDeathTeleport()
    {
        var root = new GameObject("Death Teleport") { Layer = MaskHandler.ignoreRaycastLayer };
        var helper = root.AddComponent<DeathTeleportHelper>();
        var outRoot = new GameObject("Teleport Out Particles") { Layer = MaskHandler.ignoreRaycastLayer };
        outRoot.Transform.SetParent(root.Transform, false);
        helper.teleportOutParticlesRoot = outRoot;
        helper.teleportOutParticleSystems.Add(Particles(outRoot.Transform, "Dissolve Sparks", new Vector3(0f, 0.2f, 0f), p =>
        {
            p.Loop = false;
            p.Duration = 1.5f;
            // At 60 a second over 1.5 s this gives about 90 sparks, held back by the 0.5 s start
            // delay.
            p.RateOverTime = 60f;
            p.StartDelay = 0.5f;
            p.StartLifetime = new ParticleRange(0.6f, 1.1f);
            p.StartSpeed = new ParticleRange(0.5f, 1.5f);
            p.StartSize = new ParticleRange(0.05f, 0.12f);
            p.StartColor = Teleport;
            p.ColorOverLifetime = (Color.White, new Color(1f, 1f, 1f, 0f));
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Shape.Type = ParticleShapeType.Box;
            // The box is given before the upward turn: 0.6 wide, 0.4 deep and only 0.1 high, a
            // thin slab from which the z velocity lifts the sparks.
            p.Shape.BoxSize = new Vector3(0.6f, 0.4f, 0.1f);
            p.VelocityOverLifetime = new Vector3(0f, 0f, 1.2f);
        }));
        // An empty marker 3 units above the particle root. As its child it moves along with it,
        // and the helper keeps only its transform.
        var center = new GameObject("Teleport Out Center");
        center.Transform.SetParent(outRoot.Transform, false);
        center.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        helper.particleTeleportOutCenter = center.Transform;

        helper.teleportInParticleSystems.Add(Burst(root.Transform, "Arrival Ring", new Vector3(0f, 0.05f, 0f), Teleport, 24, 0.8f, 0.2f, ring: true, speed: 2.5f));
        helper.fadeInTrailsParticleSystem = Particles(root.Transform, "Rebuild Trails", new Vector3(0f, 0.1f, 0f), p =>
        {
            p.Loop = false;
            p.Duration = 1.8f;
            p.RateOverTime = 30f;
            p.StartLifetime = new ParticleRange(0.4f, 0.7f);
            p.StartSpeed = 0.2f;
            p.StartSize = new ParticleRange(0.04f, 0.08f);
            p.StartColor = Teleport;
            p.RenderMode = ParticleRenderMode.StretchedBillboard;
            p.Shape.Type = ParticleShapeType.Circle;
            p.Shape.Radius = 0.5f;
        });
        // The trails are the same instance in both places, so whatever is done to the whole
        // teleport-in list also affects the system in fadeInTrailsParticleSystem.
        helper.teleportInParticleSystems.Add(helper.fadeInTrailsParticleSystem);
        helper.fadeInCubesRecreation = Particles(root.Transform, "Rebuild Cubes", Vector3.Zero, p =>
        {
            p.Loop = false;
            p.Duration = 0.5f;
            p.RateOverTime = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 40));
            p.StartLifetime = 1.2f;
            p.StartSpeed = new ParticleRange(0.5f, 1.5f);
            p.StartSize = new ParticleRange(0.06f, 0.12f);
            p.StartColor = Teleport;
            // Slightly negative gravity lets the cubes drift upwards.
            p.GravityModifier = -0.1f;
            p.Shape.Type = ParticleShapeType.Box;
            p.Shape.BoxSize = new Vector3(0.5f, 0.4f, 1.8f);
        });
        // Undoes the turn made in Particles, so y is height again, and the box must be restated to
        // match: 1.8 moves from z to y and 0.4 from y to z. It stays a body-sized upright volume;
        // changing only one of the two lines would lay it flat.
        helper.fadeInCubesRecreation.Transform.LocalEulerAngles = Vector3.Zero;
        helper.fadeInCubesRecreation.Shape.BoxSize = new Vector3(0.5f, 1.8f, 0.4f);
        // The same system serves as the cube effect and as the one that is given the character's
        // mesh. It is not in the teleport-in list, so it has to be reached through these fields.
        helper.characterParticleSystemToSetMesh = helper.fadeInCubesRecreation;
        helper.onExplosionParticlesToEnable.Add(Burst(root.Transform, "Rebuild Flash", new Vector3(0f, 1f, 0f), new Color(0.8f, 1f, 1f, 1f), 30, 0.5f, 0.25f, speed: 4f));

        // The look-at point is one unit above the root, so the camera aims at the body and not at
        // the ground.
        var look = new GameObject("Death Camera Look At");
        look.Transform.SetParent(root.Transform, false);
        look.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        helper.cameraLookAt = look.Transform;
        var cam = new GameObject("Death Camera");
        cam.Transform.SetParent(root.Transform, false);
        var vc = cam.AddComponent<VirtualCamera>();
        vc.Priority = 30;
        // It rides with the look-at point from the death spot back to the respawn point, behind it.
        vc.Follow = look.Transform;
        vc.LookAt = look.Transform;
        RaceCameraRig.FrameFromBehind(vc);
        helper.deathVC = vc;
        return root;
    }
}
