using Racer.Platform.Rendering;

namespace Racer.Game.Cards.Objects;

/// <summary>
/// A wall of light running out along the ground from its centre to a radius: a ring of upright glowing
/// segments that keeps its thickness while it grows, drops in height and fades as it goes.
/// </summary>
public sealed class ShockwaveRing : Behaviour
{
    public const float START_RADIUS = 0.6f;
    public const float THICKNESS = 0.35f;
    public const float START_HEIGHT = 1.6f;
    public const float END_HEIGHT = 0.4f;

    public float radius = 5f;
    public float duration = 0.6f;
    public Material? material;
    public Transform[] segments = [];

    private float _alpha = 1f;
    private float _clock;

    /// <summary>The ring's size now: its radius and height at <paramref name="f"/> of its run (0 to 1), eased out.</summary>
    public static (float Radius, float Height) At(float f, float radius)
    {
        var e = 1f - (1f - Math.Clamp(f, 0f, 1f)) * (1f - Math.Clamp(f, 0f, 1f));
        return (START_RADIUS + (MathF.Max(radius, START_RADIUS) - START_RADIUS) * e, START_HEIGHT + (END_HEIGHT - START_HEIGHT) * e);
    }

    protected override void Start()
    {
        _alpha = material?.Color.A ?? 1f;
        Place(0f);
    }

    protected override void Update()
    {
        _clock += GameTime.DeltaTime;
        var f = MathF.Min(1f, _clock / MathF.Max(0.01f, duration));
        Place(f);
        if (f >= 1f) GameObject.SetActive(false);
    }

    private void Place(float f)
    {
        var (r, h) = At(f, radius);
        var n = segments.Length;
        var arc = 2f * MathF.PI * r / MathF.Max(1, n) * 1.1f;
        for (var i = 0; i < n; i++)
        {
            var a = 2f * MathF.PI * i / n;
            var t = segments[i];
            t.LocalPosition = new Vector3(MathF.Sin(a) * r, h * 0.5f, MathF.Cos(a) * r);
            t.LocalEulerAngles = new Vector3(0f, a * 180f / MathF.PI, 0f);
            t.LocalScale = new Vector3(arc, h, THICKNESS);
        }
        if (material != null) material.Color = material.Color with { A = _alpha * (1f - f) * (1f - f * 0.5f) };
    }
}
