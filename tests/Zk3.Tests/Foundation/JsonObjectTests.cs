/*
 * Checks how JsonObject parses text into a tree of nodes and writes it back. Most cases turn the
 * tree into a short string with Shape and compare that, so one line of test data covers kinds,
 * names, values and nesting together. The rest cover escapes, round trips, absent children and the
 * depth limit, for which Nested builds the input.
 */
using System.Text;
using Durnel.Json;
using JType = Durnel.Json.JsonObject.Type;

namespace Pelnor.Zk3.Tests.Foundation;

public class JsonObjectTests
{
    /// <summary>A compact picture of a tree: name=, a type letter, then the value or the children.</summary>
    private static string Shape(JsonObject node)
    {
        // An empty name and a missing one both print as nothing, so Shape can't tell them apart.
        string name = string.IsNullOrEmpty(node.name) ? "" : node.name + "=";
        return node.type switch
        {
            JType.Array or JType.Object => name + (node.type == JType.Array ? "A(" : "O(") +
                string.Join(" ", Enumerable.Range(0, node.childCount).Select(i => Shape(node[i]!))) + ")",
            JType.String => name + "S:" + node.value,
            JType.Value => name + "V:" + node.value,
            _ => name + "U",
        };
    }

    /// <summary>
    /// The rows also fix what happens to broken text: an item needs its comma or bracket to count,
    /// so "[1,2" keeps only 1, while the blank after the comma in "[1,]" becomes an UnKnown child.
    /// Array items are not split at a colon, which leaves the inner quotes of "k":"v" in one
    /// string.
    /// </summary>
    [Theory]
    [InlineData("", "U")]
    [InlineData("   ", "U")]
    [InlineData("{\"a\":1,\"b\":\"x y\"}", "O(a=V:1 b=S:x y)")]
    [InlineData("[1,\"a\",{\"k\":null}]", "A(V:1 S:a O(k=V:null))")]
    [InlineData("[\"k\":\"v\"]", "A(S:k\":\"v)")]
    [InlineData("[]", "A()")]
    [InlineData("[ ]", "A()")]
    [InlineData("[", "A()")]
    [InlineData("[1,2", "A(V:1)")]
    [InlineData("[1,]", "A(V:1 U)")]
    [InlineData("[,1]", "A(U V:1)")]
    [InlineData("{ 'a' : 'b' }", "O(a=S:b)")]
    [InlineData("[1] trailing, 2]", "A(V:1)")]
    [InlineData("{\"a\":[1,[2,3]],\"b\":{}}", "O(a=A(V:1 A(V:2 V:3)) b=O())")]
    // Inside quoted strings, commas, brackets and the other quote kind are plain characters.
    [InlineData("{\"a\":\"it's, fine\",\"b\":2}", "O(a=S:it's, fine b=V:2)")]
    [InlineData("{\"a\":\"x]y\",\"b\":2}", "O(a=S:x]y b=V:2)")]
    [InlineData("[\"}{\",[\"]\"],3]", "A(S:}{ A(S:]) V:3)")]
    [InlineData("['say \"hi\", ok']", "A(S:say \"hi\", ok)")]
    [InlineData("\"", "S:")]
    [InlineData("[\"]", "A()")]
    [InlineData("[\"a\\\"]b\",1]", "A(S:a\"]b V:1)")]
    public void Reads_the_tree(string json, string shape) => Assert.Equal(shape, Shape(new JsonObject(json)));

    /// <summary>
    /// Escapes are resolved in a single pass: a doubled backslash before u0041 yields one backslash
    /// and the letters stay as they are. A malformed escape keeps its backslash.
    /// </summary>
    [Theory]
    [InlineData(@"[""a\""b""]", "a\"b")]
    [InlineData(@"[""line\nnext""]", "line\nnext")]
    [InlineData(@"[""tab\there""]", "tab\there")]
    [InlineData(@"[""back\\slash""]", "back\\slash")]
    [InlineData(@"[""url: http:\/\/x""]", "url: http://x")]
    [InlineData(@"[""\u00e9\u4e16""]", "é世")]
    [InlineData(@"[""\\u0041""]", "\\u0041")]
    [InlineData(@"[""bad \uZZ""]", "bad \\uZZ")]
    public void String_escapes_are_resolved(string json, string expected) => Assert.Equal(expected, new JsonObject(json)[0]!.value);

    [Theory]
    [InlineData("{\"a\":1,\"b\":\"x y\"}")]
    [InlineData("[1,\"a\",{\"k\":null},[]]")]
    [InlineData(@"{""q\""n"":""a\""b\\c\nd\u0001""}")]
    public void Writes_back_what_it_read(string json) => Assert.Equal(json, new JsonObject(json).ToString());

    [Fact]
    public void Names_with_escapes_read_and_write_back()
    {
        var node = new JsonObject(@"{""a\""b"":1}");
        Assert.Equal("a\"b", node[0]!.name);
        Assert.Equal(@"{""a\""b"":1}", node.ToString());
    }

    [Fact]
    public void Output_drops_white_space_between_tokens()
    {
        // Single quotes are accepted on reading but written as double ones.
        Assert.Equal("{\"a\":[1,2],\"b\":\"x\"}", new JsonObject(" { \"a\" : [ 1 , 2 ] ,\n \"b\" : 'x' } ").ToString());
        Assert.Equal("[1,,2]", new JsonObject("[1,,2]").ToString());
    }

    [Fact]
    public void Children_and_absence()
    {
        var empty = new JsonObject("  ");
        Assert.Equal(("", "", JType.UnKnown, false, 0), (empty.name, empty.value, empty.type, empty.hasChild, empty.childCount));
        var array = new JsonObject("[]");
        // hasChild tells that the node is a container, not that it holds anything, so it is true
        // for "[]" with a childCount of 0.
        Assert.True(array.hasChild);
        Assert.Null(array.value);
        var node = new JsonObject("[1]");
        Assert.Null(node.GetChild(-1));
        Assert.Null(node.GetChild(1));
        Assert.Null(node[0]!.GetChild(0));
        Assert.Equal(JType.UnKnown, new JsonObject(null).type);
    }

    private static string Nested(int levels, string inner = "1") =>
        new string('[', levels) + inner + new string(']', levels);

    [Fact]
    public void Nesting_limit()
    {
        // The root does not count toward the limit of 1000, so 1001 nested arrays still parse. The
        // loop starts at 1 for the root and stops at the innermost array, whose only child is the
        // plain value 1.
        var deep = new JsonObject(Nested(1001));
        int levels = 1;
        for (var node = deep; node.childCount > 0 && node[0]!.hasChild; node = node[0]!)
            levels++;
        Assert.Equal(1001, levels);

        var error = Assert.Throws<InsufficientExecutionStackException>(() => new JsonObject(Nested(1002)));
        Assert.Equal("jsonobject just allow 1000 depth!", error.Message);
        // The wrapping object takes a level too: 1 + 1001 makes 1002, one too many.
        Assert.Throws<InsufficientExecutionStackException>(() => new JsonObject("{\"ok\":1,\"deep\":" + Nested(1001) + "}"));
    }

    [Fact]
    public void Brackets_inside_strings_do_not_count_toward_the_limit()
    {
        string json = "[\"" + new string('[', 5000) + "\"]";
        Assert.Equal(5000, new JsonObject(json)[0]!.value!.Length);
    }

    [Fact]
    public void ToString_into_a_buffer_may_leave_out_the_name()
    {
        // The starting "x" shows that the node's text is appended and the buffer is not cleared.
        var sb = new StringBuilder("x");
        new JsonObject("{\"a\":\"b\"}")[0]!.ToString(sb, false);
        Assert.Equal("x\"b\"", sb.ToString());
    }
}
