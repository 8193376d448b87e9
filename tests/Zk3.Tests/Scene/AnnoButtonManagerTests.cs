using Orix.Engine;
using Pelnor.Zk3.Tests.Lua;

namespace Pelnor.Zk3.Tests.Scene;

/// <summary>The announcement button's script form against a started Lua manager: chunks and windows through the main state.</summary>
public sealed class AnnoButtonManagerTests : LuaTestBase
{
    [Theory]
    [InlineData("", "AnnoButton")]
    [InlineData("news", "news")]
    public void DoScript_runs_the_chunk_through_the_managers_DoString_under_its_name(string param, string name)
    {
        // The recording DoString does not execute the chunk; it only notes the chunk's name and
        // text.
        StartManager("""
            ran = {}
            LUA_M.DoString = function(chunk, chunkName) ran[#ran + 1] = chunkName .. ":" .. chunk end
            Win = { Open = function(n, a) ran[#ran + 1] = "open " .. n .. " " .. tostring(a) end }
            """);
        var b = new SceneObject("A").AddComponent<LuaAnnoButton>();
        b.option = AnnoButton.Option.DoScript;
        b.function = "x = 1";
        b.param = param;
        b.OnClick();
        b.option = AnnoButton.Option.OpenWin;
        b.function = "ui_news";
        b.OnClick();
        // An empty param is replaced by the name AnnoButton for a chunk, but reaches Win.Open as
        // nil.
        Assert.Equal($"{name}:x = 1|open ui_news {(param == "" ? "nil" : param)}", Eval("table.concat(ran, '|')"));
        Assert.Empty(Exceptions());
    }
}
