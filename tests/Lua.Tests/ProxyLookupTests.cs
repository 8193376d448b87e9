using System.Runtime.InteropServices;
namespace Orix.Lua.Tests;

/// <summary>A host object is read back from its proxy without looking the state up: each proxy names its own state's table.</summary>
public unsafe class ProxyLookupTests
{
    [Fact]
    public void Objects_of_several_states_are_read_back_from_their_own_state_also_after_one_closed()
    {
        var a = new Host();
        using var b = new Host();
        a.State.SetGlobal("obj", new Thing { Name = "in a" });
        b.State.SetGlobal("obj", new Thing { Name = "in b" });
        Assert.Equal("in a", a.Eval("obj:GetName()"));
        Assert.Equal("in b", b.Eval("obj:GetName()"));
        a.Dispose();
        // a state opened after one closed may take its place; neither mixes up the other's objects
        using var c = new Host();
        c.State.SetGlobal("obj", new Thing { Name = "in c" });
        Assert.Equal("in c", c.Eval("obj:GetName()"));
        Assert.Equal("in b", b.Eval("obj:GetName()"));
        Assert.Equal("in c", c.Eval("coroutine.wrap(function() return obj:GetName() end)()"));
    }

    // what a fast body finds from the id a proxy's box holds: the live object only
    [Fact]
    public void A_proxy_id_gives_the_live_object_only()
    {
        using var h = new Host();
        using var held = h.State.Lock.Hold(); // the test touches the stack itself
        var thing = new Thing { Name = "slot" };
        h.State.SetGlobal("obj", thing);
        LuaNative.lua_rawgetfield(h.L, LuaNative.LUA_GLOBALSINDEX, "obj");
        var box = (ProxyTable.Box*)LuaNative.lua_touserdata(h.L, -1);
        int id = box->Id;
        LuaNative.lua_settop(h.L, -2);
        Assert.Same(thing, LuaFastPath.ObjectOf(id));
        Assert.Null(LuaFastPath.ObjectOf(id + 100000));
        Assert.Null(LuaFastPath.ObjectOf(-1));
        Assert.Null(LuaFastPath.ObjectOf(0));
        thing.Alive = false;
        Assert.Null(LuaFastPath.ObjectOf(id));
        // a closed state's objects are gone with it
        var other = new Host();
        var closed = new Thing { Name = "closed" };
        other.State.SetGlobal("obj", closed);
        int otherId;
        using (other.State.Lock.Hold())
        {
            LuaNative.lua_rawgetfield(other.L, LuaNative.LUA_GLOBALSINDEX, "obj");
            otherId = ((ProxyTable.Box*)LuaNative.lua_touserdata(other.L, -1))->Id;
            LuaNative.lua_settop(other.L, -2);
        }
        Assert.Equal("closed", (LuaFastPath.ObjectOf(otherId) as Thing)?.Name);
        other.Dispose();
        // (the slot may already hold an object of a state another test opened since)
        Assert.NotSame(closed, LuaFastPath.ObjectOf(otherId));
    }

    // What is not a proxy of ours is refused with its type named, however it looks inside.
    [Theory]
    [InlineData("T.NeedThing(io.stdout)", "bad argument #1 (Thing expected, got userdata)")]
    [InlineData("T.NeedThing(fake)", "bad argument #1 (Thing expected, got userdata)")]
    [InlineData("T.NeedThing(newproxy())", "bad argument #1 (Thing expected, got userdata)")]
    [InlineData("T.NeedThing(Vector3.New(1, 2, 3))", "bad argument #1 (Thing expected, got Vector3)")]
    [InlineData("T.NeedThing('x')", "bad argument #1 (Thing expected, got string)")]
    [InlineData("T.NeedThing(1)", "bad argument #1 (Thing expected, got number)")]
    public void What_is_no_proxy_is_refused(string call, string message)
    {
        using var h = new Host();
        using var held = h.State.Lock.Hold(); // the test touches the stack itself
        // a light userdata pointing at a copy of a real proxy's bytes
        var fake = (byte*)NativeMemory.AllocZeroed(64);
        try
        {
            h.State.SetGlobal("kept", new Thing { Name = "kept" });
            LuaNative.lua_rawgetfield(h.L, LuaNative.LUA_GLOBALSINDEX, "kept");
            Buffer.MemoryCopy(LuaNative.lua_touserdata(h.L, -1), fake, 64, 16);
            LuaNative.lua_settop(h.L, 0);
            LuaNative.lua_pushlightuserdata(h.L, fake);
            LuaNative.lua_rawsetfield(h.L, LuaNative.LUA_GLOBALSINDEX, "fake");
            var r = h.State.DoString($"local ok, e = pcall(function() local v = {call} return v end) return e", "=s");
            Assert.Equal("s:1: " + message, r[0]);
            Assert.Equal("kept", h.Eval("T.NeedThing(kept)"));
        }
        finally { NativeMemory.Free(fake); }
    }
}
