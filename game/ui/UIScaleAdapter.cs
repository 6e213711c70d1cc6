/*
 * Scales the element once on Start, or again whenever UpdateScale is called, from the scale it had
 * at the first call. The chosen axes shrink in proportion to the aspect ratio, and z is left
 * alone.
 */
using Racer.Platform.Rendering;

namespace Racer.Game.Ui;

/// <summary>Narrows its element on screens narrower than 16:9, on one axis or both; from 16:9 up it keeps its own scale.</summary>
public sealed class UIScaleAdapter : Behaviour
{
    public enum ScaledAxis
    {
        X = 0,
        Y = 1,
        X_AND_Y = 2,
    }

    public const float SIXTEEN_NINTHS = 16f / 9f;

    public ScaledAxis _scaledAxis = ScaledAxis.X_AND_Y;
    public Vector3 _initialScale;

    private bool captured;

    protected override void Start() => UpdateScale();

    public void UpdateScale() => UpdateScale(Screen.AspectRatio);

    public void UpdateScale(float aspect)
    {
        // Captured only once, so repeated calls start from the same scale and do not shrink the
        // element further each time.
        if (!captured)
        {
            _initialScale = Transform.LocalScale;
            captured = true;
        }
        if (aspect >= SIXTEEN_NINTHS)
        {
            Transform.LocalScale = _initialScale;
            return;
        }
        // At 4:3 this is 1.333 / 1.778 = 0.75, so a scale of 1 becomes 0.75 on the chosen axes.
        var k = aspect / SIXTEEN_NINTHS;
        var s = _initialScale;
        Transform.LocalScale = _scaledAxis switch
        {
            ScaledAxis.X => s with { X = s.X * k },
            ScaledAxis.Y => s with { Y = s.Y * k },
            _ => s with { X = s.X * k, Y = s.Y * k },
        };
    }
}
