using System.Numerics;

namespace Racer.Game.Multiplayer.Contract;

/// <summary>What a drone's shot is created with: the push of each projectile, the drone's forward direction, the two muzzles and the travel limit.</summary>
public readonly record struct DroneShotCreationData(float Speed, Vector3 Forward, Vector3 Left, Vector3 Right, float Range)
{
    public const int Items = 5;
    public const float MaxSpeed = 100_000f;
    public const float MaxRange = 1_000f;

    public object?[] Write() => [Speed, Forward, Left, Right, Range];

    /// <summary>Reads the layout; numbers out of reach (or not finite) fail.</summary>
    public static bool TryRead(object?[]? data, out DroneShotCreationData value, out string fault)
    {
        value = default;
        if (data == null || data.Length != Items || data[0] is not float speed || data[1] is not Vector3 forward || data[2] is not Vector3 left
            || data[3] is not Vector3 right || data[4] is not float range)
        {
            fault = "its creation data is not [speed, forward, left, right, range]";
            return false;
        }
        if (!float.IsFinite(speed + range + forward.X + forward.Y + forward.Z + left.X + left.Y + left.Z + right.X + right.Y + right.Z)
            || speed is < 0f or > MaxSpeed || range is < 0f or > MaxRange)
        {
            fault = "its numbers are out of reach";
            return false;
        }
        value = new DroneShotCreationData(speed, forward, left, right, range);
        fault = "";
        return true;
    }
}
