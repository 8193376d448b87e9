/*
 * Checks the conversion between JSON text and the VdoObject container in both directions. Tests
 * hand text to VdoUtil.JsonToVdoObject, read typed members from the result, and in the root cases
 * write it back with VdoUtil.VdoObjectToJson to compare the text. One test starts from a
 * hand-filled container and reads the output with System.Text.Json, so the writer is judged by an
 * independent parser.
 */
using System.Text.Json;
using Orix.Net;

namespace Pelnor.Zk3.Tests.Net;

public class VdoUtilTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("[]")]
    [InlineData("null")]
    public void Empty_json_gives_no_container(string? json) => Assert.Null(VdoUtil.JsonToVdoObject(json));

    // json, kind of "dat" (a root that is not an object) and its JSON form.
    [Theory]
    [InlineData("5", VdoType.Int, "5")]
    [InlineData("\"abc\"", VdoType.UtfString, "\"abc\"")]
    [InlineData("1234567890123", VdoType.Long, "1234567890123")]
    [InlineData("0.1", VdoType.Double, "0.1")]
    [InlineData("[1,2,3]", VdoType.IntArray, "[1,2,3]")]
    [InlineData("[1,2.5]", VdoType.DoubleArray, "[1,2.5]")]
    [InlineData("[1,9007199254740993]", VdoType.LongArray, "[1,9007199254740993]")]
    [InlineData("[true,false]", VdoType.BoolArray, "[true,false]")]
    [InlineData("[1,x]", VdoType.UtfStringArray, "[\"1\",\"x\"]")]
    [InlineData("[\"a\",\"b\"]", VdoType.UtfStringArray, "[\"a\",\"b\"]")]
    [InlineData("[1,\"a\"]", VdoType.Array, "[1,\"a\"]")]
    [InlineData("[[1],[2]]", VdoType.Array, "[[1],[2]]")]
    [InlineData("[1,null]", VdoType.Array, "[1,null]")]
    [InlineData("NaN", VdoType.UtfString, "\"NaN\"")]
    public void A_root_that_is_not_an_object_goes_under_dat(string json, VdoType kind, string back)
    {
        var o = VdoUtil.JsonToVdoObject(json)!;
        // One element can decide the kind of the whole array: 2.5 turns [1,2.5] into doubles, and
        // 9007199254740993, which is 2^53 + 1 and would be rounded as a double, makes longs. The
        // unquoted x makes [1,x] all text, while the quoted "a" leaves [1,"a"] mixed.
        Assert.Equal(kind, o.GetData("dat")!.Type);
        Assert.Equal("{\"dat\":" + back + "}", VdoUtil.VdoObjectToJson(o));
    }

    [Fact]
    public void Object_members_keep_their_kinds_and_texts_their_escapes()
    {
        var o = (VdoObject)VdoUtil.JsonToVdoObject("{\"a\":true,\"n\":null,\"e\":{},\"s\":\"line\\nq\\\"\\u00e9\",\"id\":-9000000000}")!;
        Assert.True(o.GetBool("a"));
        Assert.True(o.IsNull("n"));
        // An empty object is read as null, so after parsing it can't be told from the explicit
        // null above.
        Assert.True(o.IsNull("e"));
        Assert.Equal("line\nq\"é", o.GetUtfString("s"));
        // -9000000000 is below the int range, so the number has to arrive as a long.
        Assert.Equal(-9000000000L, o.GetLong("id"));
    }

    [Fact]
    public void Container_json_is_valid_json_that_parses_back_to_the_same_values()
    {
        var o = new VdoObject();
        o.PutUtfString("say", "he said \"hi\"\\\n");
        o.PutBool("ok", true);
        o.PutDouble("f", 1.5);
        o.PutByteArray("raw", new byte[] { 1, 2, 255 });
        o.PutObject("empty", new VdoObject());
        var json = VdoUtil.VdoObjectToJson(o)!;
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        Assert.Equal("he said \"hi\"\\\n", root.GetProperty("say").GetString());
        Assert.True(root.GetProperty("ok").GetBoolean());
        Assert.Equal(1.5, root.GetProperty("f").GetDouble());
        // Bytes are written as unsigned numbers: 255 must not come out as -1.
        Assert.Equal(new[] { 1, 2, 255 }, root.GetProperty("raw").EnumerateArray().Select(e => e.GetInt32()));
        // Writing keeps an empty container as {}, although reading {} gives null.
        Assert.Equal("{}", root.GetProperty("empty").GetRawText());
        Assert.Null(VdoUtil.VdoObjectToJson(null));
    }

    [Fact]
    public void Json_nested_past_the_limit_raises_an_error()
    {
        string deep = new string('[', 1100) + new string(']', 1100);
        // ThrowsAny accepts derived exception types, so only the failure is fixed here, not its
        // kind.
        Assert.ThrowsAny<Exception>(() => VdoUtil.JsonToVdoObject(deep));
    }
}
