using Racer.Platform.Rendering;

namespace Racer.Game.Track;

/// <summary>Sets the height band of the scene's low fog.</summary>
public sealed class HeightFogController : Behaviour
{
    public float maxFogHeight = -10f;
    public float minFogHeight = -30f;

    protected override void Update()
    {
        Shader.SetGlobalFloat("HighFogValue", maxFogHeight);
        Shader.SetGlobalFloat("LowFogValue", minFogHeight);
    }
}
