/*
 * Turns a compact tagged byte stream into a Lua value, writing straight onto the caller's Lua
 * stack. Scripts call Decode, which guards the stack height and catches errors around Run; Run
 * walks the stream with a Reader, tracking unfinished containers in a Stack of TB, and hands leaf
 * values to PushScalar and keys to PushKey. A new table is linked into its parent before its own
 * entries are read, so a stream that breaks off still leaves a usable partial result.
 */
using System.Buffers.Binary;
using System.Text;
using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// Editor-made data on a scene object: a tagged byte stream decoded into one Lua value (normally a
/// table) on the stack of the state that asks. The decoder is iterative: one stack entry and one Lua
/// slot per open container, no recursion.
/// </summary>
public sealed class LuaSrf : Behaviour
{
    /// <summary>
    /// Both limits follow from one-byte fields: a count reaches 255, and a name's length is stored
    /// plus one, which leaves 254.
    /// </summary>
    public const int MAX_ARR_LEN = 255;
    public const int MAX_NM_LEN = 254;
    public const float COLOR_M = 255.0f;

    /// <summary>
    /// Tags 129 to 140 are lists whose entries share one type, the tag minus 128: 131 holds only
    /// numbers (tag 3), and 129 holds only maps.
    /// </summary>
    const int TagMap = 1, TagList = 128, TagTypedLast = 140;

    /// <summary>Format version: 1 adds weights to curve keys.</summary>
    [SavedField] public byte mVer;
    /// <summary>The objects tag 2 refers to by index.</summary>
    [SavedField] public EngineObject?[]? mObjs;
    /// <summary>The serialised value.</summary>
    [SavedField] public byte[]? mSrlzData;

    /// <summary>A container that still has entries to come.</summary>
    public struct TB
    {
        /// <summary>
        /// Entries started so far. It must be raised before the struct is pushed on the stack of
        /// open containers, since the push stores a copy.
        /// </summary>
        public int idx;
        public int qty;
        public int typ;
        /// <summary>
        /// Absolute Lua stack index of the table, valid because only slots above those of the
        /// stacked containers are removed.
        /// </summary>
        internal int _slot;
    }

    static bool IsContainer(int tag) => tag == TagMap || (tag >= TagList && tag <= TagTypedLast);

    /// <summary>
    /// Decodes the data onto the stack of L; a table in slot 2 receives the root's entries. Returns 0
    /// for no data, else 1. A damaged stream is logged and what was decoded before it is kept.
    /// </summary>
    public int Decode(IntPtr L)
    {
        var data = mSrlzData;
        if (data == null || data.Length == 0) return 0;
        // Everything above this height belongs to the decoder; the caller's arguments lie at or
        // below it.
        int t0 = lua_gettop(L);
        try
        {
            Run(L, data, t0);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e, this);
        }
        int top = lua_gettop(L);
        if (top < t0)
        {
            EngineLog.LogWarning("LuaSrf.Decode luatop err: old=" + t0 + "  new=" + top);
            lua_settop(L, t0);
        }
        // The root value sits in the first slot above the old top. Cutting there drops inner
        // tables and half-read keys left by an early return or an error; if nothing was decoded,
        // the result is nil.
        if (lua_gettop(L) == t0) lua_pushnil(L);
        else lua_settop(L, t0 + 1);
        return 1;
    }

    void Run(IntPtr L, byte[] data, int t0)
    {
        var r = new Reader(data);
        var open = new Stack<TB>(8);
        // Only a container root uses the caller's table. Existing entries with other keys stay,
        // and a scalar root leaves the table untouched.
        bool fillCaller = t0 >= 2 && lua_type(L, 2) == LUA_TTABLE;
        TB cur = default;
        bool hasCur = false;
        int tag = r.U8();
        while (true)
        {
            bool inMap = hasCur && cur.typ == TagMap;
            if (IsContainer(tag))
            {
                int qty = r.U8();
                if (lua_checkstack(L, open.Count + 8) == 0) throw new LuaException("stack overflow (LuaSrf.Decode(IntPtr L))");
                if (!hasCur)
                {
                    if (fillCaller) lua_pushvalue(L, 2);
                    else NewTable(L, tag, qty);
                }
                else
                {
                    // In a map, a container's key comes after its count and before its entries,
                    // whereas a scalar's key comes after its value. Reading in another order would
                    // misplace every later byte.
                    cur.idx++;
                    PushKey(L, ref r, inMap, cur.idx);
                    NewTable(L, tag, qty);
                    // The stack goes from key, table to table, key, table, so rawset consumes the
                    // lower copies' partner pair and leaves one reference on top for filling.
                    lua_pushvalue(L, -1);
                    lua_insert(L, -3);
                    lua_rawset(L, cur._slot);
                    // A parent waits on the stack only if it has entries left. A finished one is
                    // removed from Lua's stack at once, and the child slides into its slot. With
                    // nothing waiting it stays, because it may be the root that Decode returns.
                    if (cur.idx < cur.qty) open.Push(cur);
                    else if (open.Count > 0) lua_remove(L, cur._slot);
                }
                cur = new TB { idx = 0, qty = qty, typ = tag, _slot = lua_gettop(L) };
                hasCur = true;
            }
            else
            {
                PushScalar(L, ref r, tag);
                if (!hasCur) return;
                cur.idx++;
                PushKey(L, ref r, inMap, cur.idx);
                // Puts the key below the value, the order rawset expects. A nil value stores no
                // entry, and a repeated key keeps the last value.
                lua_insert(L, -2);
                lua_rawset(L, cur._slot);
            }

            // Also ends an empty container at once. Only parents with entries left were stacked,
            // so one pop is enough to find the next to continue.
            while (cur.idx >= cur.qty)
            {
                if (open.Count == 0) return;
                lua_settop(L, cur._slot - 1);
                cur = open.Pop();
            }
            // Maps and plain lists carry a tag before each entry; a typed list stores none, so its
            // tag is computed.
            tag = cur.typ == TagMap || cur.typ == TagList ? r.U8() : cur.typ - 128;
        }
    }

    static void NewTable(IntPtr L, int tag, int qty)
    {
        if (tag == TagMap) lua_createtable(L, 0, qty);
        else lua_createtable(L, qty, 0);
    }

    /// <summary>
    /// List keys are the running index from 1 and read nothing. A map key starts with a byte: 0
    /// means a float follows, otherwise it is the length plus one, so 4 means three bytes.
    /// </summary>
    static void PushKey(IntPtr L, ref Reader r, bool inMap, int idx)
    {
        if (!inMap)
        {
            lua_pushinteger(L, idx);
            return;
        }
        int k = r.U8();
        if (k == 0)
        {
            float f = r.F32();
            // A NaN key cannot be stored in a Lua table: the stream is damaged.
            if (float.IsNaN(f)) throw new InvalidDataException("LuaSrf: NaN map key at offset " + (r.pos - 4));
            lua_pushnumber(L, f);
        }
        else if (k == 1) lua_pushstring(L, "");
        else lua_pushbytes(L, r.Bytes(k - 1));
    }

    void PushScalar(IntPtr L, ref Reader r, int tag)
    {
        // C# evaluates arguments left to right, so the nested reads below take components in
        // stream order.
        switch (tag)
        {
            case 2:
                int i = r.U8();
                var objs = mObjs;
                LuaStack.PushObject(L, objs != null && i < objs.Length ? objs[i] : null);
                break;
            case 3: lua_pushnumber(L, r.F32()); break;
            case 4: lua_pushbytes(L, r.CString()); break;
            case 5: LuaValueTypes.PushVector(L, LuaValueTypes.Vector2, r.F32(), r.F32()); break;
            case 6: LuaValueTypes.PushVector(L, LuaValueTypes.Vector3, r.F32(), r.F32(), r.F32()); break;
            case 7: LuaValueTypes.PushVector(L, LuaValueTypes.Vector4, r.F32(), r.F32(), r.F32(), r.F32()); break;
            case 8: LuaValueTypeExtend.PushRect(L, new Rect(r.F32(), r.F32(), r.F32(), r.F32())); break;
            case 9: LuaValueTypes.PushBounds(L, r.F32(), r.F32(), r.F32(), r.F32(), r.F32(), r.F32()); break;
            case 10: LuaValueTypes.PushVector(L, LuaValueTypes.Color, r.U8() / COLOR_M, r.U8() / COLOR_M, r.U8() / COLOR_M, r.U8() / COLOR_M); break;
            case 11: LuaStack.PushObject(L, ReadGradient(ref r)); break;
            case 12: LuaStack.PushObject(L, ReadCurve(ref r)); break;
            // An unknown tag consumes no bytes, so the next read starts right after it.
            default: lua_pushnil(L); break;
        }
    }

    static Gradient ReadGradient(ref Reader r)
    {
        // One byte packs the mode in bits 0-1, the alpha key count minus one in bits 2-4 and the
        // colour key count minus one in bits 5-7. For 0x24 that is mode 0 and two keys of each
        // sort.
        int h = r.U8();
        var alphas = new GradientAlphaKey[((h >> 2) & 7) + 1];
        var colors = new GradientColorKey[(h >> 5) + 1];
        for (int i = 0; i < alphas.Length; i++)
        {
            // The time precedes the value in the stream but follows it in the constructor, so it
            // is read into a local first.
            float time = r.F32();
            alphas[i] = new GradientAlphaKey(r.U8() / COLOR_M, time);
        }
        for (int i = 0; i < colors.Length; i++)
        {
            float time = r.F32();
            colors[i] = new GradientColorKey(new Color(r.U8() / COLOR_M, r.U8() / COLOR_M, r.U8() / COLOR_M, 1f), time);
        }
        var g = new Gradient { mode = (GradientMode)(h & 3) };
        g.SetKeys(colors, alphas);
        return g;
    }

    /// <summary>
    /// Not static because mVer sets the key size: 26 bytes for version 1, 17 for any other.
    /// </summary>
    AnimationCurve ReadCurve(ref Reader r)
    {
        int n = r.U8();
        int w = r.U8();
        var keys = new Keyframe[n];
        for (int i = 0; i < n; i++)
        {
            var k = new Keyframe(r.F32(), r.F32(), r.F32(), r.F32());
            r.U8(); // tangent mode: no effect here
            if (mVer == 1)
            {
                k.inWeight = r.F32();
                k.outWeight = r.F32();
                k.weightedMode = (WeightedMode)r.U8();
            }
            keys[i] = k;
        }
        // The low four bits hold the wrap mode after the last key, the high four the one before
        // the first: 0x21 gives 1 and 2.
        return new AnimationCurve(keys) { postWrapMode = (WrapMode)(w & 0x0F), preWrapMode = (WrapMode)(w >> 4) };
    }

    /// <summary>Registers the Lua class LuaSrf (base: the engine's behaviour class).</summary>
    public static void Register(LuaState state)
    {
        state.BeginClass(typeof(LuaSrf), typeof(Behaviour));
        state.RegFunction("Decode", static L =>
        {
            // The object is argument 1, which leaves slot 2 for the optional table that Decode
            // fills.
            var srf = lua_gettop(L) >= 1 ? LuaStack.CheckObject<LuaSrf>(L, 1) : null;
            if (srf == null) throw LuaException.InvalidArguments("LuaSrf.Decode");
            return srf.Decode(L);
        });
        state.EndClass();
    }

    /// <summary>Bounds-checked little-endian reads; running past the end is a damaged stream.</summary>
    struct Reader(byte[] data)
    {
        public int pos;

        void Need(int n)
        {
            // Checked before the position moves, so the message gives the offset where the failing
            // read began.
            if (pos + n > data.Length) throw new InvalidDataException($"LuaSrf: the data ends at {data.Length}, {n} more bytes needed at offset {pos}");
        }

        public int U8()
        {
            Need(1);
            return data[pos++];
        }

        public float F32()
        {
            Need(4);
            float f = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(pos));
            pos += 4;
            return f;
        }

        public ReadOnlySpan<byte> Bytes(int n)
        {
            Need(n);
            // A view into the data, not a copy.
            var s = data.AsSpan(pos, n);
            pos += n;
            return s;
        }

        /// <summary>Up to a 0 byte (consumed) or the end of the data.</summary>
        public ReadOnlySpan<byte> CString()
        {
            // At the very end of the data the search finds nothing and the result is an empty
            // string, not an error.
            int end = Array.IndexOf(data, (byte)0, pos);
            var s = data.AsSpan(pos, (end < 0 ? data.Length : end) - pos);
            pos = end < 0 ? data.Length : end + 1;
            return s;
        }
    }
}
