using Racer.Game.Core;
using Racer.Game.Track;

namespace Racer.Game.Story;

/// <summary>
/// Gives each freshly placed story tile what its data names by object name and what links it to the tiles
/// before it: the last coin of each coin pack ("CoinPack ...") closes its series, a "Checkpoint Gate" records
/// a checkpoint, and a teleporter's transmitter sends runners to the receiver of the next receiver tile.
/// </summary>
public sealed class StoryTileDresser
{
    public const string COIN_PACK_PREFIX = "CoinPack";
    public const string CHECKPOINT_GATE = "Checkpoint Gate";

    /// <summary>The last transmitter placed that has no receiver yet.</summary>
    public Teleporter? pendingTransmitter;

    public void dress(GameObject tile)
    {
        dressNode(tile.Transform);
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

    private static void dressNode(Transform node)
    {
        if (node.Name.StartsWith(COIN_PACK_PREFIX, StringComparison.Ordinal))
        {
            Transform? last = null;
            foreach (var child in node.Children)
                if (child.Name.StartsWith("Coin", StringComparison.Ordinal)) last = child;
            if (last != null && last.GetComponent<CoinSeriesInfo>() == null) last.GameObject.AddComponent<CoinSeriesInfo>().isLastCoinOfSeries = true;
            return;
        }
        if (node.Name == CHECKPOINT_GATE && node.GetComponent<Checkpoint>() == null) node.GameObject.AddComponent<Checkpoint>();
        foreach (var child in node.Children) dressNode(child);
    }
}
