using System.Diagnostics;
using System.Globalization;

namespace Orix.Bench;

/// <summary>
/// `orix bench --call-modes [starts] [rounds]`: the call loop in as many process starts, then the figures of
/// each mode apart. The bare C function takes about 28 ns in some starts and about 50 in others (where the
/// process's code lands, as far as is known), and a slow start flatters every ratio: the starts are split at
/// the widest gap of their bare times, when it is wider than a fifth of the lower time.
/// </summary>
internal static class CallModes
{
    public static void Run(string[] args)
    {
        int starts = args.Length > 0 && int.TryParse(args[0], out int s) ? s : 30;
        string rounds = args.Length > 1 ? args[1] : "30";
        var self = typeof(CallModes).Assembly.Location;
        var runs = new List<Dictionary<string, double>>();
        for (int i = 0; i < starts; i++)
        {
            var psi = new ProcessStartInfo("dotnet", [self, "--call-loop", rounds]) { RedirectStandardOutput = true };
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var run = Parse(output);
            if (run.ContainsKey(nameof(LuaCallBench.BareCFunction))) runs.Add(run);
            Console.Error.Write('.');
        }
        Console.Error.WriteLine();
        if (runs.Count == 0) throw new InvalidOperationException("benchmark result is wrong: no start gave its figures");
        var bare = runs.Select(r => r[nameof(LuaCallBench.BareCFunction)]).OrderBy(x => x).ToList();
        double split = double.MaxValue, widest = 0;
        for (int i = 1; i < bare.Count; i++)
            if (bare[i] - bare[i - 1] > widest) (widest, split) = (bare[i] - bare[i - 1], (bare[i] + bare[i - 1]) / 2);
        if (widest < bare[0] / 5) split = double.MaxValue;
        Report("fast starts", runs.Where(r => r[nameof(LuaCallBench.BareCFunction)] < split).ToList());
        Report("slow starts", runs.Where(r => r[nameof(LuaCallBench.BareCFunction)] >= split).ToList());
    }

    // Lines "Name  12.34 ns  1.23x" of one call loop.
    static Dictionary<string, double> Parse(string output)
    {
        var run = new Dictionary<string, double>();
        foreach (var line in output.Split('\n'))
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length >= 3 && f[2] == "ns" && double.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double ns))
                run[f[0]] = ns;
        }
        return run;
    }

    static void Report(string mode, List<Dictionary<string, double>> runs)
    {
        if (runs.Count == 0) return;
        static double Median(IEnumerable<double> xs) { var l = xs.OrderBy(x => x).ToList(); return l[l.Count / 2]; }
        var bare = runs.Select(r => r[nameof(LuaCallBench.BareCFunction)]).ToList();
        Console.WriteLine($"{mode}: {runs.Count}, bare function {bare.Min():F1}–{bare.Max():F1} ns (median {Median(bare):F1})");
        foreach (var name in runs[0].Keys.Where(k => k != nameof(LuaCallBench.BareCFunction)))
        {
            var ratios = runs.Where(r => r.ContainsKey(name)).Select(r => r[name] / r[nameof(LuaCallBench.BareCFunction)]).ToList();
            Console.WriteLine($"  {name,-36} ratio min {ratios.Min():F2}  median {Median(ratios):F2}  max {ratios.Max():F2}");
        }
    }
}
