namespace Orix.Bench;

/// <summary>The host object both Lua runtimes call in the call benchmarks.</summary>
public sealed class BenchTarget
{
    public double Value { get; set; } = 1.5;
    public double Add(double a, double b) => a + b;
    public static double Sum(double a, double b) => a + b;
}
