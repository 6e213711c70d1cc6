using Racer.Game.Core;

namespace Racer.Game.Track;

/// <summary>The match context's level data and race map, read back as the track's own types.</summary>
public static class LevelManagerTrack
{
    public static LevelData? getLevelData(this LevelManager levelManager) => levelManager.getHeldLevelData() as LevelData;

    public static MultiplayerInfo? getSelectedCircuit(this LevelManager levelManager) => levelManager.getHeldCircuit() as MultiplayerInfo;
}
