/*
 * Exercises the Lua host from C#: value types crossing the boundary, script lookup, module
 * loading, the struct and pb libraries, and routines driven by frames. Each test builds its own
 * Host, runs script text through h.Eval or h.State and compares the results, where Lua numbers
 * arrive as double. Tests that work on the native stack hold h.State.Lock while they do so. The
 * LuaValueTypes registrations and the LuaFileReader search paths are static and outlive one Host,
 * so the tests that change them sit in collections with parallel running switched off.
 */
using System.Text;

namespace Orix.Lua.Tests;

/// <summary>
/// The class is empty because xunit reads just the attribute. Register takes no Lua state, so what
/// it sets is not tied to one Host; parallel running is off for that reason.
/// </summary>
[CollectionDefinition("value types", DisableParallelization = true)]
public class ValueTypeCollection { }

[Collection("value types")]
public class ValueTypeTests
{
    /// <summary>
    /// Runs once, before the first test of this class, so the Hosts built in the tests come after
    /// the registrations. Each one pairs a push with a read that throws a Lua type error when the
    /// value at pos is of another type. The reads give doubles, which are narrowed to the float
    /// fields.
    /// </summary>
    static ValueTypeTests()
    {
        LuaValueTypes.Register(LuaValueTypes.Vector3, "Vector3",
            (L, v) => LuaValueTypes.PushVector(L, LuaValueTypes.Vector3, v.X, v.Y, v.Z),
            (L, pos) => LuaValueTypes.TryReadVector(L, pos, LuaValueTypes.Vector3, out var x, out var y, out var z, out _)
                ? new Vec3((float)x, (float)y, (float)z) : throw LuaStack.TypeError(L, pos, "Vector3"));
        // The push and the read must agree on the order x, y, width, height; a swap in one of them
        // breaks the comparisons with RectF(1, 2, 3, 4) below.
        LuaValueTypes.Register(LuaValueTypes.Rect, "Rect",
            (L, v) => LuaValueTypes.PushVector(L, LuaValueTypes.Rect, v.X, v.Y, v.W, v.H),
            (L, pos) => LuaValueTypes.TryReadVector(L, pos, LuaValueTypes.Rect, out var x, out var y, out var w, out var hh)
                ? new RectF((float)x, (float)y, (float)w, (float)hh) : throw LuaStack.TypeError(L, pos, "Rect"));
    }

    [Fact]
    public void Registered_value_types_round_trip_and_work_in_Lua()
    {
        using var h = new Host();
        h.State.SetGlobal("v", new Vec3(1, 2, 3));
        Assert.Equal(new Vec3(2, 4, 6), h.Eval("v + v"));
        Assert.Equal(new Vec3(1, 2, 3), h.Eval("Vector3.New(1, 2, 3)"));
        Assert.Equal(true, h.Eval("v == Vector3.New(1, 2, 3)"));
        h.State.SetGlobal("r", new RectF(1, 2, 3, 4));
        // Rect.Get returns four separate numbers, so DoString gives an array of four doubles and
        // not one RectF.
        Assert.Equal(new object?[] { 1.0, 2.0, 3.0, 4.0 }, h.State.DoString("return Rect.Get(r)"));
        Assert.Equal(new RectF(5, 6, 7, 8), h.Eval("Rect.New(5, 6, 7, 8)"));
    }

    [Theory]
    [InlineData("Vector3.New(1, 2, 3)", LuaValueTypes.Vector3)]
    [InlineData("Vector2.New(1, 2)", LuaValueTypes.Vector2)]
    [InlineData("Color.New(1, 0, 0)", LuaValueTypes.Color)]
    [InlineData("Rect.New(1, 2, 3, 4)", LuaValueTypes.Rect)]
    [InlineData("Bounds.New(Vector3.New(), Vector3.New(1, 1, 1))", LuaValueTypes.Bounds)]
    [InlineData("int64.New(5)", LuaValueTypes.Int64)]
    [InlineData("uint64.New(5)", LuaValueTypes.UInt64)]
    [InlineData("{}", LuaValueTypes.None)]
    [InlineData("5", LuaValueTypes.None)]
    public void Value_type_ids(string expr, int id)
    {
        using var h = new Host();
        // Using locals are disposed in reverse order, so the lock is given up while the state of h
        // still exists.
        using var held = h.State.Lock.Hold(); // the test touches the stack itself
        h.State.DoString($"probe = {expr}");
        // Puts the value of the global on top of the stack, where the checks below read it at
        // index -1.
        LuaState.PushPath(h.L, "probe");
        Assert.Equal(id, LuaValueTypes.TypeAt(h.L, -1));
        // optional of its own type; never of another one, whatever the value
        if (id != LuaValueTypes.None) Assert.True(LuaValueTypes.IsOptional(h.L, -1, id));
        // Picks an id that differs from the tested one: Vector3 is checked against Vector2, and
        // the rest, None included, against Vector3.
        int other = id == LuaValueTypes.Vector3 ? LuaValueTypes.Vector2 : LuaValueTypes.Vector3;
        Assert.False(LuaValueTypes.IsOptional(h.L, -1, other));
        // nil stands for none of every type
        LuaNative.lua_pushnil(h.L);
        Assert.True(LuaValueTypes.IsOptional(h.L, -1, other));
        // The probe and the nil are both still on the stack; this clears them before the lock is
        // released.
        LuaNative.lua_settop(h.L, 0);
    }

    [Theory]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(-1L)]
    [InlineData(9007199254740993L)] // 2^53 + 1: not exact as a double
    public void Sixty_four_bit_integers_are_exact(long value)
    {
        using var h = new Host();
        using var held = h.State.Lock.Hold(); // the test touches the stack itself
        // Pushed directly and not written as a Lua literal, since a plain Lua number is a double
        // and would already have rounded 2^53 + 1.
        LuaStack.PushInt64(h.L, value);
        LuaNative.lua_rawsetfield(h.L, LuaNative.LUA_GLOBALSINDEX, "big");
        Assert.Equal(value, h.Eval("big"));
        // The LL suffix is how LuaJIT prints a signed 64-bit integer, so -1 becomes -1LL. The
        // invariant culture keeps the expected minus sign the same on each machine.
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "LL", h.Eval("tostring(big)"));
    }

    [Fact]
    public void Bounds_read_back_through_the_primitive_helpers()
    {
        using var h = new Host();
        using var held = h.State.Lock.Hold(); // the test touches the stack itself
        h.State.DoString("b = Bounds.New(Vector3.New(1, 2, 3), Vector3.New(4, 5, 6))");
        LuaState.PushPath(h.L, "b");
        Assert.True(LuaValueTypes.TryReadBounds(h.L, -1, out var cx, out var cy, out var cz, out var sx, out var sy, out var sz));
        // The first vector comes back in the first three outs and the second in the last three.
        // The six numbers differ, so a swapped pair fails the comparison.
        Assert.Equal((1.0, 2.0, 3.0, 4.0, 5.0, 6.0), (cx, cy, cz, sx, sy, sz));
        LuaNative.lua_settop(h.L, 0);
    }

    // The compiled reader of a script's arrays against one element at a time through the primitive helpers,
    // which is also what it falls back to: the same answer.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_array_of_values_reads_every_element_of_its_type(bool compiled)
    {
        using var h = new Host();
        using var held = h.State.Lock.Hold(); // the test touches the stack itself
        // The entry half has Vector3's own metatable but a string for y and no z. The loop finds
        // the mark as the key of type userdata in that metatable, and own gets a fresh metatable
        // holding nothing but that key and its id.
        h.State.DoString("""
            local half = setmetatable({ x = 7, y = "2" }, getmetatable(Vector3.New()))
            -- a metatable of its own that carries the type's mark is the type too
            local mark, id
            for k, v in pairs(getmetatable(Vector3.New())) do if type(k) == "userdata" then mark, id = k, v end end
            local own = setmetatable({ x = 3, y = 2, z = 1 }, { [mark] = id })
            probe = { Vector3.New(1, 2, 3), {}, 5, Vector2.New(4, 5), half, Vector3.New(-1, 0.5, 1e9), own }
            """);
        h.State.DoString("debug.getmetatable = nil"); // a script's change of the library leaves the reader alone
        LuaState.PushPath(h.L, "probe");
        // Remembered so that the check after the read can show that the reader leaves the stack at
        // the same height.
        int top = LuaNative.lua_gettop(h.L);
        // Both start empty and go in by ref, so the reader has to supply arrays with room for 7 *
        // 3 = 21 numbers and 7 flags. The slices below also accept longer arrays.
        double[] values = [];
        byte[] ok = [];
        int len = compiled
            ? LuaValueTypes.ReadVectorArray(h.L, -1, LuaValueTypes.Vector3, ref values, ref ok)
            : ReadFieldByField(h.L, ref values, ref ok);
        Assert.Equal(7, len);
        // The flags follow the elements: the empty table, the number 5 and the Vector2 are
        // refused, while half and own are accepted.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 1, 1, 1 }, ok[..7]);
        // Element i fills slots 3i to 3i + 2. For half, at index 4, slots 12 to 14 hold 7, 0, 0:
        // the string y and the missing z read as 0 although its flag is 1. Refused elements show
        // zeros as well.
        Assert.Equal(new[] { 1.0, 2, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0, 7, 0, 0, -1, 0.5, 1e9, 3, 2, 1 }, values[..21]);
        Assert.Equal(top, LuaNative.lua_gettop(h.L));
        // A number in place of the table gives length 0 and no error, even though the arrays still
        // hold the earlier results.
        LuaNative.lua_pushnumber(h.L, 1);
        Assert.Equal(0, LuaValueTypes.ReadVectorArray(h.L, -1, LuaValueTypes.Vector3, ref values, ref ok));
        LuaNative.lua_settop(h.L, 0);
    }

    // What the compiled reader must agree with: one element at a time through the primitive helpers.
    static int ReadFieldByField(IntPtr L, ref double[] values, ref byte[] ok)
    {
        // Expects the array on top of the stack and leaves it there.
        int len = (int)LuaNative.lua_objlen(L, -1);
        values = new double[len * 3];
        ok = new byte[len];
        for (int i = 0; i < len; i++)
        {
            // Lua arrays count from 1, hence i + 1. The push moves the array down to -2 until the
            // element is popped again.
            LuaNative.lua_rawgeti(L, -1, i + 1);
            // The three outs are stored whether or not the read succeeds, so the zeros expected
            // for refused elements come from the failed read itself.
            ok[i] = LuaValueTypes.TryReadVector(L, -1, LuaValueTypes.Vector3, out var a, out var b, out var c, out _) ? (byte)1 : (byte)0;
            (values[3 * i], values[3 * i + 1], values[3 * i + 2]) = (a, b, c);
            // Setting the top to -2 pops one value, which brings the array back to -1 for the next
            // round.
            LuaNative.lua_settop(L, -2);
        }
        return len;
    }
}

/// <summary>
/// The search paths and the installed reader are static in LuaFileReader, so a test running
/// alongside could see the temporary directory or lose its own reader.
/// </summary>
[CollectionDefinition("search paths", DisableParallelization = true)]
public class SearchPathCollection { }

[Collection("search paths")]
public class SearchPathTests
{
    [Fact]
    public void The_default_reader_finds_scripts_on_the_shared_search_paths()
    {
        // The random part keeps runs at the same time, or leftovers of a broken run, from sharing
        // a directory.
        string dir = Path.Combine(Path.GetTempPath(), "orix-lua-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "ui"));
        File.WriteAllText(Path.Combine(dir, "ui", "panel.lua"), "return 'panel'");
        // Null takes out a reader installed earlier, so the lookup below goes through the default
        // one. The old reader is kept to be put back at the end.
        var previous = LuaFileReader.Replace(null);
        try
        {
            LuaFileReader.AddSearchPath(dir);
            using var h = new Host();
            Assert.Equal("panel", h.Eval("require('ui.panel')"));
            // Here the name already ends in .lua and is found as it stands, while require reached
            // the same file from a name without the extension.
            Assert.Equal(Path.Combine(dir, "ui", "panel.lua"), LuaFileReader.FindFile("ui/panel.lua"));
            Assert.Null(LuaFileReader.FindFile("ui/none"));
            var ex = Assert.Throws<ArgumentException>(() => LuaFileReader.AddSearchPath("relative/dir"));
            // The whole message is compared, so the exception must carry no parameter name: .NET
            // would append it to the text.
            Assert.Equal("relative/dir is not a full path", ex.Message);
        }
        finally
        {
            // Runs after a failed assertion too, so later tests do not inherit the path or the
            // reader. The Host was declared inside the try and is already disposed here. The
            // delete is recursive because ui/panel.lua is still in the directory.
            LuaFileReader.RemoveSearchPath(dir);
            LuaFileReader.Replace(previous);
            Directory.Delete(dir, true);
        }
    }
}

public class ModuleTests
{
    [Fact]
    public void Require_asks_the_reader_with_dots_as_slashes_and_caches_the_module()
    {
        using var h = new Host();
        var asked = new List<string>();
        // Serves one module from memory and notes each name it is asked for. Null means not found,
        // which require turns into the "cannot open" error checked at the end.
        h.State.Reader = LuaFileReader.FromFunc(name =>
        {
            asked.Add(name);
            return name == "ui/main" ? Encoding.UTF8.GetBytes("loads = (loads or 0) + 1 return { name = ... }") : null;
        });
        // The reader is asked for ui/main, but the chunk receives the dotted name in its varargs,
        // and that is what comes back as name.
        Assert.Equal("ui.main", h.Eval("require('ui.main').name"));
        // A second run of the chunk would make loads 2. The called function is there because Eval
        // takes an expression, and this needs a statement first.
        Assert.Equal(1.0, h.Eval("(function() require('ui.main') return loads end)()"));
        // Checked before the failing require below, which would add its own name to the list.
        Assert.Equal(["ui/main"], asked);
        var ex = Assert.Throws<LuaScriptException>(() => h.State.DoString("require('no.such')"));
        Assert.Contains("cannot open no/such", ex.Message);
    }

    [Fact]
    public void DoFile_runs_a_script_from_the_reader_under_its_name()
    {
        using var h = new Host();
        h.State.Reader = LuaFileReader.FromFunc(n => n == "entry" ? Encoding.UTF8.GetBytes("started = true\nerror('stop here')") : null);
        var ex = Assert.Throws<LuaScriptException>(() => h.State.DoFile("entry"));
        Assert.StartsWith("entry:2: stop here", ex.Message);
        // The first line ran before the error, and its effect stays in the state.
        Assert.Equal(true, h.Eval("started"));
        Assert.Throws<LuaScriptException>(() => h.State.DoFile("missing"));
    }

    [Fact]
    public void The_system_C_modules_open_under_pcall_and_work()
    {
        using var h = new Host();
        h.State.OpenStandardModules();
        Assert.Equal("[1,2,3]", h.Eval("require('cjson').encode({1, 2, 3})"));
        Assert.Equal(2.0, h.Eval("require('cjson').decode('{\"a\":2}').a"));
        // The safe variant returns nil and a message where plain cjson would raise an error, so
        // Eval gives null.
        Assert.Null(h.Eval("require('cjson.safe').decode('{bad')"));
        // A match returns the position after it: three a's are consumed, which gives 4.
        Assert.Equal(4.0, h.Eval("require('lpeg').match(lpeg.P('a') ^ 1, 'aaab')"));
    }

    [Fact]
    public void Unsafe_standard_functions_are_removed()
    {
        using var h = new Host();
        // Indexing a missing table would raise an error, so this also shows that os, io and
        // package themselves are still there.
        Assert.Equal(true, h.Eval("os.execute == nil and io.popen == nil and package.loadlib == nil"));
    }

    /// <summary>
    /// The values are chosen to survive their format exactly, since the script compares with plain
    /// equality: 0.5 fits a float without rounding, and 16777215 is 2^24 - 1, the largest value in
    /// three unsigned bytes.
    /// </summary>
    [Theory]
    [InlineData("<i", "-5")]
    [InlineData(">I2", "513")]
    [InlineData("<bBhH", "-1, 255, -300, 65000")]
    [InlineData(">lL", "-123456789012, 123456789012")]
    [InlineData("<fd", "0.5, -1.25")]
    [InlineData("<sz", "'ab', 'cd'")]
    [InlineData("c3", "'xyz'")]
    [InlineData("<3h", "1, 2, 3")]
    [InlineData("!4<bi", "1, 2")]
    [InlineData("<I3", "16777215")]
    public void Struct_round_trips(string format, string values)
    {
        using var h = new Host();
        h.State.OpenLibs("struct");
        // Returns a text naming the first mismatch, so a failing assertion shows which item
        // differed. After the values, unpack gives the position following the last byte read:
        // <bBhH packs 1 + 1 + 2 + 2 = 6 bytes, so item 5 must be 7. The doubled braces are single
        // ones in the Lua text.
        var r = h.State.DoString($@"
            local struct = require('struct')
            local packed = struct.pack('{format}', {values})
            local out = {{ struct.unpack('{format}', packed) }}
            local want = {{ {values} }}
            for i = 1, #want do if out[i] ~= want[i] then return 'item ' .. i .. ': ' .. tostring(out[i]) end end
            if out[#want + 1] ~= #packed + 1 then return 'next position ' .. tostring(out[#want + 1]) end
            return 'ok'");
        Assert.Equal("ok", r[0]);
    }

    /// <summary>
    /// 258 is 1 * 256 + 2, so little-endian gives bytes 2, 1. With !4 the int starts at offset 4,
    /// after three bytes of padding. &lt;bhid has no alignment and takes 1 + 2 + 4 + 8 = 15, while
    /// !8&lt;bd takes 1 + 7 + 8 = 16. For the failing calls, select(2, ...) skips pcall's false and
    /// keeps the message.
    /// </summary>
    [Theory]
    [InlineData("struct.pack('>i', 1)", "\0\0\0\u0001")]
    [InlineData("struct.pack('<H', 258)", "\u0002\u0001")]
    [InlineData("struct.pack('!4<bi', 1, 2)", "\u0001\0\0\0\u0002\0\0\0")]
    [InlineData("struct.pack('bxb', 1, 2)", "\u0001\0\u0002")]
    [InlineData("tostring(struct.size('<bhid'))", "15")]
    [InlineData("tostring(struct.size('!8<bd'))", "16")]
    [InlineData("select(2, pcall(struct.pack, 'q', 1))", "invalid format option 'q'")]
    [InlineData("select(2, pcall(struct.unpack, '<i', 'ab'))", "data string too short")]
    public void Struct_layout(string expr, string expected)
    {
        using var h = new Host();
        h.State.OpenLibs("struct");
        var got = (string)h.State.DoString("local struct = require('struct') return " + expr)[0]!;
        Assert.Contains(expected, got);
    }

    /// <summary>
    /// Schema shared by the pb tests. The field numbers and types fix the bytes expected in
    /// Pb_encodes_the_wire_format, so changing them changes those rows. Node refers to itself,
    /// which the nesting limit test needs.
    /// </summary>
    const string Proto = @"
        syntax = ""proto3"";
        package game;
        // a comment
        enum Kind { NONE = 0; HERO = 1; BOSS = 2; }
        message Item { int32 id = 1; string name = 2; }
        message Player {
          uint32 id = 1;
          string name = 2;
          repeated int32 scores = 3;
          repeated Item items = 4;
          Kind kind = 5;
          sint64 delta = 6;
          double ratio = 7;
          bool online = 8;
          bytes blob = 9;
          message Pos { float x = 1; float y = 2; }
          Pos pos = 10;
          fixed64 big = 11;
        }
        message Node { repeated Node kids = 1; }";

    [Fact]
    public void Pb_round_trips_a_message_with_nesting_repeats_and_enums()
    {
        using var h = new Host();
        h.State.OpenLibs("pb");
        h.State.SetGlobal("proto", Proto);
        var r = h.State.DoString(@"
            assert(pb.loadproto(proto))
            local bytes = pb.encode('game.Player', { id = 7, name = 'ann', scores = { 1, -2, 300 },
              items = { { id = 1, name = 'sword' }, { id = 2 } }, kind = 'BOSS', delta = -5, ratio = 0.25,
              online = true, blob = 'a\0b', pos = { x = 1.5, y = -2 }, big = 2 ^ 40 })
            local p = pb.decode('game.Player', bytes)
            return p.id, p.name, #p.scores, p.scores[2], p.scores[3], p.items[1].name, p.items[2].id,
              p.kind, p.delta, p.ratio, p.online, p.blob, p.pos.x, p.pos.y, p.big, p.items[2].name");
        // The enum goes in and comes out by name, the zero byte inside the blob survives, and 2^40
        // is exact as a double. The last result is null because the second item was sent without a
        // name, and decoding fills in no empty string.
        Assert.Equal(new object?[] { 7.0, "ann", 3.0, -2.0, 300.0, "sword", 2.0, "BOSS", -5.0, 0.25, true, "a\0b", 1.5, -2.0, 1099511627776.0, null }, r);
    }

    /// <summary>
    /// A tag is the field number times 8 plus the wire type. For id that is 1 * 8 + 0 = 08, and 150
    /// = 1 * 128 + 22 becomes 96 01, low seven bits first. For scores it is 3 * 8 + 2 = 26, or 1A,
    /// followed by the length 2.
    /// </summary>
    [Theory]
    [InlineData("{ id = 150 }", "08 96 01")]
    [InlineData("{ name = 'hi' }", "12 02 68 69")]
    [InlineData("{ scores = { 1, 2 } }", "1A 02 01 02")] // proto3 packs repeated scalars
    [InlineData("{ delta = -1 }", "30 01")]            // zigzag
    [InlineData("{ kind = 'HERO' }", "28 01")]
    public void Pb_encodes_the_wire_format(string table, string hex)
    {
        using var h = new Host();
        h.State.OpenLibs("pb");
        h.State.SetGlobal("proto", Proto);
        var bytes = h.State.DoString($"pb.loadproto(proto) local s = pb.encode('game.Player', {table}) local t = {{}} for i = 1, #s do t[i] = string.format('%02X', s:byte(i)) end return table.concat(t, ' ')");
        Assert.Equal(hex, bytes[0]);
    }

    /// <summary>
    /// Byte 8 is the tag of id with no value after it. Byte 18 is the tag of name, and the 99 after
    /// it promises far more than the two bytes present. In the last row t contains itself, so
    /// encoding it would not end without the depth limit.
    /// </summary>
    [Theory]
    [InlineData("pb.decode('game.Player', '\\8')", "data ends early")]
    [InlineData("pb.decode('game.Player', '\\18\\99ab')", "data ends early")]
    [InlineData("pb.encode('game.Player', { id = 'x' })", "field game.Player.id needs a number")]
    [InlineData("pb.encode('game.Player', { kind = 'NOPE' })", "'NOPE' is no value of game.Kind")]
    [InlineData("pb.encode('game.Nope', {})", "unknown message type 'game.Nope'")]
    [InlineData("pb.loadproto('message A { map<string, int32> m = 1; }')", "'map' is not supported")]
    [InlineData("pb.loadproto('message A { Missing m = 1; }')", "unknown type 'Missing'")]
    [InlineData("(function() local t = {} t.kids = { t } return pb.encode('game.Node', t) end)()", "nesting deeper than 64")]
    public void Pb_refuses_bad_input_with_clear_errors(string expr, string fragment)
    {
        using var h = new Host();
        h.State.OpenLibs("pb");
        h.State.SetGlobal("proto", Proto);
        // The schema is loaded outside pcall, so a fault there fails the test directly and is not
        // mistaken for the expected refusal.
        var e = h.State.DoString($"pb.loadproto(proto) local ok, e = pcall(function() return {expr} end) return ok, e");
        Assert.Equal(false, e[0]);
        Assert.Contains(fragment, (string)e[1]!);
    }
}

public class RoutineTests
{
    [Fact]
    public void Routines_wait_frames_seconds_fixed_steps_end_of_frame_and_host_objects()
    {
        using var h = new Host();
        var waiter = new Waiter();
        h.State.SetGlobal("waiter", waiter);
        // mark writes the frame count at the moment a routine resumes, so the log shows both the
        // order and the frame. The last routine is stopped before the first frame and must leave
        // no entry.
        h.State.DoString(@"
            log = {}
            local function mark(s) log[#log + 1] = s .. '@' .. Frame.frameCount end
            Routine.Start(function() Routine.Frames(2) mark('frames') end)
            Routine.Start(function() Routine.Seconds(1) mark('seconds') end)
            Routine.Start(function() Routine.Fixed() mark('fixed') end)
            Routine.Start(function() Routine.EndOfFrame() mark('end') end)
            Routine.Start(function() Routine.Until(waiter) mark('host') end)
            local stopped = Routine.Start(function() Routine.Frames(1) mark('never') end)
            Routine.Stop(stopped)");
        // One host frame: the optional fixed step first, then Update, then LateUpdate. The
        // expected log depends on this order.
        void Frame(bool fixedStep)
        {
            if (fixedStep) h.State.FixedUpdate(0.02);
            h.State.Update(0.4, 0.4);
            h.State.LateUpdate();
        }
        // Frame 1 resumes the end-of-frame wait. In frame 2 the fixed step comes before Update,
        // while the count is still 1, and then the two-frame wait ends. The seconds add up to 0.4,
        // 0.8, 1.2 and pass 1 in frame 3. The host object is done before frame 4.
        Frame(false);
        Frame(true);
        Frame(false);
        waiter.IsDone = true;
        Frame(false);
        var log = h.State.DoString("return table.concat(log, ' ')")[0];
        Assert.Equal("end@1 fixed@1 frames@2 seconds@3 host@4", log);
    }

    [Fact]
    public void A_failing_routine_reports_its_traceback_through_the_frame_entry()
    {
        using var h = new Host();
        h.State.DoString("Routine.Start(function() Routine.Frames(1) T.Throw() end)");
        // The routine waits a frame first, so starting it raises nothing; the failure happens
        // inside this Update and comes out of it as an exception.
        var ex = Assert.Throws<LuaScriptException>(() => h.State.Update(0.1, 0.1));
        Assert.Contains("host boom", ex.Message);
        Assert.Contains("stack traceback", ex.Message);
        h.State.Update(0.1, 0.1); // it is gone
    }

    [Fact]
    public void Dostring_and_print_globals()
    {
        using var h = new Host();
        Assert.Equal(new object?[] { 1.0, 2.0 }, h.State.DoString("return dostring('return 1, 2', 'chunk')"));
        h.State.DoString("print('a', 1, nil)");
        // The values are joined by tabs, and the trailing nil is printed, not dropped.
        Assert.Equal(["a\t1\tnil"], h.Printed);
    }
}
