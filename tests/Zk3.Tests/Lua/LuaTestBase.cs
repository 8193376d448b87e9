using Durnel.Util;
using Orix.Engine;
using Orix.Lua;
using Pelnor.Zk3.Tests.App;
using static Orix.Lua.LuaNative;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>A start-up object whose initialisation the test chooses (the real game's makes the Lua manager).</summary>
public sealed class LuaTestMain : Main
{
    public static Action init = () => CoreModule<LuaManager>.Init();
    protected override void OnInit() => init();
}

/// <summary>
/// A headless engine with temporary folders, a folder of packaged resources for scripts, and helpers
/// to store scripts in the script store and to start the Lua manager on them.
/// </summary>
public abstract class LuaTestBase : AppTestBase
{
    protected readonly string _packaged;

    protected LuaTestBase()
    {
        _packaged = Path.Combine(_root, "packaged");
        Directory.CreateDirectory(Path.Combine(_packaged, "Lua"));
        PackagedResources.Mount(_packaged);
        LuaManager.ResetForTests();
    }

    public override void Dispose()
    {
        Engine.Reset();
        LuaFileReader.Replace(null)?.Dispose();
        LuaTestMain.init = () => CoreModule<LuaManager>.Init();
        PackagedResources.UnmountAll();
        base.Dispose();
    }

    protected static byte[] Stored(string script) => Encryption.Compress(System.Text.Encoding.UTF8.GetBytes(script), GameConfig.EN_SKIP, 0)!;

    /// <summary>A script among the packaged resources, as the content tool stores it.</summary>
    protected void Packaged(string name, string script, string sub = "")
    {
        string dir = Path.Combine(_packaged, sub, "Lua");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, LuaFileLoader.KeyOf(name)), Stored(script));
    }

    /// <summary>Creates the start-up object (and with it the manager) and runs the frame in which the state starts.</summary>
    protected LuaManager StartManager(string entry)
    {
        Packaged(LuaManager.LUA_Entry, entry);
        new SceneObject("Main").AddComponent<LuaTestMain>();
        var m = LuaManager.Instance;
        Assert.True(m != null);
        Frame(); // OnStart: yields once
        Frame(); // the state starts
        return m!;
    }

    protected static LuaState State => LuaManager.mainState ?? throw new InvalidOperationException("no main state");

    protected static object? Eval(string expr) => State.DoString("return " + expr).FirstOrDefault();

    protected static int Top
    {
        get
        {
            using var held = State.Lock.Hold();
            return lua_gettop(State.L);
        }
    }

    protected string[] Exceptions() => Lines(LogType.Exception);

    /// <summary>Registry references as Lua itself counts them (freed slots hold numbers), whoever took them.</summary>
    protected static int RegistryRefs()
        => (int)(double)State.DoString("local n = 0 for k, v in pairs(debug.getregistry()) do if type(k) == 'number' and type(v) ~= 'number' then n = n + 1 end end return n")[0]!;
}
