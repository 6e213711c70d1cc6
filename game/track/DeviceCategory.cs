namespace Racer.Game.Track;

/// <summary>The kind of a track device.</summary>
public enum DeviceCategory
{
    Teleporter = 0,
    Jump_Pad = 1,
}
