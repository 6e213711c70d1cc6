using System.Collections;
using Racer.Net.Protocol;

namespace Racer.Net;

/// <summary>
/// Custom properties of a room or a player: short text keys to values of the wire's types.
/// In a table of changes a null value removes the key.
/// </summary>
public sealed class PropertyTable : IEnumerable<KeyValuePair<string, object?>>
{
    private readonly Dictionary<string, object?> _values = new(StringComparer.Ordinal);

    public PropertyTable()
    {
    }

    public PropertyTable(PropertyTable other)
    {
        foreach (var (k, v) in other._values) _values[k] = v;
    }

    public int Count => _values.Count;

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>The value of a key, or null when it is absent.</summary>
    public object? this[string key]
    {
        get => _values.GetValueOrDefault(key);
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(key);
            if (System.Text.Encoding.UTF8.GetByteCount(key) > ProtocolLimits.MaxNameBytes)
                throw new ArgumentException($"Property key '{key}' is longer than {ProtocolLimits.MaxNameBytes} bytes.", nameof(key));
            NetValues.Check(value, $"property '{key}'");
            _values[key] = value;
        }
    }

    /// <summary>For collection initialisers: <c>new PropertyTable { { "Seed", 4 } }</c>.</summary>
    public void Add(string key, object? value) => this[key] = value;

    public bool ContainsKey(string key) => _values.ContainsKey(key);

    public bool TryGetValue(string key, out object? value) => _values.TryGetValue(key, out value);

    /// <summary>The value of the key when it is there with type <typeparamref name="T"/>.</summary>
    public bool TryGet<T>(string key, out T value)
    {
        if (_values.TryGetValue(key, out var v) && v is T t)
        {
            value = t;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>The value of the key as <typeparamref name="T"/>, or <paramref name="fallback"/> when absent or of another type.</summary>
    public T Get<T>(string key, T fallback) => TryGet<T>(key, out var v) ? v : fallback;

    public bool Remove(string key) => _values.Remove(key);

    /// <summary>The value of a declared key when it is there with the key's type.</summary>
    public bool TryGet<T>(PropertyKey<T> key, out T value)
    {
        if (_values.TryGetValue(key.Name, out var v)) return key.TryConvert(v, out value);
        value = default!;
        return false;
    }

    /// <summary>The value of a declared key, or <paramref name="fallback"/> when absent or of another type.</summary>
    public T Get<T>(PropertyKey<T> key, T fallback) => TryGet(key, out var v) ? v : fallback;

    /// <summary>The value of a declared key, or null when absent or of another type.</summary>
    public T? Find<T>(PropertyKey<T> key) where T : class => TryGet(key, out var v) ? v : null;

    public void Set<T>(PropertyKey<T> key, T value) => this[key.Name] = value;

    /// <summary>For collection initialisers: <c>new PropertyTable { { RoomProperties.Seed, 4 } }</c>.</summary>
    public void Add<T>(PropertyKey<T> key, T value) => Set(key, value);

    /// <summary>Marks the key for removal: in a table of changes the key's null value removes it.</summary>
    public void Unset<T>(PropertyKey<T> key) => this[key.Name] = null;

    public bool ContainsKey<T>(PropertyKey<T> key) => _values.ContainsKey(key.Name);

    public bool Remove<T>(PropertyKey<T> key) => _values.Remove(key.Name);

    public void Clear() => _values.Clear();

    /// <summary>Applies a table of changes: null values remove their keys, the others are set.</summary>
    public void Merge(PropertyTable changes)
    {
        foreach (var (k, v) in changes._values)
        {
            if (v is null) _values.Remove(k);
            else _values[k] = v;
        }
    }

    /// <summary>True when every entry of <paramref name="expected"/> is here with an equal value (a null expects absence).</summary>
    public bool Matches(PropertyTable expected)
    {
        foreach (var (k, v) in expected._values)
        {
            var have = _values.GetValueOrDefault(k);
            if (!NetValues.AreEqual(have, v)) return false;
        }
        return true;
    }

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => _values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => "{" + string.Join(", ", _values.Select(kv => $"{kv.Key}={Describe(kv.Value)}")) + "}";

    private static string Describe(object? v) => v switch
    {
        null => "null",
        string s => $"\"{s}\"",
        int[] a => $"[{string.Join(",", a)}]",
        float[] f => $"[{string.Join(",", f)}]",
        _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };
}
