/*
 * Turns a clip's pose name into a motion kind, and a kind plus a phase into part angles and a body
 * offset. The two steps are separate: the name goes through a word table, while the evaluation
 * starts from a new pose, fills in the parts its motion uses and hands it back. ProceduralPose
 * asks for one pose per playing clip, blends them by weight and applies the angles on top of each
 * part's rest rotation, so the vectors are degrees away from rest: x pitch, y yaw, z roll. Nothing
 * is remembered between calls, so the same kind and phase give the same pose.
 */
using System.Numerics;

namespace Racer.Platform.Animation;

/// <summary>
/// The procedural motions. Each maps a phase (0 to 1 through one pass of its clip) to a <see cref="BodyPose"/>.
/// Looping motions (run, walk, idle, zipline, dance, crawl) repeat seamlessly; the others play once.
/// In the run, the left foot is planted at phase 0.25 and the right at 0.75 (where footstep events belong).
/// </summary>
public static class PoseLibrary
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// The motion for a pose name: a <see cref="PoseKind"/> name (any case), else a guess from words in the
    /// name ("fallToBack" falls backwards, "funnierWalk" walks, "danceThriller" dances); idle when nothing fits.
    /// </summary>
    public static PoseKind Resolve(string poseName)
    {
        // Enum.TryParse also accepts digits, so the int check keeps a name such as "3" from
        // picking a kind by its number; it goes on to the words and ends as Idle.
        if (Enum.TryParse<PoseKind>(poseName, true, out var exact) && !int.TryParse(poseName, out _)) return exact;
        // Lower case without separators is the form the word table uses: "Hero_Fall-Backward"
        // becomes "herofallbackward". The match is ordinal, so a new table word with a capital,
        // space, underscore or hyphen would never be found.
        var n = poseName.ToLowerInvariant().Replace(" ", "").Replace("_", "").Replace("-", "");
        // Compared as a whole name, because "no" as a contained word would also catch names like
        // "snowWalk".
        if (n == "no") return PoseKind.HeadShake;
        foreach (var (word, kind) in Words)
            if (n.Contains(word, StringComparison.Ordinal)) return kind;
        // Idle rather than None, so a clip with an unknown name still moves a little.
        return PoseKind.Idle;
    }

    /// <summary>
    /// The first contained word wins, so order is part of the meaning. A longer word must stand
    /// before a shorter one inside it that has another kind: "doublejump" before "jump",
    /// "fallbackward" before "fall". When a name holds two unrelated words the earlier entry
    /// decides, so "jumpAttack" is a Jump.
    /// </summary>
    private static readonly (string Word, PoseKind Kind)[] Words =
    [
        ("doublejump", PoseKind.DoubleJump), ("zipline", PoseKind.Zipline), ("stumble", PoseKind.Stumble),
        ("fallbackward", PoseKind.FallBackward), ("falltoback", PoseKind.FallBackward), ("fallback", PoseKind.FallBackward),
        ("death", PoseKind.FallBackward), ("knockback", PoseKind.FallBackward), ("die", PoseKind.FallBackward),
        ("fallforward", PoseKind.FallForward), ("fall", PoseKind.Fall), ("jump", PoseKind.Jump), ("land", PoseKind.Land),
        ("slide", PoseKind.Slide), ("crawl", PoseKind.Crawl), ("walk", PoseKind.Walk), ("run", PoseKind.Run),
        ("charge", PoseKind.Run), ("move", PoseKind.Run), ("win", PoseKind.Victory), ("victory", PoseKind.Victory),
        ("happy", PoseKind.Victory), ("hurray", PoseKind.Victory), ("lose", PoseKind.Defeat), ("defeat", PoseKind.Defeat),
        ("sad", PoseKind.Defeat), ("dance", PoseKind.Dance), ("omnitool", PoseKind.Tool), ("tool", PoseKind.Tool),
        ("attack", PoseKind.Attack), ("skill", PoseKind.Attack), ("push", PoseKind.Attack), ("fire", PoseKind.Attack),
        ("shoot", PoseKind.Attack), ("hit", PoseKind.Hit), ("damage", PoseKind.Hit), ("lightning", PoseKind.Cast),
        ("cast", PoseKind.Cast), ("summon", PoseKind.Cast), ("sleep", PoseKind.Lie), ("burrow", PoseKind.Rise),
        ("standup", PoseKind.StandUp), ("wake", PoseKind.StandUp), ("respawn", PoseKind.StandUp),
        ("lookaround", PoseKind.LookAround), ("search", PoseKind.LookAround), ("scratch", PoseKind.Scratch),
        ("eat", PoseKind.Crouch), ("crouch", PoseKind.Crouch),
    ];

    /// <summary>Whether a motion is meant to repeat.</summary>
    public static bool IsCyclic(PoseKind kind) => kind is PoseKind.Idle or PoseKind.Walk or PoseKind.Run or PoseKind.Zipline
        or PoseKind.Dance or PoseKind.Crawl or PoseKind.Fall or PoseKind.HeadShake or PoseKind.LookAround or PoseKind.Lie;

    /// <summary>
    /// Parts that a case does not set keep their value from the new pose, and None, which has no
    /// case, returns that pose untouched.
    /// </summary>
    public static BodyPose Evaluate(PoseKind kind, float phase)
    {
        // A phase outside the range holds the first or last frame; it does not wrap, so repeating
        // a loop is up to whoever supplies the phase.
        var t = Math.Clamp(phase, 0f, 1f);
        var p = t * Tau;
        // One full wave per pass: 0 at phase 0, 1 at 0.25, 0 at 0.5, -1 at 0.75. Sines of whole
        // multiples of p end a pass where they began, which is what lets a loop close without a
        // jump.
        var s = MathF.Sin(p);
        // Half a wave: 0 at the start, 1 at phase 0.5, 0 again at the end. An angle multiplied by
        // it leaves rest and returns to it within the pass.
        var once = MathF.Sin(MathF.PI * t);
        var pose = new BodyPose();
        switch (kind)
        {
            case PoseKind.Idle:
                pose[BodyPart.Torso] = new Vector3(2f * s, 0f, 0f);
                pose[BodyPart.Head] = new Vector3(-s, 4f * MathF.Sin(p * 0.5f + 1f), 0f);
                pose[BodyPart.LeftArm] = new Vector3(3f * s, 0f, -6f);
                pose[BodyPart.RightArm] = new Vector3(3f * s, 0f, 6f);
                pose.BodyOffset = new Vector3(0f, 0.01f * s, 0f);
                break;
            case PoseKind.Walk:
                Stride(ref pose, s, 25f, 22f);
                // The absolute cosine rises twice per pass, once per step: highest as the legs
                // pass each other (phase 0 and 0.5), lowest when they are furthest apart (0.25 and
                // 0.75).
                pose.BodyOffset = new Vector3(0f, 0.025f * MathF.Abs(MathF.Cos(p)), 0f);
                break;
            case PoseKind.Run:
                Stride(ref pose, s, 45f, 40f);
                pose[BodyPart.Body] = new Vector3(10f, 0f, 0f);
                pose[BodyPart.Torso] = new Vector3(6f, 6f * s, 0f);
                // The head pitches and yaws against the torso, so it stays closer to facing ahead
                // while the body leans and twists.
                pose[BodyPart.Head] = new Vector3(-12f, -4f * s, 0f);
                pose.BodyOffset = new Vector3(0f, 0.07f * MathF.Abs(MathF.Cos(p)), 0f);
                break;
            case PoseKind.Jump:
                // The legs tuck and return to rest, but the arms go from -60 to -130 and back to
                // -60, so they are already raised at phase 0.
                Limbs(ref pose, arms: -60f - 70f * once, legs: -55f * once, spread: 10f);
                pose[BodyPart.Body] = new Vector3(-6f * once, 0f, 0f);
                break;
            case PoseKind.DoubleJump:
                Limbs(ref pose, arms: -40f, legs: -80f * once, spread: 15f);
                // One whole forward somersault. It ends at 360 degrees, the same orientation as
                // rest, so nothing snaps when the motion is over.
                pose[BodyPart.Body] = new Vector3(360f * Smooth(0.05f, 0.9f, t), 0f, 0f);
                break;
            case PoseKind.Fall:
                // Arms and legs run at different whole multiples of p, which makes the flailing
                // look uneven yet still closes the loop. The extra 1 on the right arm only shifts
                // its wave, so the two arms do not flap as mirror images.
                pose[BodyPart.LeftArm] = new Vector3(-30f * MathF.Sin(2f * p), 0f, -70f - 20f * MathF.Sin(4f * p));
                pose[BodyPart.RightArm] = new Vector3(30f * MathF.Sin(2f * p), 0f, 70f + 20f * MathF.Sin(4f * p + 1f));
                pose[BodyPart.LeftLeg] = new Vector3(-25f * MathF.Sin(3f * p), 0f, -5f);
                pose[BodyPart.RightLeg] = new Vector3(25f * MathF.Sin(3f * p), 0f, 5f);
                pose[BodyPart.Body] = new Vector3(-10f, 0f, 0f);
                break;
            case PoseKind.Land:
            {
                // Runs from 1 down to 0: the deepest squat comes at phase 0, the moment of
                // contact, and the figure straightens from there. At phase 0.5 the body is still
                // 0.125 down.
                var k = 1f - Smooth(0f, 1f, t);
                Limbs(ref pose, arms: -25f * k, legs: -35f * k, spread: 20f * k);
                pose[BodyPart.Torso] = new Vector3(25f * k, 0f, 0f);
                pose.BodyOffset = new Vector3(0f, -0.25f * k, 0f);
                break;
            }
            case PoseKind.Slide:
                // The full pose stands from phase 0 and only the legs tremble, so any easing into
                // the slide comes from the cross-fade weights.
                pose[BodyPart.Body] = new Vector3(-60f, 0f, 0f);
                pose[BodyPart.Head] = new Vector3(35f, 0f, 0f);
                pose[BodyPart.LeftArm] = new Vector3(35f, 0f, -25f);
                pose[BodyPart.RightArm] = new Vector3(35f, 0f, 25f);
                pose[BodyPart.LeftLeg] = new Vector3(-30f + 3f * MathF.Sin(6f * p), 0f, 0f);
                pose[BodyPart.RightLeg] = new Vector3(-25f - 3f * MathF.Sin(6f * p), 0f, 0f);
                pose.BodyOffset = new Vector3(0f, -0.5f, 0f);
                break;
            case PoseKind.Stumble:
                pose[BodyPart.Torso] = new Vector3(35f * once, 0f, 8f * MathF.Sin(2f * p));
                pose[BodyPart.Body] = new Vector3(12f * once, 0f, 0f);
                pose[BodyPart.Head] = new Vector3(15f * once, 0f, 0f);
                Arms(ref pose, -70f * once, 25f * once);
                Legs(ref pose, 25f * MathF.Sin(2f * p));
                break;
            case PoseKind.FallBackward:
            case PoseKind.FallForward:
            {
                // The fall is complete at phase 0.55 and k then stays 1, so the last frame is the
                // figure lying down.
                var k = Smooth(0f, 0.55f, t);
                // A single small hop after the impact: 0 until phase 0.55, 0.08 at 0.675, and 0
                // again from 0.8, when the body rests at -0.75.
                var bounce = 0.08f * MathF.Sin(MathF.PI * Smooth(0.55f, 0.8f, t));
                var dir = kind == PoseKind.FallBackward ? -1f : 1f;
                pose[BodyPart.Body] = new Vector3(dir * 90f * k, 0f, 0f);
                pose.BodyOffset = new Vector3(0f, -0.75f * k + bounce, 0f);
                if (dir < 0f) Limbs(ref pose, arms: -30f * k, legs: -25f * k, spread: 70f * k);
                else Limbs(ref pose, arms: -150f * k, legs: 10f * k, spread: 20f * k);
                break;
            }
            case PoseKind.Zipline:
                pose[BodyPart.LeftArm] = new Vector3(-165f, 0f, -8f);
                pose[BodyPart.RightArm] = new Vector3(-172f, 0f, 8f);
                Legs(ref pose, 12f * s);
                // Legs assigns both legs, so these additions must come after it; they hold the
                // legs 15 degrees forward while they swing.
                pose[BodyPart.LeftLeg] += new Vector3(-15f, 0f, 0f);
                pose[BodyPart.RightLeg] += new Vector3(-15f, 0f, 0f);
                pose[BodyPart.Body] = new Vector3(5f * s, 0f, 0f);
                break;
            case PoseKind.Victory:
                pose[BodyPart.LeftArm] = new Vector3(-160f + 20f * MathF.Sin(2f * p), 0f, -15f);
                pose[BodyPart.RightArm] = new Vector3(-160f - 20f * MathF.Sin(2f * p), 0f, 15f);
                pose[BodyPart.Head] = new Vector3(-12f, 0f, 8f * MathF.Sin(2f * p));
                // Four hops per pass, touching down at phases 0, 0.25, 0.5 and 0.75.
                pose.BodyOffset = new Vector3(0f, 0.12f * MathF.Abs(MathF.Sin(2f * p)), 0f);
                break;
            case PoseKind.Defeat:
            {
                // The kneel is reached at phase 0.4 and held to the end.
                var k = Smooth(0f, 0.4f, t);
                pose[BodyPart.Head] = new Vector3(35f * k, 0f, 0f);
                pose[BodyPart.Torso] = new Vector3(25f * k, 0f, 0f);
                Arms(ref pose, 10f * k, -5f * k);
                Legs(ref pose, 0f);
                pose[BodyPart.LeftLeg] = new Vector3(-85f * k, 0f, 0f);
                pose[BodyPart.RightLeg] = new Vector3(-85f * k, 0f, 0f);
                pose.BodyOffset = new Vector3(0f, -0.45f * k, 0f);
                break;
            }
            case PoseKind.Tool:
                pose[BodyPart.RightArm] = new Vector3(-110f * once, 0f, 10f * once);
                pose[BodyPart.Torso] = new Vector3(0f, -15f * once, 0f);
                pose[BodyPart.Head] = new Vector3(12f * once, -10f * once, 0f);
                break;
            case PoseKind.Attack:
                // The arm is raised to -150 at phase 0.5, then the second term drives it down:
                // about -28 at 0.8 and 60 at the end, past rest on the other side.
                pose[BodyPart.RightArm] = new Vector3(-150f * once + 60f * Smooth(0.5f, 0.8f, t), 0f, 15f * once);
                pose[BodyPart.LeftArm] = new Vector3(-30f * once, 0f, -10f);
                pose[BodyPart.Torso] = new Vector3(15f * once, 25f * MathF.Sin(p), 0f);
                break;
            case PoseKind.Dance:
                pose[BodyPart.LeftArm] = new Vector3(-90f + 40f * MathF.Sin(2f * p), 0f, -30f);
                pose[BodyPart.RightArm] = new Vector3(-90f - 40f * MathF.Sin(2f * p), 0f, 30f);
                pose[BodyPart.Body] = new Vector3(0f, 0f, 10f * MathF.Sin(2f * p));
                Legs(ref pose, 20f * MathF.Sin(2f * p));
                pose.BodyOffset = new Vector3(0f, 0.06f * MathF.Abs(MathF.Sin(2f * p)), 0f);
                break;
            case PoseKind.Hit:
                pose[BodyPart.Body] = new Vector3(-15f * once, 0f, 0f);
                pose[BodyPart.Torso] = new Vector3(-20f * once, 0f, 0f);
                pose[BodyPart.Head] = new Vector3(-25f * once, 0f, 0f);
                Arms(ref pose, -35f * once, 20f * once);
                break;
            case PoseKind.Crawl:
                pose[BodyPart.Body] = new Vector3(70f, 0f, 0f);
                pose[BodyPart.Head] = new Vector3(-50f, 0f, 0f);
                // Each arm reaches forward together with the opposite leg: with s positive, the
                // left arm and the right leg.
                pose[BodyPart.LeftArm] = new Vector3(-70f - 30f * s, 0f, -10f);
                pose[BodyPart.RightArm] = new Vector3(-70f + 30f * s, 0f, 10f);
                pose[BodyPart.LeftLeg] = new Vector3(-20f + 20f * s, 0f, 0f);
                pose[BodyPart.RightLeg] = new Vector3(-20f - 20f * s, 0f, 0f);
                pose.BodyOffset = new Vector3(0f, -0.6f, 0f);
                break;
            case PoseKind.Lie:
                // The same body angle and height as the end of FallBackward and the start of
                // StandUp, so the three can follow one another; change these numbers together.
                pose[BodyPart.Body] = new Vector3(-90f, 0f, 0f);
                pose[BodyPart.Torso] = new Vector3(1.5f * s, 0f, 0f);
                pose.BodyOffset = new Vector3(0f, -0.75f, 0f);
                break;
            case PoseKind.Rise:
            {
                var k = 1f - Smooth(0f, 0.8f, t);
                pose.BodyOffset = new Vector3(0f, -1.6f * k, 0f);
                // The arms stay overhead until phase 0.5 and come down by 1, while the body has
                // already reached its height at 0.8.
                Arms(ref pose, -150f * (1f - Smooth(0.5f, 1f, t)), 15f);
                pose[BodyPart.Torso] = new Vector3(20f * k, 0f, 0f);
                break;
            }
            case PoseKind.StandUp:
            {
                var k = 1f - Smooth(0.1f, 0.9f, t);
                pose[BodyPart.Body] = new Vector3(-90f * k, 0f, 0f);
                pose.BodyOffset = new Vector3(0f, -0.75f * k, 0f);
                // The legs bend through the sine of k, straight when lying and when standing and
                // most tucked halfway: at phase 0.5 the body is at -45 and the left leg at -40.
                Limbs(ref pose, arms: 40f * k, legs: -40f * MathF.Sin(MathF.PI * k), spread: 20f * k);
                break;
            }
            case PoseKind.HeadShake:
                pose[BodyPart.Head] = new Vector3(5f, 30f * MathF.Sin(3f * p), 0f);
                Arms(ref pose, -10f, 20f);
                break;
            case PoseKind.LookAround:
                pose[BodyPart.Head] = new Vector3(-5f, 45f * s, 0f);
                pose[BodyPart.Torso] = new Vector3(0f, 10f * s, 0f);
                break;
            case PoseKind.Scratch:
                pose[BodyPart.RightArm] = new Vector3(-150f, 0f, 40f + 8f * MathF.Sin(6f * p));
                pose[BodyPart.Head] = new Vector3(0f, 0f, 12f);
                break;
            case PoseKind.Crouch:
                pose[BodyPart.Body] = new Vector3(40f, 0f, 0f);
                pose[BodyPart.Head] = new Vector3(-25f, 0f, 0f);
                Arms(ref pose, -60f + 12f * MathF.Sin(4f * p), 10f);
                Legs(ref pose, 0f);
                pose[BodyPart.LeftLeg] = new Vector3(-70f, 0f, 0f);
                pose[BodyPart.RightLeg] = new Vector3(-70f, 0f, 0f);
                pose.BodyOffset = new Vector3(0f, -0.5f, 0f);
                break;
            case PoseKind.Cast:
                Arms(ref pose, -170f * once, 20f);
                pose[BodyPart.Head] = new Vector3(-20f * once, 0f, 0f);
                break;
        }
        return pose;
    }

    /// <summary>Arms and legs in opposition: the left leg forward when <paramref name="s"/> is positive.</summary>
    private static void Stride(ref BodyPose pose, float s, float legs, float arms)
    {
        // A negative pitch swings a limb forward. Each arm takes the opposite sign to the leg on
        // its side; the 5 degrees of roll hold the arms off the body.
        pose[BodyPart.LeftLeg] = new Vector3(-legs * s, 0f, 0f);
        pose[BodyPart.RightLeg] = new Vector3(legs * s, 0f, 0f);
        pose[BodyPart.LeftArm] = new Vector3(arms * s, 0f, -5f);
        pose[BodyPart.RightArm] = new Vector3(-arms * s, 0f, 5f);
    }

    /// <summary>
    /// Sets all four limbs, replacing earlier values. The right leg gets 0.8 of the pitch so the
    /// legs are not exactly parallel, and the legs open a quarter as far as the arms: a spread of
    /// 70 gives them 17.5.
    /// </summary>
    private static void Limbs(ref BodyPose pose, float arms, float legs, float spread)
    {
        Arms(ref pose, arms, spread);
        pose[BodyPart.LeftLeg] = new Vector3(legs, 0f, -spread * 0.25f);
        pose[BodyPart.RightLeg] = new Vector3(legs * 0.8f, 0f, spread * 0.25f);
    }

    /// <summary>
    /// Both arms pitch alike; the roll has opposite signs because outward is negative on the left
    /// and positive on the right.
    /// </summary>
    private static void Arms(ref BodyPose pose, float pitch, float spread)
    {
        pose[BodyPart.LeftArm] = new Vector3(pitch, 0f, -spread);
        pose[BodyPart.RightArm] = new Vector3(pitch, 0f, spread);
    }

    /// <summary>
    /// Replaces both legs and leaves the arms alone; a positive swing puts the left leg forward, as
    /// in Stride.
    /// </summary>
    private static void Legs(ref BodyPose pose, float swing)
    {
        pose[BodyPart.LeftLeg] = new Vector3(-swing, 0f, 0f);
        pose[BodyPart.RightLeg] = new Vector3(swing, 0f, 0f);
    }

    /// <summary>
    /// Eases from 0 at edge0 to 1 at edge1 with no sudden start or stop, and holds those values
    /// outside. The edges must differ, as their distance is the divisor. Smooth(0.1, 0.9, 0.3) has
    /// k = 0.25 and gives about 0.156.
    /// </summary>
    private static float Smooth(float edge0, float edge1, float x)
    {
        var k = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return k * k * (3f - 2f * k);
    }
}
