/*
 * Moves one shared weight, lookAtWeight, through routines and hands it to the animator in
 * OnAnimatorIK. isOvertaking picks the runner ahead, setLookAtTarget decides whether a look may
 * start, and FadeInLookAt then carries the whole look, including its own fade at the end. The two
 * routine fields double as state: while either is set, IsFading lets the animator pass work, so a
 * routine must clear its field when it ends. A death or a lost target cuts the look short through
 * FadeOutLookAt.
 */
using System.Collections;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Platform.Animation;

namespace Racer.Game.Runner;

/// <summary>
/// Turns the runner's head, eyes and upper body toward a nearby runner ahead for a short while, through the
/// animator's look-at: a fade in (0.6 s), a stay (1.2 s) and a fade out (0.8 s). Nothing is looked at in the
/// first 12 s after the runner starts, beyond 50 m, behind the runner or while it stands idle; a death fades the
/// look out.
/// </summary>
public sealed class PlayerIK : Behaviour
{
    public const float DELAY_BEFORE_ACTIVATING_IK = 12.0f;

    public float lookAtWeight = 0.8f;
    public float bodyWeight = 0.7f;
    public float headWeight = 0.9f;
    public float eyesWeight = 0.9f;
    public float clampWeight = 1f;
    /// <summary>
    /// Compared with squared distances, which saves a square root: 50 m gives 2500.
    /// </summary>
    public float activeDistanceSquared = 2500f;
    /// <summary>
    /// The least cosine between the runner's forward and the target: 0.58 allows about 54 degrees
    /// to either side.
    /// </summary>
    public float dotProductIK = 0.58f;
    public Transform? lookAtTarget;
    public Animator? anim;
    public Vector3 playerOffset = new(0f, 1.4f, 0f);
    private Routine? fadeInLookAtRoutine;
    private Routine? fadeOutLookAtRoutine;
    public bool isIKEnabled;

    private PlayerControl? _control;

    public bool IsFading => fadeInLookAtRoutine != null || fadeOutLookAtRoutine != null;

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        _control = GetComponent<PlayerControl>();
    }

    protected override void Start() => Invoke(nameof(EnableIK), DELAY_BEFORE_ACTIVATING_IK);

    private void EnableIK() => isIKEnabled = true;

    /// <summary>Looks at the runner one place ahead of <paramref name="racePosition"/>.</summary>
    public void isOvertaking(RacePosition racePosition)
    {
        // The leader has nobody ahead, and a value outside the places has no place before it.
        if (racePosition <= RacePosition.FIRST_PLACE || racePosition > RacePosition.EIGHTH_PLACE) return;
        var ahead = racePosition - 1;
        foreach (var p in RaceSession.Current.Runners)
        {
            if (p == null || p.racePosition != ahead) continue;
            setLookAtTarget(0.05f, p.Transform);
            return;
        }
    }

    public void setLookAtTarget(float activationDelay, Transform? target)
    {
        // A look that is already running keeps its target; a new one is refused until FadeInLookAt
        // clears its field.
        if (!isIKEnabled || target == null || target == Transform || fadeInLookAtRoutine != null) return;
        if (_control != null && _control.getCharacterState() == PlayerCharacterState.Idle) return;
        if (Vector3.DistanceSquared(target.Position, Transform.Position) > activeDistanceSquared) return;
        lookAtTarget = target;
        // With a delay of 0.05 s the look takes 0.05 + 0.6 + 1.2 + 0.8 = 2.65 s in all.
        fadeInLookAtRoutine = StartRoutine(FadeInLookAt(activationDelay, 0.8f, 0.6f, 1.2f, 0f, 0.8f));
    }

    public void playerDied()
    {
        StopFades();
        lookAtTarget = null;
        if (lookAtWeight > 0f) fadeOutLookAtRoutine = StartRoutine(FadeOutLookAt(0f, 0.8f));
    }

    private void StopFades()
    {
        if (fadeInLookAtRoutine != null) StopRoutine(fadeInLookAtRoutine);
        if (fadeOutLookAtRoutine != null) StopRoutine(fadeOutLookAtRoutine);
        fadeInLookAtRoutine = fadeOutLookAtRoutine = null;
    }

    public float getDotProduct()
    {
        // Returning -1, the cosine of straight behind, makes a missing target or one at the same
        // spot fail the angle test; a zero vector has no direction to normalize.
        if (lookAtTarget == null) return -1f;
        var to = lookAtTarget.Position - Transform.Position;
        return to.LengthSquared() > 0f ? Vector3.Dot(Vector3.Normalize(to), Transform.Forward) : -1f;
    }

    private IEnumerator FadeInLookAt(float delay, float inWeight, float inTime, float stay, float outWeight, float outTime)
    {
        yield return Wait.Seconds(delay);
        var elapsed = 0f;
        lookAtWeight = 0f;
        while (elapsed < inTime)
        {
            elapsed += GameTime.DeltaTime;
            lookAtWeight = inWeight * MathF.Min(1f, elapsed / inTime);
            yield return Wait.NextFrame;
        }
        lookAtWeight = inWeight;
        yield return Wait.Seconds(stay);
        yield return FadeWeight(outWeight, outTime);
        lookAtTarget = null;
        // Clearing the field ends IsFading and lets setLookAtTarget accept the next runner.
        fadeInLookAtRoutine = null;
        lookAtWeight = outWeight;
    }

    private IEnumerator FadeOutLookAt(float outWeight, float outTime)
    {
        yield return FadeWeight(outWeight, outTime);
        fadeOutLookAtRoutine = null;
        lookAtWeight = outWeight;
    }

    private IEnumerator FadeWeight(float to, float time)
    {
        // Read when the fade begins, so it starts from the weight reached so far: from 0.8 to 0
        // over 0.8 s, the weight is 0.4 after 0.4 s.
        var from = lookAtWeight;
        var elapsed = 0f;
        while (elapsed < time)
        {
            yield return Wait.FixedStep;
            elapsed += GameTime.FixedDeltaTime;
            lookAtWeight = from + (to - from) * MathF.Min(1f, elapsed / time);
        }
    }

    /// <summary>The animator's look-at pass: aims the head while a fade runs, and lets a target that fell out of reach go.</summary>
    private void OnAnimatorIK(int layer)
    {
        if (anim == null || !IsFading) return;
        if (lookAtTarget != null)
        {
            if (Vector3.DistanceSquared(lookAtTarget.Position, Transform.Position) < activeDistanceSquared && getDotProduct() > dotProductIK)
            {
                anim.SetLookAtPosition(lookAtTarget.TransformPoint(playerOffset));
            }
            else
            {
                // The fade-in must stop first, or it would go on writing lookAtWeight against the
                // fade-out started below.
                if (fadeInLookAtRoutine != null) StopRoutine(fadeInLookAtRoutine);
                fadeInLookAtRoutine = null;
                lookAtTarget = null;
                if (fadeOutLookAtRoutine == null) fadeOutLookAtRoutine = StartRoutine(FadeOutLookAt(0f, 0.9f));
            }
        }
        // Runs without a target too, so that a fade-out still reaches the animator after the
        // target was let go.
        anim.SetLookAtWeight(lookAtWeight, bodyWeight, headWeight, eyesWeight, clampWeight);
    }
}
