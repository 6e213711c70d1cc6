/*
 * Health calls store clamped numbers and Redraw turns them into the fill's scale and offset, while
 * LateUpdate keeps the bar, assembled by Build, turned with the main camera.
 */
using Racer.Platform.Rendering;

namespace Racer.Game.Runner;

/// <summary>A small bar over a runner, drawn as a dark frame with a coloured fill that shrinks from the right.</summary>
public sealed class RunnerMiniBar : Behaviour, IMiniHealthBar
{
    public const float WIDTH = 0.9f;

    public Transform? fill;
    public int maxValue = 100;
    public int value = 100;

    public bool isPlayerCloaked { get; set; }

    public void SetMaxHealth(int maxHealth)
    {
        // At least 1, since Redraw divides by it; set it before the health, which is clamped
        // against it.
        maxValue = Math.Max(1, maxHealth);
        Redraw();
    }

    public void SetNewHealth(int health)
    {
        value = Math.Clamp(health, 0, maxValue);
        Redraw();
    }

    /// <summary>
    /// The cloak flag is read only during this call, so changing it takes effect at the next one.
    /// </summary>
    public void SetVisible(bool visible) => GameObject.SetActive(visible && !isPlayerCloaked);

    private void Redraw()
    {
        if (fill == null) return;
        var f = (float)value / maxValue;
        // The floor keeps the scale above zero at no health.
        fill.LocalScale = new Vector3(WIDTH * MathF.Max(f, 0.001f), fill.LocalScale.Y, fill.LocalScale.Z);
        // Shifting by half the lost width holds the left edge at -0.45: 25 of 100 gives width
        // 0.225, centre -0.3375.
        fill.LocalPosition = new Vector3(-WIDTH * (1f - f) / 2f, fill.LocalPosition.Y, fill.LocalPosition.Z);
    }

    /// <summary>A bar under <paramref name="parent"/> at <paramref name="height"/>, filled in <paramref name="color"/>.</summary>
    public static RunnerMiniBar Build(Transform parent, string name, float height, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var frame = ModelBuilder.Part(go.Transform, "Frame", PrimitiveShape.Box, Vector3.Zero, new Vector3(WIDTH + 0.06f, 0.1f, 0.03f), new Material(new Color(0.08f, 0.08f, 0.1f)));
        frame.ShadowCasting = ShadowCastingMode.Off;
        // The -0.02 offset brings the fill's face in front of the frame's, on the camera's side.
        var fill = ModelBuilder.Part(go.Transform, "Fill", PrimitiveShape.Box, new Vector3(0f, 0f, -0.02f), new Vector3(WIDTH, 0.07f, 0.03f), new Material(color) { EmissionColor = color * 0.6f });
        fill.ShadowCasting = ShadowCastingMode.Off;
        var bar = go.AddComponent<RunnerMiniBar>();
        bar.fill = fill.Transform;
        return bar;
    }

    protected override void LateUpdate()
    {
        if (Camera.Main is { } cam) Transform.Rotation = cam.Transform.Rotation;
    }
}
