namespace Racer.Game.Multiplayer.Contract;

/// <summary>What a power pick-up is created with: its kind (a power-boost number) and its reactivation delay in seconds (negative: never again).</summary>
public readonly record struct PickUpCreationData(int Kind, float ReactivationDelay)
{
    public const int Items = 2;

    public object?[] Write() => [Kind, ReactivationDelay];

    /// <summary>Reads the layout; whether the kind names a power boost is the receiver's to check.</summary>
    public static bool TryRead(object?[]? data, out PickUpCreationData value, out string fault)
    {
        value = default;
        if (data == null || data.Length != Items || data[0] is not int kind || data[1] is not float delay || !float.IsFinite(delay))
        {
            fault = "its creation data is not [kind, delay]";
            return false;
        }
        value = new PickUpCreationData(kind, delay);
        fault = "";
        return true;
    }
}
