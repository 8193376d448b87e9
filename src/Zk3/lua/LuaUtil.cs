/*
 * Fills a Lua state's CS module with helper functions and holds the stream and string readers
 * behind them. Register opens the module, adds the functions and closes it; from then on a script
 * call arrives with its arguments in stack slots counted from 1, and the returned integer tells
 * Lua how many results were pushed. The scramblers take their input from EncryptionRead and the
 * compressors from Compress; both turn strings, streams and host data objects into bytes before
 * Encryption sees them. Unsuitable arguments mostly lead to a nil, false or empty answer, while
 * malformed Base64 and some enumeration values throw.
 */
using System.Globalization;
using System.Text;
using Durnel.Util;
using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// The first half of the script module CS: time stamps, bits, Base64 bit maps, MD5, the scramblers and
/// the compress-and-scramble codec over the data kinds scripts hold, enumerations and engine-object tests.
/// </summary>
public static class LuaUtil
{
    /// <summary>
    /// The zero point of Timestamp. DateTime subtraction ignores Kind, so a time has to be
    /// converted to UTC before this is taken from it.
    /// </summary>
    public static readonly DateTime DT_O_UTC = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The same instant on the local clock, with the zone's offset for that date. A local time from
    /// another season may have another offset, which is why Timestamp converts to UTC instead of
    /// subtracting this.
    /// </summary>
    public static readonly DateTime DT_O_LOCAL = DT_O_UTC.ToLocalTime();

    /// <summary>The current UTC time; tests replace it.</summary>
    internal static Func<DateTime> s_utcNow = static () => DateTime.UtcNow;

    public static void Register(LuaState state)
    {
        // The functions registered up to EndModule land in the CS table, so a new one has to go
        // between the two calls.
        state.BeginModule("CS");
        state.RegFunction("Timestamp", Timestamp, 1);
        state.RegFunction("GetBit", GetBit, 1);
        state.RegFunction("Base64ToTable", Base64ToTable);
        state.RegFunction("MD5", static L =>
        {
            // Any other argument count, or a value that AsString does not accept, hands on null
            // instead of raising an error.
            LuaStack.Push(L, lua_gettop(L) == 1 && AsString(L, 1) is { } s ? MD5.GetMd5String(s) : null);
            return 1;
        }, 1);
        state.RegFunction("Encrypt", static L => { LuaStack.Push(L, Encryption.Encrypt(EncryptionRead(L))); return 1; }, 1);
        state.RegFunction("Decrypt", static L => { LuaStack.Push(L, Encryption.Decrypt(EncryptionRead(L))); return 1; }, 1);
        state.RegFunction("DecryptText", static L => { LuaStack.Push(L, Encryption.DecryptStr(EncryptionRead(L))); return 1; }, 1);
        state.RegFunction("Compress", static L => { LuaStack.Push(L, Compress(L, true)); return 1; }, 1);
        state.RegFunction("UnCompress", static L => { LuaStack.Push(L, Compress(L, false)); return 1; }, 1);
        state.RegFunction("UnCompressText", static L =>
        {
            // Shares the argument rules of UnCompress and only adds the UTF-8 step, so a null from
            // the decoder stays null and is not decoded.
            var bytes = Compress(L, false);
            LuaStack.Push(L, bytes == null ? null : Encoding.UTF8.GetString(bytes));
            return 1;
        }, 1);
        state.RegFunction("E2I", E2I, 1);
        state.RegFunction("ToEnum", ToEnum, 1);
        state.RegFunction("DesGo", DesGo, 0);
        state.RegFunction("IsGo", static L =>
        {
            // The exact type is compared, so a component or an object of a derived type answers
            // false.
            bool go = lua_gettop(L) == 1 && LuaStack.ToHostObject(L, 1) is { } o && o.GetType() == typeof(SceneObject);
            lua_pushboolean(L, go ? 1 : 0);
            return 1;
        }, 1);
        state.RegFunction("NotNull", static L =>
        {
            // A host object outside the engine's hierarchy counts as present once it is found; an
            // engine object must also be alive, because its host reference can outlast its
            // destruction.
            bool alive = lua_gettop(L) == 1 && LuaStack.ToHostObject(L, 1) is { } o && (o is not EngineObject e || e.IsAlive);
            lua_pushboolean(L, alive ? 1 : 0);
            return 1;
        }, 1);
        state.EndModule();
    }

    // ---- host-side services ----

    /// <summary>Up to count bytes from the stream's position (all when count is negative), or null; the stream is closed.</summary>
    public static byte[]? GetLuaByte(Stream? stream, int count)
    {
        // Returns ahead of the try block, as there is nothing to dispose.
        if (stream == null) return null;
        try
        {
            if (!stream.CanRead)
            {
                EngineLog.LogWarning("Stream can not be read");
                return null;
            }
            var buffer = new MemoryStream();
            // ReadByte gives -1 at the end of the stream, so a short stream ends the loop early: a
            // count of 4 takes 4 of 10 bytes, but 3 of 3. A count of 0 reads nothing.
            int b;
            while ((count < 0 || buffer.Length < count) && (b = stream.ReadByte()) >= 0) buffer.WriteByte((byte)b);
            // No bytes read becomes null, so callers cannot tell an empty stream from a missing
            // one.
            return buffer.Length == 0 ? null : buffer.ToArray();
        }
        finally
        {
            // Runs on the early returns and on a failing read too. The caller gives up the stream
            // and cannot read it a second time.
            stream.Dispose();
        }
    }

    /// <summary>The string at a stack slot: a Lua string, or a host string; null for anything else.</summary>
    public static string? AsString(IntPtr L, int slot) => lua_type(L, slot) switch
    {
        LUA_TSTRING => lua_tostring(L, slot),
        LUA_TUSERDATA => LuaStack.ToHostObject(L, slot) as string,
        _ => null,
    };

    // ---- time and bits ----

    static int Timestamp(IntPtr L)
    {
        if (lua_gettop(L) == 0)
        {
            // Fractions of a second are kept, so the result is in general not a whole number.
            lua_pushnumber(L, (s_utcNow() - DT_O_UTC).TotalSeconds);
            return 1;
        }
        // Text is parsed by the current culture, so the same digits can mean different dates on
        // different machines. Text without a zone has no Kind and is later taken as local time.
        // Nil parses as null text, fails and ends as nil, as do the other Lua types.
        DateTime? at = lua_type(L, 1) switch
        {
            LUA_TSTRING or LUA_TNIL => DateTime.TryParse(lua_tostring(L, 1), CultureInfo.CurrentCulture, DateTimeStyles.None, out var d) ? d : null,
            LUA_TUSERDATA => LuaStack.ToHostObject(L, 1) as DateTime?,
            _ => null,
        };
        // A local time goes through the zone's rules for its own date, so summer time counts.
        if (at is { } t) lua_pushnumber(L, ((t.Kind == DateTimeKind.Utc ? t : t.ToUniversalTime()) - DT_O_UTC).TotalSeconds);
        else lua_pushnil(L);
        return 1;
    }

    /// <summary>
    /// Tests one bit, counted from 0 at the low end: for 5 (binary 101), index 2 gives true and
    /// index 1 gives false. A call without exactly two arguments answers false.
    /// </summary>
    static int GetBit(IntPtr L)
    {
        bool set = false;
        if (lua_gettop(L) == 2)
        {
            int v = LuaStack.CheckInteger(L, 1);
            // The mask keeps the index within 0 to 31, so 33 reads bit 1. For a zero value the
            // index is not even checked, since no bit can be set.
            if (v != 0) set = ((v >> (LuaStack.CheckInteger(L, 2) & 31)) & 1) != 0;
        }
        lua_pushboolean(L, set ? 1 : 0);
        return 1;
    }

    /// <summary>
    /// Turns a Base64 bit map into a table with true at the position of each set bit; clear bits
    /// have no entry and read as nil. Wrong arguments or empty text return no value at all, and
    /// malformed Base64 throws.
    /// </summary>
    static int Base64ToTable(IntPtr L)
    {
        if (lua_gettop(L) != 1 || lua_type(L, 1) != LUA_TSTRING) return 0;
        string text = lua_tostring(L, 1) ?? "";
        if (text.Length == 0) return 0;
        var bytes = Convert.FromBase64String(text);
        lua_createtable(L, 0, 0);
        // Positions start at 1 with the highest bit of the first byte. Bytes 80 01 in hex give 8*0
        // + (8-7) = 1 and 8*1 + (8-0) = 16, so the table holds the keys 1 and 16.
        for (int i = 0; i < bytes.Length; i++)
            for (int n = 7; n >= 0; n--)
            {
                if ((bytes[i] & (1 << n)) == 0) continue;
                lua_pushnumber(L, 8 * i + (8 - n));
                lua_pushboolean(L, 1);
                // Key and value lie on top of the table, hence -3; the call pops both and leaves
                // the table on top for the next round and for the return.
                lua_rawset(L, -3);
            }
        return 1;
    }

    // ---- codecs ----

    /// <summary>The bytes the scramblers work on, from argument 1 (and 2: a Base64 flag or a stream's count).</summary>
    internal static byte[]? EncryptionRead(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n == 0) return null;
        // Only a real boolean true asks for Base64; a number in slot 2 does not count as the flag,
        // because for a stream that slot holds the byte count.
        bool base64 = n >= 2 && lua_type(L, 2) == LUA_TBOOLEAN && lua_toboolean(L, 2) != 0;
        switch (lua_type(L, 1))
        {
            case LUA_TSTRING:
                // A Lua string can hold arbitrary bytes, so without the flag it is taken raw and
                // not passed through a text encoding.
                return base64 ? Convert.FromBase64String(lua_tostring(L, 1) ?? "") : lua_tobytes(L, 1);
            case LUA_TUSERDATA:
                var o = LuaStack.ToHostObject(L, 1);
                if (o is string s) return base64 ? Convert.FromBase64String(s) : Encoding.UTF8.GetBytes(s);
                // Without a second argument, -1 makes GetLuaByte read to the end.
                if (o is Stream stream) return GetLuaByte(stream, n >= 2 ? LuaStack.CheckInteger(L, 2) : -1);
                return HostBytes(o);
            default:
                return null;
        }
    }

    /// <summary>The bytes of the host data kinds both codecs accept; null for other objects.</summary>
    static byte[]? HostBytes(object? o) => o switch
    {
        byte[] b => b,
        TextAsset t when t.IsAlive => t.bytes,
        WebRequest r => r.downloadHandler?.data,
        _ => null,
    };

    /// <summary>The shared body of Compress, UnCompress and UnCompressText.</summary>
    internal static byte[]? Compress(IntPtr L, bool compress)
    {
        int n = lua_gettop(L);
        if (n == 0) return null;
        // Read before the kind of argument 1 is known, so a second argument that is no integer is
        // refused for unsupported data too.
        int stride = n >= 2 ? LuaStack.CheckInteger(L, 2) : 0;
        // Slot 3 has two meanings: a Base64 flag for strings and a byte count for streams.
        bool flag3 = n >= 3 && lua_type(L, 3) == LUA_TBOOLEAN && lua_toboolean(L, 3) != 0;
        byte[]? bytes;
        switch (lua_type(L, 1))
        {
            case LUA_TUSERDATA:
                var o = LuaStack.ToHostObject(L, 1);
                if (o is string s)
                {
                    // A host string is text, so packed data can only reach the decoder as Base64
                    // and the flag is not needed there. When compressing, the flag decides between
                    // Base64 and the UTF-8 bytes.
                    if (!compress || flag3) bytes = Convert.FromBase64String(s);
                    else
                    {
                        bytes = Encoding.UTF8.GetBytes(s);
                        if (n == 1) stride = 0;
                    }
                }
                else if (o is Stream stream) bytes = GetLuaByte(stream, n >= 3 ? LuaStack.CheckInteger(L, 3) : -1);
                else if (o is byte[] or TextAsset or WebRequest) bytes = HostBytes(o);
                else return null;
                break;
            case LUA_TSTRING:
                // Unlike a host string, a Lua string is decoded from Base64 only when the flag
                // says so, in both directions.
                bytes = flag3 ? Convert.FromBase64String(lua_tostring(L, 1) ?? "") : lua_tobytes(L, 1);
                break;
            default:
                return null;
        }
        if (bytes == null) return null;
        if (compress) return Encryption.Compress(bytes, stride, 0);
        // The decoder unscrambles in place: the script's own array must survive a failed (or any) decode.
        return Encryption.Decompress(bytes.Length == 0 ? bytes : (byte[])bytes.Clone(), stride);
    }

    // ---- enumerations ----

    static int E2I(IntPtr L)
    {
        if (lua_gettop(L) != 1) { lua_pushnil(L); return 1; }
        switch (lua_type(L, 1))
        {
            // Nil raises an error, whereas other values that are no enumeration answer nil.
            case LUA_TNIL:
                throw new LuaException("CS.E2I: nil is no enumeration value");
            case LUA_TNUMBER:
                // enumerations reach scripts as their numbers: a whole number is already the value
                double d = lua_tonumber(L, 1);
                // A fraction such as 3.5 gives nil, and so does NaN, which is unequal to itself.
                // Infinity passes this test and is stopped by the range check below.
                if (d != Math.Floor(d)) { lua_pushnil(L); return 1; }
                if (d < int.MinValue || d > int.MaxValue) throw new LuaException("CS.E2I: " + d.ToString(CultureInfo.InvariantCulture) + " does not fit a 32-bit integer");
                lua_pushnumber(L, d);
                return 1;
        }
        if (LuaStack.ToHostObject(L, 1) is not Enum e) { lua_pushnil(L); return 1; }
        // Throws an overflow error when the member's value lies outside 32 bits.
        lua_pushnumber(L, Convert.ToInt32(e, CultureInfo.InvariantCulture));
        return 1;
    }

    static int ToEnum(IntPtr L)
    {
        if (lua_gettop(L) != 2) { lua_pushnil(L); return 1; }
        int tt = lua_type(L, 2);
        // The type may be given by name or as a host Type object; a value that leads to no
        // enumeration type ends in nil on the next line.
        var type = tt is LUA_TSTRING or LUA_TNIL ? TypeUtil.GetType(lua_tostring(L, 2), true) : LuaStack.ToHostObject(L, 2) as Type;
        if (type == null || !type.IsEnum) { lua_pushnil(L); return 1; }
        object? value = lua_type(L, 1) switch
        {
            LUA_TUSERDATA => LuaStack.ToHostObject(L, 1),
            LUA_TCDATA => LuaStack.ToObject(L, 1),
            LUA_TSTRING => lua_tostring(L, 1),
            LUA_TNUMBER => (int)lua_tonumber(L, 1),
            _ => null,
        };
        // Text goes through Enum.Parse, which is case-sensitive and throws on an unknown name.
        // Other values must be defined members, so an unlisted number, or a combination of flags
        // without a name of its own, yields null.
        object? member = value switch
        {
            null => null,
            string text => Enum.Parse(type, text),
            _ => Enum.IsDefined(type, value) ? Enum.ToObject(type, value) : null,
        };
        LuaStack.Push(L, member);
        return 1;
    }

    // ---- engine objects ----

    static int DesGo(IntPtr L)
    {
        // With one argument a wrong type is left to CheckObject; with several, values that are not
        // live engine objects are passed over so the rest still get destroyed.
        int n = lua_gettop(L);
        if (n == 0) throw LuaException.InvalidArguments("CS.DesGo");
        if (n == 1)
        {
            var o = LuaStack.CheckObject<EngineObject>(L, 1);
            if (o != null && o.IsAlive) Destroy(o);
            return 0;
        }
        // Destroyed objects are skipped here as in the one-argument form.
        for (int i = 1; i <= n; i++)
            if (LuaStack.ToHostObject(L, i) is EngineObject e && e.IsAlive) Destroy(e);
        return 0;
    }

    /// <summary>
    /// A component stands for the scene object it sits on, so the whole object goes and not just
    /// the component.
    /// </summary>
    static void Destroy(EngineObject o) => EngineObject.Destroy(o is Component c ? c.sceneObject : o);
}
