using System.Diagnostics;

namespace Orix.Lua.Tests;

/// <summary>
/// Scenarios that took the whole process down when they failed run in a child process: the test
/// assembly started as a program with the scenario's name. The test reads its exit code and output.
/// </summary>
public static class ChildProgram
{
    static readonly Dictionary<string, Func<string>> s_scenarios = new()
    {
        ["pairs-loops-from-the-host"] = () => PairsLoopsFromTheHost(jit: true),
        ["room-let-go-and-taken-back"] = JitRoomTests.RoomLetGoAndTakenBack,
    };

    public static int Main(string[] args)
    {
        if (args.Length != 1 || !s_scenarios.TryGetValue(args[0], out var scenario))
        {
            Console.Error.WriteLine("usage: Orix.Lua.Tests <" + string.Join("|", s_scenarios.Keys) + ">");
            return 2;
        }
        Console.WriteLine(scenario());
        return 0;
    }

    /// <summary>Runs a scenario in a child process; its exit code and standard output.</summary>
    public static (int ExitCode, string Output) Run(string scenario)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(ChildProgram).Assembly.Location);
        start.ArgumentList.Add(scenario);
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output.Trim() + (error.Result.Length > 0 ? "\n" + error.Result.Trim() : ""));
    }

    /// <summary>
    /// Functions of pairs loops over nested tables with string work, called straight from the host
    /// often enough that their loops get root and side traces; "ok" and the count of names each found.
    /// </summary>
    public static string PairsLoopsFromTheHost(bool jit)
    {
        using var s = new LuaState();
        s.Start();
        if (!jit) s.DoString("jit.off()", "=test");
        var answers = new List<string>();
        foreach (var tables in new[] { "{ math = math }", "{ string = string, table = table }", "_G" })
        {
            s.DoString($$"""
                local only = {{tables}}
                function names()
                  local found = {}
                  for k, v in pairs(only) do
                    if type(k) == "string" and type(v) == "table" then
                      for k2, v2 in pairs(v) do
                        if type(k2) == "string" and k2:sub(1, 1) ~= "." and type(v2) == "function" then found[#found + 1] = k .. "." .. k2 .. "()" end
                      end
                    end
                  end
                  table.sort(found)
                  return table.concat(found, ",")
                end
                """, "=names");
            var f = (LuaFunction)s.GetGlobal("names")!;
            var first = (string)f.Call()[0]!;
            for (int i = 0; i < 300; i++)
                if ((string?)f.Call()[0] != first) return "call " + i + " over " + tables + " gave another answer";
            answers.Add(first.Split(',').Length.ToString());
        }
        return "ok " + string.Join(" ", answers);
    }
}
