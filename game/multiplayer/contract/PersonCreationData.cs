namespace Racer.Game.Multiplayer.Contract;

/// <summary>What a person's runner is created with: its start row (0 to 3). Hero and skin travel as the creator's player properties.</summary>
public readonly record struct PersonCreationData(byte Row)
{
    public const int Items = 1;

    public object?[] Write() => [Row];

    public static bool TryRead(object?[]? data, out PersonCreationData value, out string fault)
    {
        value = default;
        if (data == null || data.Length != Items)
        {
            fault = $"a person's runner carries {data?.Length ?? 0} creation items, not {Items}";
            return false;
        }
        if (!WireValue.TryRow(data[0], out var row))
        {
            fault = $"its start row '{data[0]}' is not 0 to 3";
            return false;
        }
        value = new PersonCreationData(row);
        fault = "";
        return true;
    }
}
