/*
 * Host builds a started LuaState with a small bound surface, so a test can run scripts at once.
 * Its constructor sets the state's hooks, registers the static library T and the classes Creature,
 * Thing and OtherThing between BeginModule and EndModule, and calls Start last. A bound function
 * reads its arguments from the Lua stack by index, pushes its results and returns their number.
 * The other types are plain objects and values for tests to hand to Lua.
 */
namespace Orix.Lua.Tests;

public class Thing
{
    public string Name = "thing";
    public double Value = 1;
    public bool Alive = true;
    public override string ToString() => "Thing:" + Name;
}

public sealed class OtherThing : Thing { }

public class Creature : Thing { public int Legs = 4; }

/// <summary>
/// Host binds no class for Dog; the nearest bound type in its chain is Creature.
/// </summary>
public sealed class Dog : Creature { }

public readonly record struct Vec3(float X, float Y, float Z);

public readonly record struct RectF(float X, float Y, float W, float H);

public sealed class Waiter : ILuaWaitable
{
    public bool IsDone { get; set; }
}

/// <summary>A state with a small bound surface, shared by the tests.</summary>
public sealed class Host : IDisposable
{
    public readonly LuaState State;
    public readonly List<string> Printed = [];
    public IntPtr L => State.L;

    /// <param name="nativeGuard">false keeps the Lua-side error trampoline even where the native guard is built</param>
    public Host(bool nativeGuard = true)
    {
        State = new LuaState(nativeGuard);
        State.Print = Printed.Add;
        // An object counts as dead only when it is a Thing with Alive set to false; null and
        // objects of other types count as alive.
        State.IsAlive = o => o is not Thing t || t.Alive;
        var s = State;
        s.BeginModule(null);
        s.BeginStaticLibs("T");
        s.RegFunction("Throw", L => throw new InvalidOperationException("host boom"));
        s.RegFunction("Add", L => { LuaStack.Push(L, LuaStack.CheckNumber(L, 1) + LuaStack.CheckNumber(L, 2)); return 1; });
        s.RegFunction("Count", L => { LuaStack.CheckArgsCount(L, 1); return 0; });
        s.RegFunction("Int", L => { LuaStack.Push(L, LuaStack.CheckInteger(L, 1)); return 1; });
        s.RegFunction("Bool", L => { LuaStack.Push(L, LuaStack.CheckBoolean(L, 1)); return 1; });
        s.RegFunction("Str", L => { LuaStack.Push(L, LuaStack.CheckString(L, 1) ?? "<null>"); return 1; });
        s.RegFunction("NeedThing", L => { LuaStack.Push(L, LuaStack.CheckObject<Thing>(L, 1)?.Name ?? "<null>"); return 1; });
        s.RegFunction("Nothing", L => 0);
        // Pushes 1, 2 and 3 in that order; the returned 3 tells Lua how many stack values are
        // results.
        s.RegFunction("Many", L => { for (int i = 1; i <= 3; i++) LuaStack.Push(L, (double)i); return 3; });
        s.RegFunction("InvalidArgs", L => throw LuaException.InvalidArguments("LuaSrf.Decode"));
        s.RegFunction("AtLeast", L => throw LuaException.RequiresAtLeast("Foo(a, b)", 2));
        s.RegFunction("Disposed", L => throw LuaException.StateWasDisposed("SDK.SetLuaExt(LuaTable table = null)"));
        s.RegFunction("CallBack", L =>
        {
            // host -> Lua -> host: a Lua error inside comes back here as an exception
            var f = LuaStack.CheckLuaFunction(L, 1)!;
            // The function is released even when Call throws, and the exception still goes on to
            // the caller.
            try { f.Call(); } finally { f.Dispose(); }
            return 0;
        });
        // The setter takes the new value from the top of the stack, where the setter of Value uses
        // index 2. StaticFlag is static, so a value set through one Host is still there for the
        // next.
        s.RegVar("Flag", L => { LuaStack.Push(L, StaticFlag); return 1; }, L => { StaticFlag = LuaStack.CheckBoolean(L, lua_gettop(L)); return 0; });
        s.EndStaticLibs();

        // Creature names Thing as its base before Thing exists: linked late
        s.BeginClass(typeof(Creature), typeof(Thing));
        s.RegVar("Legs", L => { LuaStack.Push(L, (double)LuaStack.CheckObject<Creature>(L, 1)!.Legs); return 1; }, null);
        s.EndClass();

        s.BeginClass(typeof(Thing), null);
        s.RegFunction("New", L => { LuaStack.PushObject(L, new Thing { Name = LuaStack.CheckString(L, 1) ?? "" }); return 1; });
        s.RegFunction("GetName", L => { LuaStack.Push(L, LuaStack.CheckObject<Thing>(L, 1)!.Name); return 1; });
        s.RegVar("Value", L => { LuaStack.Push(L, Self(L).Value); return 1; }, L => { Self(L).Value = LuaStack.CheckNumber(L, 2); return 0; });
        s.RegVar("Bad", L => throw new InvalidOperationException("getter boom"), L => throw new InvalidOperationException("setter boom"));
        s.RegVar("ReadOnly", L => { LuaStack.Push(L, 7.0); return 1; }, null);
        s.RegFunction("__add", L => { LuaStack.Push(L, Self(L).Value + LuaStack.CheckObject<Thing>(L, 2)!.Value); return 1; });
        s.RegFunction("__sub", L => throw new InvalidOperationException("operator boom"));
        s.RegFunction("__unm", L => { LuaStack.Push(L, -Self(L).Value); return 1; });
        // Lua evaluates a > b as b < a, so __lt and __le together serve all four order
        // comparisons.
        s.RegFunction("__lt", L => { LuaStack.Push(L, Self(L).Value < LuaStack.CheckObject<Thing>(L, 2)!.Value); return 1; });
        s.RegFunction("__le", L => { LuaStack.Push(L, Self(L).Value <= LuaStack.CheckObject<Thing>(L, 2)!.Value); return 1; });
        // The object sits at index 1 and is counted too: obj(5, 6) on a Thing named "thing" gives
        // "called thing with 3".
        s.RegFunction("__call", L => { LuaStack.Push(L, "called " + Self(L).Name + " with " + lua_gettop(L)); return 1; });
        s.RegFunction("__index", L => { LuaStack.Push(L, "dyn:" + LuaStack.CheckString(L, 2)); return 1; });
        s.EndClass();

        s.BeginClass(typeof(OtherThing), typeof(Thing));
        s.EndClass();
        s.EndModule();
        s.Start();
    }

    public static bool StaticFlag;

    static int lua_gettop(IntPtr L) => LuaNative.lua_gettop(L);

    /// <summary>
    /// A null object becomes a LuaException here, so callers can use the result without a null
    /// check.
    /// </summary>
    static Thing Self(IntPtr L) => LuaStack.CheckObject<Thing>(L, 1) ?? throw new LuaException("no object");

    public int Top
    {
        get
        {
            // The native call needs the state's lock, which is held until the result has been
            // read.
            using var held = State.Lock.Hold();
            return LuaNative.lua_gettop(L);
        }
    }

    /// <summary>
    /// Only the first result is kept: Eval("1, 2") gives 1.0.
    /// </summary>
    public object? Eval(string expr) => State.DoString("return " + expr, "=test")[0];

    /// <summary>Live registry references, counted on the Lua side (freed slots hold numbers).</summary>
    public int RegistryRefs()
        => (int)(double)State.DoString("local n = 0 for k, v in pairs(debug.getregistry()) do if type(k) == 'number' and type(v) ~= 'number' then n = n + 1 end end return n")[0]!;

    public void Dispose() => State.Dispose();
}
