using Racer.Game.Core;

namespace Racer.Game.Story;

/// <summary>
/// Gives a freshly placed story tile the story's own components that its data names by object name: the
/// last coin of each coin pack ("CoinPack ...") closes its series, and a "Checkpoint Gate" records a checkpoint.
/// </summary>
public static class StoryTileDresser
{
    public const string COIN_PACK_PREFIX = "CoinPack";
    public const string CHECKPOINT_GATE = "Checkpoint Gate";

    public static void dress(GameObject tile) => dress(tile.Transform);

    private static void dress(Transform node)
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
        foreach (var child in node.Children) dress(child);
    }
}
