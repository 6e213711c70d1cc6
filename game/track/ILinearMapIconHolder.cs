namespace Racer.Game.Track;

/// <summary>A level object's marker that puts its icon on the linear map when the track is collected.</summary>
public interface ILinearMapIconHolder
{
    void initialize();
}
