namespace Racer.Game.Track;

/// <summary>What the story and endless builder reads of a story episode.</summary>
// Minimal: the episode's track settings, until the story subsystem's EpisodeInfo carries them and the builder reads that instead.
public sealed class EpisodeTrack
{
    public SunType sunType = SunType.Afternoon;
    public bool isFogEnabled;
    public List<TileGroupType> tileGroupList = [];
}
