using System.Globalization;
using System.Text;
using Durnel.Json;

namespace Pelnor.Zk3.Tests.Foundation;

public class JsonTableTests
{
    /// <summary>A compact picture of a table: array values, then name=value; strings quoted, textless values as ~, empty unquoted text as _.</summary>
    private static string Shape(JsonNode? node)
    {
        switch (node)
        {
            case null:
                return "null";
            case JsonTable.Value v:
                return v.mVal == null ? "~" : v.mVal == "" && !v.mIsStr ? "_" : v.mIsStr ? "'" + v.mVal + "'" : v.mVal;
            case JsonTable t:
                var parts = new List<string>();
                for (int i = 0; i < t.ArrayCount; i++)
                    parts.Add(Shape(t[i]));
                foreach (var pair in t)
                    parts.Add(pair.Key + "=" + Shape(pair.Value));
                return "(" + string.Join(" ", parts) + ")";
            default:
                throw new InvalidOperationException();
        }
    }

    [Theory]
    [InlineData("", "()")]
    [InlineData("[]", "()")]
    [InlineData("[ ]", "(_)")]
    [InlineData("[1,,2]", "(1 2)")]
    [InlineData("{\"a\":,\"b\":1}", "(a=~ b=1)")]
    [InlineData("{\"a\":1,\"a\":2}", "(a=2)")]
    [InlineData("{\"a\":1,\"b\":2,\"a\":3}", "(a=3 b=2)")]
    [InlineData("['x']", "('x')")]
    [InlineData("[\"it's\", 'say \"hi\"']", "('it's' 'say \"hi\"')")]
    [InlineData("\"alone\"", "()")]
    [InlineData("1,2", "(1)")]
    [InlineData("5]", "(5)")]
    [InlineData("{\"a\":[1,2],\"b\":{\"c\":\"d\"}}", "(a=(1 2) b=(c='d'))")]
    [InlineData("[ true , null , -1.5e3 ]", "(true null -1.5e3)")]
    [InlineData("{a: 1, b : x y}", "(a=1 b=x y)")]
    [InlineData("[[1],2]", "((1) 2)")]
    [InlineData("[1,{\"a\":2", "(1 ())")]
    [InlineData("{\"k\":[1,2}", "(k=(1 2))")]
    public void Reader_places_what_it_can(string json, string shape) => Assert.Equal(shape, Shape(new JsonTable(json)));

    [Fact]
    public void A_blank_array_item_is_one_empty_unquoted_value()
    {
        var table = new JsonTable("[ ]");
        var value = Assert.IsType<JsonTable.Value>(table[0]);
        Assert.Equal("", value.mVal);
        Assert.False(value.mIsStr);
        Assert.Equal(1, table.ArrayCount);
    }

    [Theory]
    [InlineData(@"[""a\""b""]", "a\"b")]
    [InlineData(@"[""line\nnext\ttab""]", "line\nnext\ttab")]
    [InlineData(@"[""back\\slash""]", "back\\slash")]
    [InlineData(@"[""\\u0041 stays text""]", "\\u0041 stays text")]
    [InlineData(@"[""\u0041\u00e9""]", "Aé")]
    [InlineData(@"[""bad \uZZZZ kept""]", "bad \\uZZZZ kept")]
    [InlineData(@"[""a\/b""]", "a/b")]
    [InlineData(@"[""x\qy""]", "x\\qy")]
    public void Strings_resolve_their_escapes_and_never_throw(string json, string expected) =>
        Assert.Equal(expected, new JsonTable(json)[0]!.value);

    [Theory]
    [InlineData("{\"a\":[1,2],\"b\":{\"c\":\"d\"}}")]
    [InlineData("[1,\"two\",[3,[4]],{\"k\":\"v\\\"q\\n\"}]")]
    [InlineData("{\"a\":\"b\",\"c\":1,\"d\":true}")]
    public void Nested_documents_write_back_unchanged(string json) => Assert.Equal(json, new JsonTable(json).ToJson());

    [Fact]
    public void Writer_forms()
    {
        Assert.Equal("", new JsonTable().ToJson());
        var raw = new JsonTable();
        raw.Add((object)1);
        Assert.Equal("[1]", raw.ToJson());

        var mixed = new JsonTable("{\"a\":1,\"b\":'x'}");
        mixed.Add(2);
        Assert.Equal("{2,\"a\":1,\"b\":\"x\"}", mixed.ToJson());
        Assert.Equal(mixed.ToJson(), mixed.ToString());

        Assert.Equal("{\"a\":,\"b\":1}", new JsonTable("{\"a\":,\"b\":1}").ToJson());
        var quoted = new JsonTable();
        quoted.Add(new JsonTable.Value("it's \"x\"\a\v\\", true));
        Assert.Equal("[\"it\\'s \\\"x\\\"\\a\\v\\\\\"]", quoted.ToJson());
        Assert.Equal("it's \"x\"\a\v\\", new JsonTable(quoted.ToJson())[0]!.value);
    }

    [Fact]
    public void Added_values_use_invariant_text_whatever_the_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var table = new JsonTable();
            table.Add((object)1.5);
            table.Add((object)true);
            table.Add((object?)null);
            table.Add((object)-3L);
            Assert.Equal("[1.5,true,-3]", table.ToJson());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData(" -7 ", -7)]
    [InlineData("+3", 3)]
    [InlineData("12x", 0)]
    [InlineData("1.5", 0)]
    [InlineData("99999999999", 0)]
    [InlineData("", 0)]
    public void GetInt_reads_decimal_integers_only(string text, int expected)
    {
        var table = new JsonTable("{\"n\":\"" + text + "\"}");
        Assert.Equal(expected, table.GetInt("n"));
        Assert.Equal(expected, (int)table.Find("n"));
    }

    [Fact]
    public void Lookups_report_absence_as_none_or_zero()
    {
        var table = new JsonTable("{\"t\":{\"c\":1},\"s\":\"x\"}");
        Assert.Null(table.GetString("t"));
        Assert.Equal("x", table.GetString("s"));
        Assert.Null(table.GetString("missing"));
        Assert.Null(table.GetString(null));
        Assert.Equal(0, table.GetInt("missing"));
        Assert.Null(table[0]);
        Assert.Null(table[-1]);
        Assert.Null((string?)(JsonNode?)null);
        Assert.Equal(0, (int)(JsonNode?)null);
        Assert.Equal(0, new JsonTable().GetInt("a"));
    }

    [Fact]
    public void Many_names_keep_their_order_and_stay_findable_through_growth()
    {
        var sb = new StringBuilder("{");
        for (int i = 0; i < 500; i++)
            sb.Append(i == 0 ? "" : ",").Append("\"k").Append(i).Append("\":").Append(i);
        var table = new JsonTable(sb.Append('}').ToString());

        Assert.Equal(Enumerable.Range(0, 500).Select(i => "k" + i), ((IEnumerable<KeyValuePair<string, JsonNode>>)table).Select(p => p.Key));
        for (int i = 0; i < 500; i++)
            Assert.Equal(i, table.GetInt("k" + i));
    }

    [Fact]
    public void Duplicates_are_refused_only_when_adding()
    {
        var table = new JsonTable(0, 5);
        table.Insert("a", new JsonTable.Value("1", false), add: false);
        table.Insert("a", new JsonTable.Value("2", false), add: false);
        var error = Assert.Throws<ArgumentException>(() => table.Insert("a", new JsonTable.Value("3", false), add: true));
        Assert.Equal("Argument_AddingDuplicate", error.Message);
        Assert.Throws<ArgumentNullException>(() => table.Insert(null!, new JsonTable.Value("3", false), false));
        Assert.Equal("(a=2)", Shape(table));
    }

    [Fact]
    public void Enumerations_walk_both_parts_and_refuse_reset()
    {
        var table = new JsonTable("{\"a\":1,\"b\":2}");
        table.Add(7);
        table.Add(8);

        Assert.Equal(new[] { "7", "8", "1", "2" }, ((IEnumerable<JsonNode>)table).Select(n => n.value));
        var untyped = ((System.Collections.IEnumerable)table).Cast<KeyValuePair<object, JsonNode>>().Select(p => p.Key).ToArray();
        Assert.Equal(new object[] { 0, 1, "a", "b" }, untyped);
        using var pairs = table.GetEnumerator();
        Assert.Throws<NotSupportedException>(() => pairs.Reset());
    }

    [Fact]
    public void Array_part_grows_from_4_by_doubling()
    {
        var table = new JsonTable();
        for (int i = 0; i < 17; i++)
            table.Add(i);
        Assert.Equal(17, table.ArrayCount);
        Assert.Equal("16", table[16]!.value);
    }

    [Fact]
    public void Version_list_shape_reads_by_name()
    {
        const string json = "[{\"name\":\"ui/main\",\"sub\":\"hd\",\"ver\":12,\"crc\":\"0x1A2b\",\"size\":\"2048\",\"tag\":3,\"mark\":0},\n" +
                            " {\"name\":\"a\\/b\",\"ver\":1}, 42]";
        var list = new JsonTable(json);
        Assert.Equal(3, list.ArrayCount);
        var first = (JsonTable)list[0]!;
        Assert.Equal(("ui/main", "hd", 12, "0x1A2b", 2048, 3), (first.GetString("name"), first.GetString("sub"), first.GetInt("ver"), first.GetString("crc"), first.GetInt("size"), first.GetInt("tag")));
        Assert.Equal("a/b", ((JsonTable)list[1]!).GetString("name"));
        Assert.Equal("42", list[2]!.value);
    }
}
