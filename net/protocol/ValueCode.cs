namespace Racer.Net.Protocol;

/// <summary>The type tag in front of every value on the wire.</summary>
public enum ValueCode : byte
{
    Null = 0,
    Int = 1,
    Float = 2,
    Double = 3,
    Bool = 4,
    Byte = 5,
    String = 6,
    Vector3 = 7,
    Quaternion = 8,
    IntArray = 9,
    FloatArray = 10,
}
