/*
 * Translates between Lua tables and wire bytes, with a ProtoMessage as the guide in both
 * directions. Encoding walks the message's field list, pushes one table value at a time onto the
 * Lua stack and appends to a byte list; nested messages recurse into a buffer of their own,
 * because their length goes in front. Decoding moves one position through the input, looks each
 * field up by number and stores the value ReadValue pushes in the table being built. Both
 * directions rest on strict stack balance: the encoder pops what it pushes, and a decoded message
 * leaves exactly its table.
 */
using static Orix.Lua.LuaNative;

namespace Orix.Lua;

/// <summary>
/// The protocol-buffers wire format between Lua tables and bytes. Reads tables raw, so no script
/// code runs while encoding; every length is checked against the bytes left while decoding.
/// </summary>
internal static unsafe class PbCodec
{
    /// <summary>
    /// The outermost message has depth 0. A table that contains itself would otherwise recurse
    /// until the process stack ran out, so the limit turns a cycle into a Lua error.
    /// </summary>
    const int MaxDepth = 64;
    /// <summary>
    /// These are the values of the low three bits of a field key; they tell a reader how to find
    /// the end of a value.
    /// </summary>
    const int VarInt = 0, Fixed64 = 1, Delimited = 2, Fixed32 = 5;

    // ---------------------------------------------------------------------------------------
    // encode

    public static byte[] Encode(IntPtr L, int idx, ProtoMessage msg)
    {
        var w = new List<byte>(64);
        // The index is made absolute because pushing field values would shift what a relative
        // index such as -1 points to.
        EncodeMessage(L, AbsIndex(L, idx), msg, w, 0);
        return w.ToArray();
    }

    /// <summary>
    /// Appends only the fields, in the order of msg.Fields, without a tag or length for the message
    /// itself; the caller adds those when the message is nested. t must be an absolute index.
    /// </summary>
    static void EncodeMessage(IntPtr L, int t, ProtoMessage msg, List<byte> w, int depth)
    {
        if (depth > MaxDepth) throw new LuaException($"pb.encode: nesting deeper than {MaxDepth} (a cycle?)");
        // Each level keeps its field value, and for a list the current element too, on the Lua
        // stack while deeper levels run, so room is asked for at every level.
        if (lua_checkstack(L, 4) == 0) throw new LuaException("pb.encode: stack overflow");
        foreach (var f in msg.Fields)
        {
            lua_rawgetfield(L, t, f.Name);
            try
            {
                int type = lua_type(L, -1);
                // Only nil counts as absent. A 0, false or empty string that is present gets
                // written, in proto3 messages too.
                if (type == LUA_TNIL) continue;
                if (!f.Repeated) { EncodeField(L, -1, f, w, depth, msg); continue; }
                if (type != LUA_TTABLE) throw new LuaException($"pb.encode: field {msg.FullName}.{f.Name} is repeated, a table is expected");
                int list = lua_gettop(L);
                int n = (int)lua_objlen(L, list);
                // An empty list leaves no trace in the bytes, so it decodes as nil and not as an
                // empty table.
                if (n == 0) continue;
                // An explicit packed option wins; without one, proto3 messages pack and others do
                // not.
                bool packed = f.IsPackable && (f.Packed ?? msg.Proto3);
                if (packed)
                {
                    // The elements go to a side buffer because their byte count precedes them.
                    // Field 1 holding 1 and 300 becomes 0A 03 01 AC 02: key, length 3, then the
                    // two varints.
                    var body = new List<byte>();
                    for (int i = 1; i <= n; i++)
                    {
                        lua_rawgeti(L, list, i);
                        WriteScalar(L, -1, f, body, msg);
                        lua_settop(L, -2);
                    }
                    Tag(w, f.Number, Delimited);
                    WriteVarint(w, (ulong)body.Count);
                    w.AddRange(body);
                }
                else
                {
                    // Unpacked elements each carry their own key. A nil among them is not skipped:
                    // it fails the type check in EncodeField and ends the encoding.
                    for (int i = 1; i <= n; i++)
                    {
                        lua_rawgeti(L, list, i);
                        EncodeField(L, -1, f, w, depth, msg);
                        lua_settop(L, -2);
                    }
                }
            }
            finally
            {
                // Pops the field value on every way out, including the continue statements and
                // exceptions above, so the next field finds the stack level unchanged.
                lua_settop(L, -2);
            }
        }
    }

    static void EncodeField(IntPtr L, int idx, ProtoField f, List<byte> w, int depth, ProtoMessage owner)
    {
        switch (f.Kind)
        {
            case ProtoKind.Message:
            {
                if (lua_type(L, idx) != LUA_TTABLE) throw FieldError(owner, f, "a table");
                var body = new List<byte>();
                // The nested message is finished first, since its length must be known before its
                // key and bytes can be appended.
                EncodeMessage(L, AbsIndex(L, idx), f.Message!, body, depth + 1);
                Tag(w, f.Number, Delimited);
                WriteVarint(w, (ulong)body.Count);
                w.AddRange(body);
                return;
            }
            case ProtoKind.String:
            case ProtoKind.Bytes:
            {
                // The type is tested before lua_tolstring, which would accept a number and turn it
                // into a string in place.
                if (lua_type(L, idx) != LUA_TSTRING) throw FieldError(owner, f, "a string");
                byte* s = lua_tolstring(L, idx, out nuint len);
                Tag(w, f.Number, Delimited);
                WriteVarint(w, len);
                // The pointer belongs to the Lua string, so the bytes are copied while that value
                // is still on the stack.
                w.AddRange(new ReadOnlySpan<byte>(s, (int)len));
                return;
            }
            default:
                Tag(w, f.Number, WireOf(f.Kind));
                WriteScalar(L, idx, f, w, owner);
                return;
        }
    }

    static LuaException FieldError(ProtoMessage m, ProtoField f, string expected)
        => new($"pb.encode: field {m.FullName}.{f.Name} needs {expected}");

    /// <summary>
    /// Serves both directions: the encoder puts the result in the key, and the decoder demands it
    /// of incoming fields. Bool, enum and the plain and zigzag integers fall to the default.
    /// </summary>
    static int WireOf(ProtoKind k) => k switch
    {
        ProtoKind.Double or ProtoKind.Fixed64 or ProtoKind.SFixed64 => Fixed64,
        ProtoKind.Float or ProtoKind.Fixed32 or ProtoKind.SFixed32 => Fixed32,
        ProtoKind.String or ProtoKind.Bytes or ProtoKind.Message => Delimited,
        _ => VarInt,
    };

    /// <summary>
    /// Returns a 64-bit pattern rather than a signed value: unsigned numbers from 2^63 up come back
    /// negative, and the caller's cast to ulong restores them.
    /// </summary>
    static long Integer(IntPtr L, int idx, ProtoMessage m, ProtoField f)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TNUMBER)
        {
            double d = lua_tonumber(L, idx);
            // NaN fails the first test because it is unequal to itself; infinity equals its own
            // floor and needs the second.
            if (d != Math.Floor(d) || double.IsInfinity(d)) throw FieldError(m, f, "an integer");
            // A double of 2^63 does not fit in a long, so it passes through ulong to keep its
            // bits: 2^63 gives long.MinValue, which reads as 2^63 again when cast back.
            return d >= 9.2233720368547758E18 ? unchecked((long)(ulong)d) : (long)d;
        }
        if (t == LUA_TCDATA) return LuaStack.CheckLong(L, idx);
        throw FieldError(m, f, "a number");
    }

    /// <summary>
    /// Writes the bare value without a key, which lets packed lists and single fields share it.
    /// </summary>
    static void WriteScalar(IntPtr L, int idx, ProtoField f, List<byte> w, ProtoMessage m)
    {
        switch (f.Kind)
        {
            case ProtoKind.Bool:
                // Lua truthiness is not applied, so 0, 1 or a string is refused for a bool field.
                if (lua_type(L, idx) != LUA_TBOOLEAN) throw FieldError(m, f, "a boolean");
                w.Add(lua_toboolean(L, idx) != 0 ? (byte)1 : (byte)0);
                return;
            case ProtoKind.Double:
            case ProtoKind.Float:
            {
                if (lua_type(L, idx) != LUA_TNUMBER) throw FieldError(m, f, "a number");
                double d = lua_tonumber(L, idx);
                Span<byte> b = stackalloc byte[8];
                if (f.Kind == ProtoKind.Double) { BitConverter.TryWriteBytes(b, d); w.AddRange(b); }
                else { BitConverter.TryWriteBytes(b, (float)d); w.AddRange(b[..4]); }
                return;
            }
            case ProtoKind.Enum:
            {
                long v;
                // An enum may be given by name or by number. Names must be declared, while a
                // number is written without a look-up.
                if (lua_type(L, idx) == LUA_TSTRING)
                {
                    string name = lua_tostring(L, idx)!;
                    if (!f.Enum!.Values.TryGetValue(name, out int ev)) throw new LuaException($"pb.encode: '{name}' is no value of {f.Enum.FullName}");
                    v = ev;
                }
                else v = Integer(L, idx, m, f);
                WriteVarint(w, (ulong)v);
                return;
            }
        }
        long n = Integer(L, idx, m, f);
        switch (f.Kind)
        {
            // The cast keeps the low 32 bits and then extends the sign to 64, so a negative int32
            // takes ten bytes; -1 becomes nine FF bytes and 01.
            case ProtoKind.Int32: WriteVarint(w, (ulong)(long)(int)n); break;
            case ProtoKind.Int64: WriteVarint(w, (ulong)n); break;
            case ProtoKind.UInt32: WriteVarint(w, (uint)n); break;
            case ProtoKind.UInt64: WriteVarint(w, (ulong)n); break;
            // Zigzag puts the sign in the lowest bit so that small negatives stay short: 0, -1, 1,
            // -2 become 0, 1, 2, 3. For -2, -4 ^ -1 gives 3.
            case ProtoKind.SInt32: WriteVarint(w, (uint)(((int)n << 1) ^ ((int)n >> 31))); break;
            case ProtoKind.SInt64: WriteVarint(w, (ulong)((n << 1) ^ (n >> 63))); break;
            case ProtoKind.Fixed32:
            case ProtoKind.SFixed32:
                // The lowest byte goes first, so 1 becomes 01 00 00 00. Signed and unsigned kinds
                // share the loop because only the bits matter.
                for (int i = 0; i < 4; i++) w.Add((byte)(n >> (8 * i)));
                break;
            case ProtoKind.Fixed64:
            case ProtoKind.SFixed64:
                for (int i = 0; i < 8; i++) w.Add((byte)(n >> (8 * i)));
                break;
        }
    }

    /// <summary>
    /// The field number sits above the three wire-type bits: field 2 with wire type 2 gives 18, one
    /// byte 12 in hex.
    /// </summary>
    static void Tag(List<byte> w, int number, int wire) => WriteVarint(w, ((ulong)number << 3) | (uint)wire);

    static void WriteVarint(List<byte> w, ulong v)
    {
        // Seven bits go out per byte, lowest first, with the high bit set while more follow. 300
        // gives AC, then 300 >> 7 = 2 gives 02; zero still writes one byte.
        while (v >= 0x80) { w.Add((byte)(v | 0x80)); v >>= 7; }
        w.Add((byte)v);
    }

    // ---------------------------------------------------------------------------------------
    // decode

    public static void Decode(IntPtr L, ReadOnlySpan<byte> data, ProtoMessage msg)
    {
        int pos = 0;
        // Leaves the finished table on top of the Lua stack as the result; empty input gives an
        // empty table.
        DecodeMessage(L, data, ref pos, data.Length, msg, 0);
    }

    static LuaException Truncated(ProtoMessage m) => new($"pb.decode: {m.FullName}: data ends early or a length is wrong");

    /// <summary>
    /// end is the limit of this message, not of the whole input, so a nested message cannot read
    /// into its parent's bytes.
    /// </summary>
    static void DecodeMessage(IntPtr L, ReadOnlySpan<byte> d, ref int pos, int end, ProtoMessage msg, int depth)
    {
        if (depth > MaxDepth) throw new LuaException($"pb.decode: nesting deeper than {MaxDepth}");
        if (lua_checkstack(L, 6) == 0) throw new LuaException("pb.decode: stack overflow");
        lua_createtable(L, 0, msg.Fields.Count);
        int t = lua_gettop(L);
        while (pos < end)
        {
            ulong key = ReadVarint(d, ref pos, end, msg);
            int number = (int)(key >> 3), wire = (int)(key & 7);
            // Fields the schema does not know are stepped over by wire type and dropped, so they
            // are lost if the table is encoded again.
            if (!msg.ByNumber.TryGetValue(number, out var f)) { Skip(d, ref pos, end, wire, msg); continue; }
            if (f.Repeated)
            {
                // Elements of one list may arrive in several pieces with other fields between
                // them, so the list is fetched from the table each time and created only at the
                // first piece.
                lua_rawgetfield(L, t, f.Name);
                if (lua_type(L, -1) != LUA_TTABLE)
                {
                    lua_settop(L, -2);
                    lua_createtable(L, 4, 0);
                    // The copy is what lua_rawsetfield pops; the list itself stays on the stack
                    // for appending.
                    lua_pushvalue(L, -1);
                    lua_rawsetfield(L, t, f.Name);
                }
                int list = lua_gettop(L);
                // Packed and unpacked input are both accepted, whatever the schema's packed
                // setting. IsPackable is needed because a string or message element is delimited
                // as well.
                if (wire == Delimited && f.IsPackable)
                {
                    int len = checked((int)ReadVarint(d, ref pos, end, msg));
                    // Comparing with the bytes left avoids adding an unchecked length to pos,
                    // which could overflow.
                    if (len < 0 || len > end - pos) throw Truncated(msg);
                    int stop = pos + len;
                    while (pos < stop)
                    {
                        // Packed elements have no keys, so the expected wire type is passed in,
                        // and stop keeps an element from running past the block.
                        ReadValue(L, d, ref pos, stop, f, WireOf(f.Kind), msg, depth);
                        lua_rawseti(L, list, (int)lua_objlen(L, list) + 1);
                    }
                }
                else
                {
                    ReadValue(L, d, ref pos, end, f, wire, msg, depth);
                    lua_rawseti(L, list, (int)lua_objlen(L, list) + 1);
                }
                lua_settop(L, t);
            }
            else
            {
                ReadValue(L, d, ref pos, end, f, wire, msg, depth);
                // When a single field occurs more than once, the later value replaces the earlier
                // one.
                lua_rawsetfield(L, t, f.Name);
            }
        }
        if (pos != end) throw Truncated(msg);
    }

    /// <summary>
    /// Pushes exactly one Lua value, which the caller stores and thereby pops. A known field with
    /// the wrong wire type is an error and is not skipped.
    /// </summary>
    static void ReadValue(IntPtr L, ReadOnlySpan<byte> d, ref int pos, int end, ProtoField f, int wire, ProtoMessage m, int depth)
    {
        int expected = WireOf(f.Kind);
        if (wire != expected) throw new LuaException($"pb.decode: field {m.FullName}.{f.Name} has wire type {wire}, {expected} expected");
        switch (f.Kind)
        {
            case ProtoKind.Message:
            case ProtoKind.String:
            case ProtoKind.Bytes:
            {
                int len = checked((int)ReadVarint(d, ref pos, end, m));
                if (len < 0 || len > end - pos) throw Truncated(m);
                if (f.Kind == ProtoKind.Message)
                {
                    int p = pos;
                    DecodeMessage(L, d, ref p, pos + len, f.Message!, depth + 1);
                }
                else lua_pushbytes(L, d.Slice(pos, len));
                pos += len;
                return;
            }
            case ProtoKind.Double:
                lua_pushnumber(L, BitConverter.ToDouble(Take(d, ref pos, end, 8, m)));
                return;
            case ProtoKind.Float:
                lua_pushnumber(L, BitConverter.ToSingle(Take(d, ref pos, end, 4, m)));
                return;
            case ProtoKind.Fixed32:
                lua_pushnumber(L, BitConverter.ToUInt32(Take(d, ref pos, end, 4, m)));
                return;
            case ProtoKind.SFixed32:
                lua_pushnumber(L, BitConverter.ToInt32(Take(d, ref pos, end, 4, m)));
                return;
            case ProtoKind.Fixed64:
                PushUnsigned(L, BitConverter.ToUInt64(Take(d, ref pos, end, 8, m)));
                return;
            case ProtoKind.SFixed64:
                PushSigned(L, BitConverter.ToInt64(Take(d, ref pos, end, 8, m)));
                return;
        }
        ulong v = ReadVarint(d, ref pos, end, m);
        switch (f.Kind)
        {
            case ProtoKind.Bool: lua_pushboolean(L, v != 0 ? 1 : 0); break;
            // The cast keeps the low 32 bits, which undoes the sign extension: the ten-byte form
            // of -1 reads as -1 again.
            case ProtoKind.Int32: lua_pushnumber(L, (int)v); break;
            case ProtoKind.UInt32: lua_pushnumber(L, (uint)v); break;
            case ProtoKind.Int64: PushSigned(L, (long)v); break;
            case ProtoKind.UInt64: PushUnsigned(L, v); break;
            // Reverses zigzag: for 3, 3 >> 1 is 1 and the low bit gives -1, and 1 ^ -1 is -2.
            case ProtoKind.SInt32: lua_pushnumber(L, (int)((uint)v >> 1) ^ -(int)(v & 1)); break;
            case ProtoKind.SInt64: PushSigned(L, (long)(v >> 1) ^ -(long)(v & 1)); break;
            case ProtoKind.Enum:
                // A number without a declared name is handed over as a number, which the encoder
                // accepts back.
                if (f.Enum!.Names.TryGetValue((int)v, out var name)) lua_pushstring(L, name);
                else lua_pushnumber(L, (int)v);
                break;
        }
    }

    /// <summary>
    /// Up to this size a double holds every integer exactly; 2^53 + 1 would round to 2^53, so
    /// larger values are pushed as 64-bit integers.
    /// </summary>
    const long Exact = 1L << 53;

    static void PushSigned(IntPtr L, long v)
    {
        if (v >= -Exact && v <= Exact) lua_pushnumber(L, v); else LuaStack.PushInt64(L, v);
    }

    static void PushUnsigned(IntPtr L, ulong v)
    {
        if (v <= Exact) lua_pushnumber(L, v); else LuaStack.PushUInt64(L, v);
    }

    static ReadOnlySpan<byte> Take(ReadOnlySpan<byte> d, ref int pos, int end, int n, ProtoMessage m)
    {
        if (end - pos < n) throw Truncated(m);
        var s = d.Slice(pos, n);
        pos += n;
        return s;
    }

    static ulong ReadVarint(ReadOnlySpan<byte> d, ref int pos, int end, ProtoMessage m)
    {
        ulong v = 0;
        // Shifts run from 0 to 63, so at most ten bytes are read, and only the lowest bit of the
        // tenth fits. A tenth byte that still signals more falls out of the loop as malformed.
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (pos >= end) throw Truncated(m);
            byte b = d[pos++];
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new LuaException($"pb.decode: {m.FullName}: malformed varint");
    }

    static void Skip(ReadOnlySpan<byte> d, ref int pos, int end, int wire, ProtoMessage m)
    {
        switch (wire)
        {
            case VarInt: ReadVarint(d, ref pos, end, m); break;
            case Fixed64: Take(d, ref pos, end, 8, m); break;
            case Fixed32: Take(d, ref pos, end, 4, m); break;
            case Delimited:
                int len = checked((int)ReadVarint(d, ref pos, end, m));
                if (len < 0) throw Truncated(m);
                // The slice is ignored; the call is made for its bounds check and for moving pos.
                // Wire types 3 and 4 have no case here and end in the error below.
                Take(d, ref pos, end, len, m);
                break;
            default: throw new LuaException($"pb.decode: {m.FullName}: unsupported wire type {wire}");
        }
    }
}
