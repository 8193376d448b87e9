using BenchmarkDotNet.Running;

namespace Orix.Bench;

public static class Program
{
    // `orix bench [filter]` runs these on demand; they are never part of the tests.
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--call-loop") CallLoop.Run(args[1..]);
        else if (args.Length > 0 && args[0] == "--call-modes") CallModes.Run(args[1..]);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
