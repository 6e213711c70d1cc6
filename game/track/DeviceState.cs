namespace Racer.Game.Track;

/// <summary>The state of a track device; only a device that is On reacts to runners.</summary>
public enum DeviceState
{
    Broken = 0,
    Off = 1,
    On = 2,
}
