/*
 * Pins how JsonTable reads strict and sloppy text, looks values up and writes itself back. A table
 * has two parts, positional values reached by index and named values reached by name, and many
 * cases turn on how the two mix. Shape prints both parts as one short string for the reading
 * tests, and ToJson shows the written form. The later tests cover number conversion, absent
 * values, growth, replacement and the several enumerations.
 */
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
                // An unquoted empty text prints as _ and a quoted one as '', because the reader
                // keeps them apart and the writer quotes only the second.
                return v.mVal == null ? "~" : v.mVal == "" && !v.mIsStr ? "_" : v.mIsStr ? "'" + v.mVal + "'" : v.mVal;
            case JsonTable t:
                var parts = new List<string>();
                for (int i = 0; i < t.ArrayCount; i++)
                    parts.Add(Shape(t[i]));
                // Enumerating the table directly yields only the named pairs, so the positional
                // values need the loop above.
                foreach (var pair in t)
                    parts.Add(pair.Key + "=" + Shape(pair.Value));
                return "(" + string.Join(" ", parts) + ")";
            default:
                throw new InvalidOperationException();
        }
    }

    /// <summary>
    /// An item counts once a comma or closing bracket ends it, so "1,2" keeps only 1 and "5]" keeps
    /// 5 without an opening bracket. An empty positional item is dropped, as in "[1,,2]", but a
    /// named field with no value stays as a textless one. An inner table is placed when it opens:
    /// "[1,{"a":2" still shows it, empty, though its unended field is lost.
    /// </summary>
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

    // Odd and malformed inputs with the shapes and output the reader has always given them:
    // quote kinds, escapes that end in white space, stray brackets and colons, repeated names, unended items.
    [Theory]
    [InlineData("{\"a\":1,\"b\":[1,2,{\"c\":'d'}],\"a\":\"x\"}", "(a='x' b=(1 2 (c='d')))", "{\"a\":\"x\",\"b\":[1,2,{\"c\":\"d\"}]}")]
    [InlineData("[1, 2 ,  3 ]", "(1 2 3)", "[1,2,3]")]
    [InlineData("{a b: c d, : 5, \"\": 6, '':7}", "(5 a b=c d =7)", "{5,\"a b\":c d,\"\":7}")]
    [InlineData("[\"a\\ \"b\"]", "()", "")]
    [InlineData("[\"x\\q\", \"y\\n\", \"z\\q\"]", "('x\\q' 'y\u000a' 'z\\q')", "[\"x\\\\q\",\"y\\n\",\"z\\\\q\"]")]
    [InlineData("[\"ab\"cd, ef\"gh\"]", "('ab' 'gh')", "[\"ab\",\"gh\"]")]
    [InlineData("[1,2]3,4]", "(1 2 4)", "[1,2,4]")]
    [InlineData("]]]1,2,", "(2)", "[2]")]
    [InlineData("{\"a\"::1, \"b\":\"c\":\"d\"}", "(a=:1 b='d')", "{\"a\"::1,\"b\":\"d\"}")]
    [InlineData("{\"k\":[}", "(k=())", "{\"k\":}")]
    [InlineData("[{},{},[]]", "(() () ())", "[,,]")]
    [InlineData("[1 2, 3 4 ,, ,]", "(1 2 3 4 _)", "[1 2,3 4,]")]
    [InlineData("[\"abc", "()", "")]
    [InlineData("[\"a\\\\\"]", "('a\\')", "[\"a\\\\\"]")]
    [InlineData("[\"a\\\"]", "()", "")]
    [InlineData("{\"s\":\"\\u00e9\\u0041\\/\\b\\f\\r\\t\\v\\a\\'\\\"\\\\ \\x \\u12 \\uD83D\\uDE00\"}", "(s='\u00e9A/\u0008\u000c\u000d\u0009\u000b\u0007'\"\\ \\x \\u12 \ud83d\ude00')", "{\"s\":\"\u00e9A/\\b\\f\\r\\t\\v\\a\\'\\\"\\\\ \\\\x \\\\u12 \ud83d\ude00\"}")]
    [InlineData("['it\"s', \"it's\", 'a\\'b']", "('it\"s' 'it's' 'a'b')", "[\"it\\\"s\",\"it\\'s\",\"a\\'b\"]")]
    [InlineData("{\"name\":\"scene/scene_1234567\",\"name\":\"ui/ui_1\",\"crc\":\"0x1A2B3C4D\",\"size\":123456789012345678,\"e\":\"\",\"f\":''}", "(name='ui/ui_1' crc='0x1A2B3C4D' size=123456789012345678 e='' f='')", "{\"name\":\"ui/ui_1\",\"crc\":\"0x1A2B3C4D\",\"size\":123456789012345678,\"e\":\"\",\"f\":\"\"}")]
    [InlineData("[{\"n\":\"ab\",\"v\":1},{\"n\":\"ab\",\"v\":1},{\"v\":1,\"n\":\"ab\"},{\"n\":\"abcdefghijklmnopqrstuvwxyz\",\"v\":\"abcdefghijklmnopqrstuvwxyz\"}]", "((n='ab' v=1) (n='ab' v=1) (v=1 n='ab') (n='abcdefghijklmnopqrstuvwxyz' v='abcdefghijklmnopqrstuvwxyz'))", "[{\"n\":\"ab\",\"v\":1},{\"n\":\"ab\",\"v\":1},{\"v\":1,\"n\":\"ab\"},{\"n\":\"abcdefghijklmnopqrstuvwxyz\",\"v\":\"abcdefghijklmnopqrstuvwxyz\"}]")]
    [InlineData("{\"x\":{\"y\":{\"z\":[1,[2,[3]]]}},\"w\":[]}", "(x=(y=(z=(1 (2 (3))))) w=())", "{\"x\":{\"y\":{\"z\":[1,[2,[3]]]}},\"w\":}")]
    [InlineData("a:1,b:2}", "(a=1 b=2)", "{\"a\":1,\"b\":2}")]
    [InlineData("{ \"a\" : \"x\" , \"b\" : [ \"y\" , 'z' ] }", "(a='x' b=('y' 'z'))", "{\"a\":\"x\",\"b\":[\"y\",\"z\"]}")]
    [InlineData("[true,false,null,-0.5e+10,\"true\"]", "(true false null -0.5e+10 'true')", "[true,false,null,-0.5e+10,\"true\"]")]
    [InlineData("{\"a\":1}{\"b\":2},", "(a=1)", "{\"a\":1}")]
    [InlineData("[1,{\"a\":2,[3,4],5},6]", "(1 ((3 4) 5 a=2) 6)", "[1,{[3,4],5,\"a\":2},6]")]
    [InlineData("{,\"a\":1,}", "(a=1)", "{\"a\":1}")]
    [InlineData("[\"\\n\", \"plain\"]", "('\u000a' 'plain')", "[\"\\n\",\"plain\"]")]
    [InlineData("{\"k\": 1 2 3, \"m\" : \"q\" r}", "(k=1 2 3 m='q')", "{\"k\":1 2 3,\"m\":\"q\"}")]
    [InlineData("{\"a\":\"1\",\"b\":\"2\",\"c\":\"3\",\"d\":\"4\",\"e\":\"5\",\"f\":\"6\",\"g\":\"7\",\"h\":\"8\",\"a\":\"9\",\"i\":\"10\",\"b\":\"11\"}", "(a='9' b='11' c='3' d='4' e='5' f='6' g='7' h='8' i='10')", "{\"a\":\"9\",\"b\":\"11\",\"c\":\"3\",\"d\":\"4\",\"e\":\"5\",\"f\":\"6\",\"g\":\"7\",\"h\":\"8\",\"i\":\"10\"}")]
    [InlineData("{\"a\":\"x\\\u0009\",\"b\":1}", "(a='x\\\u0009' b=1)", "{\"a\":\"x\\\\\\t\",\"b\":1}")]
    [InlineData("[\u00a0 1 \u2003,\u00092\u000d\u000a]", "(1 2)", "[1,2]")]
    [InlineData("[\"\\n\",\"x\\ \", \"y\\\u0009\"]", "('\u000a' 'x\\ ' 'y\\\u0009')", "[\"\\n\",\"x\\\\ \",\"y\\\\\\t\"]")]
    [InlineData("{\"a\\nb\":1, \"a\\nb\":2, \"a\\u0041\":3, \"aA\":4, 'aA':5}", "(a\u000ab=2 aA=5)", "{\"a\\nb\":2,\"aA\":5}")]
    [InlineData("{\"k\":\"v\"} , \"tail\" ]", "('tail' k='v')", "{\"tail\",\"k\":\"v\"}")]
    [InlineData("{\"a\":1,\"a\":[2],\"b\":[3],\"b\":\"x\",\"c\": 4 }", "(a=(2) b='x' c=4)", "{\"a\":[2],\"b\":\"x\",\"c\":4}")]
    public void Lenient_inputs_keep_their_shape_and_output(string json, string shape, string written)
    {
        // The written form need not match the input. Positional values move ahead of named ones,
        // single quotes become double, and an empty table writes as nothing, so {"k":[} gives
        // {"k":}. A repeated name keeps its first place and takes its last value. An unquoted
        // empty name makes the value positional, while a quoted empty name is a real key: of 6 and
        // 7 under "", only 7 remains.
        var table = new JsonTable(json);
        Assert.Equal(shape, Shape(table));
        Assert.Equal(written, table.ToJson());
    }

    [Fact]
    public void A_blank_array_item_is_one_empty_unquoted_value()
    {
        // The blank is what makes the item: "[]" has none, but one space between the brackets
        // gives a value whose text is trimmed to nothing.
        var table = new JsonTable("[ ]");
        var value = Assert.IsType<JsonTable.Value>(table[0]);
        Assert.Equal("", value.mVal);
        Assert.False(value.mIsStr);
        Assert.Equal(1, table.ArrayCount);
    }

    /// <summary>
    /// An unknown or malformed escape keeps its backslash and the reading goes on, as x\qy shows. A
    /// doubled backslash is consumed first, so the u0041 after it is not decoded.
    /// </summary>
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

    /// <summary>
    /// These texts survive because they have no spaces between tokens, no empty containers and no
    /// positional value after a named one; each of those would change on writing.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":[1,2],\"b\":{\"c\":\"d\"}}")]
    [InlineData("[1,\"two\",[3,[4]],{\"k\":\"v\\\"q\\n\"}]")]
    [InlineData("{\"a\":\"b\",\"c\":1,\"d\":true}")]
    public void Nested_documents_write_back_unchanged(string json) => Assert.Equal(json, new JsonTable(json).ToJson());

    [Fact]
    public void Writer_forms()
    {
        // An empty table writes no brackets at all, so its output can't tell an empty array from
        // an empty object.
        Assert.Equal("", new JsonTable().ToJson());
        var raw = new JsonTable();
        raw.Add((object)1);
        Assert.Equal("[1]", raw.ToJson());

        // One named value is enough to make the writer use braces, even with positional values
        // present, and those come first though 2 was added last.
        var mixed = new JsonTable("{\"a\":1,\"b\":'x'}");
        mixed.Add(2);
        Assert.Equal("{2,\"a\":1,\"b\":\"x\"}", mixed.ToJson());
        Assert.Equal(mixed.ToJson(), mixed.ToString());

        // A textless value writes nothing after its colon, which reads back as textless again.
        Assert.Equal("{\"a\":,\"b\":1}", new JsonTable("{\"a\":,\"b\":1}").ToJson());
        var quoted = new JsonTable();
        quoted.Add(new JsonTable.Value("it's \"x\"\a\v\\", true));
        // The writer escapes the apostrophe and uses \a and \v, which strict JSON parsers reject.
        // This reader takes them back, as the next assertion shows.
        Assert.Equal("[\"it\\'s \\\"x\\\"\\a\\v\\\\\"]", quoted.ToJson());
        Assert.Equal("it's \"x\"\a\v\\", new JsonTable(quoted.ToJson())[0]!.value);
    }

    [Fact]
    public void Added_values_use_invariant_text_whatever_the_culture()
    {
        // German writes 1.5 as "1,5", and with that text the array would read back as two items.
        // The finally block restores the culture even when an assertion fails, so later work on
        // this thread does not inherit it.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var table = new JsonTable();
            table.Add((object)1.5);
            table.Add((object)true);
            table.Add((object?)null);
            table.Add((object)-3L);
            // The boolean is written in lower case, unlike .NET's own "True", and the added null
            // leaves no trace in the output.
            Assert.Equal("[1.5,true,-3]", table.ToJson());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The whole text must be an integer that fits an int, with a sign and outer spaces allowed.
    /// Everything else gives 0 without an exception, even 99999999999, which is too large, so a
    /// result of 0 does not prove that a number was there.
    /// </summary>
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
        // The value under t is a table, which has no text of its own, so GetString gives null
        // although the name exists.
        var table = new JsonTable("{\"t\":{\"c\":1},\"s\":\"x\"}");
        Assert.Null(table.GetString("t"));
        Assert.Equal("x", table.GetString("s"));
        Assert.Null(table.GetString("missing"));
        Assert.Null(table.GetString(null));
        Assert.Equal(0, table.GetInt("missing"));
        // The index reaches only positional values. This table has none, so even 0 is out of
        // range, and that yields null, not an exception.
        Assert.Null(table[0]);
        Assert.Null(table[-1]);
        // The conversions accept a null node, so the result of a failed Find can be cast without a
        // check.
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

        // Comes out in the order of insertion, which must hold however often the name storage grew
        // on the way to 500. The cast is needed because the table enumerates in more than one way.
        Assert.Equal(Enumerable.Range(0, 500).Select(i => "k" + i), ((IEnumerable<KeyValuePair<string, JsonNode>>)table).Select(p => p.Key));
        for (int i = 0; i < 500; i++)
            Assert.Equal(i, table.GetInt("k" + i));
    }

    [Fact]
    public void A_read_value_is_one_node_however_it_is_reached()
    {
        var table = new JsonTable("{\"n\":\" 7 \",\"s\":x}");
        // The number is asked for before the node on purpose: parsing " 7 " as 7 must not trim or
        // replace the text that the node shows afterwards.
        Assert.Equal(7, table.GetInt("n"));
        var node = table.Find("n");
        Assert.Same(node, table.Find("n"));
        Assert.Same(node, ((IEnumerable<KeyValuePair<string, JsonNode>>)table).First(p => p.Key == "n").Value);
        Assert.Equal(" 7 ", node!.value);
        Assert.Equal("x", table.GetString("s"));
        Assert.Same(table.Find("s"), ((IEnumerable<JsonNode>)table).Last());
        table.Insert("n", new JsonTable.Value("8", false), add: false);
        // Must follow the replacement; an answer remembered from the earlier GetInt would still be
        // 7.
        Assert.Equal(8, table.GetInt("n"));
        Assert.Equal("{\"n\":8,\"s\":x}", table.ToJson());
    }

    [Fact]
    public void Duplicates_are_refused_only_when_adding()
    {
        var table = new JsonTable(0, 5);
        // With add set to false a second insert under one name overwrites, so a goes from 1 to 2.
        table.Insert("a", new JsonTable.Value("1", false), add: false);
        table.Insert("a", new JsonTable.Value("2", false), add: false);
        var error = Assert.Throws<ArgumentException>(() => table.Insert("a", new JsonTable.Value("3", false), add: true));
        Assert.Equal("Argument_AddingDuplicate", error.Message);
        Assert.Throws<ArgumentNullException>(() => table.Insert(null!, new JsonTable.Value("3", false), false));
        // Neither refused insert changed anything: a is still 2, not 3.
        Assert.Equal("(a=2)", Shape(table));
    }

    [Fact]
    public void Enumerations_walk_both_parts_and_refuse_reset()
    {
        var table = new JsonTable("{\"a\":1,\"b\":2}");
        table.Add(7);
        table.Add(8);

        // Positional values come first although they were added after the named ones.
        Assert.Equal(new[] { "7", "8", "1", "2" }, ((IEnumerable<JsonNode>)table).Select(n => n.value));
        // The untyped enumeration gives pairs whose key is an int position or a string name, hence
        // the object key.
        var untyped = ((System.Collections.IEnumerable)table).Cast<KeyValuePair<object, JsonNode>>().Select(p => p.Key).ToArray();
        Assert.Equal(new object[] { 0, 1, "a", "b" }, untyped);
        using var pairs = table.GetEnumerator();
        Assert.Throws<NotSupportedException>(() => pairs.Reset());
    }

    [Fact]
    public void Array_part_grows_from_4_by_doubling()
    {
        var table = new JsonTable();
        // Growing from 4 by doubling, 17 values would cross the sizes 4, 8 and 16. The assertions
        // see only the count and the last value, not the capacity itself.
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
        // GetInt reads numbers whether quoted or not: ver is a bare 12 and size is the string
        // "2048".
        Assert.Equal(("ui/main", "hd", 12, "0x1A2b", 2048, 3), (first.GetString("name"), first.GetString("sub"), first.GetInt("ver"), first.GetString("crc"), first.GetInt("size"), first.GetInt("tag")));
        Assert.Equal("a/b", ((JsonTable)list[1]!).GetString("name"));
        // A plain value may stand beside tables in one list, so callers must check an item's type
        // before casting it.
        Assert.Equal("42", list[2]!.value);
    }

    // Small records are searched in order and larger ones through buckets; a table grows from one into the other.
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(40)]
    public void Named_values_are_found_at_every_size(int count)
    {
        var sb = new StringBuilder("{");
        // Each round adds two names, so the four cases give 2, 16, 18 and 80 named values. The
        // comma left by the last round leads into the repeated k0 appended below.
        for (int i = 0; i < count; i++)
            sb.Append($"\"k{i}\":\"v{i}\",\"n{i}\":{i},");
        sb.Append("\"k0\":\"again\"}");
        var table = new JsonTable(sb.ToString());
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(i == 0 ? "again" : $"v{i}", table.GetString($"k{i}"));
            Assert.Equal(i, table.GetInt(string.Concat("n", i.ToString(CultureInfo.InvariantCulture))));
        }
        // The names run from k0 to k(count - 1), so this is the first one that is absent.
        Assert.Null(table.GetString("k" + count));
        // a string asked for first, then its node: the same text, still quoted when written
        Assert.Equal("'again'", Shape(table.Find("k0")));
        // The repeated k0 keeps its first place although its value came last in the text.
        Assert.Equal(new[] { "k0", "n0" }, ((IEnumerable<KeyValuePair<string, JsonNode>>)table).Select(p => p.Key).Take(2));
        Assert.StartsWith("{\"k0\":\"again\",\"n0\":0", table.ToJson());
        // The repeat replaces a value and adds none, so the total stays at two for each round.
        Assert.Equal(2 * count, ((IEnumerable<JsonNode>)table).Count());
    }
}
