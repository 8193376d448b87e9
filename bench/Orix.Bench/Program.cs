using BenchmarkDotNet.Running;

namespace Orix.Bench;

public static class Program
{
    // `orix bench [filter]` runs these on demand; they are never part of the tests.
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
