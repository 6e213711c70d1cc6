using Racer.Game.Core;
using Racer.Game.Track;

namespace Racer.Game.Story;

/// <summary>
/// Gives each freshly placed story tile what its data names by object name and what links it to the tiles
/// before it: the last coin of each coin pack ("CoinPack ...") closes its series, a "Checkpoint Gate" records
/// a checkpoint (except on the first tile of a track restarted from that checkpoint), a teleporter's
/// transmitter sends runners to the receiver of the next receiver tile, and the story's pieces (keys, traps,
/// roadside creatures, the ghost, marks) are built where their places are named (<see cref="StoryPieces"/>).
/// </summary>
public sealed class StoryTileDresser
{
    public const string COIN_PACK_PREFIX = "CoinPack";
    public const string CHECKPOINT_GATE = "Checkpoint Gate";

    /// <summary>The last transmitter placed that has no receiver yet.</summary>
    public Teleporter? pendingTransmitter;

    public void dress(GameObject tile) => dress(tile, -1);

    public void dress(GameObject tile, int tileIndex)
    {
        var restartTile = tileIndex == 0 && LevelManager.Instance.getNumberOfCheckpointsPassed() > 0;
        dressNode(tile.Transform, restartTile, tile);
        foreach (var teleporter in tile.GetComponentsInChildren<Teleporter>(includeInactive: true))
        {
            if (teleporter.type == Teleporter.TeleporterType.Transmitter)
            {
                if (teleporter.teleporterRx == null) pendingTransmitter = teleporter;
            }
            else if (pendingTransmitter != null)
            {
                pendingTransmitter.teleporterRx = teleporter.Transform;
                pendingTransmitter = null;
            }
        }
    }

    private static void dressNode(Transform node, bool restartTile, GameObject tile)
    {
        if (StoryPieces.dress(node, tile)) return;
        if (StoryEncounterPieces.dress(node, tile)) return;
        if (StorySequencePieces.dress(node, tile)) return;
        if (node.Name.StartsWith(COIN_PACK_PREFIX, StringComparison.Ordinal))
        {
            Transform? last = null;
            foreach (var child in node.Children)
                if (child.Name.StartsWith("Coin", StringComparison.Ordinal)) last = child;
            if (last != null && last.GetComponent<CoinSeriesInfo>() == null) last.GameObject.AddComponent<CoinSeriesInfo>().isLastCoinOfSeries = true;
            return;
        }
        if (node.Name == CHECKPOINT_GATE && !restartTile && node.GetComponent<Checkpoint>() == null) node.GameObject.AddComponent<Checkpoint>();
        foreach (var child in node.Children.ToList()) dressNode(child, restartTile, tile);
    }
}
