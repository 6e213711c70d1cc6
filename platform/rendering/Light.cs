using Racer.Platform.Objects;

namespace Racer.Platform.Rendering;

/// <summary>
/// A light. The sun (see <see cref="RenderSettings.Sun"/>) lights every lit material; up to four
/// point and spot lights nearest the camera add to it.
/// </summary>
public sealed class Light : Behaviour
{
    public const int MaxPointLights = 4;

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Distance at which a point or spot light has faded out, in metres.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full opening angle of a spot light, in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    public LightShadows Shadows { get; set; } = LightShadows.None;

    public float ShadowStrength { get; set; } = 1f;

    /// <summary>The direction the light travels (its transform's forward).</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    internal int RegistryIndex { get; set; } = -1;

    internal override void LiveEnable() => RenderSystem.Current.Register(this);

    internal override void LiveDisable() => RenderSystem.Current.Unregister(this);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        RegistryIndex = -1;
    }
}
