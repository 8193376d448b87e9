using Orix.Engine;

/// <summary>Paths and switches the script loader and the binding runtime read.</summary>
public static class LuaConst
{
    /// <summary>The game's Lua sources in a development tree.</summary>
    public static readonly string luaDir = Application.dataPath + "/lua";
    /// <summary>The binding runtime's own Lua sources in a development tree (they are embedded here).</summary>
    public static readonly string bindingDir = Application.dataPath + "/lua/binding";
    /// <summary>The downloaded-data folder, where updated scripts are stored.</summary>
    public static readonly string luaResDir = Application.persistentDataPath + "/crc/";
    /// <summary>The folder of the packaged scripts.</summary>
    public const string luaInDir = "Lua";
    public const string osDir = "Android";
    public static readonly string zbsDir = luaResDir + "/mobdebug/";
    public const bool openLuaSocket = true;
    public const bool openLuaDebugger = false;
}
