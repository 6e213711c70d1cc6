/*
 * Appends fields to one array, with _length marking both the end of the message and the next write
 * position. Each primitive calls Ensure for its full size before touching the buffer, and the
 * compound writes are built from those primitives. Limits here come from the width of the count
 * fields, not from ProtocolLimits, so callers must keep to the smaller sizes the reader accepts. A
 * write that throws midway leaves the earlier bytes in place until Reset.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Racer.Net.Protocol;

/// <summary>Writes messages into a growable buffer, little-endian. Reuse one writer with <see cref="Reset"/>.</summary>
public sealed class WireWriter
{
    /// <summary>
    /// Throws on text that is not valid UTF-16, such as a lone surrogate, instead of writing a
    /// replacement character.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(false, true);

    private byte[] _buffer;
    private int _length;

    public WireWriter(int capacity = 256)
    {
        // The minimum also protects Ensure, whose doubling would never get past a length of zero.
        _buffer = new byte[Math.Max(16, capacity)];
    }

    public int Length => _length;

    /// <summary>
    /// A view, not a copy: later writes or a Reset can change or outdate it, so use it up first or
    /// call ToArray.
    /// </summary>
    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, _length);

    public byte[] ToArray() => Span.ToArray();

    /// <summary>
    /// Keeps the grown buffer, so later messages can avoid allocating.
    /// </summary>
    public void Reset() => _length = 0;

    public void Byte(byte value)
    {
        Ensure(1);
        _buffer[_length++] = value;
    }

    public void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public void Int(int value)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length), value);
        _length += 4;
    }

    public void Float(float value)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length), value);
        _length += 4;
    }

    public void Double(double value)
    {
        Ensure(8);
        BinaryPrimitives.WriteDoubleLittleEndian(_buffer.AsSpan(_length), value);
        _length += 8;
    }

    /// <summary>A UTF-8 text with a 16-bit byte count in front.</summary>
    public void String(string value)
    {
        // Counts bytes, not characters: "é" takes two.
        var count = Utf8.GetByteCount(value);
        if (count > ushort.MaxValue) throw new ArgumentException("Text too long for the wire.", nameof(value));
        Ensure(2 + count);
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(_length), (ushort)count);
        _length += 2;
        _length += Utf8.GetBytes(value, _buffer.AsSpan(_length));
    }

    public void Vector3(Vector3 v)
    {
        Float(v.X);
        Float(v.Y);
        Float(v.Z);
    }

    public void Quaternion(Quaternion q)
    {
        Float(q.X);
        Float(q.Y);
        Float(q.Z);
        Float(q.W);
    }

    public void Strings(IReadOnlyList<string> values)
    {
        // More than 255 strings throw an OverflowException instead of wrapping the count.
        Byte(checked((byte)values.Count));
        foreach (var s in values) String(s);
    }

    /// <summary>One tagged value of a supported type (see <see cref="NetValues"/>).</summary>
    public void Value(object? value) => NetValues.Write(this, value);

    /// <summary>A list of tagged values with a count byte in front.</summary>
    public void Values(IReadOnlyList<object?> values)
    {
        if (values.Count > byte.MaxValue) throw new ArgumentException("Too many values for one message.", nameof(values));
        Byte((byte)values.Count);
        for (var i = 0; i < values.Count; i++) Value(values[i]);
    }

    public void Properties(PropertyTable table)
    {
        if (table.Count > byte.MaxValue) throw new ArgumentException("Too many properties for one message.", nameof(table));
        Byte((byte)table.Count);
        foreach (var (key, value) in table)
        {
            String(key);
            Value(value);
        }
    }

    private void Ensure(int more)
    {
        if (_length + more <= _buffer.Length) return;
        var size = _buffer.Length * 2;
        while (size < _length + more) size *= 2;
        Array.Resize(ref _buffer, size);
    }
}
