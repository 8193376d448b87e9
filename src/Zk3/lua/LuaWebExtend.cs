/*
 * Extends the scripts' web-request class with functions that create requests and read-only
 * variables that look into one. Register walks two tables, so a new member needs only a table
 * entry. The getters find their request in stack slot 1 through Request, and those that need the
 * downloaded data go on through Handler, which raises a Lua error when no handler is there.
 * Download sends its request at once, while the other creating functions hand theirs back without
 * sending it.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>Downloads started from scripts, the downloaded data in its several forms, and the error tests.</summary>
public static class LuaWebExtend
{
    /// <summary>
    /// Two names differ only in the case of the first letter: GetTexture creates a request from an
    /// address, getTexture makes a texture from a request that exists.
    /// </summary>
    static readonly (string name, LuaHostFunction fn)[] s_functions =
    {
        ("Download", Download), ("GetAssetBundle", GetAssetBundle), ("GetTexture", GetTexture),
        ("GetAudioClip", GetAudioClip), ("getTexture", GetTextureOf),
    };

    /// <summary>
    /// Registered without a setter. The texture entry shares its function with getTexture.
    /// </summary>
    static readonly (string name, LuaHostFunction get)[] s_variables =
    {
        ("progress", L => { LuaStack.Push(L, Request(L).downloadProgress); return 1; }),
        ("bytesDownloaded", L => { LuaStack.Push(L, (double)Request(L).downloadedBytes); return 1; }),
        ("bytes", L => { LuaStack.Push(L, Handler(L).data); return 1; }),
        ("text", L => { LuaStack.Push(L, Handler(L).text); return 1; }),
        ("texture", GetTextureOf),
        ("assetBundle", L =>
        {
            // A bundle handler already holds its bundle. For another handler the bundle is loaded
            // from the raw bytes, and that load is repeated on each read, so a script should keep
            // the result.
            var h = Handler(L);
            LuaStack.PushObject(L, h.GetType() == typeof(DownloadHandlerBundle) ? ((DownloadHandlerBundle)h).assetBundle : Bundle.LoadFromMemory(h.data ?? Array.Empty<byte>()));
            return 1;
        }),
        ("audioClip", L =>
        {
            // Goes past Handler on purpose of its result: a missing handler or one of another type
            // gives null here, not an error.
            var h = Request(L).downloadHandler;
            LuaStack.PushObject(L, h != null && h.GetType() == typeof(DownloadHandlerAudioClip) ? ((DownloadHandlerAudioClip)h).audioClip : null);
            return 1;
        }),
        ("errNotFound", L => Test(L, OrixExtend.Is404NotFound)),
        ("errBadLen", L => Test(L, OrixExtend.IsBadFileLength)),
        ("errRes", L => Test(L, OrixExtend.HasGetResError)),
    };

    /// <summary>Adds the members to the open web-request class.</summary>
    public static void Register(LuaState state)
    {
        foreach (var (name, fn) in s_functions) state.RegFunction(name, fn);
        foreach (var (name, get) in s_variables) state.RegVar(name, get, null);
    }

    /// <summary>
    /// Yields the request in slot 1 or throws a type error, so callers need no null check.
    /// </summary>
    static WebRequest Request(IntPtr L)
        => LuaStack.ToHostObject(L, 1) as WebRequest ?? throw LuaStack.TypeError(L, 1, nameof(WebRequest));

    static DownloadHandler Handler(IntPtr L)
        => Request(L).downloadHandler ?? throw new LuaException("the web request has no download handler");

    /// <summary>
    /// Answers false for an argument that is no web request, where the other getters would throw.
    /// </summary>
    static int Test(IntPtr L, Func<WebRequest, bool> test)
    {
        lua_pushboolean(L, LuaStack.ToHostObject(L, 1) is WebRequest r && test(r) ? 1 : 0);
        return 1;
    }

    /// <summary>
    /// The step through long lets negative numbers wrap instead of depending on a direct
    /// conversion: -1 becomes 4294967295. Fractions are cut off.
    /// </summary>
    static uint U32(IntPtr L, int pos) => unchecked((uint)(long)LuaStack.CheckNumber(L, pos));

    static int Download(IntPtr L)
    {
        LuaStack.CheckArgsCount(L, 1);
        var req = WebRequest.Get(LuaStack.CheckString(L, 1) ?? "");
        // Sent before it is handed over, so the script receives a request already under way.
        req.Send();
        LuaStack.Push(L, req);
        return 1;
    }

    static int GetAssetBundle(IntPtr L)
    {
        int n = lua_gettop(L);
        // Guarded by the count so that a call without arguments reaches the overload error below
        // instead of a complaint about slot 1.
        string url = n >= 1 ? LuaStack.CheckString(L, 1) ?? "" : "";
        // With three arguments the order changes: the script's third value is passed to the host
        // ahead of its second.
        var req = n switch
        {
            1 => WebRequest.GetAssetBundle(url),
            2 => WebRequest.GetAssetBundle(url, U32(L, 2)),
            3 => WebRequest.GetAssetBundle(url, U32(L, 3), U32(L, 2)),
            _ => throw LuaException.NoOverload(n),
        };
        LuaStack.Push(L, req);
        return 1;
    }

    static int GetTexture(IntPtr L)
    {
        // The second argument is an optional boolean that counts as true when left out.
        int n = lua_gettop(L);
        var req = n switch
        {
            1 => WebRequest.GetTexture(LuaStack.CheckString(L, 1) ?? "", true),
            2 => WebRequest.GetTexture(LuaStack.CheckString(L, 1) ?? "", LuaStack.CheckBoolean(L, 2)),
            _ => throw LuaException.NoOverload(n),
        };
        LuaStack.Push(L, req);
        return 1;
    }

    static int GetAudioClip(IntPtr L)
    {
        // The second argument is an optional integer that counts as 0 when left out.
        int n = lua_gettop(L);
        var req = n switch
        {
            1 => WebRequest.GetAudioClip(LuaStack.CheckString(L, 1) ?? "", 0),
            2 => WebRequest.GetAudioClip(LuaStack.CheckString(L, 1) ?? "", LuaStack.CheckInteger(L, 2)),
            _ => throw LuaException.NoOverload(n),
        };
        LuaStack.Push(L, req);
        return 1;
    }

    static int GetTextureOf(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n == 0) throw LuaException.NoOverload(n);
        var h = Handler(L);
        // A texture handler has decoded the data itself, so its texture is pushed and any size
        // arguments are ignored.
        if (h.GetType() == typeof(DownloadHandlerTexture))
        {
            LuaStack.PushObject(L, ((DownloadHandlerTexture)h).texture);
            return 1;
        }
        // Width and height each fall back to 128 when not given.
        int w = n >= 2 ? LuaStack.CheckInteger(L, 2) : 128;
        int hgt = n >= 3 ? LuaStack.CheckInteger(L, 3) : 128;
        // A new texture is made on each call, so reading it twice gives two objects.
        var tex = new Texture2D(w, hgt);
        // Scripts get the texture either way; the log says when the data was no image.
        if (!tex.LoadImage(h.data ?? Array.Empty<byte>(), true)) EngineLog.LogWarning("getTexture: the downloaded data of " + Request(L).url + " is no image");
        LuaStack.PushObject(L, tex);
        return 1;
    }
}
