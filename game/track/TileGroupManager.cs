using Racer.Game.Core;

namespace Racer.Game.Track;

/// <summary>The tile groups of the story and endless modes, by type, and the weighted random choice among a theme's groups.</summary>
public sealed class TileGroupManager : Behaviour
{
    public const string ResourcePath = "Level/TileGroups";

    public List<TileGroup> tileGroupList = [];
    public readonly Dictionary<TileGroupType, TileGroup> tileGroupDictionary = [];
    private readonly List<TileGroup> addedInOrder = [];

    /// <summary>The group list asset: the groups in list order.</summary>
    public sealed class TileGroupList
    {
        public List<TileGroup> tileGroupList = [];
    }

    protected override void Awake() => fillDictionary();

    /// <summary>Rebuilds the map from the list; a type listed twice keeps its first group.</summary>
    public void fillDictionary()
    {
        tileGroupDictionary.Clear();
        addedInOrder.Clear();
        foreach (var group in tileGroupList)
            if (group != null && tileGroupDictionary.TryAdd(group.tileGroupType, group)) addedInOrder.Add(group);
    }

    public TileGroup? getTileGroup(TileGroupType type) => tileGroupDictionary.GetValueOrDefault(type);

    /// <summary>
    /// A group of the theme drawn by weight among those not Never and valid in the endless or any mode (and
    /// the race modes); none when no group qualifies or every weight is 0.
    /// </summary>
    public TileGroup? getRandomTileGroup(SegmentTheme theme)
    {
        var total = 0;
        foreach (var group in addedInOrder)
            if (IsCandidate(group, theme)) total += (int)group.frequency;
        if (total <= 0) return null;
        var r = SharedRandom.Range(0, total);
        var sum = 0;
        foreach (var group in addedInOrder)
        {
            if (!IsCandidate(group, theme)) continue;
            sum += (int)group.frequency;
            if (sum > r) return group;
        }
        return null;
    }

    private static bool IsCandidate(TileGroup group, SegmentTheme theme) =>
        group.theme == theme && group.frequency != TileGroup.FrequencyType.Never
        && group.validGameMode is ValidGameMode.Endless or ValidGameMode.Any or ValidGameMode.Multiplayer;

    /// <summary>Sorts the list by group type (an editing aid).</summary>
    public void sortTileGroups() => tileGroupList.Sort(static (a, b) => a.tileGroupType.CompareTo(b.tileGroupType));
}
