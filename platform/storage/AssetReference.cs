namespace Racer.Platform.Storage;

/// <summary>
/// Names an asset of the asset store by its key (its text form, which game code may use as a
/// table key). In a record's JSON text it is written as that text. The default names nothing.
/// </summary>
public readonly struct AssetReference(string? key) : IEquatable<AssetReference>
{
    private readonly string? _key = key;

    public string Key => _key ?? "";

    /// <summary>True when the reference names something.</summary>
    public bool IsSet => !string.IsNullOrEmpty(_key);

    public bool Equals(AssetReference other) => string.Equals(Key, other.Key, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is AssetReference other && Equals(other);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Key);

    public override string ToString() => Key;

    public static bool operator ==(AssetReference a, AssetReference b) => a.Equals(b);

    public static bool operator !=(AssetReference a, AssetReference b) => !a.Equals(b);
}
