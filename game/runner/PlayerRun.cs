/*
 * Works out how fast a runner moves forward and passes matching blend values to its animator.
 * State changes enter through handlePlayerStateChange and card effects through the variable
 * multiplier methods; both edit activeSpeedMultipliersList, and FixedUpdate moves the multipliers
 * that have an entry in _ramps. calculateOverallSpeedMultiplier then turns the list into runSpeed,
 * except in the air, where calculateRunSpeedDuringJump uses the jump's own value, and in death,
 * where the speed is zero. slowDownPlayer leaves the list aside and writes runSpeed itself, frame
 * by frame, until the runner has covered the given distance.
 */
using System.Collections;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Track;
using Racer.Platform.Animation;
using Racer.Platform.Tween;

namespace Racer.Game.Runner;

/// <summary>
/// A runner's forward speed: the map's start speed times the product of the active speed multipliers
/// (capped at <see cref="MAX_OVERALL_SPEED_MULTIPLIER"/>). The movement states add and remove the fixed
/// multipliers of the catalogue, the state ramps ease their multiplier in over the physics steps, and the
/// cards ramp theirs up and down. After the finish line the runner is slowed to a stop over a distance.
/// Every copy computes its own speed from the same state changes.
/// </summary>
public sealed class PlayerRun : Behaviour
{
    /// <summary>
    /// With the default start speed of 18 the cap holds runSpeed at 1.7 * 18 = 30.6, however many
    /// multipliers are active.
    /// </summary>
    public const float MAX_OVERALL_SPEED_MULTIPLIER = 1.7f;
    public const float SLOW_DOWN_END_SPEED = 5f;
    public const float RUN_SPEED_FOR_FULL_BLENDING = 28f;

    /// <summary>The catalogue of fixed multipliers (one per type).</summary>
    public List<SpeedMultiplier> speedMultipliersList = [];
    public Ease spawningCurve = Ease.InOutSine;
    public Ease slidingCurve = Ease.OutQuad;
    public Ease landingCurve = Ease.OutQuad;

    public float levelRunStartSpeed = 18f;
    public float runSpeed;
    /// <summary>
    /// Fixed entries are the very objects held in speedMultipliersList, while ramped entries are
    /// new objects made for their ramp. Removal goes by reference, so taking out a fixed entry
    /// leaves a ramped one of the same type in place.
    /// </summary>
    public readonly List<SpeedMultiplier> activeSpeedMultipliersList = [];
    public float defaultOverallSpeedMultiplier = 1f;
    public float baseBlend = 1f;
    public bool useOtherPlayerRunSpeed;
    public float runSpeedPercentage = 1f;
    public PlayerRun? otherPlayerRun;
    public float overallSpeedMultiplier = 1f;

    private readonly List<Ramp> _ramps = [];
    private Routine? _slowDown;
    /// <summary>
    /// These two handles let a jump end the slide and landing ramps early without touching the
    /// others. CompleteRamp copes with a handle whose ramp has already left _ramps.
    /// </summary>
    private Ramp? _slidingRamp;
    private Ramp? _landingRamp;
    private Animator? anim;
    private PlayerControl? playerControl;
    /// <summary>
    /// The state last given to handlePlayerStateChange. It serves there as the previous state, and
    /// StateNow falls back on it when the runner has no PlayerControl.
    /// </summary>
    private PlayerCharacterState currentState = PlayerCharacterState.Idle;

    /// <summary>One multiplier: its type, value and whether it survives the clearing that state changes do.</summary>
    public sealed class SpeedMultiplier
    {
        public SpeedMultiplierType type;
        public float multiplier = 1f;
        /// <summary>
        /// AddStateRamp sets this for state ramps too, so true does not prove that a card made the
        /// entry.
        /// </summary>
        public bool isCardBased;

        public SpeedMultiplier()
        {
        }

        public SpeedMultiplier(SpeedMultiplierType type, bool isCardBased)
        {
            this.type = type;
            this.isCardBased = isCardBased;
        }

        public SpeedMultiplier(SpeedMultiplierType type, float multiplier)
        {
            this.type = type;
            this.multiplier = multiplier;
        }
    }

    /// <summary>A multiplier moving between two values over the physics steps.</summary>
    private sealed class Ramp
    {
        public required SpeedMultiplier Multiplier;
        public RampKind Kind;
        public float Start;
        public float End;
        public float Duration;
        public float Elapsed;
        public Ease Curve;
    }

    /// <summary>
    /// The kind decides both the path and the ending. State follows its curve and is then removed;
    /// CardUp is linear and stays active at its end value; CardDown is linear, waits while cards
    /// are paused and is then removed.
    /// </summary>
    private enum RampKind
    {
        State,
        CardUp,
        CardDown,
    }

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        playerControl = GetComponent<PlayerControl>();
        // The shared settings are used only when no catalogue was filled in beforehand, and the
        // three curves come with them. Each entry is built anew, so changing this runner's
        // multipliers leaves the settings' objects alone.
        if (speedMultipliersList.Count == 0)
        {
            var settings = RunnerSettings.Current;
            foreach (var m in settings.speedMultipliersList) speedMultipliersList.Add(new SpeedMultiplier(m.type, m.multiplier));
            spawningCurve = settings.spawningCurve;
            slidingCurve = settings.slidingCurve;
            landingCurve = settings.landingCurve;
        }
    }

    protected override void Start()
    {
        defaultOverallSpeedMultiplier = GameManager.Instance.playerDebugConfiguration?.getSpeedOverrideMultiplier() ?? 1f;
        levelRunStartSpeed = LevelManager.Instance.getSelectedCircuit()?.RunStartSpeed ?? levelRunStartSpeed;
        // The speed range over which the sprint blend goes from 0 to 1: a start speed of 18 gives
        // 28 - 18 = 10. A start speed above 28 would make it negative and turn the blend's sign,
        // so 1 is used then.
        baseBlend = RUN_SPEED_FOR_FULL_BLENDING - levelRunStartSpeed;
        if (baseBlend < 0f) baseBlend = 1f;
    }

    /// <summary>
    /// Kept from the first enable so that OnDisable unsubscribes from the same session OnEnable
    /// subscribed to, even if the current session has changed in between.
    /// </summary>
    private Racer.Game.Race.RaceSession? _session;

    // The race's own event, not the process-wide one: another client in this process has its own race.
    protected override void OnEnable() => (_session ??= Racer.Game.Race.RaceSession.Current).RunnerCrossedFinishLine += OnAnyRunnerCrossedFinishLine;

    protected override void OnDisable()
    {
        if (_session != null) _session.RunnerCrossedFinishLine -= OnAnyRunnerCrossedFinishLine;
    }

    /// <summary>
    /// The arguments are not looked at: whichever runner crosses, this one loses its multipliers.
    /// Emptying _ramps as well stops FixedUpdate from recalculating runSpeed with them. The speed
    /// itself keeps its last value here.
    /// </summary>
    private void OnAnyRunnerCrossedFinishLine(Transform player, RacePosition officialRacePosition, bool isBot)
    {
        activeSpeedMultipliersList.Clear();
        _ramps.Clear();
        _slidingRamp = _landingRamp = null;
    }

    /// <summary>
    /// A follower takes its partner's speed at a percentage, so 20 at 0.9 gives 18. The call goes
    /// through the partner's own getRunSpeed, so two runners must not follow each other or it would
    /// never return.
    /// </summary>
    public float getRunSpeed() => useOtherPlayerRunSpeed && otherPlayerRun != null ? otherPlayerRun.getRunSpeed() * runSpeedPercentage : runSpeed;

    public bool isRunningFast() => runSpeed > levelRunStartSpeed;

    public float getLevelRunStartSpeed() => levelRunStartSpeed;

    public void setUsePartnersRunSpeed(bool use, float percentage, PlayerRun? partner)
    {
        useOtherPlayerRunSpeed = use;
        runSpeedPercentage = percentage;
        otherPlayerRun = partner;
    }

    private PlayerCharacterState StateNow => playerControl != null ? playerControl.getCharacterState() : currentState;

    // ---------------------------------------------------------------- the overall multiplier

    public void calculateOverallSpeedMultiplier()
    {
        var state = StateNow;
        // Leaving runSpeed untouched in the air keeps the value set at take-off. Ramps may go on
        // changing their multipliers meanwhile; the result shows at the first calculation after
        // the jump.
        if (state is PlayerCharacterState.Jumping or PlayerCharacterState.DoubleJumping) return;
        if (state == PlayerCharacterState.Dying)
        {
            runSpeed = 0f;
            return;
        }
        var m = defaultOverallSpeedMultiplier;
        foreach (var s in activeSpeedMultipliersList) m *= s.multiplier;
        // Each co-op wave adds one percent, so 10 waves multiply by 1.1. This comes before the cap
        // and cannot lift the speed beyond it.
        if (GameManager.Instance.isCoopPlayMode()) m *= 1f + 0.01f * RaceSession.Current.CoopWavesTriggered;
        m = MathF.Min(m, MAX_OVERALL_SPEED_MULTIPLIER);
        overallSpeedMultiplier = m;
        runSpeed = m * levelRunStartSpeed;
        UpdateSprintBlend();
        anim?.SetFloat("RunSpeed", m * (playerControl?.animationRunSpeed ?? 1f));
    }

    /// <summary>In the air only the jump's value (and a shrink) counts, until the runner lands.</summary>
    public void calculateRunSpeedDuringJump()
    {
        if (StateNow == PlayerCharacterState.Dying)
        {
            runSpeed = 0f;
            return;
        }
        // The jump's value is read from the catalogue and need not be active; without an entry it
        // counts as 1. The other active multipliers stay in their list, ignored, and
        // overallSpeedMultiplier keeps its value from the ground.
        var m = defaultOverallSpeedMultiplier * (getSpeedMultiplierByType(SpeedMultiplierType.Jumping)?.multiplier ?? 1f);
        var spell = playerControl?.playerSpell;
        if (spell != null && spell.isCardActive(CardName.Shrink) && getActiveSpeedMultiplierByType(SpeedMultiplierType.Shrink) is { } shrink)
            m *= shrink.multiplier;
        m = MathF.Min(m, MAX_OVERALL_SPEED_MULTIPLIER);
        runSpeed = m * levelRunStartSpeed;
        UpdateSprintBlend();
    }

    private void UpdateSprintBlend()
    {
        // At or below the start speed the blend is 0. With a start speed of 18 and a range of 10,
        // a speed of 23.4 gives 0.54, while 30.6 gives 1.26, which setSprintBlendFactor cuts to
        // 0.98.
        var blend = levelRunStartSpeed >= runSpeed ? 0f : (runSpeed - levelRunStartSpeed) / baseBlend;
        setSprintBlendFactor(blend);
    }

    public void setSprintBlendFactor(float value) => anim?.SetFloat("Speed", MathF.Min(value, 0.98f));

    // ---------------------------------------------------------------- state changes

    public void handlePlayerStateChange(PlayerCharacterState newState)
    {
        // Read before it is overwritten, because the Sliding and Running cases depend on the state
        // that came before.
        var previous = currentState;
        currentState = newState;
        switch (newState)
        {
            case PlayerCharacterState.Idle:
                // Going idle drops card multipliers too; only the power boost is kept.
                RemoveWhere(m => m.type != SpeedMultiplierType.Power_Speed_Boost);
                calculateOverallSpeedMultiplier();
                break;
            case PlayerCharacterState.Sliding:
                // Coming out of a turn made while sliding continues the same slide, so no new
                // boost starts. When a boost is still active AddStateRamp returns null and the old
                // handle is kept.
                if (previous != PlayerCharacterState.Turning_and_sliding)
                    _slidingRamp = AddStateRamp(SpeedMultiplierType.Sliding_Start_Boost, 1f, 1.3f, 2f, slidingCurve) ?? _slidingRamp;
                break;
            case PlayerCharacterState.Running:
                // Ends fixed multipliers such as Stumbling, Falling and Turning, which have no
                // timer of their own. Ramped entries are marked card-based and pass through, so a
                // Spawning ramp goes on after the runner starts to run.
                RemoveWhere(m => !m.isCardBased && m.type != SpeedMultiplierType.Power_Speed_Boost);
                // The landing ramp is added before the calculation below, so the slowdown bites at
                // once: from a start speed of 18 and no other multiplier, the runner lands at 13.5
                // and eases back to 18 over a second.
                if (previous == PlayerCharacterState.Jumping)
                    _landingRamp = AddStateRamp(SpeedMultiplierType.Landing_Slowdown, 0.75f, 1f, 1f, landingCurve) ?? _landingRamp;
                calculateOverallSpeedMultiplier();
                break;
            case PlayerCharacterState.Jumping or PlayerCharacterState.DoubleJumping:
                calculateRunSpeedDuringJump();
                CompleteRamp(ref _slidingRamp);
                CompleteRamp(ref _landingRamp);
                break;
            case PlayerCharacterState.Dying:
                // A death during the finish slow-down has to stop that routine, or it would write
                // a new runSpeed on the next frame. Its arrival callback is then not called.
                if (_slowDown != null) StopRoutine(_slowDown);
                _slowDown = null;
                runSpeed = 0f;
                RemoveWhere(m => m.type != SpeedMultiplierType.Power_Speed_Boost);
                _ramps.Clear();
                _slidingRamp = _landingRamp = null;
                break;
            case PlayerCharacterState.Stumbling:
                // Stays active until a later state clears it, for example Running.
                addSpeedMultiplier(SpeedMultiplierType.Stumbling);
                break;
            case PlayerCharacterState.Falling:
                addSpeedMultiplier(SpeedMultiplierType.Falling);
                break;
            case PlayerCharacterState.Turning or PlayerCharacterState.Turning_and_sliding:
                addSpeedMultiplier(SpeedMultiplierType.Turning);
                break;
            case PlayerCharacterState.Ziplining:
                RemoveWhere(m => !m.isCardBased && m.type != SpeedMultiplierType.Power_Speed_Boost);
                calculateOverallSpeedMultiplier();
                break;
            case PlayerCharacterState.Respawning:
                // Starts at 0, so the runner eases off from standstill. The multiplier takes
                // effect at the next calculation, at the latest in the next physics step.
                AddTemporaryVariableSpeedMultiplier(SpeedMultiplierType.Spawning, 0f, 1f, 2f, spawningCurve);
                break;
        }
    }

    /// <summary>
    /// Goes backwards so that RemoveAt does not shift entries still to be checked. The ramp goes
    /// with its multiplier, since it would otherwise keep running for an entry that no longer
    /// counts, and handles to dropped ramps are cleared.
    /// </summary>
    private void RemoveWhere(Predicate<SpeedMultiplier> match)
    {
        for (var i = activeSpeedMultipliersList.Count - 1; i >= 0; i--)
        {
            var m = activeSpeedMultipliersList[i];
            if (!match(m)) continue;
            activeSpeedMultipliersList.RemoveAt(i);
            _ramps.RemoveAll(r => r.Multiplier == m);
        }
        if (_slidingRamp != null && !_ramps.Contains(_slidingRamp)) _slidingRamp = null;
        if (_landingRamp != null && !_ramps.Contains(_landingRamp)) _landingRamp = null;
    }

    /// <summary>
    /// Adds the catalogue's own object, which removeSpeedMultiplier later finds by reference. A
    /// type that is already active, ramped or fixed, is not added twice, and one without a
    /// catalogue entry is ignored.
    /// </summary>
    public void addSpeedMultiplier(SpeedMultiplierType type)
    {
        if (getActiveSpeedMultiplierByType(type) != null) return;
        var entry = getSpeedMultiplierByType(type);
        if (entry == null) return;
        activeSpeedMultipliersList.Add(entry);
        calculateOverallSpeedMultiplier();
    }

    public void removeSpeedMultiplier(SpeedMultiplierType type)
    {
        var entry = getSpeedMultiplierByType(type);
        if (entry != null) activeSpeedMultipliersList.Remove(entry);
        calculateOverallSpeedMultiplier();
    }

    /// <summary>
    /// Does not recalculate: runSpeed keeps its old value until the next calculation.
    /// </summary>
    public void removeAllSpeedMultipliers(bool includeCardBased)
    {
        for (var i = activeSpeedMultipliersList.Count - 1; i >= 0; i--)
        {
            if (!includeCardBased && activeSpeedMultipliersList[i].isCardBased) continue;
            var m = activeSpeedMultipliersList[i];
            activeSpeedMultipliersList.RemoveAt(i);
            _ramps.RemoveAll(r => r.Multiplier == m);
        }
    }

    public SpeedMultiplier? getSpeedMultiplierByType(SpeedMultiplierType type) => speedMultipliersList.Find(m => m.type == type);

    public SpeedMultiplier? getActiveSpeedMultiplierByType(SpeedMultiplierType type) => activeSpeedMultipliersList.Find(m => m.type == type);

    public string getActiveSpeedMultipliers()
    {
        var text = "";
        foreach (var m in activeSpeedMultipliersList) text += " " + m.type;
        return text;
    }

    // ---------------------------------------------------------------- ramps

    /// <summary>A state ramp from <paramref name="start"/> to <paramref name="end"/>; null when one of that type is active.</summary>
    public bool AddTemporaryVariableSpeedMultiplier(SpeedMultiplierType type, float start, float end, float duration, Ease curve) =>
        AddStateRamp(type, start, end, duration, curve) != null;

    /// <summary>
    /// Only one entry per type may be active, so a repeated state change neither stacks nor
    /// restarts a ramp. The speed is not recalculated here; the caller or the next physics step
    /// does that.
    /// </summary>
    private Ramp? AddStateRamp(SpeedMultiplierType type, float start, float end, float duration, Ease curve)
    {
        if (getActiveSpeedMultiplierByType(type) != null) return null;
        var m = new SpeedMultiplier(type, true) { multiplier = start };
        activeSpeedMultipliersList.Add(m);
        var ramp = new Ramp { Multiplier = m, Kind = RampKind.State, Start = start, End = end, Duration = duration, Curve = curve };
        _ramps.Add(ramp);
        return ramp;
    }

    /// <summary>
    /// A card's multiplier rising from 1 to <paramref name="endSpeedMultiplier"/>; nothing when one of that type is
    /// active, unless it is on its way back to 1: then it rises again from where it is.
    /// </summary>
    public void addVariableSpeedMultiplier(SpeedMultiplierType type, float endSpeedMultiplier, float duration)
    {
        var active = getActiveSpeedMultiplierByType(type);
        if (active != null)
        {
            // An entry that is rising or already at its full value is left alone. One falling from
            // 1.4 and now at 1.2 rises again from 1.2, over the full duration, so the speed does
            // not jump.
            if (!_ramps.Exists(r => r.Multiplier == active && r.Kind == RampKind.CardDown)) return;
            _ramps.RemoveAll(r => r.Multiplier == active);
            _ramps.Add(new Ramp { Multiplier = active, Kind = RampKind.CardUp, Start = active.multiplier, End = endSpeedMultiplier, Duration = duration });
            return;
        }
        var m = new SpeedMultiplier(type, true);
        activeSpeedMultipliersList.Add(m);
        _ramps.Add(new Ramp { Multiplier = m, Kind = RampKind.CardUp, Start = 1f, End = endSpeedMultiplier, Duration = duration });
    }

    /// <summary>
    /// A card's multiplier falling back to 1, then removed. While the card effects are paused it waits;
    /// the pause flag is read at every step, not once when the ramp starts.
    /// </summary>
    public void removeVariableSpeedMultiplier(SpeedMultiplierType type, float duration)
    {
        var m = getActiveSpeedMultiplierByType(type);
        if (m == null) return;
        // Any ramp still raising the entry must go first, or two ramps would write the same
        // multiplier in each step. The fall starts from the value reached so far.
        _ramps.RemoveAll(r => r.Multiplier == m);
        _ramps.Add(new Ramp { Multiplier = m, Kind = RampKind.CardDown, Start = m.multiplier, End = 1f, Duration = duration });
    }

    /// <summary>
    /// Ends a ramp early and takes its multiplier out of the list. If the ramp has already gone,
    /// only the handle is cleared.
    /// </summary>
    private void CompleteRamp(ref Ramp? ramp)
    {
        if (ramp == null) return;
        if (_ramps.Remove(ramp))
        {
            calculateOverallSpeedMultiplier();
            activeSpeedMultipliersList.Remove(ramp.Multiplier);
        }
        ramp = null;
    }

    protected override void FixedUpdate()
    {
        if (_ramps.Count == 0) return;
        var dt = GameTime.FixedDeltaTime;
        for (var i = 0; i < _ramps.Count; i++)
        {
            var r = _ramps[i];
            // A paused ramp does not gain elapsed time, so it later resumes from where it stood.
            if (r.Kind == RampKind.CardDown && PlayerSpellState.IsPaused) continue;
            r.Elapsed += dt;
            // A duration of zero goes straight to the end value and finishes in this same step.
            // For the slide boost with the OutQuad curve, one of two seconds gives f = 0.5, eased
            // 0.75, and a multiplier of 1 + 0.3 * 0.75 = 1.225.
            var f = r.Duration > 0f ? MathF.Min(1f, r.Elapsed / r.Duration) : 1f;
            r.Multiplier.multiplier = r.Kind == RampKind.State ? r.Start + (r.End - r.Start) * Easing.Evaluate(r.Curve, f) : r.Start + (r.End - r.Start) * f;
            calculateOverallSpeedMultiplier();
            if (r.Elapsed < r.Duration) continue;
            // Stepping the index back makes the loop visit the ramp that moved into the freed
            // place.
            _ramps.RemoveAt(i--);
            if (r == _slidingRamp) _slidingRamp = null;
            if (r == _landingRamp) _landingRamp = null;
            switch (r.Kind)
            {
                case RampKind.State:
                    // No recalculation follows. For ramps ending at 1 it would change nothing; the
                    // slide's 1.3 stays in runSpeed until the next calculation.
                    activeSpeedMultipliersList.Remove(r.Multiplier);
                    break;
                case RampKind.CardUp:
                    r.Multiplier.multiplier = r.End;
                    calculateOverallSpeedMultiplier();
                    break;
                case RampKind.CardDown:
                    activeSpeedMultipliersList.Remove(r.Multiplier);
                    calculateOverallSpeedMultiplier();
                    break;
            }
        }
    }

    // ---------------------------------------------------------------- the finish slow-down

    /// <summary>Slows the runner to <see cref="SLOW_DOWN_END_SPEED"/> over <paramref name="distance"/> metres, then stops it and calls back.</summary>
    public void slowDownPlayer(float distance, Action? onArrival)
    {
        // Only one slow-down may run, since two would both write runSpeed. A replaced one does not
        // call back.
        if (_slowDown != null) StopRoutine(_slowDown);
        _slowDown = StartRoutine(SlowDown(distance, onArrival));
    }

    private IEnumerator SlowDown(float distance, Action? onArrival)
    {
        var body = GetComponent<Racer.Platform.Physics.Rigidbody>();
        // Drops the sideways and forward velocity but keeps the vertical part, so a falling runner
        // goes on falling.
        if (body != null) body.Velocity = new Vector3(0f, body.Velocity.Y, 0f);
        playerControl?.enablePlayerControl(false);
        var start = Transform.Position;
        // The speed drops to 70 percent at once and then falls linearly with distance: from 20 it
        // starts at 14 and is 9.5 halfway, on its way to 5.
        var s = 0.7f * runSpeed;
        var blendStart = anim?.GetFloat("Speed") ?? 0f;
        var animStart = anim?.Speed ?? 1f;
        // Progress is the straight-line distance from the start, not time, so the loop ends only
        // once the runner has moved farther than asked. A negative distance skips it and arrives
        // at once.
        while (distance >= 0f)
        {
            var travelled = Vector3.Distance(Transform.Position, start);
            if (travelled > distance) break;
            var f = distance > 0f ? travelled / distance : 1f;
            runSpeed = s + (SLOW_DOWN_END_SPEED - s) * f;
            anim?.SetFloat("Speed", blendStart * (1f - f));
            if (anim != null) anim.Speed = animStart + (1f - animStart) * f;
            yield return Wait.EndOfFrame;
        }
        // Switching the movement off is what halts the runner; runSpeed itself is left at its last
        // value.
        playerControl?.enablePlayerMovement(false);
        // Cleared before the callback, so a new slow-down started from there does not try to stop
        // this finishing routine.
        _slowDown = null;
        onArrival?.Invoke();
    }
}
