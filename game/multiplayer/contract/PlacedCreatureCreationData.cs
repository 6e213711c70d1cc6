namespace Racer.Game.Multiplayer.Contract;

/// <summary>
/// What a creature placed on the track is created with as a room object: which of the track's placements it is (its
/// key: the tile and the path down to it, the same on every client) and that placement's name, so a client whose track
/// differs builds nothing rather than the wrong creature.
/// </summary>
public readonly record struct PlacedCreatureCreationData(string Placement, string Name)
{
    public const int Items = 2;
    public const int MaxKeyLength = 256;
    public const int MaxNameLength = 64;

    /// <summary>Whether <paramref name="key"/> has a placement key's shape: a tile number, a colon and a path, nothing unprintable, not too long.</summary>
    public static bool IsKey(string? key)
    {
        if (key is not { Length: > 2 and <= MaxKeyLength }) return false;
        var colon = key.IndexOf(':');
        if (colon <= 0 || colon == key.Length - 1) return false;
        for (var i = 0; i < colon; i++)
            if (!char.IsAsciiDigit(key[i])) return false;
        foreach (var c in key)
            if (char.IsControl(c)) return false;
        return true;
    }

    public object?[] Write() => [Placement, Name];

    /// <summary>Reads the layout; a key out of shape or an empty or overlong name fails.</summary>
    public static bool TryRead(object?[]? data, out PlacedCreatureCreationData value, out string fault)
    {
        value = default;
        if (data == null || data.Length != Items || data[0] is not string placement || data[1] is not string name)
        {
            fault = "its creation data is not [placement, name]";
            return false;
        }
        if (!IsKey(placement) || name.Length is 0 or > MaxNameLength)
        {
            fault = "its placement key or its name is out of shape";
            return false;
        }
        value = new PlacedCreatureCreationData(placement, name);
        fault = "";
        return true;
    }
}
