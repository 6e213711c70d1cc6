namespace Racer.Game.Multiplayer.Contract;

/// <summary>What a runner's skin is created with: the network view id of the runner it dresses.</summary>
public readonly record struct SkinCreationData(int RunnerViewId)
{
    public const int Items = 1;

    public object?[] Write() => [RunnerViewId];

    public static bool TryRead(object?[]? data, out SkinCreationData value, out string fault)
    {
        value = default;
        if (data == null || data.Length < Items || data[0] is not int runnerId)
        {
            fault = "it came without its runner's network id";
            return false;
        }
        value = new SkinCreationData(runnerId);
        fault = "";
        return true;
    }
}
