namespace Racer.Platform.Physics;

/// <summary>Two colliders by instance id, the lower first, so a pair has one key whichever side asks.</summary>
internal readonly record struct PairKey
{
    public PairKey(Collider a, Collider b)
    {
        var x = a.InstanceId;
        var y = b.InstanceId;
        Low = Math.Min(x, y);
        High = Math.Max(x, y);
    }

    public long Low { get; }

    public long High { get; }

    public static int Compare(PairKey a, PairKey b) => a.Low != b.Low ? a.Low.CompareTo(b.Low) : a.High.CompareTo(b.High);
}
