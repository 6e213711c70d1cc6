using Racer.Game.Core;

namespace Racer.Game.Track;

/// <summary>An object shown only on maps of one sun type (street lights at night).</summary>
public sealed class DayTimeActivator : Behaviour
{
    public SunType activateForThisSunType = SunType.Sky_city_night;

    protected override void Start()
    {
        var map = LevelManager.Instance.getSelectedCircuit();
        if (map != null) GameObject.SetActive(map.sunType == activateForThisSunType);
    }
}
