/*
 * Tests the functions that scene objects and components gain in Lua: finding, adding and
 * destroying components, walking and changing the hierarchy, and reading or setting transform
 * values. Most cases are theory rows holding a Lua expression and its expected text. Call runs the
 * expression through the Lua function show, while ErrorOf returns the message of a chunk that must
 * fail. Destroyed objects get their own tests, since some members answer them with nil or nothing
 * and others raise an error. The remaining facts check state on the host side, often after an
 * Engine.Step that completes pending destruction.
 */
using Orix.Engine;

namespace Pelnor.Zk3.Tests.Scene;

/// <summary>
/// The rows rely on the tree built by the base class: root has the children A, B, C and D in that
/// order, and G sits under A. A and G carry a LuaCmp, B a LuaCmpItem followed by a LuaCmp, C a
/// LuaContainer, and D no Lua component. LuaCmpItem and LuaContainer also count as LuaCmp in a
/// search by type. Changing that tree changes many expected texts here.
/// </summary>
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

    /// <summary>
    /// Turns the results of an expression into one text, keeping apart a single nil ("nil") and no
    /// result at all ("none"). Tables without a metatable are listed up to table.maxn, so a hole
    /// shows as nil instead of ending the list.
    /// </summary>
    string Call(string expr)
    {
        Run(Show);
        return (string)Eval("show(" + expr + ")")!;
    }

    /// <summary>
    /// An empty outcome has three forms that scripts can tell apart: nil, no result, and an empty
    /// table. GetCmpsInChilds returns nothing for D, which has no children, but an empty table for
    /// A, whose child has no match. Lists follow the tree depth first, so G comes between A and B.
    /// An idle component is one without a bound table; with autoCreate a missing one is added, and
    /// a second result of true reports that.
    /// </summary>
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
    [InlineData("a:GetCmpsInChilds(TLuaContainer)", "[]")]
    [InlineData("root:GetCmpInChilds(TLuaCmpItem)", "B (LuaCmpItem)")]
    [InlineData("root:GetCmpsInChilds('LuaCmpItem')", "[B (LuaCmpItem)]")]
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
        // B's two components get tables with different metatables, so a search by class has to
        // tell them apart.
        Run("""
            Other = {} Other.__index = Other
            b:GetCmp(TLuaCmpItem).luaTable = Class.New('item')
            b:GetCmps(TLuaCmp)[2].luaTable = setmetatable({ name = 'other' }, Other)
            """);
        // Without a class the first bound component answers, which is the LuaCmpItem.
        Assert.Equal("item", Eval("b:GetCmpLua().name"));
        Assert.Equal("other", Eval("b:GetCmpLua(Other).name"));
        Assert.Equal("other", Eval("b.cmpLua and b:GetCmpLuas(Other)[1].name"));
        Assert.Equal(2.0, Eval("#b:GetCmpLuas()"));
        // The third argument narrows the search to one component type.
        Assert.Equal("item", Eval("b:GetCmpLua(Class, TLuaCmpItem).name"));
        // Both components now have a table, so B has no idle one left.
        Assert.Equal("nil", Call("b:GetIdleLuaCmp()"));
        // a class test that walks the API again gets its own scratch list
        Run("LuaCmp.Init(nil, nil, nil, function(t, cls) return #root:GetCmpsInChilds(TLuaCmp, true) > 0 and getmetatable(t) == cls end)");
        // The item comes first on B and fails the class test, so the outer search must go on to
        // the second component after the nested walk has filled a list of its own.
        Assert.Equal("other", Eval("b:GetCmpLua(Other).name"));
    }

    /// <summary>
    /// Calls with a dot leave out or replace the first argument that a colon would pass:
    /// a.GetCmp(a) has one argument, a.GetCmp(5, 'x') has a number in place of the object. The
    /// brackets show the host type of the bad value, such as Double for a Lua number, or null for
    /// nil. Scripts see these texts as they stand, and the name in the message can differ from the
    /// function called: GetLuaSrf reports itself as GetCmp.
    /// </summary>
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
    [InlineData("a.AddCmp(a)", "AddCmp(SceneObject/Component, string/Type) requires at least 2 params")]
    [InlineData("a:AddCmp(true)", "AddCmp(SceneObject/Component, string/Type) the second param must be string or Type")]
    [InlineData("a.GetCmpInChilds(a)", "GetCmpInChilds(SceneObject/Component, string/Type, bool self = true) requires at least 2 params")]
    [InlineData("a.GetCmpsInChilds(a)", "GetCmpsInChilds(SceneObject/Component, string/Type, bool self = true) requires at least 2 params")]
    [InlineData("a.GetParentCmp()", "GetParentCmp(SceneObject/Component, string/Type) requires at least 1 params")]
    [InlineData("g:GetParentCmp({})", "GetParentCmp(SceneObject/Component, string/Type) the second param must be string or Type")]
    [InlineData("a.GetParentCmps(a)", "GetParentCmps(SceneObject/Component, string/Type) requires at least 2 params")]
    [InlineData("a.GetCmpInParent(a)", "GetCmpInParent(SceneObject/Component, string/Type, bool inactive = true) requires at least 2 params")]
    [InlineData("a:GetCmpInParent({})", "GetCmpInParent(SceneObject/Component, string/Type, bool inactive = true) the second param must be string or Type")]
    [InlineData("a:GetCmpInParent({}, false)", "GetCmpInP(SceneObject/Component, string/Type, bool inactive = true) the second param must be string or Type")]
    [InlineData("a.GetCmpsInParent(a)", "GetCmpsInParent(SceneObject/Component, string/Type, bool inactive = true) requires at least 2 params")]
    [InlineData("a.GetLuaSrf()", "GetCmp(SceneObject/Component) requires at least 1 params")]
    [InlineData("a.GetIdleLuaCmp()", "GetIdleLuaCmp(SceneObject/Component, Type cmpType = null, bool autoCreate = false) requires at least 2 params")]
    [InlineData("a.GetCmpLua()", "GetCmpLua(SceneObject/Component, LuaTable class = null) requires at least 2 params")]
    [InlineData("a.GetCmpLuas()", "GetCmpLuas(SceneObject/Component, LuaTable class = null) requires at least 2 params")]
    [InlineData("a.GetCmpLuas(5)", "GetCmpLua(SceneObject/Component, LuaTable class = null) arg 1 must be SceneObject/Component")]
    [InlineData("a:GetCmpLuas({})", "GetCmpLuas(SceneObject/Component, LuaTable class = null), class.is missing")]
    [InlineData("a:GetCmpLua(nil, TTransform)", "Unable to cast")]
    [InlineData("a.SetParent(a)", "SetParent(SceneObject/Component, SceneObject/Component/null, bool) requires at least 2 params")]
    [InlineData("a.AddChild()", "AddChild(SceneObject/Component, string/SceneObject/Component, string name, bool init) requires at least 1 params")]
    [InlineData("a.AddChild(5)", "AddChild(SceneObject/Component, string/SceneObject/Component, string name, bool init) the first param[Double] must be SceneObject or Component and alive")]
    [InlineData("a.Child(a)", "GetChild(SceneObject/Component, string/int, string/Type) requires at least 2 params")]
    [InlineData("a.ChildWidget(a)", "GetChildWidget(SceneObject/Component, string/int) requires at least 2 params")]
    [InlineData("a:ChildWidget({})", "GetChildWidget(SceneObject/Component, string/int) the second param must be string or int")]
    [InlineData("a.ChildBtn(a)", "GetChildBtn(SceneObject/Component, string/int) requires at least 2 params")]
    [InlineData("a:ChildBtn(true)", "GetChildBtn(SceneObject/Component, string/int) the second param must be string or int")]
    [InlineData("a.GetAllChild()", "GetAllChild(SceneObject/Component, Type type = null) requires at least 1 params")]
    [InlineData("a.ChildIsActSelf(a)", "ChildActSelf(SceneObject/Component, int/string ...) requires at least 2 params")]
    [InlineData("a.ActAllChild(a)", "ActChild(SceneObject/Component, bool) requires at least 2 params")]
    [InlineData("a.DesChild({}, 'x')", "DesChild(SceneObject/Component, ..) the first param[LuaTable] must be SceneObject or Component and alive")]
    [InlineData("a.DesAllChild()", "DestroyChilds(SceneObject/Component, SceneObject/Component temp = null, string name = null) requires at least 1 params")]
    [InlineData("a.DesCmp()", "DesCmp(SceneObject/Component, string/Type...) requires at least 1 params")]
    [InlineData("a.DesCmps()", "DesCmps(SceneObject/Component, string/Type...) requires at least 1 params")]
    [InlineData("a.DesCmp(5, 'x')", "DesCmp(SceneObject/Component, string/Type...) the first param[Double] must be SceneObject or Component and alive")]
    [InlineData("a.Destruct()", "Destruct(SceneObject/Component, bool) requires at least 1 params")]
    [InlineData("a.transform:DestroyOther(1)", "invalid arguments to method: Component.DestroyOther")]
    [InlineData("root:ActChild(5, 'A', 'B')", "boolean")]
    [InlineData("d:GetScreen(d)", "bad argument #2 (Camera expected, got SceneObject)")]
    [InlineData("d:GetScreen(5)", "bad argument #2 (Camera expected, got number)")]
    public void Argument_errors(string chunk, string text) => Assert.Contains(text, ErrorOf(chunk));

    // The copy fails as a whole: the script sees why, and nothing is left under the parent.
    [Fact]
    public void A_template_that_cannot_be_made_is_the_scripts_error_naming_the_template_and_the_place()
    {
        // The position is a string where an object is needed. Parse accepts that, so the failure
        // comes only when AddChild makes the copy.
        _lua.SetGlobal("bad", ObjectTemplate.Parse("""{ "root": { "name": "Bad", "rectTransform": { "anchoredPosition": "left" } } }""", "ui_bad"));
        // Counted before the attempt, to show afterwards that no half-made copy stays under D.
        int children = _d.transform.childCount;
        // The message names the Lua function, the template given to Parse and the path to the bad
        // value.
        Assert.Contains("AddChild: Template 'ui_bad': cannot instantiate: root.transform.anchoredPosition: expected an object for Vector2",
            ErrorOf("d:AddChild(bad)"));
        Assert.Equal(children, _d.transform.childCount);
    }

    /// <summary>
    /// DesChild and DesCmp return how many they destroyed, and nothing when that is none: for 'D',
    /// 'C' and 'Z' the count is 2, as there is no Z. In the DesAllChild rows the second number is
    /// the child count read straight after the call, so "1 3" means that one of four went and three
    /// stay; the children leave the parent without waiting for a frame. ActChild returns nothing,
    /// which is why its row uses "or" to read D's state. Child indexes start at 0.
    /// </summary>
    [Theory]
    [InlineData("d:AddChild().name", "New Object")]
    [InlineData("d:AddChild(5).name", "5")]
    [InlineData("d:AddChild(true)", "none")]
    [InlineData("d:AddChild(a, nil, true).name", "A")]
    [InlineData("d:AddChild(a:GetCmp(TLuaCmp), 'copy').name .. d:Child('copy'):Child(0).name", "copyG")]
    [InlineData("d:AddChild(TLuaCmpItem, 'typed'):GetCmp(TLuaCmpItem)", "typed (LuaCmpItem)")]
    [InlineData("d:AddChild(LuaCmpItem, 'classed'):GetCmp(LuaCmpItem)", "classed (LuaCmpItem)")]
    [InlineData("d:AddChild({}, 'plain')", "none")]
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
        _d.transform.localPosition = new Vector3(1, 2, 0);
        _root.transform.localPosition = new Vector3(10, 0, 0);
        // Setting the parent to nil keeps the world position: 1 plus root's 10 gives 11 in x.
        Run("d.tparent = nil");
        Assert.Null(_d.transform.parent);
        Assert.Equal(new Vector3(11, 2, 0), _d.transform.position);
        // With false the local position is kept instead, so the (11, 2, 0) that D had without a
        // parent becomes its offset from A.
        Run("d:SetParent(a, false)");
        Assert.Same(_a.transform, _d.transform.parent);
        Assert.Equal(new Vector3(11, 2, 0), _d.transform.localPosition);
        Assert.Equal("A", Eval("d.tparent.name"));
        Assert.Null(Eval("root.tparent"));
        var gone = new SceneObject("Gone");
        _lua.SetGlobal("gone", gone);
        EngineObject.DestroyImmediate(gone);
        // A destroyed object is refused as a parent, although nil is accepted as meaning no
        // parent.
        Assert.Contains("the second param must be", ErrorOf("d:SetParent(gone)"));
    }

    [Fact]
    public void Destruction_functions()
    {
        // Gives D a single component besides its transform, the case in which DestructIfOnly takes
        // the whole object.
        _d.AddComponent<LuaCmpItem>();
        // Destruct on a component removes only that component, and with true its object too.
        // DestructIfOnly spares B, which has a second Lua component. DestroyOther keeps the item
        // just added to G and removes the LuaCmp that was there.
        Run("""
            a:GetCmp(TLuaCmp):Destruct()
            d:GetCmp(TLuaCmpItem):DestructIfOnly()
            b:GetCmp(TLuaCmpItem):DestructIfOnly()
            c:GetCmp(TLuaContainer):Destruct(true)
            g:AddCmp(TLuaCmpItem):DestroyOther()
            """);
        // These destructions complete with the frame, so the results are read after a step.
        Engine.Step(0.02f);
        Assert.True(_a != null && _a.GetComponent<LuaCmp>() == null);
        Assert.True(_d == null);
        Assert.True(_b != null && _b.GetComponent<LuaCmpItem>() == null && _b.GetComponent<LuaCmp>() != null);
        Assert.True(_c == null);
        // The search by LuaCmp also matches the derived LuaCmpItem, so Single proves that the old
        // component is gone.
        Assert.True(_g != null && _g.GetComponents<LuaCmp>().Single() is LuaCmpItem);
    }

    [Fact]
    public void DestructIfOnly_ends_the_script_values_link_at_once()
    {
        _d.AddComponent<LuaCmpItem>();
        // Both variables refer to the same component, and their text is taken in the same chunk,
        // before a frame can finish the destruction.
        Run("held = d:GetCmp(TLuaCmpItem) copy = held held:DestructIfOnly() linked = tostring(held) .. ' ' .. tostring(copy)");
        Assert.Equal("null null", Eval("linked"));
        Assert.True(_d != null); // the destroy itself comes at the end of the frame
        // To the script the value already counts as null while the host object still exists.
        Assert.Equal(false, Eval("CS.NotNull(held)"));
        Engine.Step(0.02f);
        Assert.True(_d == null);
        AssertTopZero();
    }

    [Fact]
    public void Destroyed_objects()
    {
        // The script takes the component while it is alive; the calls below then use a value whose
        // object has been destroyed.
        Run("dead = a:GetCmp(TLuaCmp)");
        EngineObject.DestroyImmediate(_a.GetComponent<LuaCmp>());
        Assert.Equal("nil", Call("dead.luaCmp"));
        Assert.Equal("none", Call("dead:Destruct()"));
        Assert.Equal("none", Call("dead:DesChild('G')"));
        // Unlike the lookups and destroy calls above, reading a transform value from a destroyed
        // component is an error.
        Assert.Contains("get_localPosition(SceneObject/Component,) the first param[LuaCmp] must be SceneObject or Component and alive", ErrorOf("return dead.localPosition"));
    }

    /// <summary>A's LuaCmp destroyed on its live object (deadCmp) and a destroyed object Gone with a LuaCmp (deadObj).</summary>
    void KillSome()
    {
        var gone = Child(_root, "Gone", typeof(LuaCmp));
        _lua.SetGlobal("deadObj", gone);
        // The script values have to be fetched before the destruction, since GetCmp raises an
        // error on a destroyed object. deadCmp belongs to A, which lives on, while goneCmp dies
        // together with its object.
        Run("deadCmp = a:GetCmp(TLuaCmp) goneCmp = deadObj:GetCmp(TLuaCmp)");
        EngineObject.DestroyImmediate(_a.GetComponent<LuaCmp>());
        EngineObject.DestroyImmediate(gone);
    }

    /// <summary>
    /// Getters give nil, and calls that would destroy something return nothing. The DesAllChild row
    /// reads A's child count as 1: A is alive, but a dead component gives no way to reach its
    /// children. The last row compares two different components, which are equal because both are
    /// destroyed.
    /// </summary>
    [Theory]
    [InlineData("deadCmp.luaCmp", "nil")]
    [InlineData("deadCmp.luaC", "nil")]
    [InlineData("deadCmp.luaBtn", "nil")]
    [InlineData("deadCmp.widget", "nil")]
    [InlineData("deadCmp.anima", "nil")]
    [InlineData("deadObj.luaCmp", "nil")]
    [InlineData("deadCmp.luaSrf", "nil")]
    [InlineData("deadCmp:GetLuaSrf()", "none")]
    [InlineData("deadCmp:Destruct()", "none")]
    [InlineData("deadObj:Destruct(true)", "none")]
    [InlineData("goneCmp:Destruct(true)", "none")]
    [InlineData("deadCmp:DestroyOther()", "none")]
    [InlineData("deadObj:DesChild('x')", "none")]
    [InlineData("deadObj:DesAllChild()", "none")]
    [InlineData("deadCmp:DesAllChild(nil, 'G') or a.transform.childCount", "1")]
    [InlineData("d:AddChild(deadObj)", "nil")]
    [InlineData("d:AddChild(goneCmp)", "none")]
    [InlineData("deadCmp == goneCmp", "true")]
    public void Destroyed_objects_give_nothing(string expr, string expected)
    {
        KillSome();
        Assert.Equal(expected, Call(expr));
        // Matters for the two AddChild rows, where a destroyed template must not leave a child
        // under D.
        Assert.Equal(0, _d.transform.childCount);
    }

    /// <summary>
    /// The common end of the expected texts; it has to be a constant to be used inside attributes.
    /// </summary>
    const string Alive = " must be SceneObject or Component and alive";

    /// <summary>
    /// The brackets name the class of the destroyed value, not null. Reads carry a "return" because
    /// a bare expression is not a Lua statement. In the tparent assignment d itself is alive, so
    /// the complaint is about the second parameter.
    /// </summary>
    [Theory]
    [InlineData("deadObj:GetCmp('LuaCmp')", "GetCmp(SceneObject/Component, string/Type) the first param[SceneObject]" + Alive)]
    [InlineData("deadCmp:GetCmps(TLuaCmp)", "GetCmps(SceneObject/Component, string/Type) the first param[LuaCmp]" + Alive)]
    [InlineData("deadCmp:AddCmp(TLuaCmpItem)", "AddCmp(SceneObject/Component, string/Type) the first param[LuaCmp]" + Alive)]
    [InlineData("deadObj:Child(0)", "Child(SceneObject/Component, string/int, string/Type) the first param[SceneObject]" + Alive)]
    [InlineData("deadCmp:SetParent(nil)", "SetParent(SceneObject/Component, SceneObject/Component/null, bool) the first param[LuaCmp]" + Alive)]
    [InlineData("d.tparent = deadObj", "SetParent(SceneObject/Component, SceneObject/Component/nullm, bool) the second param must be string or SceneObject/Component/null")]
    [InlineData("deadCmp:GetIdleLuaCmp()", "GetIdleLuaCmp(SceneObject/Component, Type cmpType = null, bool autoCreate = false) arg 1 must be SceneObject/Component and alive")]
    [InlineData("deadCmp:GetCmpLua()", "GetCmpLua(SceneObject/Component, LuaTable class = null) arg 1 must be SceneObject/Component")]
    [InlineData("return deadCmp.tparent", "GetParentCmp(SceneObject/Component, string/Type) the first param[LuaCmp]" + Alive)]
    [InlineData("return deadCmp.mousePos", "get_mousePos(SceneObject/Component, Camera cam = Camera.main) the first param[LuaCmp]" + Alive)]
    [InlineData("deadCmp:GetScreen()", "GetScreenArea(SceneObject/Component, Camera cam = Camera.main) the first param[LuaCmp]" + Alive)]
    [InlineData("return deadCmp.localX", "get_localPositionSpecify(SceneObject/Component) the first param[LuaCmp]" + Alive)]
    [InlineData("deadCmp.localZ = 1", "set_localPositionSpecify(SceneObject/Component, float) the first param[LuaCmp]" + Alive)]
    [InlineData("deadCmp.localPosition = Vector3.New(1, 2, 3)", "set_localPosition(SceneObject/Component, Vector3/Vector2) the first param[LuaCmp]" + Alive)]
    [InlineData("return deadObj.localScale", "get_localScale(SceneObject/Component,) the first param[SceneObject]" + Alive)]
    [InlineData("deadObj.localScale = Vector3.New(1, 1, 1)", "set_localScale(SceneObject/Component, Vector3) the first param[SceneObject]" + Alive)]
    [InlineData("return deadCmp.localEuler", "get_localEulerAngles(SceneObject/Component,) the first param[LuaCmp]" + Alive)]
    [InlineData("deadCmp.localEuler = Vector3.New(0, 0, 1)", "set_localEulerAngles(SceneObject/Component, Vector3) the first param[LuaCmp]" + Alive)]
    public void Destroyed_objects_raise_the_first_argument_error(string chunk, string text)
    {
        KillSome();
        Assert.Contains(text, ErrorOf(chunk));
    }

    [Fact]
    public void The_single_component_getter_reads_nil_as_the_first_argument_error()
    {
        // Published as a plain function so that the test can pass nil, or no argument at all, in
        // place of the object.
        _lua.SetGlobal("getLuaCmp", (Orix.Lua.LuaHostFunction)LuaCmpExtend.GetCmp<LuaCmp>);
        Assert.Contains("GetCmp(SceneObject/Component the first param[null] must be SceneObject or Component and alive", ErrorOf("getLuaCmp(nil)"));
        Assert.Contains("GetCmp(SceneObject/Component) requires at least 1 params", ErrorOf("getLuaCmp()"));
        Assert.Equal("nil", Call("getLuaCmp(d)"));
        Assert.Equal("B (LuaCmpItem)", Call("getLuaCmp(b.transform)"));
        // A component that already has the wanted type is returned itself; a search on B would
        // have found the LuaCmpItem first, as in the line above.
        Assert.Equal(true, Eval("getLuaCmp(b:GetCmps(TLuaCmp)[2]) == b:GetCmps(TLuaCmp)[2]"));
    }

    /// <summary>
    /// Each row has a factory instead of a value, because the scene objects exist only once the
    /// test runs. A destroyed element becomes nil at its own index, so the later ones do not move
    /// up.
    /// </summary>
    public static TheoryData<string, Func<SceneObject[], object?>, string> Pushes => new()
    {
        { "null array", _ => null, "nil" },
        { "empty array", _ => Array.Empty<Transform>(), "[]" },
        { "array with a destroyed element", o => new[] { o[0].transform, o[1].transform, o[2].transform }, "[A (Transform),nil,C (Transform)]" },
        { "null list", _ => (List<Transform>?)null, "nil" },
        { "empty list", _ => new List<Transform>(), "[]" },
        { "list", o => new List<Transform> { o[2].transform, o[0].transform }, "[C (Transform),A (Transform)]" },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void Host_arrays_and_lists_as_array_tables(string name, Func<SceneObject[], object?> make, string expected)
    {
        Run(Show);
        // Built while B is alive, then B is destroyed, so the array holds a transform that is dead
        // by the time it is pushed.
        var value = make(new[] { _a, _b, _c });
        EngineObject.DestroyImmediate(_b);
        var L = _lua.L;
        using var held = _lua.Lock.Hold(); // the test touches the stack itself
        // The function goes on the stack first and the value second, as lua_pcall expects for a
        // call with one argument.
        Orix.Lua.LuaNative.lua_rawgetfield(L, Orix.Lua.LuaNative.LUA_GLOBALSINDEX, "show");
        // The row's name picks the method, since a null value has no type to choose by.
        if (name.Contains("list")) LuaCmpExtend.PushList(L, (List<Transform>?)value);
        else LuaCmpExtend.PushArray(L, (Transform[]?)value);
        Assert.Equal(0, Orix.Lua.LuaNative.lua_pcall(L, 1, 1, 0));
        Assert.Equal(expected, Orix.Lua.LuaNative.lua_tostring(L, -1));
        // Clears the result that this test left on the shared stack.
        Orix.Lua.LuaNative.lua_settop(L, 0);
    }

    [Fact]
    public void A_template_copy_keeps_or_resets_its_pose()
    {
        // Position, scale and rotation all differ from their defaults, so a kept pose cannot be
        // mistaken for a reset one.
        _a.transform.localPosition = new Vector3(1, 2, 3);
        _a.transform.localScale = new Vector3(2, 2, 2);
        _a.transform.localEulerAngles = new Vector3(0, 0, 30);
        // The third argument asks for the reset; without it the copy takes over the template's
        // local pose.
        Run("kept = d:AddChild(a, 'kept') reset = d:AddChild(a, 'reset', true)");
        var kept = _d.transform.Find("kept")!;
        var reset = _d.transform.Find("reset")!;
        Assert.Equal(new Vector3(1, 2, 3), kept.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), kept.localScale);
        Assert.Equal(Vector3.zero, reset.localPosition);
        Assert.Equal(Vector3.one, reset.localScale);
        Assert.Equal(Quaternion.identity, reset.localRotation);
        // The reset concerns the pose only; the copy still has its child from A.
        Assert.Equal(1, reset.childCount);
    }

    /// <summary>
    /// D is a scene object, and on it the members meant for components read as nil instead of
    /// raising an error. GetScreen exists on both kinds.
    /// </summary>
    [Theory]
    [InlineData("d.DestructIfOnly", "nil")]
    [InlineData("d.DestroyOther", "nil")]
    [InlineData("d.activeInHierarchy", "nil")]
    [InlineData("type(d.transform.DestructIfOnly)", "function")]
    [InlineData("type(c.luaC.DestroyOther)", "function")]
    [InlineData("type(c.luaC.GetCmpLua)", "function")]
    [InlineData("type(d.GetScreen)", "function")]
    public void Component_only_members(string expr, string expected) => Assert.Equal(expected, Call(expr));

    [Fact]
    public void Serialised_data_fills_a_given_table()
    {
        var srf = _d.AddComponent<LuaSrf>();
        srf.mSrlzData = [1, 1, 3, .. BitConverter.GetBytes(1f), 2, (byte)'a', 0];
        // The given table is filled and returned itself, not a new one. The inline function is
        // there because Eval takes an expression.
        Assert.Equal(true, Eval("(function() local t = {} return d:GetLuaSrf(t) == t and t.a == 1 end)()"));
        Assert.Equal(1.0, Eval("d.luaSrf.a"));
        // Without a table the call makes its own, and it can start from a component as well as
        // from the object.
        Assert.Equal(1.0, Eval("d.transform:GetLuaSrf().a"));
    }

    [Fact]
    public void The_pointer_without_a_camera_is_the_raw_position()
    {
        // A precondition: with a main camera in the scene, mousePos need not equal the raw
        // position.
        Assert.True(Camera.main == null);
        var m = Input.mousePosition;
        Assert.Equal(new[] { (double)m.x, m.y, 0.0 }, new[] { (double)Eval("d.mousePos.x")!, (double)Eval("d.mousePos.y")!, (double)Eval("d.mousePos.z")! });
    }

    [Fact]
    public void Variables()
    {
        _d.transform.localPosition = new Vector3(1, 2, 3);
        // Writing one axis leaves the other two as they were.
        Run("d.localX = 7");
        Assert.Equal(new Vector3(7, 2, 3), _d.transform.localPosition);
        // A Vector2 sets z to 0, so the 3 from before is gone in the next assertion.
        Run("d.localScale = Vector3.New(2, 2, 2) d.localPosition = Vector2.New(4, 5)");
        Assert.Equal(new Vector3(4, 5, 0), _d.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), _d.transform.localScale);
        Assert.Equal(5.0, Eval("d.localY"));
        Assert.Equal("C", Eval("c.luaC.name"));
        // A shortcut to a component that the object lacks gives nil, not an error.
        Assert.Null(Eval("d.luaCmp"));
        Assert.Null(Eval("d.luaSrf"));
        Assert.Equal(true, Eval("d.transform.activeSelf"));
        _d.SetActive(false);
        Assert.Equal(false, Eval("d.transform.activeInHierarchy"));
        // GetScreen returns two points, here (0, 0, 0) and (1280, 720, 0), joined into one text
        // for the comparison.
        Assert.Equal("0 0 0 1280 720 0", (string)Eval("(function() local p, q = d:GetScreen() return p.x..' '..p.y..' '..p.z..' '..q.x..' '..q.y..' '..q.z end)()")!);
        // An explicit nil for the camera must act like a missing argument.
        Assert.Equal("0 0 0 1280 720 0", (string)Eval("(function() local p, q = d:GetScreen(nil) return p.x..' '..p.y..' '..p.z..' '..q.x..' '..q.y..' '..q.z end)()")!);
    }
}
