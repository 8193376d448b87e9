/*
 * Gives the export list host types whose results show which overload ran and how its arguments
 * were converted. Gadget holds most of the member shapes, Widget reaches them through the
 * unexported Middle, Outer tests nesting, Meter plain number signatures and Money operators. The
 * tests compare exact texts and numbers, so prefixes, defaults and starting entries are part of
 * the contract. Static members such as made, reset and s_hooked are shared by every Lua state in
 * the process.
 */
using Orix.Lua;

namespace Fixture;

/// <summary>
/// The values have gaps, so a binding that numbered the names by position would give Slow 1 instead
/// of 2.
/// </summary>
public enum Mode { Off = 0, Slow = 2, Fast = 5 }

/// <summary>Overloads, variables, an indexer, events, delegates and results through out parameters.</summary>
public class Gadget
{
    readonly Dictionary<string, int> _slots = new();

    public Gadget() { }
    public Gadget(string label) => this.label = label;
    public Gadget(int size) => this.size = size;

    /// <summary>
    /// The host may write this field, but the export list marks it read-only, so a script's
    /// assignment must fail.
    /// </summary>
    public string label = "";
    public int size;
    public readonly int fixedId = 7;
    public const int Limit = 99;
    public static int made;
    public static int Version => 3;
    /// <summary>
    /// LuaBinder's IsAlive callback reads this; once it is false, scripts that pass the object get
    /// an error naming it as destroyed.
    /// </summary>
    public bool alive = true;
    public Mode mode { get; set; } = Mode.Slow;
    public int area => size * size;
    public Func<int, int>? transform { get; set; }

    /// <summary>
    /// Unknown keys give -1 rather than an exception, which lets a test tell an indexer answer from
    /// a missing member.
    /// </summary>
    public int this[string key] => _slots.TryGetValue(key, out var v) ? v : -1;

    public event Action<string>? changed;
    public static event Action? reset;

    /// <summary>
    /// The prefix of each result names the overload that ran. There are several with one parameter
    /// but a single one with two, and the wording of the errors depends on that.
    /// </summary>
    public static string Pick(int v) => "int " + v;
    public static string Pick(string v) => "string " + v;
    public static string Pick(Gadget g) => "gadget " + g.label;
    public static string Pick(int a, int b) => "two " + (a + b);
    public static string Pick(string[] v) => "list " + string.Join(",", v);
    public static string Join(string[] parts) => string.Join(",", parts);
    public int[]? numbers;
    public string Name() => "name " + label;
    public string Name(string prefix) => prefix + label;
    public int Grow(int by = 1) => size += by;
    public Mode Next(Mode m) => m == Mode.Fast ? Mode.Off : m + 1;
    public void Put(string key, int v) => _slots[key] = v;
    /// <summary>
    /// Division drops the fraction, so 7 gives half 3 and returns false.
    /// </summary>
    public bool TryHalf(int v, out int half) { half = v / 2; return v % 2 == 0; }
    public int Apply(Func<int, int> f, int v) => f(v);
    public string Kind(Type t) => t.Name;
    public void Raise(string text) => changed?.Invoke(text);
    public static void RaiseReset() => reset?.Invoke();
    public string Secret() => "hidden";

    // collections, params, ref and a void method giving only out parameters
    public List<int> scores = new() { 10, 20 };
    public Dictionary<string, int> stock = new() { ["hp"] = 3 };
    public Dictionary<int, Gadget> parts = new();
    public static int Total(IEnumerable<int> v) => v.Sum();
    public static int Total(ICollection<int> v, int times) => v.Sum() * times;
    /// <summary>
    /// The type name goes into the result to prove that a script table arrived as a real List.
    /// </summary>
    public static string Listed(List<string> v) => v.GetType().Name + ":" + string.Join(",", v);
    public static int Last(IList<int> v) => v[v.Count - 1];
    /// <summary>
    /// Sorting by key makes the text independent of the order in which the entries were added.
    /// </summary>
    public static string Tally(Dictionary<string, int> d) => string.Join(",", d.OrderBy(kv => kv.Key).Select(kv => kv.Key + "=" + kv.Value));
    public static string Many(params int[] v) => v.Length + ":" + string.Join(",", v);
    public static string Tag(string head, params string[] rest) => head + "[" + string.Join(",", rest) + "]";
    public static void Swap(ref int a, ref int b) => (a, b) = (b, a);
    /// <summary>
    /// The text is replaced before its length is taken: "ab" three times gives "ababab" and 6.
    /// </summary>
    public static int Bump(ref string text, int times) { text = string.Concat(Enumerable.Repeat(text, times)); return text.Length; }
    /// <summary>
    /// Needs a size other than zero, since integer division by zero throws. With size 4, 9 gives 2
    /// and 1.
    /// </summary>
    public void Split(int v, out int quotient, out int rest) { quotient = v / size; rest = v % size; }
    public static string Opt(int? v) => "int? " + (v?.ToString() ?? "null");
    public static string Opt(string v) => "string " + v;
    public override string ToString() => "Gadget(" + label + ")";

    internal static int s_hooked;
    public static void Hook(LuaState state) => s_hooked++;
}

/// <summary>Not exported: its public members go to the exported class below it.</summary>
public class Middle : Gadget
{
    public string Middling() => "middle";
    /// <summary>
    /// Declared on the unexported class, so an error about the object names Middle as the expected
    /// type.
    /// </summary>
    public int Twice(int v) => v * 2;
}

public sealed class Widget : Middle
{
    public string Own() => "own";
}

public static class Outer
{
    public enum Inner { A = 1, B = 2 }

    public sealed class Box(int v)
    {
        public int v = v;

        /// <summary>
        /// Takes the length of the text as v, so "abc" gives 3 and shows which constructor ran.
        /// </summary>
        public Box(string text) : this(text.Length) { }
    }
}

/// <summary>Members of the shapes the native guard calls directly: numbers in, a number, a boolean or nothing out.</summary>
public sealed class Meter
{
    public double level;
    public float gain { get; set; } = 1;
    public bool IsLoud => level > 10;
    public static int Truncate(int v) => v;
    public static long Wide(long v) => v;
    public static float Narrow(float v) => v;
    public static bool Above(double a, double b) => a > b;
    /// <summary>
    /// Mixed parameter types make each argument convert on its own: a fraction passed for b or d is
    /// lost before the sum.
    /// </summary>
    public static double Sum4(double a, int b, float c, long d) => a + b + c + d;
    public void Set(int v) => level = v;
    public static double Fails(double v) => throw new InvalidOperationException("fails at " + v);

    /// <summary>1 when called from a fast body, 0 from a full entry (the generated callers' names tell).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static double FromFastBody() => new System.Diagnostics.StackFrame(1).GetMethod()!.Name.EndsWith("_F") ? 1 : 0;
}

/// <summary>A value with operators: scripts reach them as metamethods.</summary>
public sealed class Money(double amount) : IEquatable<Money>
{
    public double amount = amount;
    public static Money operator +(Money a, Money b) => new(a.amount + b.amount);
    public static Money operator -(Money a, Money b) => new(a.amount - b.amount);
    public static Money operator -(Money a) => new(-a.amount);
    public static Money operator *(Money a, double k) => new(a.amount * k);
    /// <summary>
    /// Both orders are declared so that a script can write the number on either side.
    /// </summary>
    public static Money operator *(double k, Money a) => new(a.amount * k);
    public static Money operator /(Money a, double k) => new(a.amount / k);
    /// <summary>
    /// Two nulls are equal, and a null never equals a Money, because the comparison is between
    /// nullable amounts. Equals goes through this operator and GetHashCode uses the same amount, so
    /// the three must change together.
    /// </summary>
    public static bool operator ==(Money? a, Money? b) => a?.amount == b?.amount;
    public static bool operator !=(Money? a, Money? b) => !(a == b);
    public static bool operator <(Money a, Money b) => a.amount < b.amount;
    public static bool operator >(Money a, Money b) => a.amount > b.amount;
    public static bool operator <=(Money a, Money b) => a.amount <= b.amount;
    public static bool operator >=(Money a, Money b) => a.amount >= b.amount;
    public bool Equals(Money? other) => this == other;
    public override bool Equals(object? obj) => obj is Money m && Equals(m);
    public override int GetHashCode() => amount.GetHashCode();
    public override string ToString() => "Money(" + amount + ")";
}
