namespace Racer.Game.Track;

/// <summary>
/// Shows a group of a tile by chance, only on tiles whose index compares as asked with <see cref="tileIndex"/>;
/// it draws every time the tile is shown again.
/// </summary>
public sealed class TileIndexGroupActivator : Behaviour
{
    public GameObject? groupToActivate;
    public int tileIndex;
    public TileActivatorType tileActivatorType;
    public float chanceDisplayed = 1f;

    public enum TileActivatorType
    {
        Inactive = 0,
        Equal = 1,
        Less_Than = 2,
        Bigger_Than = 3,
    }

    protected override void OnEnable()
    {
        if (groupToActivate == null) return;
        groupToActivate.SetActive(false);
        var tile = GetComponent<SegmentInfo>();
        var own = tile != null ? tile.tileIndex : -1;
        var holds = tileActivatorType switch
        {
            TileActivatorType.Equal => own == tileIndex,
            TileActivatorType.Less_Than => own < tileIndex,
            TileActivatorType.Bigger_Than => own > tileIndex,
            _ => false,
        };
        if (holds) activateGroup();
    }

    public void activateGroup()
    {
        if (groupToActivate != null && SharedRandom.Value <= chanceDisplayed) groupToActivate.SetActive(true);
    }
}
