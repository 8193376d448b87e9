using System.Globalization;
using Orix.Engine;
using Orix.Lua;
using Orix.Net;
using static Orix.Lua.LuaNative;

public sealed partial class LuaServer
{
    /// <summary>One table being converted: as a map into obj, or as an array into arr.</summary>
    struct TSB
    {
        public int top;
        public IVdoObject? obj;
        public IVdoArray? arr;
        public int index;
        public int length;
    }

    const string NestedWarning = "LuaTable to IVdoObject, table can not Nested";

    /// <summary>
    /// A Lua table with its nested tables as a container: a table with an array part becomes an
    /// array under "dat", any other a map. Walks with a stack of its own, so depth costs no native
    /// stack; a table met again on its own path is cut with a warning. The Lua stack is restored.
    /// </summary>
    static IVdoObject? LuaTableToVdoObject(IntPtr L, int tpos)
    {
        int saved = lua_gettop(L);
        try
        {
            if (lua_type(L, tpos) != LUA_TTABLE) return null;
            // Work above everything the caller has on the stack.
            lua_pushvalue(L, tpos);
            var root = new VdoObject();
            var frames = new Stack<TSB>(16);
            var cur = new TSB { top = lua_gettop(L) };
            int n = (int)lua_objlen(L, cur.top);
            if (n > 0)
            {
                var arr = new VdoArray();
                root.PutArray(FN_DATA, arr);
                cur.arr = arr;
                cur.length = n;
            }
            else
            {
                cur.obj = root;
                lua_pushnil(L);
            }
            while (true)
            {
                if (cur.arr != null)
                {
                    if (cur.index < cur.length)
                    {
                        lua_settop(L, cur.top);
                        lua_rawgeti(L, cur.top, cur.index + 1);
                        cur.index++;
                        if (!Convert(L, ref cur, frames, null)) lua_settop(L, cur.top);
                        continue;
                    }
                }
                else
                {
                    lua_settop(L, cur.top + 1);
                    if (lua_next(L, cur.top) != 0)
                    {
                        string? key = KeyText(L, -2);
                        if (key == null || !Convert(L, ref cur, frames, key)) lua_settop(L, cur.top + 1);
                        continue;
                    }
                }
                if (frames.Count == 0) return root;
                cur = frames.Pop();
            }
        }
        finally
        {
            lua_settop(L, saved);
        }
    }

    /// <summary>Converts the value on top into the current receiver; true when it opened a nested table (now current).</summary>
    static bool Convert(IntPtr L, ref TSB cur, Stack<TSB> frames, string? key)
    {
        int t = lua_type(L, -1);
        if (t == LUA_TTABLE)
        {
            if (OnPath(L, cur, frames))
            {
                EngineLog.LogWarning(NestedWarning);
                return false;
            }
            if (lua_checkstack(L, 4) == 0) throw new LuaException("LuaServer: table nested too deep to convert");
            int pos = lua_gettop(L);
            int m = (int)lua_objlen(L, pos);
            frames.Push(cur);
            var next = new TSB { top = pos };
            VdoData nested;
            if (m > 0)
            {
                var arr = new VdoArray();
                next.arr = arr;
                next.length = m;
                nested = new VdoData(VdoType.Array, arr);
            }
            else
            {
                var obj = new VdoObject();
                next.obj = obj;
                nested = new VdoData(VdoType.Object, obj);
                lua_pushnil(L);
            }
            Add(cur, key, nested);
            cur = next;
            return true;
        }
        var data = t switch
        {
            LUA_TBOOLEAN => new VdoData(VdoType.Bool, lua_toboolean(L, -1) != 0),
            LUA_TNUMBER => LuaNumber(lua_tonumber(L, -1)),
            LUA_TSTRING => new VdoData(VdoType.UtfString, lua_tostring(L, -1) ?? ""),
            LUA_TCDATA => LuaStack.ToObject(L, -1) switch
            {
                long l => new VdoData(VdoType.Long, l),
                ulong u => new VdoData(VdoType.Long, unchecked((long)u)),
                _ => null,
            },
            LUA_TUSERDATA => Object2VdoData(LuaStack.ToHostObject(L, -1)),
            _ => null,
        };
        if (data != null) Add(cur, key, data);
        else if (cur.arr != null) cur.arr.Add(VdoData.NullValue);
        return false;
    }

    static void Add(in TSB cur, string? key, VdoData data)
    {
        if (cur.arr != null) cur.arr.Add(data);
        else cur.obj!.Put(key!, data);
    }

    static bool OnPath(IntPtr L, in TSB cur, Stack<TSB> frames)
    {
        if (lua_rawequal(L, -1, cur.top) != 0) return true;
        foreach (var f in frames)
            if (lua_rawequal(L, -1, f.top) != 0) return true;
        return false;
    }

    // Reads the key without converting it in place, which would confuse lua_next.
    static string? KeyText(IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TNUMBER => lua_tonumber(L, idx).ToString("G15", CultureInfo.InvariantCulture),
        LUA_TSTRING => lua_tostring(L, idx),
        LUA_TUSERDATA => LuaStack.ToHostObject(L, idx) as string,
        _ => null,
    };

    /// <summary>A whole number in the 32-bit range as an integer, in the 64-bit range as a long, anything else as a double.</summary>
    static VdoData LuaNumber(double val)
    {
        if (Math.Floor(val) != val || !(val >= -9223372036854775808.0 && val < 9223372036854775808.0))
            return new VdoData(VdoType.Double, val);
        if (val >= int.MinValue && val <= int.MaxValue) return new VdoData(VdoType.Int, (int)val);
        return new VdoData(VdoType.Long, (long)val);
    }

    /// <summary>A host value as a wrapped value; none for kinds the container has no place for.</summary>
    static VdoData? Object2VdoData(object? val) => val switch
    {
        null => VdoData.NullValue,
        bool b => new VdoData(VdoType.Bool, b),
        char c => new VdoData(VdoType.Int, (int)c),
        int i => new VdoData(VdoType.Int, i),
        uint u => u <= int.MaxValue ? new VdoData(VdoType.Int, (int)u) : new VdoData(VdoType.Long, (long)u),
        sbyte sb => new VdoData(VdoType.Byte, unchecked((byte)sb)),
        byte by => new VdoData(VdoType.Byte, by),
        short sh => new VdoData(VdoType.Short, sh),
        ushort us => us <= short.MaxValue ? new VdoData(VdoType.Short, (short)us) : new VdoData(VdoType.Int, (int)us),
        long l => new VdoData(VdoType.Long, l),
        ulong ul => new VdoData(VdoType.Long, unchecked((long)ul)),
        float f => new VdoData(VdoType.Float, f),
        double d => new VdoData(VdoType.Double, d),
        decimal m => new VdoData(VdoType.Double, (double)m),
        DateTime dt => new VdoData(VdoType.UtfString, dt.ToString(CultureInfo.InvariantCulture)),
        string s => new VdoData(VdoType.UtfString, s),
        IConvertible => null,
        IVdoObject o => new VdoData(VdoType.Object, o),
        IVdoArray a => new VdoData(VdoType.Array, a),
        _ => VdoData.NullValue,
    };
}
