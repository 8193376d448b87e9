using Orix.Lua;

/// <summary>The delegate types script functions stand for beyond those the export list takes.</summary>
public static partial class LuaDelegateFactory
{
    static partial void OnInit()
    {
        LuaDelegates.Register<Action>(static f => () => f.Call());
        LuaDelegates.Register<Action<bool>>(static f => v => f.Call(v));
        LuaDelegates.Register<Action<int>>(static f => v => f.Call(v));
        LuaDelegates.Register<Action<float>>(static f => v => f.Call(v));
        LuaDelegates.Register<Action<string>>(static f => v => f.Call(v));
    }
}
