using Racer.Game.Core;

namespace Racer.Game.Track;

/// <summary>A named run of tile types of one theme, from which the story and endless builder assembles tracks.</summary>
public sealed class TileGroup
{
    public string tileGroupName = "";
    public SegmentTheme theme;
    public TileGroupType tileGroupType;
    public ValidGameMode validGameMode = ValidGameMode.Any;
    public FrequencyType frequency = FrequencyType.Common;
    public List<TileType> tileList = [];

    /// <summary>The weight of a group in random choices.</summary>
    public enum FrequencyType
    {
        Never = -1,
        Unique = 0,
        Very_Rare = 1,
        Rare = 2,
        Common = 4,
        Very_Common = 8,
    }
}
