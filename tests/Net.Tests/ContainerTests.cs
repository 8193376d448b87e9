/*
 * Checks the value containers from the outside: values put into a VdoObject or VdoArray must come
 * back the same through VdoSerializer, through the typed getters and through ToJson. Each test
 * builds its own container, so no test depends on another. The Values table also feeds the fuzz
 * test in DecoderTests, so a row added here widens that test too.
 */
using System.Text.Json;

namespace Orix.Net.Tests;

public class ContainerTests
{
    /// <summary>
    /// Each row pairs a type tag with a value of the CLR type that tag requires. The rows lean on
    /// edges: the 70000 character Text is past 65535, the most a 16-bit length can count, and the
    /// Long does not fit in 32 bits.
    /// </summary>
    public static TheoryData<VdoType, object?> Values => new()
    {
        { VdoType.Null, null },
        { VdoType.Bool, true },
        { VdoType.Byte, (byte)200 },
        { VdoType.Short, (short)-12345 },
        { VdoType.Int, int.MinValue },
        { VdoType.Long, 1234567890123L },
        { VdoType.Float, 1.5f },
        { VdoType.Double, Math.PI },
        { VdoType.UtfString, "héllo 世界 \u0001" },
        { VdoType.Text, new string('x', 70000) },
        { VdoType.ByteArray, new byte[] { 0, 1, 255 } },
        { VdoType.BoolArray, new[] { true, false, true } },
        { VdoType.ShortArray, new short[] { short.MinValue, 0, short.MaxValue } },
        { VdoType.IntArray, new[] { -1, 0, int.MaxValue } },
        { VdoType.LongArray, new[] { long.MinValue, 42L } },
        { VdoType.FloatArray, new[] { float.NaN, -0f, float.PositiveInfinity } },
        { VdoType.DoubleArray, new[] { double.Epsilon, 1e300 } },
        { VdoType.UtfStringArray, new[] { "", "a", "ü" } },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_kind_survives_a_round_trip_unchanged(VdoType type, object? value)
    {
        var obj = new VdoObject();
        obj.Put("v", new VdoData(type, value));
        var back = VdoSerializer.Deserialize(VdoSerializer.Serialize(obj)).GetData("v")!;
        // The value alone would not show a changed tag, since UtfString and Text both hold a
        // string.
        Assert.Equal(type, back.Type);
        Assert.Equal(value, back.Data);
    }

    [Fact]
    public void Nested_containers_keep_key_order_and_shape()
    {
        var inner = new VdoArray();
        inner.AddInt(1);
        inner.AddUtfString("two");
        var child = new VdoObject();
        child.PutArray("list", inner);
        var obj = new VdoObject();
        obj.PutInt("z", 1);
        obj.PutObject("child", child);
        obj.PutInt("a", 2);
        obj.PutInt("z", 3); // replaces in place

        var back = VdoSerializer.Deserialize(VdoSerializer.Serialize(obj));
        // A key keeps the place of its first put, so the second put of "z" changes its value to 3
        // but does not move it behind "a".
        Assert.Equal(new[] { "z", "child", "a" }, back.GetKeys());
        Assert.Equal(3, back.GetInt("z"));
        var list = (VdoArray)((VdoObject)back.GetObject("child")!).GetArray("list")!;
        Assert.Equal(2, list.Size);
        Assert.Equal("two", list.GetUtfString(1));
    }

    /// <summary>
    /// Expected values are boxed ints. The "text" row holds "12" and still reads as 0, so digits
    /// are not parsed; long.MaxValue reads as 0 where a plain cast to int would give -1.
    /// </summary>
    public static TheoryData<string, object> LenientReads => new()
    {
        // key, expected GetInt: a missing key or another kind gives 0, never an exception.
        { "missing", 0 },
        { "text", 0 },
        { "byte", 7 },
        { "short", -3 },
        { "bigLong", 0 },
        { "smallLong", 5 },
    };

    [Theory]
    [MemberData(nameof(LenientReads))]
    public void Typed_getters_never_throw(string key, object expected)
    {
        var obj = new VdoObject();
        obj.PutUtfString("text", "12");
        obj.PutByte("byte", 7);
        obj.PutShort("short", -3);
        obj.PutLong("bigLong", long.MaxValue);
        obj.PutLong("smallLong", 5);
        Assert.Equal(expected, obj.GetInt(key));
        // No key here holds an object or a bool, so these two hold for each row; the byte 7 is not
        // taken as true.
        Assert.Null(obj.GetObject(key));
        Assert.False(obj.GetBool(key));
    }

    [Fact]
    public void Json_is_valid_and_escaped()
    {
        var obj = new VdoObject();
        obj.PutUtfString("quote\"key", "line\nbreak \\ \"x\" \u0001");
        obj.PutDouble("nan", double.NaN);
        obj.PutFloat("half", 0.5f);
        obj.PutByteArray("bytes", new byte[] { 1, 2 });
        obj.PutBool("flag", true);
        obj.PutNull("nothing");
        obj.PutLong("id", 1234567890123L);

        // Parse throws on malformed JSON, so this call is itself the validity check.
        using var doc = JsonDocument.Parse(obj.ToJson());
        var root = doc.RootElement;
        Assert.Equal("line\nbreak \\ \"x\" \u0001", root.GetProperty("quote\"key").GetString());
        // JSON has no literal for NaN, so it is written as null.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("nan").ValueKind);
        Assert.Equal(0.5, root.GetProperty("half").GetDouble());
        Assert.Equal(2, root.GetProperty("bytes")[1].GetInt32());
        Assert.True(root.GetProperty("flag").GetBoolean());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("nothing").ValueKind);
        Assert.Equal(1234567890123L, root.GetProperty("id").GetInt64());
    }

    [Fact]
    public void Json_numbers_ignore_the_current_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German formatting would write 1.25 as 1,25, which JSON reads as two tokens.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var obj = new VdoObject();
            obj.PutDouble("d", 1.25);
            Assert.Equal("{\"d\":1.25}", obj.ToJson());
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Dump_hides_secret_looking_keys_but_json_keeps_them()
    {
        var obj = new VdoObject();
        obj.PutUtfString("token", "abc123");
        obj.PutUtfString("password", "hunter2");
        obj.PutUtfString("name", "visible");
        var dump = obj.GetDump();
        Assert.DoesNotContain("abc123", dump);
        Assert.DoesNotContain("hunter2", dump);
        // Without this check an empty dump would pass the two above.
        Assert.Contains("visible", dump);
        Assert.Contains("abc123", obj.ToJson());
    }

    /// <summary>
    /// A stack overflow cannot be caught in .NET and would end the whole test run, so both writers
    /// must stop at a depth limit. They report it with different exception types, which callers may
    /// catch.
    /// </summary>
    [Fact]
    public void A_container_that_holds_itself_fails_clearly_instead_of_overflowing()
    {
        var obj = new VdoObject();
        obj.PutObject("self", obj);
        var e = Assert.Throws<ProtocolException>(() => VdoSerializer.Serialize(obj));
        Assert.Contains("nested deeper", e.Message);
        Assert.Contains("nested deeper", Assert.Throws<InvalidOperationException>(() => obj.ToJson()).Message);
    }

    [Fact]
    public void A_value_of_the_wrong_clr_type_is_refused_at_construction()
    {
        // Assert.Throws wants exactly ArgumentException, not a subclass. The long 5 would fit an
        // int but is not converted, and a null element is refused as well.
        Assert.Throws<ArgumentException>(() => new VdoData(VdoType.Int, 5L));
        Assert.Throws<ArgumentException>(() => new VdoData(VdoType.UtfStringArray, new string?[] { "a", null }));
    }
}
