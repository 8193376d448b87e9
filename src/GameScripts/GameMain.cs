using Orix.Engine;

/// <summary>The game's start-up object.</summary>
public sealed class GameMain : Main
{
    protected override void OnInit()
    {
        StartLuaHost();
        // The SDK module in its script-facing form: the scripts handle every SDK result.
        CoreModule<SDK>.Init<LuaSDK>();
        EngineLog.Log("start-up: SDK ready");
    }

    /// <summary>The Lua manager starts before the SDK module; it builds its state one frame later.</summary>
    static void StartLuaHost()
    {
        CoreModule<LuaManager>.Init();
        EngineLog.Log("start-up: LuaManager ready");
    }

    protected override void OnStart() { }
}
