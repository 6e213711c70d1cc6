/*
 * Breathes an object's scale in Update by moving one factor up and down between the base X scale
 * and 1.03 times it. Enabling and disabling both restore the base scale, which is read once.
 */
namespace Racer.Game.Ui;

/// <summary>Pulses its object gently between 100 % and 103 % of its size.</summary>
public sealed class ScaleBounceBtn : Behaviour
{
    private const float Speed = 0.04f;

    private Vector3? baseScale;
    private float factor = 1f;
    private float direction = 1f;

    protected override void OnEnable()
    {
        if (baseScale == null) baseScale = Transform.LocalScale;
        Restore();
    }

    protected override void OnDisable() => Restore();

    private void Restore()
    {
        if (baseScale is not { } b) return;
        Transform.LocalScale = b;
        factor = b.X;
    }

    protected override void Update()
    {
        if (baseScale is not { } b) return;
        var dt = GameTime.DeltaTime;
        factor += dt * Speed * direction;
        if (factor > 1.03f * b.X || factor < b.X)
        {
            // Undoes the step that crossed the limit and takes one the other way: 1.0295 + 0.001
            // overshoots 1.03, so the factor becomes 1.0285.
            factor -= 2f * dt * Speed * direction;
            direction = -direction;
        }
        Transform.LocalScale = new Vector3(factor);
    }
}
