/*
 * Defines which values may travel and how one is encoded: a ValueCode byte, then the payload, with
 * arrays carrying a two-byte count before their elements. Check is the gate for values about to be
 * stored or sent, and PropertyTable's indexer calls it on every set. Write and Read are mirror
 * images that keep the exact type, so a byte comes back as a byte and not as an int. A new type
 * has to be added to IsSupported, SupportedTypes, Write and Read together, and to IsFinite and
 * AreEqual if it holds floating-point numbers or is an array.
 */
using System.Numerics;

namespace Racer.Net.Protocol;

/// <summary>
/// The values that travel in remote calls, creation data and properties: int, float, double, bool,
/// byte, string, Vector3, Quaternion, int[], float[] and null. Anything else is refused when written.
/// </summary>
public static class NetValues
{
    /// <summary>
    /// Tests the runtime type of the boxed value. Null counts as supported, which is what lets a
    /// table of changes carry removals.
    /// </summary>
    public static bool IsSupported(object? value) => value is null or int or float or double or bool or byte or string
        or Vector3 or Quaternion or int[] or float[];

    /// <summary>Whether values of <paramref name="type"/> can travel (a declared key's or argument's type).</summary>
    public static bool IsSupportedType(Type type) => Array.IndexOf(SupportedTypes, type) >= 0;

    /// <summary>
    /// Matched exactly by IsSupportedType, so int?, enums and object are refused as the type of a
    /// PropertyKey. Null has no entry because it is a value and not a declared type.
    /// </summary>
    private static readonly Type[] SupportedTypes =
        [typeof(int), typeof(float), typeof(double), typeof(bool), typeof(byte), typeof(string), typeof(Vector3), typeof(Quaternion), typeof(int[]), typeof(float[])];

    /// <summary>Throws <see cref="ArgumentException"/> for a value of a type the wire cannot carry.</summary>
    public static void Check(object? value, string what)
    {
        // Null has already passed IsSupported, so the value is never null when its type name is
        // read for the message.
        if (!IsSupported(value))
            throw new ArgumentException($"{what}: values of type {value!.GetType().Name} cannot be sent (use int, float, double, bool, byte, string, Vector3, Quaternion, int[], float[] or null).");
        if (value is string s && s.Length > ProtocolLimits.MaxStringBytes)
            throw new ArgumentException($"{what}: text longer than {ProtocolLimits.MaxStringBytes} characters.");
        // Only int[] and float[] values can get this far as arrays, and one of exactly the maximum
        // length passes.
        if (value is Array a && a.Length > ProtocolLimits.MaxArrayLength)
            throw new ArgumentException($"{what}: array longer than {ProtocolLimits.MaxArrayLength}.");
        // Comes after the length test, so an overlong float array is refused without being
        // scanned.
        if (!IsFinite(value)) throw new ArgumentException($"{what}: numbers must be finite.");
    }

    /// <summary>
    /// Refuses NaN and both infinities, in any component or element: a Vector3 of (1, NaN, 0)
    /// fails. An empty float array passes, as do the types that cannot hold such numbers.
    /// </summary>
    private static bool IsFinite(object? value) => value switch
    {
        float f => float.IsFinite(f),
        double d => double.IsFinite(d),
        Vector3 v => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z),
        Quaternion q => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W),
        float[] fs => Array.TrueForAll(fs, float.IsFinite),
        _ => true,
    };

    /// <summary>
    /// Picks the case by runtime type and does not repeat Check's finiteness test; array lengths
    /// are tested in WriteCount.
    /// </summary>
    public static void Write(WireWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.Byte((byte)ValueCode.Null);
                break;
            case int i:
                w.Byte((byte)ValueCode.Int);
                w.Int(i);
                break;
            case float f:
                w.Byte((byte)ValueCode.Float);
                w.Float(f);
                break;
            case double d:
                w.Byte((byte)ValueCode.Double);
                w.Double(d);
                break;
            case bool b:
                w.Byte((byte)ValueCode.Bool);
                w.Bool(b);
                break;
            // A boxed byte does not match the int case, so it keeps its own code. A reader that
            // expects an int relies on PropertyKey.TryConvert to widen it.
            case byte by:
                w.Byte((byte)ValueCode.Byte);
                w.Byte(by);
                break;
            case string s:
                w.Byte((byte)ValueCode.String);
                w.String(s);
                break;
            case Vector3 v:
                w.Byte((byte)ValueCode.Vector3);
                w.Vector3(v);
                break;
            case Quaternion q:
                w.Byte((byte)ValueCode.Quaternion);
                w.Quaternion(q);
                break;
            case int[] ints:
                w.Byte((byte)ValueCode.IntArray);
                // The type code is already in the writer here, so if the count is refused the
                // writer holds a partial value and its content must not be sent.
                WriteCount(w, ints.Length);
                foreach (var x in ints) w.Int(x);
                break;
            case float[] floats:
                w.Byte((byte)ValueCode.FloatArray);
                WriteCount(w, floats.Length);
                foreach (var x in floats) w.Float(x);
                break;
            default:
                // Reached only by values IsSupported rejects, so this call throws, before anything
                // of the value has been written.
                Check(value, "value");
                break;
        }
    }

    public static object? Read(WireReader r)
    {
        var code = (ValueCode)r.Byte();
        switch (code)
        {
            case ValueCode.Null: return null;
            case ValueCode.Int: return r.Int();
            case ValueCode.Float: return r.Float();
            case ValueCode.Double: return r.Double();
            case ValueCode.Bool: return r.Bool();
            case ValueCode.Byte: return r.Byte();
            case ValueCode.String: return r.String();
            case ValueCode.Vector3: return r.Vector3();
            case ValueCode.Quaternion: return r.Quaternion();
            case ValueCode.IntArray:
            {
                // The 4 is the size in bytes of one int, as it is of one float below. The count
                // goes through ReadCount before the array is allocated.
                var n = ReadCount(r, 4);
                var a = new int[n];
                for (var i = 0; i < n; i++) a[i] = r.Int();
                return a;
            }
            case ValueCode.FloatArray:
            {
                var n = ReadCount(r, 4);
                var a = new float[n];
                for (var i = 0; i < n; i++) a[i] = r.Float();
                return a;
            }
            default:
                throw new WireFormatException($"unknown value type {(byte)code}");
        }
    }

    /// <summary>The bytes a property table takes on the wire.</summary>
    public static int EncodedSize(PropertyTable table)
    {
        // Measures by really encoding the table, so the size follows any change to the format by
        // itself, at the cost of a full encoding per call.
        var w = new WireWriter(256);
        w.Properties(table);
        return w.Length;
    }

    /// <summary>Equality by value, arrays element by element (room matching, tests).</summary>
    public static bool AreEqual(object? a, object? b) => (a, b) switch
    {
        (null, null) => true,
        (int[] x, int[] y) => x.AsSpan().SequenceEqual(y),
        (float[] x, float[] y) => x.AsSpan().SequenceEqual(y),
        (null, _) or (_, null) => false,
        _ => a.Equals(b),
    };

    /// <summary>
    /// Low byte first: 300 is written as 44 and then 1. Two bytes hold at most 65,535, so
    /// MaxArrayLength must not be raised above that or the casts would drop the upper bits.
    /// </summary>
    private static void WriteCount(WireWriter w, int count)
    {
        if (count > ProtocolLimits.MaxArrayLength) throw new ArgumentException($"array longer than {ProtocolLimits.MaxArrayLength}");
        w.Byte((byte)(count & 0xFF));
        w.Byte((byte)(count >> 8));
    }

    private static int ReadCount(WireReader r, int elementSize)
    {
        // The left operand is read first, which makes it the low byte: 44 and 1 give 44 | 256 =
        // 300. Bytes cannot make a negative count, and zero yields an empty array.
        var count = r.Byte() | (r.Byte() << 8);
        r.NeedElements(count, elementSize);
        return count;
    }
}
