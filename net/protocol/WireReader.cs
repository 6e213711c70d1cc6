/*
 * Walks a byte range with a cursor that each read moves forward. Every primitive first asks Need
 * whether enough bytes remain, and the compound reads, such as Names, Values and Properties, are
 * built from those primitives. Counts and lengths are checked against ProtocolLimits before
 * anything is allocated for them. A caller points the reader at data through the constructor or
 * Reset, reads the fields in wire order, then calls End.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Racer.Net.Protocol;

/// <summary>
/// Reads a message written by <see cref="WireWriter"/>. Anything short, oversized, non-finite or
/// otherwise out of shape throws <see cref="WireFormatException"/>; nothing else escapes.
/// </summary>
public sealed class WireReader
{
    /// <summary>
    /// The second argument makes invalid bytes throw instead of silently becoming replacement
    /// characters; String relies on that.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(false, true);

    private byte[] _data = [];
    private int _position;
    private int _end;

    /// <summary>
    /// Starts on an empty range, so a read before Reset reports a message that ends early.
    /// </summary>
    public WireReader()
    {
    }

    public WireReader(byte[] data) => Reset(data, 0, data.Length);

    public void Reset(byte[] data, int offset, int count)
    {
        if (offset < 0 || count < 0 || offset + count > data.Length) throw new ArgumentOutOfRangeException(nameof(count));
        // Keeps a reference rather than a copy, so the array must not change while it is being
        // read.
        _data = data;
        _position = offset;
        _end = offset + count;
    }

    public int Remaining => _end - _position;

    public byte Byte()
    {
        Need(1);
        return _data[_position++];
    }

    /// <summary>
    /// Only 0 and 1 are accepted, which leaves each boolean a single valid encoding.
    /// </summary>
    public bool Bool() => Byte() switch
    {
        0 => false,
        1 => true,
        var b => throw new WireFormatException($"bad boolean {b}"),
    };

    public int Int()
    {
        Need(4);
        var v = BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(_position));
        _position += 4;
        return v;
    }

    public float Float()
    {
        Need(4);
        var v = BinaryPrimitives.ReadSingleLittleEndian(_data.AsSpan(_position));
        _position += 4;
        if (!float.IsFinite(v)) throw new WireFormatException("non-finite number");
        return v;
    }

    public double Double()
    {
        Need(8);
        var v = BinaryPrimitives.ReadDoubleLittleEndian(_data.AsSpan(_position));
        _position += 8;
        if (!double.IsFinite(v)) throw new WireFormatException("non-finite number");
        return v;
    }

    public string String(int maxBytes = ProtocolLimits.MaxStringBytes)
    {
        Need(2);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(_data.AsSpan(_position));
        _position += 2;
        if (count > maxBytes) throw new WireFormatException($"text of {count} bytes exceeds {maxBytes}");
        // Tests against the end of the message, not of the array, because the range given to Reset
        // may stop before the array does.
        Need(count);
        string s;
        try
        {
            s = Utf8.GetString(_data, _position, count);
        }
        catch (DecoderFallbackException)
        {
            // Translated so that callers need to catch just one exception type for malformed
            // input.
            throw new WireFormatException("text is not UTF-8");
        }
        _position += count;
        return s;
    }

    /// <summary>A short name: a method, template, key, room or player name.</summary>
    public string Name() => String(ProtocolLimits.MaxNameBytes);

    /// <summary>
    /// Arguments are evaluated left to right, giving X, Y, Z as the writer puts them.
    /// </summary>
    public Vector3 Vector3() => new(Float(), Float(), Float());

    public Quaternion Quaternion() => new(Float(), Float(), Float(), Float());

    public string[] Names(int maxCount)
    {
        int count = Byte();
        if (count > maxCount) throw new WireFormatException($"{count} names exceed {maxCount}");
        var names = new string[count];
        for (var i = 0; i < count; i++) names[i] = Name();
        return names;
    }

    public object? Value() => NetValues.Read(this);

    public object?[] Values(int maxCount = ProtocolLimits.MaxArguments)
    {
        int count = Byte();
        if (count > maxCount) throw new WireFormatException($"{count} values exceed {maxCount}");
        // Without values there is nothing to fill, so no new array is needed.
        if (count == 0) return [];
        var values = new object?[count];
        for (var i = 0; i < count; i++) values[i] = Value();
        return values;
    }

    public PropertyTable Properties()
    {
        int count = Byte();
        if (count > ProtocolLimits.MaxProperties) throw new WireFormatException($"{count} properties exceed {ProtocolLimits.MaxProperties}");
        var table = new PropertyTable();
        for (var i = 0; i < count; i++)
        {
            var key = Name();
            if (key.Length == 0) throw new WireFormatException("empty property key");
            // Refused rather than overwritten: the indexer below would silently let the later
            // value win.
            if (table.ContainsKey(key)) throw new WireFormatException($"property '{key}' twice");
            table[key] = Value();
        }
        return table;
    }

    /// <summary>Checks that nothing is left over: a message with trailing bytes is malformed.</summary>
    public void End()
    {
        if (_position != _end) throw new WireFormatException($"{_end - _position} unexpected trailing bytes");
    }

    /// <summary>Checks that <paramref name="count"/> elements of <paramref name="elementSize"/> bytes can still follow.</summary>
    internal void NeedElements(int count, int elementSize)
    {
        if (count > ProtocolLimits.MaxArrayLength) throw new WireFormatException($"array of {count} exceeds {ProtocolLimits.MaxArrayLength}");
        // The cap above keeps the product small: 1024 elements of 4 bytes need 4096.
        Need(count * elementSize);
    }

    private void Need(int count)
    {
        // Compares what is left instead of adding to the position, so a large count cannot
        // overflow.
        if (_end - _position < count) throw new WireFormatException("message ends early");
    }
}
