/*
 * Turns a container tree into bytes and back. Serialize hands a growing ByteWriter to VdoEncoder,
 * which writes the root as an Object value and recurses into nested containers; Deserialize runs
 * VdoDecoder over the input, with a cursor that moves forward as values are read. The two switches
 * over value kinds mirror each other, so a change to the layout of one kind must be made in both.
 * Both sides count depth from 1 at the root and stop at a limit. For example, an object with the
 * single entry "a" = Int 1 takes 13 bytes: 13 00 00 00 01, then 00 01 61, then 04 00 00 00 01 in
 * hex.
 */
using System.Buffers.Binary;
using System.Text;

namespace Orix.Net;

/// <summary>
/// Binary form of a container: every value is a type tag followed by its data, big-endian.
/// Texts and byte arrays carry a u32 length, arrays a u32 count, object keys a u16 length.
/// </summary>
public static class VdoSerializer
{
    /// <summary>
    /// The first argument leaves out the byte order mark, the second makes invalid bytes throw
    /// instead of turning into replacement characters. VdoDecoder.Str relies on that exception.
    /// </summary>
    internal static readonly UTF8Encoding s_strictUtf8 = new(false, true);

    public static byte[] Serialize(IVdoObject obj, int maxDepth = 100)
    {
        // 256 is only the starting capacity; the writer grows as needed.
        var w = new ByteWriter(256);
        Write(w, obj, maxDepth);
        return w.ToArray();
    }

    /// <summary>
    /// Appends to the given writer, so bytes already in it stay in front of the object.
    /// </summary>
    internal static void Write(ByteWriter w, IVdoObject obj, int maxDepth)
    {
        ArgumentNullException.ThrowIfNull(obj);
        // Wrapping the root as an Object value gives it the same tag and layout as a nested
        // object. That leading tag is what ReadRoot checks for.
        new VdoEncoder(w, maxDepth).WriteValue(new VdoData(VdoType.Object, obj), 1);
    }

    /// <summary>Reads one container that must fill <paramref name="bytes"/> exactly.</summary>
    public static VdoObject Deserialize(ReadOnlySpan<byte> bytes, DecodeLimits? limits = null)
    {
        var r = new VdoDecoder(bytes, limits ?? DecodeLimits.Default);
        var root = r.ReadRoot();
        return root;
    }
}

/// <summary>
/// Append-only buffer: Take reserves room and the other write methods fill what it returns.
/// </summary>
internal sealed class ByteWriter
{
    /// <summary>
    /// Usually longer than the content; only the first Length bytes count.
    /// </summary>
    private byte[] _buf;
    public int Length { get; private set; }

    public ByteWriter(int capacity) => _buf = new byte[Math.Max(16, capacity)];

    /// <summary>
    /// Reserves the next n bytes and returns them for the caller to fill. Length moves on at once,
    /// so all n must be written. Fill the span before the next Take: growing replaces the buffer,
    /// and an older span would still point into the previous one.
    /// </summary>
    public Span<byte> Take(int n)
    {
        if (Length + n > _buf.Length)
        {
            // At least doubling keeps the number of copies low, and the second term covers a
            // single large request: a full 256-byte buffer grows to 512 for 4 more bytes, but to
            // 1256 for 1000 more. The arithmetic is in long because doubling a large int length
            // would overflow.
            long want = Math.Max((long)_buf.Length * 2, (long)Length + n);
            if (want > System.Array.MaxLength) throw new ProtocolException("message too large to encode");
            System.Array.Resize(ref _buf, (int)want);
        }
        var s = _buf.AsSpan(Length, n);
        Length += n;
        return s;
    }

    public void U8(byte v) => Take(1)[0] = v;
    public void U16(ushort v) => BinaryPrimitives.WriteUInt16BigEndian(Take(2), v);
    public void U32(uint v) => BinaryPrimitives.WriteUInt32BigEndian(Take(4), v);
    public void Bytes(ReadOnlySpan<byte> b) => b.CopyTo(Take(b.Length));
    /// <summary>
    /// A view of the live buffer, not a copy: use it before writing again. ToArray gives an
    /// independent copy.
    /// </summary>
    public ReadOnlySpan<byte> Written => _buf.AsSpan(0, Length);
    public byte[] ToArray() => _buf.AsSpan(0, Length).ToArray();
}

/// <summary>
/// Holds only a reference to the writer and the depth limit, so copies of the struct append to the
/// same output.
/// </summary>
internal readonly struct VdoEncoder
{
    private readonly ByteWriter _w;
    private readonly int _maxDepth;

    public VdoEncoder(ByteWriter w, int maxDepth) { _w = w; _maxDepth = maxDepth; }

    /// <summary>
    /// Writes one value, calling itself for the children of containers. An exception leaves the
    /// bytes written so far in the writer, so the output must then be dropped.
    /// </summary>
    public void WriteValue(VdoData d, int depth)
    {
        _w.U8((byte)d.Type);
        // The tag comes from Type but the layout from the runtime type of Data, so the two must
        // agree or the decoder will read the wrong number of bytes. One string case serves both
        // UtfString and Text, which differ only in their tag.
        switch (d.Data)
        {
            // A null value is its tag alone, with no data after it.
            case null: break;
            case bool b: _w.U8(b ? (byte)1 : (byte)0); break;
            case byte v: _w.U8(v); break;
            case short v: BinaryPrimitives.WriteInt16BigEndian(_w.Take(2), v); break;
            case int v: BinaryPrimitives.WriteInt32BigEndian(_w.Take(4), v); break;
            case long v: BinaryPrimitives.WriteInt64BigEndian(_w.Take(8), v); break;
            case float v: BinaryPrimitives.WriteSingleBigEndian(_w.Take(4), v); break;
            case double v: BinaryPrimitives.WriteDoubleBigEndian(_w.Take(8), v); break;
            case string s: Text(s); break;
            case byte[] a: _w.U32((uint)a.Length); _w.Bytes(a); break;
            case bool[] a: _w.U32((uint)a.Length); foreach (var v in a) _w.U8(v ? (byte)1 : (byte)0); break;
            case short[] a: _w.U32((uint)a.Length); foreach (var v in a) BinaryPrimitives.WriteInt16BigEndian(_w.Take(2), v); break;
            case int[] a: _w.U32((uint)a.Length); foreach (var v in a) BinaryPrimitives.WriteInt32BigEndian(_w.Take(4), v); break;
            case long[] a: _w.U32((uint)a.Length); foreach (var v in a) BinaryPrimitives.WriteInt64BigEndian(_w.Take(8), v); break;
            case float[] a: _w.U32((uint)a.Length); foreach (var v in a) BinaryPrimitives.WriteSingleBigEndian(_w.Take(4), v); break;
            case double[] a: _w.U32((uint)a.Length); foreach (var v in a) BinaryPrimitives.WriteDoubleBigEndian(_w.Take(8), v); break;
            case string[] a: _w.U32((uint)a.Length); foreach (var v in a) Text(v); break;
            // The count goes out before the elements, so the array must not change while it is
            // being written.
            case IVdoArray a:
                CheckDepth(depth);
                _w.U32((uint)a.Size);
                for (int i = 0; i < a.Size; i++) WriteValue(a.GetWrappedElementAt(i) ?? VdoData.NullValue, depth + 1);
                break;
            case IVdoObject o:
                CheckDepth(depth);
                // Taking the keys once keeps the count and the entries written below in step.
                var keys = o.GetKeys();
                _w.U32((uint)keys.Length);
                foreach (var key in keys)
                {
                    // The limit applies to UTF-8 bytes, not characters, because the u16 prefix
                    // counts bytes.
                    int n = Encoding.UTF8.GetByteCount(key);
                    if (n > ushort.MaxValue) throw new ProtocolException($"key of {n} bytes is longer than {ushort.MaxValue}");
                    _w.U16((ushort)n);
                    Encoding.UTF8.GetBytes(key, _w.Take(n));
                    // A value that is missing is written as Null, since the count already promises
                    // an entry for this key.
                    WriteValue(o.GetData(key) ?? VdoData.NullValue, depth + 1);
                }
                break;
            default: throw new ProtocolException($"cannot encode a {d.Data.GetType().Name}");
        }
    }

    /// <summary>
    /// Called for containers only, so plain values may sit one level below the deepest container.
    /// With a limit of 2 the root and its child containers pass and a grandchild container throws.
    /// This also ends the recursion when a container holds itself.
    /// </summary>
    private void CheckDepth(int depth)
    {
        if (depth > _maxDepth)
            throw new ProtocolException($"container nested deeper than {_maxDepth} levels (does it hold itself?)");
    }

    private void Text(string s)
    {
        // The length is measured in encoded bytes before the room is taken: "é" is one character
        // but gives a length of 2.
        int n = Encoding.UTF8.GetByteCount(s);
        _w.U32((uint)n);
        Encoding.UTF8.GetBytes(s, _w.Take(n));
    }
}

/// <summary>
/// Reads values from a span through a moving position. Being a mutable struct, it must be used
/// through one variable: a copy would advance its own position and leave the first behind.
/// </summary>
internal ref struct VdoDecoder
{
    private readonly ReadOnlySpan<byte> _b;
    private readonly DecodeLimits _limits;
    private int _pos;

    public VdoDecoder(ReadOnlySpan<byte> bytes, DecodeLimits limits) { _b = bytes; _limits = limits; _pos = 0; }

    private readonly int Left => _b.Length - _pos;

    /// <summary>
    /// Expects a fresh decoder at position 0. The first byte is only looked at here, and ReadValue
    /// then reads it again as the tag; checking it first is what makes the final cast to VdoObject
    /// hold.
    /// </summary>
    public VdoObject ReadRoot()
    {
        if (_b.Length == 0) throw Fail("empty payload");
        if (_b[0] != (byte)VdoType.Object) throw Fail($"payload must start with an object, found type tag {_b[0]}");
        var v = ReadValue(1);
        if (Left != 0) throw Fail($"{Left} bytes left after the container");
        return (VdoObject)v.Data!;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write "throw Fail(...)" and
    /// the compiler sees that the path ends there.
    /// </summary>
    private readonly ProtocolException Fail(string what) => new($"{what} (at byte {_pos} of {_b.Length})");

    /// <summary>
    /// The reads of input data go through here, so truncated input ends in a ProtocolException and
    /// the position does not move when the check fails.
    /// </summary>
    private ReadOnlySpan<byte> Take(int n, string what)
    {
        if (n < 0 || n > Left) throw Fail($"{what} needs {n} bytes but only {Left} are left");
        var s = _b.Slice(_pos, n);
        _pos += n;
        return s;
    }

    // A count is checked against the least room its elements can take, before anything is allocated.
    private int Count(int minElementSize, string what)
    {
        // Reading the count moves the position first, so Left below covers only what follows it.
        uint n = BinaryPrimitives.ReadUInt32BigEndian(Take(4, what));
        // The product is taken in 64 bits because it could wrap in 32: a count of 0x20000000 with
        // 8-byte elements would become 0 and pass. With 20 bytes left, 3 longs need 24 and are
        // refused.
        if ((ulong)n * (ulong)minElementSize > (ulong)Left)
            throw Fail($"{what} {n} does not fit in the {Left} bytes left");
        // The cast loses nothing: the element size is at least 1, so n is no larger than Left,
        // which is an int.
        return (int)n;
    }

    /// <summary>
    /// Turns the decoder's exception into a ProtocolException, so bad text fails like other
    /// malformed input. The bytes are already taken by then, so the reported position is just after
    /// them.
    /// </summary>
    private string Str(ReadOnlySpan<byte> bytes, string what)
    {
        try { return VdoSerializer.s_strictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { throw Fail($"{what} is not valid UTF-8"); }
    }

    /// <summary>
    /// Count runs first and consumes the u32 length; Take then reads that many bytes. A length of 0
    /// gives an empty string.
    /// </summary>
    private string Text(string what) => Str(Take(Count(1, what + " length"), what), what);

    /// <summary>
    /// Reads a tag and then its data, leaving the position on the next value. A container passes
    /// depth + 1 to its children.
    /// </summary>
    public VdoData ReadValue(int depth)
    {
        byte tag = Take(1, "type tag")[0];
        var type = (VdoType)tag;
        switch (type)
        {
            case VdoType.Null: return VdoData.NullValue;
            case VdoType.Bool:
                byte b = Take(1, "bool")[0];
                if (b > 1) throw Fail($"bool byte {b} is neither 0 nor 1");
                return new VdoData(type, b == 1);
            case VdoType.Byte: return new VdoData(type, Take(1, "byte")[0]);
            case VdoType.Short: return new VdoData(type, BinaryPrimitives.ReadInt16BigEndian(Take(2, "short")));
            case VdoType.Int: return new VdoData(type, BinaryPrimitives.ReadInt32BigEndian(Take(4, "int")));
            case VdoType.Long: return new VdoData(type, BinaryPrimitives.ReadInt64BigEndian(Take(8, "long")));
            case VdoType.Float: return new VdoData(type, BinaryPrimitives.ReadSingleBigEndian(Take(4, "float")));
            case VdoType.Double: return new VdoData(type, BinaryPrimitives.ReadDoubleBigEndian(Take(8, "double")));
            // Both kinds share one layout; keeping the type that was read lets the value be
            // encoded again with the same tag.
            case VdoType.UtfString:
            case VdoType.Text: return new VdoData(type, Text("text"));
            // Copies the bytes out, so the value does not depend on the input buffer.
            case VdoType.ByteArray: return new VdoData(type, Take(Count(1, "byte array length"), "byte array").ToArray());
            case VdoType.BoolArray:
            {
                var a = new bool[Count(1, "bool array count")];
                for (int i = 0; i < a.Length; i++)
                {
                    byte v = Take(1, "bool")[0];
                    if (v > 1) throw Fail($"bool byte {v} is neither 0 nor 1");
                    a[i] = v == 1;
                }
                return new VdoData(type, a);
            }
            case VdoType.ShortArray:
            {
                var a = new short[Count(2, "short array count")];
                for (int i = 0; i < a.Length; i++) a[i] = BinaryPrimitives.ReadInt16BigEndian(Take(2, "short"));
                return new VdoData(type, a);
            }
            case VdoType.IntArray:
            {
                var a = new int[Count(4, "int array count")];
                for (int i = 0; i < a.Length; i++) a[i] = BinaryPrimitives.ReadInt32BigEndian(Take(4, "int"));
                return new VdoData(type, a);
            }
            case VdoType.LongArray:
            {
                var a = new long[Count(8, "long array count")];
                for (int i = 0; i < a.Length; i++) a[i] = BinaryPrimitives.ReadInt64BigEndian(Take(8, "long"));
                return new VdoData(type, a);
            }
            case VdoType.FloatArray:
            {
                var a = new float[Count(4, "float array count")];
                for (int i = 0; i < a.Length; i++) a[i] = BinaryPrimitives.ReadSingleBigEndian(Take(4, "float"));
                return new VdoData(type, a);
            }
            case VdoType.DoubleArray:
            {
                var a = new double[Count(8, "double array count")];
                for (int i = 0; i < a.Length; i++) a[i] = BinaryPrimitives.ReadDoubleBigEndian(Take(8, "double"));
                return new VdoData(type, a);
            }
            case VdoType.UtfStringArray:
            {
                // Even an empty text takes 4 bytes for its length, hence the minimum of 4.
                var a = new string[Count(4, "text array count")];
                for (int i = 0; i < a.Length; i++) a[i] = Text("text");
                return new VdoData(type, a);
            }
            case VdoType.Array:
            {
                CheckDepth(depth);
                // The smallest element is a Null, a lone tag byte.
                int n = Count(1, "array count");
                var a = new VdoArray();
                for (int i = 0; i < n; i++) a.Add(ReadValue(depth + 1));
                return new VdoData(type, a);
            }
            case VdoType.Object:
            {
                CheckDepth(depth);
                // Smallest entry: a u16 key length and a type tag.
                int n = Count(3, "object count");
                var o = new VdoObject();
                for (int i = 0; i < n; i++)
                {
                    int len = BinaryPrimitives.ReadUInt16BigEndian(Take(2, "key length"));
                    string key = Str(Take(len, "key"), "key");
                    // A repeated key replaces the earlier value but keeps its place, so the object
                    // can end up with fewer than n entries: a=1, b=2, a=3 gives a=3, b=2.
                    o.Put(key, ReadValue(depth + 1));
                }
                return new VdoData(type, o);
            }
            default:
                // Steps back over the tag so that the error reports the tag's own position.
                _pos--;
                throw Fail($"unknown value type tag {tag}");
        }
    }

    private readonly void CheckDepth(int depth)
    {
        // This limit comes from the reader's DecodeLimits and is separate from the encoder's
        // maxDepth: data written with a higher limit than the reader allows is refused here. It
        // also bounds how deep the input can drive the recursion in ReadValue.
        if (depth > _limits.MaxDepth) throw Fail($"containers nested deeper than {_limits.MaxDepth} levels");
    }
}
