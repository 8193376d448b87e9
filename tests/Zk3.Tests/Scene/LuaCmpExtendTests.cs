using Orix.Engine;

namespace Pelnor.Zk3.Tests.Scene;

public class LuaCmpExtendTests : SceneTestBase
{
    // Results of a call as one text: objects by their name and class, array tables in brackets.
    const string Show = """
        local function one(v)
          if type(v) == "table" and getmetatable(v) == nil then
            local items = {}
            for i = 1, table.maxn(v) do items[i] = tostring(v[i]) end
            return "[" .. table.concat(items, ",") .. "]"
          end
          return tostring(v)
        end
        function show(...)
          local n = select("#", ...)
          if n == 0 then return "none" end
          local parts = {}
          for i = 1, n do parts[i] = one((select(i, ...))) end
          return table.concat(parts, " ")
        end
        """;

    string Call(string expr)
    {
        Run(Show);
        return (string)Eval("show(" + expr + ")")!;
    }

    [Theory]
    [InlineData("a:GetCmp('LuaCmp')", "A (LuaCmp)")]
    [InlineData("b:GetCmp(TLuaCmp)", "B (LuaCmpItem)")]
    [InlineData("b:GetCmps(TLuaCmp)[2]:GetCmp(TLuaCmp) == b:GetCmps(TLuaCmp)[2]", "true")]
    [InlineData("b:GetCmps(TLuaCmp)[2]:GetCmp(TLuaCmpItem)", "B (LuaCmpItem)")]
    [InlineData("a:GetCmp('NoSuchType')", "nil")]
    [InlineData("b:GetCmps(TLuaCmp)", "[B (LuaCmpItem),B (LuaCmp)]")]
    [InlineData("d:GetCmps(TLuaCmp)", "nil")]
    [InlineData("root:GetCmpInChilds(TLuaCmp)", "A (LuaCmp)")]
    [InlineData("a:GetCmpInChilds(TLuaContainer)", "none")]
    [InlineData("root:GetCmpInChilds(TLuaContainer, true)", "C (LuaContainer)")]
    [InlineData("d:GetCmpsInChilds(TLuaCmp)", "none")]
    [InlineData("root:GetCmpsInChilds(TLuaContainer)", "[C (LuaContainer)]")]
    [InlineData("root:GetCmpsInChilds(TLuaCmp, true)", "[A (LuaCmp),G (LuaCmp),B (LuaCmpItem),B (LuaCmp),C (LuaContainer)]")]
    [InlineData("root:GetParentCmp()", "nil")]
    [InlineData("g:GetParentCmp()", "A (Transform)")]
    [InlineData("g:GetParentCmp('LuaCmp')", "A (LuaCmp)")]
    [InlineData("root:GetParentCmps(5)", "nil")]
    [InlineData("g:GetParentCmps(TLuaCmp)", "[A (LuaCmp)]")]
    [InlineData("g:GetCmpInParent(TLuaCmp)", "A (LuaCmp)")]
    [InlineData("g:GetCmpInParent(TLuaCmp, false)", "G (LuaCmp)")]
    [InlineData("a:GetCmpInParent(TLuaCmp)", "none")]
    [InlineData("g:GetCmpsInParent(TLuaCmp)", "[G (LuaCmp),A (LuaCmp)]")]
    [InlineData("d:GetCmpsInParent(TLuaContainer)", "[]")]
    [InlineData("d:AddCmp('LuaCmpItem')", "D (LuaCmpItem)")]
    [InlineData("d:AddCmp('System.String')", "nil")]
    [InlineData("b:GetIdleLuaCmp()", "B (LuaCmp)")]
    [InlineData("b:GetCmp(TLuaCmpItem):GetIdleLuaCmp()", "B (LuaCmpItem)")]
    [InlineData("a:GetCmp(TLuaCmp):GetIdleLuaCmp(TLuaCmp)", "A (LuaCmp)")]
    [InlineData("d:GetIdleLuaCmp(TLuaCmpItem)", "nil")]
    [InlineData("d:GetIdleLuaCmp(TLuaCmpItem, true)", "D (LuaCmpItem) true")]
    [InlineData("a:GetCmpLuas()", "nil")]
    [InlineData("a:GetCmpLua('not a class')", "nil")]
    public void Component_lookup_and_creation(string expr, string expected) => Assert.Equal(expected, Call(expr));

    [Fact]
    public void Bound_tables_are_found_by_class()
    {
        Run(Protocol);
        Run("""
            Other = {} Other.__index = Other
            b:GetCmp(TLuaCmpItem).luaTable = Class.New('item')
            b:GetCmps(TLuaCmp)[2].luaTable = setmetatable({ name = 'other' }, Other)
            """);
        Assert.Equal("item", Eval("b:GetCmpLua().name"));
        Assert.Equal("other", Eval("b:GetCmpLua(Other).name"));
        Assert.Equal("other", Eval("b.cmpLua and b:GetCmpLuas(Other)[1].name"));
        Assert.Equal(2.0, Eval("#b:GetCmpLuas()"));
        Assert.Equal("item", Eval("b:GetCmpLua(Class, TLuaCmpItem).name"));
        Assert.Equal("nil", Call("b:GetIdleLuaCmp()"));
        // a class test that walks the API again gets its own scratch list
        Run("LuaCmp.Init(nil, nil, nil, function(t, cls) return #root:GetCmpsInChilds(TLuaCmp, true) > 0 and getmetatable(t) == cls end)");
        Assert.Equal("other", Eval("b:GetCmpLua(Other).name"));
    }

    [Theory]
    [InlineData("a.GetCmp(a)", "GetCmp(SceneObject/Component, string/Type) requires at least 2 params")]
    [InlineData("a:GetCmp(nil)", "GetCmp(SceneObject/Component, string/Type) the second param must be string or Type")]
    [InlineData("a.GetCmp(5, 'x')", "GetCmp(SceneObject/Component, string/Type) the first param[Double] must be SceneObject or Component and alive")]
    [InlineData("a.GetCmps(nil, 'x')", "GetCmps(SceneObject/Component, string/Type) the first param[null] must be SceneObject or Component and alive")]
    [InlineData("a:GetCmps({})", "GetCmps(SceneObject/Component, string/Type) the second param must be string or Type")]
    [InlineData("a:GetCmps('NoSuchType')", "TypeUtil.GetType can not find type by name : NoSuchType")]
    [InlineData("a:DesCmps('NoSuchType')", "TypeUtil.GetType can not find type by name : NoSuchType")]
    [InlineData("a:GetIdleLuaCmp(TLuaCmp)", "GetIdleLuaCmp(SceneObject/Component, Type cmpType = null, bool autoCreate = false) arg type must Inherited from LuaCmp or null")]
    [InlineData("a.GetIdleLuaCmp(5)", "GetIdleLuaCmp(SceneObject/Component, Type cmpType = null, bool autoCreate = false) arg 1 must be SceneObject/Component and alive")]
    [InlineData("a:GetCmpLua({})", "GetCmpLua(SceneObject/Component, LuaTable class = null), class.is missing")]
    [InlineData("a:Child({})", "GetChild(SceneObject/Component, string/int, string/Type) the second param must be string or int")]
    [InlineData("a.Child(nil, 'x')", "Child(SceneObject/Component, string/int, string/Type) the first param[null] must be SceneObject or Component and alive")]
    [InlineData("a:Child(5)", "'A' has 1 children")]
    [InlineData("a:SetParent(5)", "SetParent(SceneObject/Component, SceneObject/Component/nullm, bool) the second param must be string or SceneObject/Component/null")]
    [InlineData("a.Destruct(nil)", "Destruct(SceneObject/Component, bool) the first param[null] must be SceneObject or Component and alive")]
    [InlineData("a.DesChild()", "DestroyChild(SceneObject/Component, ...) requires at least 1 params")]
    [InlineData("a.DesAllChild({}, 'x')", "DesAllChild(SceneObject/Component, SceneObject/Component temp = null, string name = null) the first param[LuaTable]")]
    [InlineData("a:ActChild(true)", "ActChild(SceneObject/Component, bool, int/string ...) requires at least 3 params")]
    [InlineData("a.transform:DestructIfOnly(1)", "invalid arguments to method: Component.DestructIfOnly")]
    [InlineData("local t = a.transform t.GetCmp()", "GetCmp(SceneObject/Component, string/Type) requires at least 2 params")]
    public void Argument_errors(string chunk, string text) => Assert.Contains(text, ErrorOf(chunk));

    [Theory]
    [InlineData("d:AddChild().name", "New Object")]
    [InlineData("d:AddChild(5).name", "5")]
    [InlineData("d:AddChild(true)", "none")]
    [InlineData("d:AddChild(a, nil, true).name", "A")]
    [InlineData("d:AddChild(a:GetCmp(TLuaCmp), 'copy').name .. d:Child('copy'):Child(0).name", "copyG")]
    [InlineData("d:AddChild(TLuaCmpItem, 'typed'):GetCmp(TLuaCmpItem)", "typed (LuaCmpItem)")]
    [InlineData("a:Child(0)", "G (Transform)")]
    [InlineData("a:Child('G', TLuaCmp)", "G (LuaCmp)")]
    [InlineData("a:Child('G', 'LuaCmp')", "G (LuaCmp)")]
    [InlineData("a:Child('Z', TLuaCmp)", "nil")]
    [InlineData("root:GetAllChild()", "[A (Transform),B (Transform),C (Transform),D (Transform)]")]
    [InlineData("root:GetAllChild(TSceneObject)", "[A (SceneObject),B (SceneObject),C (SceneObject),D (SceneObject)]")]
    [InlineData("root:GetAllChild(TLuaContainer)", "[C (LuaContainer)]")]
    [InlineData("root:ChildIsActSelf('Z')", "false")]
    [InlineData("root:ChildIsActSelf(3)", "true")]
    [InlineData("root:ActChild('not a bool', 'Z')", "none")]
    [InlineData("root:ActChild(false, 'D', 2) or d.activeSelf", "false")]
    [InlineData("root:DesChild('D')", "1")]
    [InlineData("root:DesChild(5)", "none")]
    [InlineData("root:DesChild('D', 'C', 'Z')", "2")]
    [InlineData("root:DesAllChild(5) .. ' ' .. root.transform.childCount", "4 0")]
    [InlineData("root:DesAllChild(nil, 'D') .. ' ' .. root.transform.childCount", "4 0")]
    [InlineData("root:DesAllChild('D', 'x') .. ' ' .. root.transform.childCount", "1 3")]
    [InlineData("b:DesCmp('LuaCmp')", "1")]
    [InlineData("d:DesCmp('LuaCmp')", "none")]
    [InlineData("b:DesCmps(TLuaCmp)", "2")]
    [InlineData("b:DesCmp('LuaCmp', TLuaCmpItem, 7)", "2")]
    public void Hierarchy_changes(string expr, string expected) => Assert.Equal(expected, Call(expr));

    [Fact]
    public void Set_parent_and_parent_variable()
    {
        d.transform.localPosition = new Vector3(1, 2, 0);
        root.transform.localPosition = new Vector3(10, 0, 0);
        Run("d.tparent = nil");
        Assert.Null(d.transform.parent);
        Assert.Equal(new Vector3(11, 2, 0), d.transform.position);
        Run("d:SetParent(a, false)");
        Assert.Same(a.transform, d.transform.parent);
        Assert.Equal(new Vector3(11, 2, 0), d.transform.localPosition);
        Assert.Equal("A", Eval("d.tparent.name"));
        Assert.Null(Eval("root.tparent"));
        var gone = new SceneObject("Gone");
        lua.SetGlobal("gone", gone);
        EngineObject.DestroyImmediate(gone);
        Assert.Contains("the second param must be", ErrorOf("d:SetParent(gone)"));
    }

    [Fact]
    public void Destruction_functions()
    {
        d.AddComponent<LuaCmpItem>();
        Run("""
            a:GetCmp(TLuaCmp):Destruct()
            d:GetCmp(TLuaCmpItem):DestructIfOnly()
            b:GetCmp(TLuaCmpItem):DestructIfOnly()
            c:GetCmp(TLuaContainer):Destruct(true)
            g:AddCmp(TLuaCmpItem):DestroyOther()
            """);
        Engine.Step(0.02f);
        Assert.True(a != null && a.GetComponent<LuaCmp>() == null);
        Assert.True(d == null);
        Assert.True(b != null && b.GetComponent<LuaCmpItem>() == null && b.GetComponent<LuaCmp>() != null);
        Assert.True(c == null);
        Assert.True(g != null && g.GetComponents<LuaCmp>().Single() is LuaCmpItem);
    }

    [Fact]
    public void Destroyed_objects()
    {
        Run("dead = a:GetCmp(TLuaCmp)");
        EngineObject.DestroyImmediate(a.GetComponent<LuaCmp>());
        Assert.Equal("nil", Call("dead.luaCmp"));
        Assert.Equal("none", Call("dead:Destruct()"));
        Assert.Equal("none", Call("dead:DesChild('G')"));
        Assert.Contains("get_localPosition(SceneObject/Component,) the first param[LuaCmp] must be SceneObject or Component and alive", ErrorOf("return dead.localPosition"));
    }

    [Fact]
    public void Variables()
    {
        d.transform.localPosition = new Vector3(1, 2, 3);
        Run("d.localX = 7");
        Assert.Equal(new Vector3(7, 2, 3), d.transform.localPosition);
        Run("d.localScale = Vector3.New(2, 2, 2) d.localPosition = Vector2.New(4, 5)");
        Assert.Equal(new Vector3(4, 5, 0), d.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), d.transform.localScale);
        Assert.Equal(5.0, Eval("d.localY"));
        Assert.Equal("C", Eval("c.luaC.name"));
        Assert.Null(Eval("d.luaCmp"));
        Assert.Null(Eval("d.luaSrf"));
        Assert.Equal(true, Eval("d.transform.activeSelf"));
        d.SetActive(false);
        Assert.Equal(false, Eval("d.transform.activeInHierarchy"));
        Assert.Equal("0 0 0 1280 720 0", (string)Eval("(function() local p, q = d:GetScreen() return p.x..' '..p.y..' '..p.z..' '..q.x..' '..q.y..' '..q.z end)()")!);
    }
}
