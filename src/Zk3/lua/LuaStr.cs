/*
 * Fills the STR table of a Lua state: Register binds each script function to a host callback that
 * reads its arguments from the Lua stack, pushes its answer and returns how many values it pushed.
 * Many callbacks go through Warned, which turns an ordinary exception into a logged warning and
 * zero results; the others let exceptions travel to their caller. Count and TextArg do the shared
 * argument checks, and the larger bodies are separate methods below Register. No state is kept
 * between calls except the compiled pattern.
 */
using System.Text;
using System.Text.RegularExpressions;
using Durnel.Util;
using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// The script module STR: text services counted in UTF-16 code units (a character outside the Basic
/// Multilingual Plane counts two), conversions between texts, bytes and Base64, emoji filtering.
/// </summary>
public static class LuaStr
{
    /// <summary>
    /// Anchored at both ends with a zero minimum, so empty text matches and one character outside
    /// U+4E00 to U+9FA5 makes the match fail.
    /// </summary>
    static readonly Regex s_regexCn = new("^[一-龥]{0,}$", RegexOptions.CultureInvariant);

    /// <summary>
    /// Runs before the first use of the class, so the code page encodings are known by the time
    /// GetEncoding looks one up by number or name.
    /// </summary>
    static LuaStr() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    public static void Register(LuaState state)
    {
        state.BeginModule("STR");
        // A wrong argument count throws ArgumentException in Count, so the script gets a warning
        // and no result, not a Lua error.
        state.RegFunction("Len", Warned(static L => { Count(L, 1); lua_pushnumber(L, LuaStack.CheckString(L, 1)?.Length ?? 0); return 1; }));
        state.RegFunction("TrimBOM", Warned(static L =>
        {
            Count(L, 1);
            string? s = LuaStack.CheckString(L, 1);
            LuaStack.Push(L, s != null && s.Length > 0 && s[0] == '\uFEFF' ? s[1..] : s);
            return 1;
        }));
        state.RegFunction("LDP", Warned(static L =>
        {
            Count(L, 2);
            lua_pushnumber(L, SystemExtend.LevenshteinDistancePercent(LuaStack.CheckString(L, 1), LuaStack.CheckString(L, 2)));
            return 1;
        }));
        state.RegFunction("HasInvChar", HasInvChar, 1);
        state.RegFunction("ByteToUTF8", Warned(static L =>
        {
            Count(L, 1);
            LuaStack.Push(L, LuaStack.ToHostObject(L, 1) is byte[] b ? Encoding.UTF8.GetString(b) : null);
            return 1;
        }));
        state.RegFunction("UTF8ToByte", Warned(static L =>
        {
            Count(L, 1);
            // A Lua string hands over its bytes untouched, even when they are not valid UTF-8;
            // only a host string is encoded here.
            LuaStack.Push(L, lua_type(L, 1) == LUA_TSTRING ? lua_tobytes(L, 1) : TextArg(L, 1) is { } s ? Encoding.UTF8.GetBytes(s) : null);
            return 1;
        }));
        state.RegFunction("UTF8ByteCount", Warned(UTF8ByteCount));
        state.RegFunction("Base64ToByte", Warned(static L =>
        {
            Count(L, 1);
            LuaStack.Push(L, TextArg(L, 1) is { } s ? Convert.FromBase64String(s) : null);
            return 1;
        }));
        state.RegFunction("Base64ToJson", Warned(static L =>
        {
            Count(L, 1);
            // Writes the decoded bytes as decimal numbers: "AQI=" gives "[1,2]". Malformed Base64
            // throws, which Warned turns into a warning without a result.
            LuaStack.Push(L, TextArg(L, 1) is { } s ? "[" + string.Join(",", Convert.FromBase64String(s)) + "]" : null);
            return 1;
        }));
        state.RegFunction("ToBase64", Warned(static L =>
        {
            var bytes = ToBase64Bytes(L);
            LuaStack.Push(L, bytes == null || bytes.Length == 0 ? null : Convert.ToBase64String(bytes));
            return 1;
        }));
        state.RegFunction("FilterEmoji", static L =>
        {
            string? s = lua_gettop(L) == 1 ? LuaStack.CheckString(L, 1) : null;
            // Removes each surrogate half, so everything outside the Basic Multilingual Plane
            // goes, emoji or not, while symbols inside it such as U+2600 stay.
            LuaStack.Push(L, string.IsNullOrEmpty(s) ? "" : Regex.Replace(s, @"\p{Cs}", ""));
            return 1;
        }, 1);
        state.RegFunction("UTF8", static L => { LuaStack.PushObject(L, Encoding.UTF8); return 1; }, 1);
        state.RegFunction("ASCII", static L => { LuaStack.PushObject(L, Encoding.ASCII); return 1; }, 1);
        state.RegFunction("GetEncoding", static L =>
        {
            if (lua_gettop(L) == 0) { lua_pushnil(L); return 1; }
            // A number is taken as a code page, such as 65001 for UTF-8; other values are looked
            // up by their text as a name.
            var e = lua_type(L, 1) == LUA_TNUMBER ? Encoding.GetEncoding(LuaStack.CheckInteger(L, 1)) : Encoding.GetEncoding(LuaStack.ToObject(L, 1)?.ToString() ?? "");
            LuaStack.PushObject(L, e);
            return 1;
        }, 1);
        state.RegFunction("IsMatchCnString", IsMatchCnString, 1);
        state.RegFunction("ParseUnicode", static L =>
        {
            LuaStack.Push(L, TextArg(L, 1) is { } s ? StringUtil.ParseUnicode(s) : null);
            return 1;
        }, 1);
        state.EndModule();
    }

    /// <summary>A failure inside is a warning and no result; the runtime's argument errors still raise.</summary>
    internal static LuaHostFunction Warned(LuaHostFunction body) => L =>
    {
        // LuaException must be caught ahead of the general handler, or argument errors would be
        // swallowed as warnings.
        try { return body(L); }
        catch (LuaException) { throw; }
        catch (Exception e)
        {
            EngineLog.LogWarning(e.Message);
            return 0;
        }
    };

    static void Count(IntPtr L, int count)
    {
        if (lua_gettop(L) != count) throw new ArgumentException($"expects {count} argument(s), got {lua_gettop(L)}");
    }

    /// <summary>A Lua string or a host string at pos; null for anything else.</summary>
    static string? TextArg(IntPtr L, int pos) => lua_type(L, pos) switch
    {
        LUA_TSTRING => lua_tostring(L, pos),
        LUA_TUSERDATA => LuaStack.ToHostObject(L, pos) as string,
        _ => null,
    };

    static int HasInvChar(IntPtr L)
    {
        // One argument uses the default character set, three check against a given font and size;
        // other counts raise.
        switch (lua_gettop(L))
        {
            case 1:
                lua_pushboolean(L, DefaultCharSet.HasInvisibleChar(LuaStack.CheckString(L, 1)) ? 1 : 0);
                return 1;
            case 3:
                string? text = LuaStack.CheckString(L, 1);
                var font = LuaStack.CheckObject<Font>(L, 2);
                int size = LuaStack.CheckInteger(L, 3);
                lua_pushboolean(L, SystemExtend.HasInvisibleChar(text, font, size) ? 1 : 0);
                return 1;
            default:
                throw new LuaException("String.HasInvisibleChar arg error");
        }
    }

    static int UTF8ByteCount(IntPtr L)
    {
        int n = lua_gettop(L);
        string? text = n == 0 ? null : LuaStack.CheckString(L, 1);
        if (string.IsNullOrEmpty(text)) { lua_pushnumber(L, 0); return 1; }
        if (n == 1) { lua_pushnumber(L, Encoding.UTF8.GetByteCount(text)); return 1; }
        // A negative start counts as 0. For "a中b", start 1 leaves two units and gives 3 + 1 = 4
        // bytes; a third argument of 1 gives 3.
        int start = Math.Max(0, LuaStack.CheckInteger(L, 2));
        int remaining = text.Length - start;
        if (remaining < 1) { lua_pushnumber(L, 0); return 1; }
        if (n >= 3) remaining = Math.Min(remaining, LuaStack.CheckInteger(L, 3));
        // The remainder equals the full length only when start is 0, so the whole text can be
        // counted without copying it. A range that cuts a surrogate pair counts the lone half as
        // the three-byte replacement character.
        int bytes = remaining < text.Length ? Encoding.UTF8.GetByteCount(text.ToCharArray(), start, remaining) : Encoding.UTF8.GetByteCount(text);
        lua_pushnumber(L, bytes);
        return 1;
    }

    static byte[]? ToBase64Bytes(IntPtr L)
    {
        int n = lua_gettop(L);
        switch (lua_type(L, 1))
        {
            case LUA_TNUMBER:
                var b = new byte[n];
                // Each argument becomes one byte, keeping its low eight bits: 256 gives 0 and -1
                // gives 255.
                for (int i = 0; i < n; i++) b[i] = (byte)(LuaStack.CheckInteger(L, i + 1) & 0xFF);
                return b;
            case LUA_TSTRING:
                return lua_tobytes(L, 1);
            case LUA_TUSERDATA:
                // A byte array is returned itself, not copied. For a stream the optional second
                // argument is passed on, with -1 when it is absent.
                return LuaStack.ToHostObject(L, 1) switch
                {
                    byte[] bytes => bytes,
                    Stream s => LuaUtil.GetLuaByte(s, n >= 2 ? LuaStack.CheckInteger(L, 2) : -1),
                    string s => Encoding.UTF8.GetBytes(s),
                    char[] c => Encoding.UTF8.GetBytes(c),
                    _ => null,
                };
            default:
                return null;
        }
    }

    static int IsMatchCnString(IntPtr L)
    {
        int t = lua_type(L, 1);
        // An absent argument has type -1 and nil has 0, so this covers both; other values that are
        // not text answer false below.
        if (t <= LUA_TNIL) throw new LuaException("STR.IsMatchCnString(string text, int start = 0), the arg 1 is nil");
        string? text = TextArg(L, 1);
        if (text == null) { lua_pushboolean(L, 0); return 1; }
        bool match;
        if (lua_gettop(L) >= 2 && lua_type(L, 2) == LUA_TNUMBER)
        {
            // The cast drops the fraction, so 0.5 counts as start 0.
            int start = (int)lua_tonumber(L, 2);
            // The pattern stays anchored at the start of the whole text.
            match = s_regexCn.Match(text, start).Success && start == 0;
        }
        else match = s_regexCn.IsMatch(text);
        lua_pushboolean(L, match ? 1 : 0);
        return 1;
    }
}
