using Racer.Game.Core;

namespace Racer.Game.Race;

/// <summary>
/// The rules of a race as plain functions over the runners' standings: the race order with the finishers
/// held at their places, who is due a rubber-band boost, the finish order the results show and the network
/// ids the results send. The referee, the HUD and the tests all call these.
/// </summary>
public static class RaceRules
{
    /// <summary>One runner as the rules see it.</summary>
    public readonly record struct Standing(
        float DistanceRemaining,
        RacePosition FinalPosition = RacePosition.NOT_SET_1,
        bool IsDecoy = false,
        RacePosition Position = RacePosition.NOT_SET_1,
        bool BoostActive = false,
        bool BeingTeleported = false,
        int ViewId = 0,
        string Name = "",
        float Duration = 0f);

    /// <summary>A place on the podium or behind it (first to eighth), as opposed to not set or DEFEAT.</summary>
    public static bool HoldsPlace(RacePosition position) => position is >= RacePosition.FIRST_PLACE and <= RacePosition.EIGHTH_PLACE;

    /// <summary>
    /// Fills <paramref name="order"/> with the indices of <paramref name="runners"/> in race order: by distance
    /// left (ties keep their order), then every finisher moved to the index of its final place. Finishers are
    /// placed in the order of their places (ties in list order), so two claims of one place end side by side and
    /// a place beyond the last runner goes last.
    /// </summary>
    public static void RaceOrder(IReadOnlyList<Standing> runners, List<int> order)
    {
        order.Clear();
        for (var k = 0; k < runners.Count; k++)
        {
            var at = order.Count;
            for (var i = 0; i < order.Count; i++)
            {
                if (runners[order[i]].DistanceRemaining > runners[k].DistanceRemaining)
                {
                    at = i;
                    break;
                }
            }
            order.Insert(at, k);
        }
        PlaceFinishers(runners, order);
    }

    private static void PlaceFinishers(IReadOnlyList<Standing> runners, List<int> order)
    {
        var inPlace = true;
        var finishers = 0;
        for (var i = 0; i < order.Count; i++)
        {
            var r = runners[order[i]];
            if (r.IsDecoy || !HoldsPlace(r.FinalPosition)) continue;
            finishers++;
            if ((int)r.FinalPosition != i) inPlace = false;
        }
        if (finishers == 0 || inPlace) return;
        var fixedOnes = new List<int>(finishers);
        foreach (var k in order)
            if (!runners[k].IsDecoy && HoldsPlace(runners[k].FinalPosition)) fixedOnes.Add(k);
        // Stable by place: insertion keeps the list order of equal places.
        for (var i = 1; i < fixedOnes.Count; i++)
        {
            var k = fixedOnes[i];
            var j = i - 1;
            while (j >= 0 && runners[fixedOnes[j]].FinalPosition > runners[k].FinalPosition)
            {
                fixedOnes[j + 1] = fixedOnes[j];
                j--;
            }
            fixedOnes[j + 1] = k;
        }
        foreach (var k in fixedOnes) order.Remove(k);
        var last = -1;
        foreach (var k in fixedOnes)
        {
            last = Math.Min(Math.Max((int)runners[k].FinalPosition, last + 1), order.Count);
            order.Insert(last, k);
        }
    }

    /// <summary>
    /// Fills <paramref name="due"/> with the indices of the runners that need a boost: no boost on, no decoy, not
    /// first, not being teleported, and more than <paramref name="requiredDistance"/> metres behind the first runner
    /// whose place is one better. None when boosts are not <paramref name="allowed"/> or in a race of one.
    /// </summary>
    public static void DueABoost(IReadOnlyList<Standing> runners, float requiredDistance, bool allowed, List<int> due)
    {
        due.Clear();
        if (!allowed || runners.Count <= 1) return;
        for (var k = 0; k < runners.Count; k++)
        {
            var p = runners[k];
            if (p.BoostActive || p.IsDecoy || p.Position == RacePosition.FIRST_PLACE || p.BeingTeleported) continue;
            for (var i = 0; i < runners.Count; i++)
            {
                if ((int)runners[i].Position != (int)p.Position - 1) continue;
                if (p.DistanceRemaining - runners[i].DistanceRemaining > requiredDistance) due.Add(k);
                break;
            }
        }
    }

    /// <summary>How many places the results name: four in the free-for-all, else two.</summary>
    public static int ResultPlaces(PlayMode mode) => mode == PlayMode.FourPlayersFreeForAll ? 4 : 2;

    /// <summary>The network ids of the runners at places 0 to <paramref name="places"/> - 1 (0 for an empty place); decoys hold none.</summary>
    public static int[] ResultViewIds(IReadOnlyList<Standing> runners, int places)
    {
        var ids = new int[places];
        foreach (var r in runners)
        {
            if (r.IsDecoy) continue;
            var place = (int)r.FinalPosition;
            if (place >= 0 && place < places) ids[place] = r.ViewId;
        }
        return ids;
    }

    /// <summary>
    /// The finish order: the runners by final place (places first, in order), then those without one by name,
    /// then the leavers; a finish time only for a runner that holds a place and has one.
    /// </summary>
    public static List<(string Name, float? Seconds)> FinishOrder(IReadOnlyList<Standing> runners, IReadOnlyList<string> leavers)
    {
        var placed = new List<Standing>();
        var unplaced = new List<Standing>();
        foreach (var r in runners)
        {
            if (r.IsDecoy) continue;
            if (HoldsPlace(r.FinalPosition)) placed.Add(r);
            else unplaced.Add(r);
        }
        var order = new List<(string, float?)>(placed.Count + unplaced.Count + leavers.Count);
        foreach (var r in placed.OrderBy(static r => r.FinalPosition)) order.Add((r.Name, r.Duration > 0f ? r.Duration : null));
        foreach (var r in unplaced.OrderBy(static r => r.Name, StringComparer.Ordinal)) order.Add((r.Name, null));
        foreach (var name in leavers) order.Add((name, null));
        return order;
    }
}
