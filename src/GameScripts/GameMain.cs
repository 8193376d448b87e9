using Orix.Engine;

/// <summary>The game's start-up object.</summary>
public sealed class GameMain : Main
{
    protected override void OnInit()
    {
        StartLuaHost();
        // The Lua host brings the script-facing form: CoreModule<SDK>.Init<LuaSDK>() goes here then.
        CoreModule<SDK>.Init();
        EngineLog.Log("start-up: SDK ready");
    }

    /// <summary>Where the Lua manager starts (CoreModule&lt;LuaManager&gt;.Init()), before the SDK module.</summary>
    static void StartLuaHost() { }

    protected override void OnStart() { }
}
