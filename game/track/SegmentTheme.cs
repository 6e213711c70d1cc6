namespace Racer.Game.Track;

/// <summary>The theme of tile templates (a folder under "Level/Tiles/").</summary>
public enum SegmentTheme
{
    Desert = 15,
    China = 16,
    Neopolis = 17,
}
