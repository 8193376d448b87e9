/*
 * Exposes audio and overlay types to Lua through export attributes, and supplies hand-written Lua
 * functions for calls that need their own argument checks. The Hooks strings name the registration
 * methods of AudioScriptForms, so renaming one means changing its string too. Each registration
 * method puts functions on the LuaState it is given; when a script calls one, it checks the stack,
 * converts the arguments, calls the C# member and returns the number of results it pushed. The
 * functions keep no state between calls.
 */
using Orix.Engine;
using Orix.Lua;

// Music and sound effects, sound sets, the frame-rate overlay.
[LuaExport(typeof(AudioManager), FixedArgumentErrors = true, Hooks = new[] { "AudioScriptForms.AudioManagerForms" }, Only = new[] { "Quite", "PlaySoe", "AddAlbum", "PlayBgm", "PlayAlbum",
    "bgmMute", "bgmVolume", "soeMute", "soeVolume", "onBgmVolumeChange", "onSoeVolumeChange" })]
[LuaExport(typeof(AudioManager.BgmMode))]
[LuaExport(typeof(SoeSet), Hooks = new[] { "AudioScriptForms.SoeSetIndex" }, Only = new[] { "New", "Get", "Count" })]
[LuaExport(typeof(SoeSetPlayer), Only = new[] { "Play", "PlayOnce", "Load", "LoadImmediate", "Contains", "Dispose",
    "soeSetName", "asset", "audio", "soeSet" })]
[LuaExport(typeof(HUD), FixedArgumentErrors = true, Hooks = new[] { "AudioScriptForms.HudForms" }, Only = new[] { "SetScreen", "AddElement", "GetElement", "RemoveElement", "fpsUpdateInterval", "font", "screen", "elementCount" })]
[LuaExport(typeof(HUD.Element), Hooks = new[] { "AudioScriptForms.ElementForms" }, Only = new[] { "New", "hide", "color", "effectColor", "style", "content", "pivot", "offset", "scale", "effect", "effectOffset" })]
[LuaExport(typeof(HUD.Style))]
[LuaExport(typeof(HUD.Effect))]
static partial class AudioExports;

/// <summary>
/// Forms the generated glue cannot give: calls whose wrong arguments must fail with the fixed
/// "invalid arguments" texts even where one form fits the count, and the set's indexer by position or key.
/// </summary>
static class AudioScriptForms
{
    static bool Is<T>(IntPtr L, int i) => LuaStack.IsType(L, i, typeof(T));

    /// <summary>
    /// Tests the raw Lua type, so a number is refused although Lua could turn it into a string. Nil
    /// passes, but an absent argument has a different type and fails.
    /// </summary>
    static bool IsText(IntPtr L, int i) => LuaNative.lua_type(L, i) is LuaNative.LUA_TNIL or LuaNative.LUA_TSTRING;

    public static void AudioManagerForms(LuaState state)
    {
        // The last argument matches the number of results the function returns: 0 for these three,
        // 1 for the ones registered further down.
        state.RegFunction("AddAlbum", AddAlbum, 0);
        state.RegFunction("PlayBgm", PlayBgm, 0);
        state.RegFunction("PlayAlbum", PlayAlbum, 0);
    }

    // Scripts give the album's pieces as a table of names.
    static int AddAlbum(IntPtr L)
    {
        if (LuaNative.lua_gettop(L) != 2 || !IsText(L, 1)) throw new LuaException("invalid arguments to method: AudioManager.AddAlbum");
        // Stays null when the script passes nil, and AudioManager then receives null instead of an
        // empty array.
        string[]? bgms = null;
        if (LuaNative.lua_type(L, 2) == LuaNative.LUA_TTABLE)
        {
            int n = (int)LuaNative.lua_objlen(L, 2);
            bgms = new string[n];
            for (int i = 0; i < n; i++)
            {
                // Lua tables count from 1 and the array from 0, hence i + 1. The entry is pushed
                // on top of the stack, where index -1 reads it.
                LuaNative.lua_rawgeti(L, 2, i + 1);
                // An entry that is not a string becomes "" so that later ones keep their
                // positions: {"a", 5, "b"} gives "a", "", "b".
                bgms[i] = LuaNative.lua_type(L, -1) == LuaNative.LUA_TSTRING ? LuaStack.CheckString(L, -1) ?? "" : "";
                // Without this pop the stack would grow by one slot per entry.
                LuaNative.lua_pop(L, 1);
            }
        }
        else if (LuaNative.lua_type(L, 2) != LuaNative.LUA_TNIL) bgms = LuaStack.CheckObject<string[]>(L, 2) ?? throw new LuaException("invalid arguments to method: AudioManager.AddAlbum");
        AudioManager.AddAlbum(LuaStack.CheckString(L, 1)!, bgms!);
        return 0;
    }

    static int PlayBgm(IntPtr L)
    {
        int n = LuaNative.lua_gettop(L);
        // The argument count picks the overload before the types are tested: two are text and
        // mode, three are text, text and mode. Any other count or a type mismatch falls through to
        // the throw.
        if (n == 2 && IsText(L, 1) && Is<AudioManager.BgmMode>(L, 2))
        {
            AudioManager.PlayBgm(LuaStack.CheckString(L, 1)!, (AudioManager.BgmMode)LuaStack.CheckLong(L, 2));
            return 0;
        }
        if (n == 3 && IsText(L, 1) && IsText(L, 2) && Is<AudioManager.BgmMode>(L, 3))
        {
            AudioManager.PlayBgm(LuaStack.CheckString(L, 1)!, LuaStack.CheckString(L, 2)!, (AudioManager.BgmMode)LuaStack.CheckLong(L, 3));
            return 0;
        }
        throw new LuaException("invalid arguments to method: AudioManager.PlayBgm");
    }

    static int PlayAlbum(IntPtr L)
    {
        if (LuaNative.lua_gettop(L) == 2 && IsText(L, 1) && Is<AudioManager.BgmMode>(L, 2))
        {
            AudioManager.PlayAlbum(LuaStack.CheckString(L, 1)!, (AudioManager.BgmMode)LuaStack.CheckLong(L, 2));
            return 0;
        }
        throw new LuaException("invalid arguments to method: AudioManager.PlayAlbum");
    }

    public static void SoeSetIndex(LuaState state) => state.RegFunction("__index", SoeSetGet, 1);

    /// <summary>
    /// Lua passes the indexed object as argument 1 and the key as argument 2.
    /// </summary>
    static int SoeSetGet(IntPtr L)
    {
        var set = LuaStack.CheckObject<SoeSet>(L, 1) ?? throw LuaStack.TypeError(L, 1, "SoeSet");
        // The key's raw type decides: 3 looks up by position and "3" by key. The position is
        // passed on without shifting from Lua's counting from 1. Other key types give null.
        var clip = LuaNative.lua_type(L, 2) switch
        {
            LuaNative.LUA_TNUMBER => set[LuaStack.CheckInteger(L, 2)],
            LuaNative.LUA_TSTRING => set[LuaStack.CheckString(L, 2)!],
            _ => null,
        };
        LuaStack.PushObject(L, clip);
        return 1;
    }

    public static void HudForms(LuaState state) => state.RegFunction("AddElement", AddElement, 1);

    static int AddElement(IntPtr L)
    {
        // The count includes the HUD itself, so 2 to 5 means a style plus up to three optional
        // arguments.
        int n = LuaNative.lua_gettop(L);
        var hud = LuaStack.CheckObject<HUD>(L, 1) ?? throw LuaStack.TypeError(L, 1, "HUD");
        // Each optional argument is tested only if the count reaches it. With n = 3 the style and
        // content are checked, and pivot and offset fall back to zero below.
        bool ok = n is >= 2 and <= 5 && Is<HUD.Style>(L, 2) && (n < 3 || IsText(L, 3))
            && (n < 4 || Is<Vector2>(L, 4)) && (n < 5 || Is<Vector2>(L, 5));
        if (!ok) throw new LuaException("invalid arguments to method: HUD.AddElement");
        var style = (HUD.Style)LuaStack.CheckLong(L, 2);
        string? content = n >= 3 ? LuaStack.CheckString(L, 3) : null;
        var pivot = n >= 4 ? LuaStack.CheckValue<Vector2>(L, 4) : Vector2.zero;
        var offset = n >= 5 ? LuaStack.CheckValue<Vector2>(L, 5) : Vector2.zero;
        LuaStack.PushObject(L, hud.AddElement(style, content, pivot, offset));
        return 1;
    }

    public static void ElementForms(LuaState state) => state.RegFunction("New", NewElement, 1);

    static int NewElement(IntPtr L)
    {
        // Must be called with a dot: a colon call would pass the class table as an argument,
        // making the count 1, and throw.
        if (LuaNative.lua_gettop(L) != 0) throw new LuaException("invalid arguments to ctor method: HUD.Element.New");
        LuaStack.PushObject(L, new HUD.Element());
        return 1;
    }
}
