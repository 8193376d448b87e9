/*
 * Pins down the general conversion and text helpers: number wording, lenient parsing, similarity,
 * splitting, path and placeholder handling, and the check whether a callback's target is still
 * alive. Most tests are tables that call one static helper and compare the exact result, including
 * what null and empty input give. The placeholder tests share a small read-only dictionary through
 * Lookup. A second class repeats some conversions under other cultures; it changes the current
 * culture, so it belongs to the global state collection and puts the old value back.
 */
using System.Globalization;
using Durnel.Util;

namespace Pelnor.Zk3.Tests.Foundation;

public class SystemExtendTests
{
    /// <summary>
    /// Digits are read in groups of four, marked 万 and 亿. 105000 is 10 and 5000, and 零 joins them
    /// although 5000 fills its own group. A leading ten drops its 一 (十五), but inside a number it
    /// stays (一百一十). int.MinValue is listed because its positive value does not fit an int.
    /// </summary>
    [Theory]
    [InlineData(0, "零")]
    [InlineData(10, "十")]
    [InlineData(15, "十五")]
    [InlineData(20, "二十")]
    [InlineData(100, "一百")]
    [InlineData(110, "一百一十")]
    [InlineData(1010, "一千零一十")]
    [InlineData(1001, "一千零一")]
    [InlineData(100000, "十万")]
    [InlineData(100001, "十万零一")]
    [InlineData(105000, "十万零五千")]
    [InlineData(1005000, "一百万零五千")]
    [InlineData(20500, "二万零五百")]
    [InlineData(100010001, "一亿零一万零一")]
    [InlineData(110000, "十一万")]
    [InlineData(1000010000, "十亿零一万")]
    [InlineData(1000001000, "十亿零一千")]
    [InlineData(100000000, "一亿")]
    [InlineData(-15, "负十五")]
    [InlineData(int.MinValue, "负二十一亿四千七百四十八万三千六百四十八")]
    public void ToCnString_table(int n, string expected) => Assert.Equal(expected, SystemExtend.ToCnString(n));

    /// <summary>
    /// Both limits are exclusive: 1,000,000 is written in full, and one more gives 100万 with the
    /// remainder dropped. The step to 亿 comes just above 1,000,000,000. Negative numbers are
    /// written in full, even at -5,000,000.
    /// </summary>
    [Theory]
    [InlineData(1_000_000, "1000000")]
    [InlineData(1_000_001, "100万")]
    [InlineData(1_000_000_000, "100000万")]
    [InlineData(1_000_000_001, "10亿")]
    [InlineData(2_000_000_000, "20亿")]
    [InlineData(-5_000_000, "-5000000")]
    public void ToAbridge_int_table(int n, string expected) => Assert.Equal(expected, SystemExtend.ToAbridge(n));

    /// <summary>
    /// For long the step to 亿 comes ten times later than for int, just above 10,000,000,000. So
    /// 5,000,000,000 still reads 500000万.
    /// </summary>
    [Theory]
    [InlineData(1_000_000L, "1000000")]
    [InlineData(5_000_000_000L, "500000万")]
    [InlineData(10_000_000_000L, "1000000万")]
    [InlineData(10_000_000_001L, "100亿")]
    public void ToAbridge_long_table(long n, string expected) => Assert.Equal(expected, SystemExtend.ToAbridge(n));

    /// <summary>
    /// Outer spaces and a sign are accepted. A fraction, or a number too big for int, gives the
    /// default instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(" 42 ", 7, 42)]
    [InlineData("-8", 7, -8)]
    [InlineData("+8", 7, 8)]
    [InlineData("4.5", 7, 7)]
    [InlineData("99999999999", 7, 7)]
    [InlineData(null, 7, 7)]
    [InlineData("", 7, 7)]
    public void ParseToInt_table(string? text, int def, int expected) => Assert.Equal(expected, SystemExtend.ParseToInt(text, def));

    /// <summary>
    /// The score is 1 minus the edit count divided by the longer length: kitten to sitting takes 3
    /// edits over 7 letters, about 0.571. Null counts as empty, and two empty texts score 1, so
    /// nothing is divided by zero.
    /// </summary>
    [Theory]
    [InlineData("", "", 1f)]
    [InlineData(null, "", 1f)]
    [InlineData("", "abc", 0f)]
    [InlineData("abc", null, 0f)]
    [InlineData("abc", "abd", 1f - 1f / 3f)]
    [InlineData("kitten", "sitting", 1f - 3f / 7f)]
    [InlineData("same", "same", 1f)]
    public void LevenshteinDistancePercent_table(string? a, string? b, float expected) =>
        Assert.Equal(expected, SystemExtend.LevenshteinDistancePercent(a, b), 5);

    [Fact]
    public void TrimBOM_removes_one_mark_only()
    {
        Assert.Equal("\uFEFFx", SystemExtend.TrimBOM("\uFEFF\uFEFFx"));
        Assert.Equal("x", SystemExtend.TrimBOM("x"));
        Assert.Null(SystemExtend.TrimBOM(null));
    }

    /// <summary>
    /// This set is wider than the one ReplaceJsonChar blanks: a dot or an ampersand is reported
    /// here but left alone there.
    /// </summary>
    [Theory]
    [InlineData("plain text", false)]
    [InlineData("a.b", true)]
    [InlineData("a&b", true)]
    [InlineData("{x}", true)]
    [InlineData("back\\slash", true)]
    public void ContainsJsonChar_table(string text, bool expected) => Assert.Equal(expected, SystemExtend.ContainsJsonChar(text));

    /// <summary>
    /// The expected text opens with ten spaces: nine replaced characters plus the space already in
    /// the input. One space per character keeps the length unchanged.
    /// </summary>
    [Fact]
    public void ReplaceJsonChar_blanks_the_nine_structural_characters_only() =>
        Assert.Equal("          #:.?<>()*&", SystemExtend.ReplaceJsonChar("\"',|{}[]\\ #:.?<>()*&"));

    /// <summary>
    /// Placeholders are counted, not the highest index, so {12} and {0} make 2. Empty braces count,
    /// a format suffix or doubled braces do not, and digits outside ASCII are accepted.
    /// </summary>
    [Theory]
    [InlineData("{}", 1)]
    [InlineData("{12} and {0}", 2)]
    [InlineData("{a}", 0)]
    [InlineData("{0:N2}", 0)]
    [InlineData("{{0}}", 0)]
    [InlineData("{٣}", 1)]
    [InlineData(null, 0)]
    public void GetFormatParamCount_table(string? text, int expected) => Assert.Equal(expected, SystemExtend.GetFormatParamCount(text));

    /// <summary>
    /// Empty pieces keep their position, so "a,,c" has three. An empty text gives the default even
    /// at position 0, where string.Split would give one empty piece.
    /// </summary>
    [Theory]
    [InlineData("a,,c", 0, "a")]
    [InlineData("a,,c", 1, "")]
    [InlineData("a,,c", 2, "c")]
    [InlineData("a,,c", 3, "def")]
    [InlineData("a,,c", -1, "def")]
    [InlineData("", 0, "def")]
    [InlineData(null, 0, "def")]
    public void GetSplitString_char_table(string? text, int position, string expected) =>
        Assert.Equal(expected, SystemExtend.GetSplitString(text, ',', position, "def"));

    /// <summary>
    /// Separators are matched from the left without overlap, so "a:::b" splits into "a" and ":b". A
    /// null or empty separator gives the default, not the whole text.
    /// </summary>
    [Theory]
    [InlineData("a::b::::c", "::", 1, "b")]
    [InlineData("a::b::::c", "::", 2, "")]
    [InlineData("a::b::::c", "::", 3, "c")]
    [InlineData("a:::b", "::", 1, ":b")]
    [InlineData("abc", "", 0, "def")]
    [InlineData("abc", null, 0, "def")]
    public void GetSplitString_text_table(string text, string? separator, int position, string expected) =>
        Assert.Equal(expected, SystemExtend.GetSplitString(text, separator, position, "def"));

    /// <summary>
    /// Position 0 would be "a" if NUL were treated as an ordinary separator.
    /// </summary>
    [Fact]
    public void GetSplitString_refuses_the_nul_separator() =>
        Assert.Equal("def", SystemExtend.GetSplitString("a\0b", '\0', 0, "def"));

    /// <summary>
    /// Slashes are unified and trimmed at both ends, but ".." segments are kept, not resolved.
    /// </summary>
    [Theory]
    [InlineData("\\a\\b\\", "a/b")]
    [InlineData("/a/b/", "a/b")]
    [InlineData("///", "")]
    [InlineData("a\\..\\b", "a/../b")]
    [InlineData(null, null)]
    public void PathNorm_table(string? path, string? expected) => Assert.Equal(expected, SystemExtend.PathNorm(path));

    static readonly Dictionary<string, object?> s_values = new()
    {
        ["n"] = 1.5,
        ["name"] = "Ann",
        ["none"] = null,
        ["x"] = 7,
    };

    /// <summary>
    /// A missing key comes back as "?" plus its name, so a wrongly parsed key shows in the failing
    /// result. The key "none" exists with a null value and must print as nothing.
    /// </summary>
    static object? Lookup(string key) => s_values.TryGetValue(key, out var v) ? v : "?" + key;

    /// <summary>
    /// Doubled braces are no escape here, unlike in string.Format: the inner {x} is replaced and
    /// the outer pair stays. Unpaired braces are plain text, and an empty format after the colon is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("{n:0.00}", "1.50")]
    [InlineData("hi {name}!", "hi Ann!")]
    [InlineData("[{none}]", "[]")]
    [InlineData("a:{x}", "a:7")]
    [InlineData("{{x}}", "{7}")]
    [InlineData("} {name:} {", "} Ann {")]
    [InlineData("{n}", "1.5")]
    public void StrFormatReplace_table(string text, string expected) => Assert.Equal(expected, SystemExtend.StrFormatReplace(text, Lookup));

    [Fact]
    public void StrFormatReplace_without_a_lookup_returns_the_text()
    {
        Assert.Equal("{x}", SystemExtend.StrFormatReplace("{x}", null));
        Assert.Null(SystemExtend.StrFormatReplace(null, Lookup));
    }

    [Fact]
    public void Cast_converts_or_falls_back()
    {
        Assert.Equal(12, SystemExtend.Cast<int>("12"));
        Assert.Equal(1.5, SystemExtend.Cast<double>("1.5"));
        Assert.Equal(-3, SystemExtend.Cast("nope", -3));
        Assert.Equal(-3, SystemExtend.Cast<int>(null, -3));
        Assert.Equal(4, SystemExtend.Cast<int?>(4L));
        Assert.Equal("5", SystemExtend.Cast<string>(5));
        // A value with no conversion to int gives the type's default and no exception.
        Assert.Equal(0, SystemExtend.Cast<int>(new object()));
    }

    /// <summary>
    /// Answers true to Equals(null) once Destroyed is set, which lets a plain class pass for a
    /// destroyed object without deriving from the engine's base class.
    /// </summary>
    sealed class Owner
    {
        public bool Destroyed;
        public void Handle() { }
        public override bool Equals(object? obj) => obj is null ? Destroyed : ReferenceEquals(this, obj);
        public override int GetHashCode() => 0;
    }

    sealed class PropOwner : Orix.Engine.EngineObject
    {
        public void Handle() { }
    }

    static void StaticHandler() { }

    [Fact]
    public void IsAvailable_follows_the_callbacks_target()
    {
        Assert.False(SystemExtend.IsAvailable(null));
        // A delegate to a static method has a null Target, which must not be mistaken for a
        // destroyed owner.
        Assert.True(SystemExtend.IsAvailable(new Action(StaticHandler)));

        var owner = new Owner();
        Action bound = owner.Handle;
        Assert.True(SystemExtend.IsAvailable(bound));
        // The same delegate is asked again after the change, so the answer has to come from the
        // target's present state.
        owner.Destroyed = true;
        Assert.False(SystemExtend.IsAvailable(bound));

        var prop = new PropOwner();
        Action onProp = prop.Handle;
        Assert.True(SystemExtend.IsAvailable(onProp));
        prop.DestroyNow();
        Assert.False(SystemExtend.IsAvailable(onProp));
    }
}

/// <summary>Formatting and parsing must read the same under any current culture.</summary>
[Collection(GlobalStateCollection.Name)]
public class SystemExtendCultureTests
{
    [Theory]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    [InlineData("fr-FR")]
    public void Conversions_ignore_the_current_culture(string culture)
    {
        // The culture is restored in a finally block, because a failed assertion would otherwise
        // leave the foreign culture set for code that runs later.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            // German and French write a decimal comma, so output with a point shows that the
            // invariant format was used.
            Assert.Equal("1.50", SystemExtend.StrFormatReplace("{v:0.00}", _ => 1.5));
            Assert.Equal("x=2.25", SystemExtend.StrFormatReplace("x={v}", _ => 2.25));
            Assert.Equal("1,234.50", SystemExtend.StrFormatReplace("{v:N2}", _ => 1234.5));
            Assert.Equal(1.5, SystemExtend.Cast<double>("1.5"));
            Assert.Equal(1.5f, SystemExtend.Cast<float>("1.5"));
            Assert.Equal(42, SystemExtend.ParseToInt("42"));
            Assert.Equal("1000000", SystemExtend.ToAbridge(1_000_000));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
