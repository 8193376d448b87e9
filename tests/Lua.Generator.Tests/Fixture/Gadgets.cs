using Orix.Lua;

namespace Fixture;

public enum Mode { Off = 0, Slow = 2, Fast = 5 }

/// <summary>Overloads, variables, an indexer, events, delegates and results through out parameters.</summary>
public class Gadget
{
    readonly Dictionary<string, int> _slots = new();

    public Gadget() { }
    public Gadget(string label) => this.label = label;
    public Gadget(int size) => this.size = size;

    public string label = "";
    public int size;
    public readonly int fixedId = 7;
    public const int Limit = 99;
    public static int made;
    public static int Version => 3;
    public bool alive = true;
    public Mode mode { get; set; } = Mode.Slow;
    public int area => size * size;
    public Func<int, int>? transform { get; set; }

    public int this[string key] => _slots.TryGetValue(key, out var v) ? v : -1;

    public event Action<string>? changed;
    public static event Action? reset;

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
    public bool TryHalf(int v, out int half) { half = v / 2; return v % 2 == 0; }
    public int Apply(Func<int, int> f, int v) => f(v);
    public string Kind(Type t) => t.Name;
    public void Raise(string text) => changed?.Invoke(text);
    public static void RaiseReset() => reset?.Invoke();
    public string Secret() => "hidden";
    public override string ToString() => "Gadget(" + label + ")";

    internal static int hooked;
    public static void Hook(LuaState state) => hooked++;
}

/// <summary>Not exported: its public members go to the exported class below it.</summary>
public class Middle : Gadget
{
    public string Middling() => "middle";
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
    public static double Sum4(double a, int b, float c, long d) => a + b + c + d;
    public void Set(int v) => level = v;
    public static double Fails(double v) => throw new InvalidOperationException("fails at " + v);

    /// <summary>1 when called from a fast body, 0 from a full entry (the generated callers' names tell).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static double FromFastBody() => new System.Diagnostics.StackFrame(1).GetMethod()!.Name.EndsWith("_F") ? 1 : 0;
}
