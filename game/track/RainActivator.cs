using Racer.Game.Core;
using Racer.Platform.Rendering;

namespace Racer.Game.Track;

/// <summary>Rain over a tile, as heavy as the race's rain: 175 drops a second for heavy rain, 100 for light, hidden without rain.</summary>
public sealed class RainActivator : Behaviour
{
    public const float HEAVY_RAIN_RATE = 175f;
    public const float LIGHT_RAIN_RATE = 100f;

    protected override void Start()
    {
        var rate = LevelManager.Instance.rainType switch
        {
            RainType.Heavy_Rain => HEAVY_RAIN_RATE,
            RainType.Light_Rain => LIGHT_RAIN_RATE,
            _ => 0f,
        };
        if (rate == 0f)
        {
            GameObject.SetActive(false);
            return;
        }
        var rain = GetComponent<ParticleSystem>();
        if (rain != null) rain.RateOverTime = rate;
    }
}
