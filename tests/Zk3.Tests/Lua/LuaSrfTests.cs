/*
 * Feeds hand-built byte streams to a LuaSrf component and checks what its Decode hands back to a
 * script. Start launches the Lua manager with an entry script that defines dump and publishes the
 * component as the global srf, so it has to run before a test sets data or evaluates anything. B
 * builds the bytes, and dump turns the decoded tables into text that can be compared. Gradients
 * and curves are read from C# instead, property by property.
 */
using Orix.Engine;
using Orix.Lua;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The serialised-table decoder on small hand-built streams, compared through a sorted Lua dump.</summary>
public sealed class LuaSrfTests : LuaTestBase
{
    /// <summary>
    /// Keys are sorted because pairs has no fixed order; the order is that of tostring, so 7 comes
    /// before "a". Quotes tell strings from numbers.
    /// </summary>
    const string Dump = @"
function dump(v)
  if type(v) == 'table' then
    local mt = getmetatable(v)
    if mt and rawget(mt, 'Text') then return tostring(v) end
    local keys = {}
    for k in pairs(v) do keys[#keys + 1] = k end
    table.sort(keys, function(a, b) return tostring(a) < tostring(b) end)
    local parts = {}
    for _, k in ipairs(keys) do parts[#parts + 1] = (type(k) == 'string' and ('""' .. k .. '""') or tostring(k)) .. '=' .. dump(v[k]) end
    return '{' .. table.concat(parts, ',') .. '}'
  end
  if type(v) == 'string' then return '""' .. v .. '""' end
  return tostring(v)
end";

    LuaSrf _srf = null!;

    void Start(byte ver = 0)
    {
        StartManager(Dump);
        _srf = new SceneObject("srf").AddComponent<LuaSrf>();
        _srf.mVer = ver;
        State.SetGlobal("srf", _srf);
    }

    /// <summary>Bytes from ints (one byte each), floats (f32, little-endian) and strings (UTF-8, no terminator).</summary>
    static byte[] B(params object[] parts)
    {
        // A part of any other type adds no bytes and raises nothing, so 1.5 written without its f
        // would silently vanish from the stream.
        var bytes = new List<byte>();
        foreach (var p in parts)
        {
            switch (p)
            {
                case int i: bytes.Add((byte)i); break;
                case float f: bytes.AddRange(BitConverter.GetBytes(f)); break;
                case string s: bytes.AddRange(System.Text.Encoding.UTF8.GetBytes(s)); break;
            }
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// In a map the key follows the value: a byte of name length plus one (2 for "a", 1 for the
    /// empty name), or 0 with a float key after it. Tag 128 starts a list with a tag per element;
    /// 131 is 128 + 3, so its elements are bare floats. In the "ls" row the nested list's elements
    /// come after its key.
    /// </summary>
    public static TheoryData<string, byte[], string, bool> Streams => new()
    {
        { "scalar root", B(3, 1.5f), "1.5", false },
        { "string to the end", B(4, "hi"), "\"hi\"", false },
        { "map keys: name, empty, number", B(1, 3, 3, 1f, 2, "a", 4, "x", 0, 1, 3, 2f, 0, 7f), "{\"\"=\"x\",7=2,\"a\"=1}", false },
        { "list with a hole", B(128, 3, 3, 1f, 0, 3, 3f), "{1=1,3=3}", false },
        { "typed numbers", B(131, 3, 1f, 2f, 3f), "{1=1,2=2,3=3}", false },
        { "typed maps", B(129, 2, 1, 3, 1f, 2, "a", 0), "{1={\"a\"=1},2={}}", false },
        { "map ending in a list ending in a map", B(1, 1, 128, 2, 3, "ls", 3, 1f, 1, 1, 3, 2f, 2, "z"), "{\"ls\"={1=1,2={\"z\"=2}}}", false },
        { "object beyond the list", B(128, 2, 2, 5, 3, 1f), "{2=1}", false },
        { "unlisted tags", B(128, 3, 13, 200, 3, 9f), "{3=9}", false },
        { "values", B(128, 4, 5, 1f, 2f, 6, 1f, 2f, 3f, 10, 255, 0, 0, 255, 8, 1f, 2f, 3f, 4f), "{1=Vector2(1, 2),2=Vector3(1, 2, 3),3=Color(1, 0, 0, 1),4=Rect(1, 2, 3, 4)}", false },
        { "bounds", B(9, 1f, 2f, 3f, 4f, 5f, 6f), "Bounds(Vector3(1, 2, 3), Vector3(4, 5, 6))", false },
        { "stream cut short", B(128, 3, 3, 1f, 3), "{1=1}", true },
        { "NaN key", B(1, 2, 3, 1f, 2, "a", 3, 2f, 0, float.NaN), "{\"a\"=1}", true },
        { "cut before the root", B(3, 0), "nil", true },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void DecodesStreams(string name, byte[] data, string expected, bool damaged)
    {
        Start();
        _srf.mSrlzData = data;
        Assert.Equal(expected, Eval("dump(srf:Decode())"));
        // Damage is logged and not raised into the script, so the entries decoded before the bad
        // spot still come back.
        Assert.Equal(damaged, Exceptions().Length > 0);
        Assert.Equal(0, Top);
        _ = name;
    }

    [Fact]
    public void ACallersTableKeepsItsOtherKeysAndLosesTheNilOnes()
    {
        Start();
        // Two map entries: nil for "a", which removes the caller's 5, and 1 for "b". The stream
        // does not mention "c", so its 7 stays.
        _srf.mSrlzData = B(1, 2, 0, 2, "a", 3, 1f, 2, "b");
        Assert.Equal("true {\"b\"=1,\"c\"=7}", Eval("(function() local t = { a = 5, c = 7 } local r = srf:Decode(t) return tostring(r == t) .. ' ' .. dump(t) end)()"));
    }

    [Fact]
    public void ObjectTagsIndexTheObjectList()
    {
        Start();
        var target = new SceneObject("target");
        _srf.mObjs = new EngineObject?[] { target, null };
        State.SetGlobal("target", target);
        // 130 is 128 + 2, a list of bare object indexes counted from zero: 0 finds the target, 1 a
        // null entry, and 2 lies past the end.
        _srf.mSrlzData = B(130, 3, 0, 1, 2);
        Assert.Equal("true nil nil", Eval("(function() local t = srf:Decode() return tostring(t[1] == target) .. ' ' .. tostring(t[2]) .. ' ' .. tostring(t[3]) end)()"));
        Assert.Empty(Exceptions());
    }

    [Fact]
    public void NoDataGivesNothingAndADeadComponentIsRefused()
    {
        Start();
        Assert.Equal(0.0, Eval("select('#', srf:Decode())"));
        var e = Assert.Throws<LuaScriptException>(() => State.DoString("LuaSrf.Decode()"));
        Assert.Contains("invalid arguments to method: LuaSrf.Decode", e.Message);

        // Data is set first so that the refusal can only come from the destroyed component, which
        // the script still holds in srf.
        _srf.mSrlzData = B(130, 3, 0, 1, 2);
        EngineObject.DestroyImmediate(_srf);
        e = Assert.Throws<LuaScriptException>(() => State.DoString("srf:Decode()"));
        Assert.Contains("invalid arguments to method: LuaSrf.Decode", e.Message);
    }

    [Fact]
    public void GradientsAndCurvesReadTheirKeyCounts()
    {
        Start(ver: 1);
        // Each count is stored less one, so the byte is 1 + 4 + 64 = 69.
        int head = 1 | (1 << 2) | (2 << 5); // mode 1, 2 alpha keys, 3 colour keys
        // An alpha key is a float time and one byte, a colour key a float time and three bytes.
        // The empty curve's 0x21 reads back as pre-wrap 2 and post-wrap 1.
        _srf.mSrlzData = B(128, 3,
            11, head, 0f, 255, 1f, 0, 0f, 255, 0, 0, 0.5f, 0, 255, 0, 1f, 0, 0, 255,
            12, 0, 0x21,
            12, 1, 0x00, 1f, 2f, 0f, 0f, 0, 0.5f, 0.25f, 3);
        var list = (LuaTable)State.DoString("return srf:Decode()")[0]!;
        var g = Assert.IsType<Gradient>(list[1]);
        Assert.Equal((2, 3, (GradientMode)1), (g.alphaKeys.Length, g.colorKeys.Length, g.mode));
        var empty = Assert.IsType<AnimationCurve>(list[2]);
        Assert.Equal((0, (WrapMode)2, (WrapMode)1), (empty.length, empty.preWrapMode, empty.postWrapMode));
        var weighted = Assert.IsType<AnimationCurve>(list[3]);
        Assert.Equal((1f, 2f, 0.5f, 0.25f, (WeightedMode)3), (weighted[0].time, weighted[0].value, weighted[0].inWeight, weighted[0].outWeight, weighted[0].weightedMode));
        Assert.Empty(Exceptions());
    }
}
