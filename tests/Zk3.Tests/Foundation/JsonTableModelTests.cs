/*
 * Compares JsonTable with OracleTable, a second reader that serves as the reference, on thousands
 * of generated texts. RandomText builds loose documents through Value, Name and Quoted and then
 * damages most of them, while RandomNoise strings structural characters together. For each text
 * both tables must agree in shape, written form and lookups, and again in shape and written form
 * after the same changes to both. A last test reads one table from parallel loops and requires the
 * same node objects each time.
 */
using System.Text;
using Durnel.Json;

namespace Pelnor.Zk3.Tests.Foundation;

// The table reads every text, well formed or not, exactly as the reader it replaced: the same shape,
// the same lookups, the same written form, also after a change to a table it read.
public class JsonTableModelTests
{
    /// <summary>
    /// The generator draws field names from this list and Lookups asks for each of them in each
    /// table, so absent names are tested too. With up to 11 fields from 15 names, repeats within
    /// one object come up as well.
    /// </summary>
    private static readonly string[] s_names = { "name", "ver", "a", "b", "k1", "k2", "k3", "k4", "k5", "k6", "k7", "k8", "k9", "x y", "" };

    /// <summary>
    /// The letter keeps quoted text (s) apart from unquoted (v), and ~ keeps a null text apart from
    /// an empty one. For example, {"a":"x","b":} reads as (a=s&lt;x&gt; b=v~). The overload for
    /// OracleNode must print the same way, or the comparison means nothing.
    /// </summary>
    private static string Describe(JsonNode? node) => node switch
    {
        null => "null",
        JsonTable.Value v => (v.mIsStr ? "s" : "v") + (v.mVal == null ? "~" : "<" + v.mVal + ">"),
        JsonTable t => "(" + string.Join(" ", Enumerable.Range(0, t.ArrayCount).Select(i => Describe(t[i]))
            .Concat(Pairs(t).Select(p => p.Key + "=" + Describe(p.Value)))) + ")",
        _ => throw new InvalidOperationException(),
    };

    private static string Describe(OracleNode? node) => node switch
    {
        null => "null",
        OracleTable.Value v => (v.mIsStr ? "s" : "v") + (v.mVal == null ? "~" : "<" + v.mVal + ">"),
        OracleTable t => "(" + string.Join(" ", Enumerable.Range(0, t.ArrayCount).Select(i => Describe(t[i]))
            .Concat(Pairs(t).Select(p => p.Key + "=" + Describe(p.Value)))) + ")",
        _ => throw new InvalidOperationException(),
    };

    /// <summary>
    /// A table can be enumerated both as nodes and as name pairs, so LINQ can't infer which is
    /// meant. Passing it through this return type settles it.
    /// </summary>
    private static IEnumerable<KeyValuePair<string, JsonNode>> Pairs(JsonTable t) => t;
    private static IEnumerable<KeyValuePair<string, OracleNode>> Pairs(OracleTable t) => t;

    // Every lookup of every table, depth first.
    private static IEnumerable<string> Lookups(JsonTable t, string path)
    {
        // The path goes into each line, "/" before an index and "." before a name, so a mismatch
        // shows which table it came from.
        foreach (var n in s_names.Concat(Pairs(t).Select(p => p.Key)).Distinct())
            yield return $"{path}.{n}: {t.GetString(n) ?? "none"} {t.GetInt(n)} {Describe(t.Find(n))}";
        for (int i = 0; i < t.ArrayCount; i++)
            if (t[i] is JsonTable inner)
                foreach (var line in Lookups(inner, path + "/" + i)) yield return line;
        foreach (var p in Pairs(t))
            if (p.Value is JsonTable inner)
                foreach (var line in Lookups(inner, path + "." + p.Key)) yield return line;
    }

    private static IEnumerable<string> Lookups(OracleTable t, string path)
    {
        foreach (var n in s_names.Concat(Pairs(t).Select(p => p.Key)).Distinct())
            yield return $"{path}.{n}: {t.GetString(n) ?? "none"} {t.GetInt(n)} {Describe(t.Find(n))}";
        for (int i = 0; i < t.ArrayCount; i++)
            if (t[i] is OracleTable inner)
                foreach (var line in Lookups(inner, path + "/" + i)) yield return line;
        foreach (var p in Pairs(t))
            if (p.Value is OracleTable inner)
                foreach (var line in Lookups(inner, path + "." + p.Key)) yield return line;
    }

    // Documents from a loose grammar, then bent: characters dropped, doubled or swapped for structural ones, the end cut off.
    private static string RandomText(Random r)
    {
        var sb = new StringBuilder();
        Value(sb, r, 0);
        // One text in three stays as generated; the others get one to five edits.
        if (r.Next(3) == 0) return sb.ToString();
        const string noise = "\"',:[]{}\\ \n\tau1-.";
        int edits = r.Next(1, 6);
        // The length must be checked before each edit: Value may append nothing at all and the cut
        // below may land on 0, and an empty builder has no character to remove or replace.
        for (int e = 0; e < edits && sb.Length > 0; e++)
        {
            int at = r.Next(sb.Length);
            switch (r.Next(4))
            {
                case 0: sb.Remove(at, 1); break;
                case 1: sb.Insert(at, noise[r.Next(noise.Length)]); break;
                case 2: sb[at] = noise[r.Next(noise.Length)]; break;
                default: sb.Length = at; break;
            }
        }
        return sb.ToString();
    }

    private static void Value(StringBuilder sb, Random r, int depth)
    {
        // Past depth 4 only kinds 0 to 3 are drawn, none of which recurse, so the generator ends.
        int kind = depth > 4 ? r.Next(4) : r.Next(7);
        switch (kind)
        {
            case 0: sb.Append(r.Next(-50, 100000)); break;
            case 1: sb.Append(new[] { "true", "null", "-1.5e3", " 7 ", "x y", "" }[r.Next(6)]); break;
            case 2:
            case 3: Quoted(sb, r); break;
            case 4:
            case 5:
                bool obj = r.Next(3) > 0;
                sb.Append(obj ? '{' : '[');
                int n = r.Next(obj ? 12 : 6);
                for (int i = 0; i < n; i++)
                {
                    if (i > 0) sb.Append(r.Next(8) == 0 ? ", " : ",");
                    // About one field in ten goes without a name, which puts positional values
                    // inside an object.
                    if (obj && r.Next(10) > 0) Name(sb, r);
                    Value(sb, r, depth + 1);
                }
                sb.Append(obj ? '}' : ']');
                break;
            default:
                // A list of records of one shape, as the version list is.
                sb.Append('[');
                int records = r.Next(1, 12);
                // Some lists have wide records, a name repeated among many.
                int wide = r.Next(3) == 0 ? r.Next(30, 45) : 0;
                for (int i = 0; i < records; i++)
                {
                    if (i > 0) sb.Append(",\n");
                    sb.Append("{\"name\":\"ui/").Append(i).Append("\",\"ver\":").Append(r.Next(40)).Append(",\"a\":'").Append(r.Next(3)).Append('\'');
                    // The modulus makes the last three names repeat the first three: with wide at
                    // 30 the fields run from w0 to w26 and then w0, w1, w2 again. When wide is 0
                    // the loop does not run, so the modulus is never negative.
                    for (int w = 0; w < wide; w++)
                        sb.Append(",\"w").Append(w % (wide - 3)).Append("\":").Append(r.Next(9));
                    sb.Append('}');
                }
                sb.Append(']');
                break;
        }
    }

    private static void Name(StringBuilder sb, Random r)
    {
        string name = s_names[r.Next(s_names.Length)];
        switch (r.Next(5))
        {
            case 0: sb.Append(name).Append(':'); break;
            case 1: sb.Append('\'').Append(name).Append("':"); break;
            case 2: sb.Append("\"").Append(name.Length > 0 ? "\\u00" + ((int)name[0]).ToString("x2") + name[1..] : "").Append("\" : "); break;
            default: sb.Append('"').Append(name).Append("\":"); break;
        }
    }

    private static void Quoted(StringBuilder sb, Random r)
    {
        char q = r.Next(4) == 0 ? '\'' : '"';
        sb.Append(q);
        // The last part is the other kind of quote, which is plain text here. The string's own
        // quote occurs only behind a backslash, so before any edits the string ends where it
        // should.
        string[] parts = { "ab", "\\n", "\\\"", "\\'", "\\\\", "\\u0041", "\\uZZ", "\\q", "\\ ", "é", "{", ",", ":", "]", q == '"' ? "'" : "\"" };
        int n = r.Next(5);
        for (int i = 0; i < n; i++) sb.Append(parts[r.Next(parts.Length)]);
        sb.Append(q);
    }

    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_and_malformed_texts_read_as_the_old_reader_read_them(int seed)
    {
        var r = new Random(seed);
        for (int round = 0; round < 1500; round++)
        {
            // Seed 4 alone uses noise. A fixed seed repeats its texts from run to run, so a
            // failure can be reproduced, and the messages below carry the text itself.
            string text = seed == 4 ? RandomNoise(r) : RandomText(r);
            var table = new JsonTable(text);
            var oracle = new OracleTable(text);
            Assert.True(Describe(oracle) == Describe(table), $"shape of {text}: {Describe(table)} against {Describe(oracle)}");
            Assert.True(oracle.ToJson() == table.ToJson(), $"written form of {text}: {table.ToJson()} against {oracle.ToJson()}");
            Assert.Equal(Lookups(oracle, "").ToList(), Lookups(table, "").ToList());

            // A change to an inner table, then to the root: the written form follows it as before.
            if (table.ArrayCount > 0 && table[0] is JsonTable inner && oracle[0] is OracleTable oracleInner)
            {
                // The shapes were found equal above, so both inner tables exist together. Add
                // appends a positional value, and Insert with add set to false replaces a k1 that
                // is already there. Both sides must get the same edits in the same order.
                inner.Add(round);
                oracleInner.Add(round);
                inner.Insert("k1", new JsonTable.Value("v" + round, true), false);
                oracleInner.Insert("k1", new OracleTable.Value("v" + round, true), false);
            }
            table.Add("tail");
            oracle.Add("tail");
            Assert.True(oracle.ToJson() == table.ToJson(), $"written form of {text} after a change: {table.ToJson()} against {oracle.ToJson()}");
            Assert.Equal(Describe(oracle), Describe(table));
        }
    }

    // Texts of structural characters and little else: the reader's corner cases, at random.
    private static string RandomNoise(Random r)
    {
        // Quotes, commas, colons and brackets are listed twice to be drawn more often. The length
        // runs from 0 to 29, so empty text occurs too.
        const string alphabet = "\"\"'',,::[[]]{{}}\\ ab1";
        var chars = new char[r.Next(30)];
        for (int i = 0; i < chars.Length; i++) chars[i] = alphabet[r.Next(alphabet.Length)];
        return new string(chars);
    }

    [Fact]
    public void A_record_read_again_in_any_way_and_from_any_thread_is_the_same_object()
    {
        var sb = new StringBuilder("[");
        for (int i = 0; i < 2000; i++)
            sb.Append(i > 0 ? "," : "").Append("{\"name\":\"r").Append(i).Append("\",\"inner\":{\"v\":").Append(i).Append("}}");
        var table = new JsonTable(sb.Append(']').ToString());

        var seen = new JsonNode?[8, 2000];
        Parallel.For(0, 8, t =>
        {
            for (int k = 0; k < 2000; k++)
            {
                // 7 shares no factor with 2000, so each pass visits each record once, and t * 13
                // shifts the start: pass 1 goes 13, 20, 27. Passes meet the same records in
                // different order, and each writes only its own row of seen, so no lock is needed.
                int i = (k * 7 + t * 13) % 2000;
                seen[t, i] = ((JsonTable)table[i]!).Find("inner");
            }
        });
        for (int i = 0; i < 2000; i++)
        {
            var record = (JsonTable)table[i]!;
            Assert.Same(record, ((IEnumerable<JsonNode>)table).ElementAt(i));
            Assert.Same(record.Find("inner"), Pairs(record).Single(p => p.Key == "inner").Value);
            // Identity matters, not just equal content: if two threads got separate nodes for one
            // value, a change made through one would not show through the other.
            for (int t = 0; t < 8; t++) Assert.Same(record.Find("inner"), seen[t, i]);
            Assert.Equal(i, ((JsonTable)record.Find("inner")!).GetInt("v"));
        }
        // Changing a record keeps the nodes it had handed out.
        var first = (JsonTable)table[0]!;
        // The node is fetched before the change, because callers may still hold it afterwards.
        var innerBefore = first.Find("inner");
        first.Add(1);
        Assert.Same(innerBefore, first.Find("inner"));
        Assert.Same(first, table[0]);
    }
}
