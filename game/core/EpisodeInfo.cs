using Racer.Platform.Storage;

namespace Racer.Game.Core;

/// <summary>One episode of the story mode: its name, keys, star scores, light, run speed, power-up density, music and tile groups.</summary>
public class EpisodeInfo
{
    public string episodeName = "Episode Name";

    /// <summary>Resource path of the picture shown before the level; empty for none.</summary>
    public string preLevelSprite = "";

    public int numberOfChestKeys;

    /// <summary>The level scores of the first, second and third star.</summary>
    public Vector3 coinsRequired = new(10000f, 33000f, 50000f);

    public SunType sunType = SunType.Afternoon;
    public bool waitForTapToPlay;
    public float RunStartSpeed = 18f;

    /// <summary>Run speed gained per second of running.</summary>
    public float RunAcceleration = 0.13f;

    /// <summary>A power-up place every this many tiles; 0 for none.</summary>
    public int powerUpDensity = 4;

    // Audio clips by resource path.
    public string mainAmbienceTrack = "";
    public string secondaryAmbienceTrack = "";
    public string quietMusicTrack = "";
    public string actionMusicTrack = "";
    public string introMusicTrack = "";

    public bool isFogEnabled;
    public List<TileGroupType> tileGroupList = [];
}
