using Racer.Net.Protocol;

namespace Racer.Net;

/// <summary>
/// The key of a room or player property together with the type of its value. Each key is declared once
/// and read and written through <see cref="PropertyTable"/>'s typed members; on the wire it is the
/// plain text <see cref="Name"/>.
/// </summary>
public sealed class PropertyKey<T>
{
    public PropertyKey(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (System.Text.Encoding.UTF8.GetByteCount(name) > ProtocolLimits.MaxNameBytes)
            throw new ArgumentException($"Property key '{name}' is longer than {ProtocolLimits.MaxNameBytes} bytes.", nameof(name));
        if (!NetValues.IsSupportedType(typeof(T)))
            throw new ArgumentException($"Property key '{name}' has a value type the wire does not carry ({typeof(T).Name}).", nameof(name));
        Name = name;
    }

    public string Name { get; }

    /// <summary>
    /// The value as this key's type. A whole number sent narrower than an int (a byte) still reads as an int.
    /// </summary>
    public bool TryConvert(object? raw, out T value)
    {
        switch (raw)
        {
            case T t:
                value = t;
                return true;
            case byte b when typeof(T) == typeof(int):
                value = (T)(object)(int)b;
                return true;
            default:
                value = default!;
                return false;
        }
    }

    public override string ToString() => Name;
}
