namespace Racer.Game.Multiplayer.Contract;

/// <summary>What a co-op zombie is created with: how it enters (a spawn-type number) and whether it turns towards the runners.</summary>
public readonly record struct ZombieCreationData(int SpawnType, bool FollowsPlayer)
{
    public const int Items = 2;

    public object?[] Write() => [SpawnType, FollowsPlayer];

    /// <summary>Reads the layout; whether the number names a spawn type is the receiver's to check.</summary>
    public static bool TryRead(object?[]? data, out ZombieCreationData value, out string fault)
    {
        value = default;
        if (data == null || data.Length != Items || data[0] is not int type || data[1] is not bool follows)
        {
            fault = "its creation data is not [spawn type, follows]";
            return false;
        }
        value = new ZombieCreationData(type, follows);
        fault = "";
        return true;
    }
}
