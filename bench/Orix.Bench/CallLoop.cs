using System.Diagnostics;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Orix.Bench;

/// <summary>
/// `orix bench --call-loop [rounds] [filter]`: the LuaCallBench cases timed by an interleaved loop instead
/// of BenchmarkDotNet, every case once per round, the best round kept. On a shared machine whose load moves
/// within seconds this compares the cases under the same load, which separate BenchmarkDotNet runs do not.
/// </summary>
internal static class CallLoop
{
    const int OpsPerRound = 200;

    public static void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 40;
        string? filter = args.Length > 1 ? args[1] : null;
        var bench = new LuaCallBench();
        bench.Setup();
        var cases = typeof(LuaCallBench).GetMethods()
            .Where(m => m.GetCustomAttribute<BenchmarkAttribute>() != null && (filter == null || m.Name.Contains(filter) || m.Name == nameof(LuaCallBench.BareCFunction)))
            .Select(m => (m.Name, Run: m.CreateDelegate<Func<object?>>(bench)))
            .ToList();
        var best = cases.ToDictionary(c => c.Name, _ => double.MaxValue);
        for (int round = 0; round < rounds; round++)
            foreach (var (name, run) in cases)
            {
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < OpsPerRound; i++) run();
                double ns = Stopwatch.GetElapsedTime(start).TotalNanoseconds / (OpsPerRound * (double)LuaCallBench.N);
                best[name] = Math.Min(best[name], ns);
            }
        double bare = best[nameof(LuaCallBench.BareCFunction)];
        Console.WriteLine($"best of {rounds} rounds of {OpsPerRound} ops ({LuaCallBench.N} calls each); load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}; guard reads the stack in place: {(Orix.Lua.LuaLibraries.GuardReadsStack ? "yes" : "no")}");
        foreach (var (name, _) in cases) Console.WriteLine($"{name,-36} {best[name],7:F2} ns  {best[name] / bare,5:F2}x");
        bench.Cleanup();
    }
}
