/*
 * Builds ready-made tweens by wrapping one property in a getter and a setter and handing them to
 * the Tweens factory. Each result passes through Target, which ties the tween to the object it
 * animates. Rotations that work as offsets also keep the starting rotation in a captured local,
 * filled by an OnStarted handler; Tween runs that handler after Capture and before the first value
 * is applied. Chained settings such as a delay can follow, since the start is read only when the
 * tween begins.
 */
using System.Numerics;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;

namespace Racer.Platform.Tween;

/// <summary>Tweens of a transform's position, rotation and scale, and of a material's colour.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Writes all three axes on each step, so it overrides a single-axis tween running on the same
    /// position.
    /// </summary>
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Target(Tweens.To(() => t.Position, v => t.Position = v, end, duration), t);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Target(Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration), t);

    /// <summary>
    /// The setter reads the position afresh and replaces only X, so separate X, Y and Z tweens can
    /// run together without undoing each other.
    /// </summary>
    public static Tweener<float> TweenMoveX(this Transform t, float end, float duration) =>
        Target(Tweens.To(() => t.Position.X, v => t.Position = t.Position with { X = v }, end, duration), t);

    public static Tweener<float> TweenMoveY(this Transform t, float end, float duration) =>
        Target(Tweens.To(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, end, duration), t);

    public static Tweener<float> TweenMoveZ(this Transform t, float end, float duration) =>
        Target(Tweens.To(() => t.Position.Z, v => t.Position = t.Position with { Z = v }, end, duration), t);

    /// <summary>
    /// Works like the world versions but in the parent's space, so the object still follows a
    /// moving parent.
    /// </summary>
    public static Tweener<float> TweenLocalMoveX(this Transform t, float end, float duration) =>
        Target(Tweens.To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, end, duration), t);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float end, float duration) =>
        Target(Tweens.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, end, duration), t);

    public static Tweener<float> TweenLocalMoveZ(this Transform t, float end, float duration) =>
        Target(Tweens.To(() => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v }, end, duration), t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Target(Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration), t);

    /// <summary>
    /// Uses the same end for each axis: 1.5 becomes (1.5, 1.5, 1.5).
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    public static Tweener<float> TweenScaleX(this Transform t, float end, float duration) =>
        Target(Tweens.To(() => t.LocalScale.X, v => t.LocalScale = t.LocalScale with { X = v }, end, duration), t);

    public static Tweener<float> TweenScaleY(this Transform t, float end, float duration) =>
        Target(Tweens.To(() => t.LocalScale.Y, v => t.LocalScale = t.LocalScale with { Y = v }, end, duration), t);

    /// <summary>World rotation to Euler angles (degrees).</summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, euler, duration, mode, world: true);

    /// <summary>Local rotation to (or, with <see cref="RotateMode.LocalAxisAdd"/>, by) Euler angles in degrees.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, euler, duration, mode, world: false);

    /// <summary>
    /// Takes the end as a quaternion, so no Euler conversion is involved.
    /// </summary>
    public static Tweener<Quaternion> TweenRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Target(Tweens.To(() => t.Rotation, v => t.Rotation = v, end, duration), t);

    public static Tweener<Quaternion> TweenLocalRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Target(Tweens.To(() => t.LocalRotation, v => t.LocalRotation = v, end, duration), t);

    private static Tween Rotate(Transform t, Vector3 euler, float duration, RotateMode mode, bool world)
    {
        // The accessors are chosen once here, so the modes below work the same for world and local
        // rotation.
        Func<Quaternion> get = world ? () => t.Rotation : () => t.LocalRotation;
        Action<Quaternion> set = world ? v => t.Rotation = v : v => t.LocalRotation = v;
        switch (mode)
        {
            case RotateMode.Fast:
                // The target becomes a quaternion before the tween starts, which drops whole
                // turns: 360 degrees is the same orientation as 0.
                return Target(Tweens.To(get, set, EulerMath.FromEuler(euler), duration), t);
            case RotateMode.FastBeyond360:
                // Interpolates the three angles as plain numbers and converts back on each step,
                // so going from 0 to 360 passes through 180 halfway.
                return Target(Tweens.To(() => EulerMath.ToEuler(get()), v => set(EulerMath.FromEuler(v)), euler, duration), t);
            default:
            {
                // The tween itself runs from zero to the given angles. Multiplying the offset on
                // the right of the start rotation turns the object about its own axes, and 360
                // degrees makes a full turn.
                var start = Quaternion.Identity;
                var tw = Tweens.To(() => Vector3.Zero, v => set(start * EulerMath.FromEuler(v)), euler, duration);
                // Reads the rotation when the delay ends, not when the tween is built. Assigning
                // OnStart directly would drop this handler and leave the start at identity; add
                // others with OnStarted.
                tw.OnStarted(() => start = get());
                return Target(tw, t);
            }
        }
    }

    /// <summary>
    /// The strength is an offset in local units. With vibrato 1 and elasticity 1, a strength of 1
    /// gives 0.75 at a quarter of the time and -0.25 at three quarters; elasticity 0 removes the
    /// swing to the far side. The punch returns to the position read when it begins, so the object
    /// should be at rest by then.
    /// </summary>
    public static PunchTween TweenPunchPosition(this Transform t, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Target(Tweens.Punch(() => t.LocalPosition, v => t.LocalPosition = v, strength, duration, vibrato, elasticity), t);

    public static PunchTween TweenPunchScale(this Transform t, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Target(Tweens.Punch(() => t.LocalScale, v => t.LocalScale = v, strength, duration, vibrato, elasticity), t);

    /// <summary>Punches the local Euler angles (degrees).</summary>
    public static PunchTween TweenPunchRotation(this Transform t, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var start = Quaternion.Identity;
        // The punch animates this offset, which is zero when captured, while the setter applies it
        // on top of the start rotation. The start is thus never converted to Euler angles and
        // back.
        var offset = Vector3.Zero;
        var tw = Tweens.Punch(() => offset, v => { offset = v; t.LocalRotation = start * EulerMath.FromEuler(v); }, strength, duration, vibrato, elasticity);
        tw.OnStarted(() => start = t.LocalRotation);
        return Target(tw, t);
    }

    /// <summary>
    /// The number of points is vibrato times duration, at least 2: 10 a second over 0.5 seconds
    /// gives 5, at strengths 1, 0.8, 0.6, 0.4 and 0.2 with fade-out, and then zero. A zero in the
    /// strength keeps that axis still.
    /// </summary>
    public static ShakeTween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Target(Tweens.Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut), t);

    /// <summary>Shakes the local Euler angles (degrees) about the start rotation.</summary>
    public static ShakeTween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        // The same arrangement as the rotation punch: the handler below must fill this before the
        // first step, and a zero offset at the end brings the start rotation back.
        var start = Quaternion.Identity;
        var offset = Vector3.Zero;
        var tw = Tweens.Shake(() => offset, v => { offset = v; t.LocalRotation = start * EulerMath.FromEuler(v); }, duration, strength, vibrato, randomness, fadeOut);
        tw.OnStarted(() => start = t.LocalRotation);
        return Target(tw, t);
    }

    /// <summary>
    /// The offset is added to the scale, not multiplied, so the same strength shows more on a small
    /// object.
    /// </summary>
    public static ShakeTween TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Target(Tweens.Shake(() => t.LocalScale, v => t.LocalScale = v, duration, strength, vibrato, randomness, fadeOut), t);

    /// <summary>
    /// The tween is tied to the material, not to an object that uses it.
    /// </summary>
    public static Tweener<Color> TweenColor(this Material m, Color end, float duration) =>
        Target(Tweens.To(() => m.Color, v => m.Color = v, end, duration), m);

    /// <summary>A named float of anything that keeps named floats (material inputs, property blocks).</summary>
    public static Tweener<float> TweenFloat(this ITweenFloats target, string name, float end, float duration) =>
        Target(Tweens.To(() => target.GetFloat(name), v => target.SetFloat(name, v), end, duration), target);

    /// <summary>
    /// Records what the tween animates, so that Advance stops it without raising OnKill once an
    /// engine object is destroyed. Being generic, it hands back the concrete tween type for further
    /// chaining.
    /// </summary>
    internal static T Target<T>(T tween, object target) where T : Tween
    {
        tween.SetTarget(target);
        return tween;
    }
}
