using static Orix.Lua.LuaNative;

namespace Orix.Lua;

/// <summary>
/// The pb module: pb.loadproto(text) loads message and enum types from .proto text into the state,
/// pb.encode(type, table) gives the wire bytes as a string, pb.decode(type, bytes) gives a table
/// (enums as their names, 64-bit values beyond 2^53 as boxed integers; absent fields stay nil).
/// </summary>
internal static class PbModule
{
    public static void Open(LuaState state)
    {
        var schema = new ProtoSchema();
        IntPtr L = state.L;
        int top = lua_gettop(L);
        lua_createtable(L, 0, 4);
        Add(state, "loadproto", l =>
        {
            string text = LuaStack.CheckString(l, 1) ?? throw LuaStack.TypeError(l, 1, "string");
            ProtoParser.Load(text, schema);
            lua_pushboolean(l, 1);
            return 1;
        });
        Add(state, "encode", l =>
        {
            var msg = schema.Message(LuaStack.CheckString(l, 1) ?? throw LuaStack.TypeError(l, 1, "string"));
            if (lua_type(l, 2) != LUA_TTABLE) throw LuaStack.TypeError(l, 2, "table");
            lua_pushbytes(l, PbCodec.Encode(l, 2, msg));
            return 1;
        });
        Add(state, "decode", l =>
        {
            var msg = schema.Message(LuaStack.CheckString(l, 1) ?? throw LuaStack.TypeError(l, 1, "string"));
            var data = LuaStack.CheckBytes(l, 2) ?? [];
            PbCodec.Decode(l, data, msg);
            return 1;
        });
        Add(state, "type", l =>
        {
            string name = LuaStack.CheckString(l, 1) ?? "";
            lua_pushboolean(l, schema.Messages.ContainsKey(name.TrimStart('.')) ? 1 : 0);
            return 1;
        });
        lua_pushvalue(L, -1);
        lua_rawsetfield(L, LUA_GLOBALSINDEX, "pb");
        state.StoreLoaded("pb");
        lua_settop(L, top);
    }

    static void Add(LuaState state, string name, LuaHostFunction fn)
    {
        state.PushFunction(fn);
        lua_rawsetfield(state.L, -2, name);
    }
}
