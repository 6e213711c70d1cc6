/*
 * Drives position, rotation and scale from a single clock. Awake sets the clock below zero by the
 * delay, and Update advances it and turns it into a fraction that Set applies to the enabled
 * channels. Without m_loop, nothing is written once the clock passes m_duration.
 */
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>Moves, turns and scales a rectangle from a start to an end over a duration after a delay, once or back and forth.</summary>
public sealed class ScriptedAnimation : Behaviour
{
    public bool m_animPosition;
    public Vector2 m_positionStart;
    public Vector2 m_positionEnd;
    public bool m_animRotation;
    public Vector3 m_rotationStart;
    public Vector3 m_rotationEnd;
    public bool m_animScale;
    public Vector3 m_scaleStart = Vector3.One;
    public Vector3 m_scaleEnd = Vector3.One;
    public float m_startingTime;
    public float m_duration = 1f;
    public bool m_loop;

    private float progress;
    private Quaternion rotationStart;
    private Quaternion rotationEnd;

    public float Progress => progress;

    protected override void Awake()
    {
        progress = -m_startingTime;
        // The angles are converted once, so later changes to the rotation fields have no effect,
        // whereas position and scale ends are read at each step.
        rotationStart = EulerMath.FromEuler(m_rotationStart);
        rotationEnd = EulerMath.FromEuler(m_rotationEnd);
    }

    protected override void Update()
    {
        progress += GameTime.DeltaTime;
        // With a duration of 1, a clock of 0.25 gives 0.25 on the way out, and 1.25 gives 0.25 of
        // the way back, which Set flips to 0.75.
        if (progress >= 0f && progress <= m_duration) Set(progress / m_duration, forward: true);
        else if (m_loop && progress > m_duration && progress <= 2f * m_duration) Set((progress - m_duration) / m_duration, forward: false);
        // Takes off one full cycle and keeps the remainder, so 2.1 becomes 0.1 and the rhythm
        // holds.
        if (m_loop && progress > 2f * m_duration) progress -= 2f * m_duration;
    }

    private void Set(float t, bool forward)
    {
        if (!forward) t = 1f - t;
        if (m_animPosition && GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = Vector2.Lerp(m_positionStart, m_positionEnd, t);
        if (m_animRotation) Transform.LocalRotation = Quaternion.Slerp(rotationStart, rotationEnd, t);
        if (m_animScale) Transform.LocalScale = Vector3.Lerp(m_scaleStart, m_scaleEnd, t);
    }
}
