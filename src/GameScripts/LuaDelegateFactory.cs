using Orix.Lua;

/// <summary>The delegate types script functions stand for, made without reflection.</summary>
public static class LuaDelegateFactory
{
    public static void Init()
    {
        LuaDelegates.Register<Action>(static f => () => f.Call());
        LuaDelegates.Register<Action<bool>>(static f => v => f.Call(v));
        LuaDelegates.Register<Action<int>>(static f => v => f.Call(v));
        LuaDelegates.Register<Action<float>>(static f => v => f.Call(v));
        LuaDelegates.Register<Action<string>>(static f => v => f.Call(v));
    }
}
