namespace Orix.Net;

/// <summary>Kinds of value an object container can hold. The numbers are the wire tags.</summary>
public enum VdoType : byte
{
    Null = 0,
    Bool = 1,
    Byte = 2,
    Short = 3,
    Int = 4,
    Long = 5,
    Float = 6,
    Double = 7,
    UtfString = 8,
    Text = 9,
    ByteArray = 10,
    BoolArray = 11,
    ShortArray = 12,
    IntArray = 13,
    LongArray = 14,
    FloatArray = 15,
    DoubleArray = 16,
    UtfStringArray = 17,
    Array = 18,
    Object = 19,
}
