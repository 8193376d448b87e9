/*
 * Runs scripts against a lowered memory ceiling and checks that the refusal stays inside the
 * script while the developer gets a warning on a later frame. Each test puts its own GameConfig in
 * place before StartManager, since the limit is read from there, and Dispose puts the former one
 * back. The last test loads settings from a file and expects values below the floor to be refused.
 */
using Orix.Engine;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The main state's bounds from game.json's "lua": its memory ceiling, and the watch of calls that do not return.</summary>
public sealed class LuaManagerBoundsTests : LuaTestBase
{
    /// <summary>
    /// Field initialisers run before the base constructor, so this holds the configuration from
    /// before any set-up.
    /// </summary>
    readonly GameConfig _config = GameConfig.current;

    public override void Dispose()
    {
        GameConfig.current = _config;
        base.Dispose();
    }

    [Fact]
    public void A_greedy_script_catches_not_enough_memory_at_the_ceiling_and_the_game_goes_on()
    {
        GameConfig.current = new GameConfig { name = "bounds", lua = new GameConfig.LuaSettings { memoryMiB = 64 } };
        // Each string is slightly over 1 MiB and has its own length, so the loop runs into the 64
        // MiB ceiling long before 1000 rounds. pcall turns the failure into a value, and dropping
        // "held" before collecting gives the memory back.
        StartManager("""
            held = {}
            greedy = { pcall(function()
              for i = 1, 1000 do held[i] = string.rep(string.char(65 + i % 26), 2^20 + i) end
            end) }
            got = #held
            held = nil
            collectgarbage("collect")
            """);
        Assert.Equal(64L << 20, State.MemoryLimit);
        Assert.Equal(false, Eval("greedy[1]"));
        Assert.Contains("not enough memory", (string)Eval("greedy[2]")!);
        // 64 strings of 2^20 bytes plus a few more no longer fit into 64 MiB, which gives the
        // upper bound.
        Assert.InRange(Convert.ToInt32(Eval("got")), 16, 64);
        // the next frame tells the developer why, once
        Frame();
        // The second frame would expose a warning that is repeated per frame.
        Frame();
        var warning = Assert.Single(Lines(LogType.Warning), l => l.Contains("memory ceiling"));
        Assert.Contains("64 MiB (\"lua.memoryMiB\" in game.json)", warning);
        // A fresh 1 MiB string shows that the state can allocate again after the refusal.
        Assert.Equal(1 << 20, Convert.ToInt32(Eval("#string.rep('x', 2^20)")));
        Assert.Empty(Exceptions());
    }

    [Fact]
    public void A_script_refused_frame_after_frame_is_told_once_for_each_run_of_such_frames()
    {
        GameConfig.current = new GameConfig { name = "bounds", lua = new GameConfig.LuaSettings { memoryMiB = 32 } };
        // "held" keeps its strings between frames, so while "greedy" is set each frame meets the
        // ceiling again; pcall keeps that from becoming a logged exception.
        StartManager("""
            greedy, held = false, {}
            Frame.AddUpdate(function()
              if greedy then held = held or {} pcall(function() for i = 1, 1000 do held[#held + 1] = string.rep("x", 2^20 + i) end end) end
            end)
            """);
        // Counts over the whole log, so the second run of refused frames must bring the total to
        // 2.
        int Told() => Lines(LogType.Warning).Count(l => l.Contains("memory ceiling"));
        State.DoString("greedy = true");
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal(1, Told());
        // letting go allocates nothing: past the ceiling any allocation by a script gets the error
        State.DoString("greedy, held = false, nil collectgarbage('collect')");
        // Frames without a refusal end the run; without them the next greedy frames would belong
        // to the first one.
        Frame();
        Frame();
        State.DoString("greedy = true");
        for (int i = 0; i < 3; i++) Frame();
        Assert.Equal(2, Told());
    }

    /// <summary>
    /// The values lie below the floors of 16 and 0.5, and the message must name the key so that the
    /// setting can be found in the file.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "g", "lua": { "memoryMiB": 8 } }""", "\"lua.memoryMiB\" must be 16 or more")]
    [InlineData("""{ "name": "g", "lua": { "stuckSeconds": 0 } }""", "\"lua.stuckSeconds\" must be 0.5 or more")]
    public void Settings_below_their_floor_are_refused_naming_the_key(string json, string message)
    {
        string path = Path.Combine(_root, "game.json");
        File.WriteAllText(path, json);
        var e = Assert.Throws<InvalidDataException>(() => GameConfig.Load(path));
        Assert.Contains(message, e.Message);
    }
}
