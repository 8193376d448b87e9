/*
 * Looks for leaked script references by counting the Lua registry before and after repeated work.
 * Each row's chunk becomes the global Lua function cycle; Cycles runs it and then steps the
 * engine, and RegistryCount settles pending releases and counts what is left. One cycle sets the
 * baseline and twenty more must not move it. The rows depend on Protocol for Class and the
 * component callbacks, so it is loaded first.
 */
using Orix.Engine;

namespace Pelnor.Zk3.Tests.Scene;

/// <summary>
/// Every component and module that holds script functions or tables lets them go with itself: twenty
/// cycles of create, bind, destroy or replace leave the registry as one cycle left it, with no .NET
/// collection in between (references go when their holder goes, not when finalizers run). A new
/// holder gets a row here.
/// </summary>
public sealed class ScriptReferenceTests : SceneTestBase
{
    // holder, one cycle (a Lua chunk: create, bind a function and a table, destroy or replace)
    public static TheoryData<string, string> Holders => new()
    {
        { "EF tween that runs to its end", "local o = SceneObject.New('t') EF.MoveTo(o, 'position', Vector3.New(1, 0, 0), 'time', 0.01, 'onupdate', function() end, 'oncomplete', function() end, 'extra', { 1 }, 'more', { k = 1 })" },
        { "EF tween cleared", "local o = SceneObject.New('t') EF.MoveTo(o, 'position', Vector3.New(1, 0, 0), 'time', 5, 'onupdate', function() end, 'oncomplete', function() end, 'more', { k = 1 }) EF.ClearGlidex(o)" },
        { "EF looping tween whose object is destroyed", "local o = SceneObject.New('t') EF.ScaleTo(o, 'scale', Vector3.New(2, 2, 2), 'time', 0.01, 'looptype', 'loop', 'onupdate', function() end, 'oncomplete', function() end, 'more', { k = 1 }) o:Destruct()" },
        { "EF tween on an inactive object destroyed at once", "local o = SceneObject.New('t') o:SetActive(false) EF.MoveTo(o, 'position', Vector3.New(1, 0, 0), 'time', 5, 'oncomplete', function() end, 'more', { k = 1 }) o:Destruct()" },
        { "EF.OnClipMoveAdd on a destroyed panel", "local o = SceneObject.New('p') local p = o:AddCmp(UIPanel) EF.OnClipMoveAdd(p, function() end) EF.OnClipMoveAdd(p, function() end) o:Destruct()" },
        { "AnimationAdapter.onFinished replaced, then destroyed", "local o = SceneObject.New('a') o:AddCmp(TweenScale) local an = o:AddCmp(UITweenerAdapter) local keep = {} an.onFinished = function() return keep end an.onFinished = function() end o:Destruct()" },
        { "WidgetEffect.onFinished replaced, then destroyed", "local o = SceneObject.New('e') local fx = o:AddCmp(WidgetEffect) local keep = {} fx.onFinished = function() return keep end fx.onFinished = function() end o:Destruct()" },
        { "NUILuaWidget destroyed before it was active", "local o = SceneObject.New('w') o:SetActive(false) local w = o:AddCmp(NUILuaWidget) local t = {} w.OnFill = function() return t end o:Destruct()" },
        { "NUILuaWidget fill replaced", "local o = SceneObject.New('w') local w = o:AddCmp(NUILuaWidget) w.OnFill = function() end w.OnFill = function() end o:Destruct()" },
        { "TkitLuaDragDropItem destroyed before it was active", "local o = SceneObject.New('d') o:SetActive(false) local it = o:AddCmp(TkitLuaDragDropItem) it.param = { 1 } o:Destruct()" },
        { "TkitLuaDragDropItem param replaced", "local o = SceneObject.New('d') local it = o:AddCmp(TkitLuaDragDropItem) it.param = { 1 } it.param = function() end o:Destruct()" },
        { "EF.TypeText with a table", "local l = SceneObject.New('t'):AddCmp(UILabel) local tt = l.sceneObject:AddCmp(TypeText) EF.TypeText(tt, {}) EF.TypeText(tt, function() end) l.sceneObject:Destruct()" },
        { "UIPopupList items and data", "local o = SceneObject.New('pl') local pl = o:AddCmp(UIPopupList) local t = {} pl:InsertItem(0, 'a', t) pl:InsertItem(1, 'b', function() end) pl:InsertItem(2, 'c', {}) pl:SetData(t) pl:SetData({}) pl:RemoveItemAt(2) o:Destruct()" },
        { "script button functions", "local o = SceneObject.New('b') local b = o:AddCmp('TkitLuaButton') local t = {} b:SetClick(function() return t end) b:SetPress(function() end) b:SetClick(function() end) o:Destruct()" },
        { "event bridge param and float listeners", "local o = SceneObject.New('o') o:AddCmp('LuaEventBridge4').param = { 1 } o:AddCmp('LuaFloatEvent'):SetListener(function() end) o:AddCmp('LuaCmpFloat'):SetListener(function() end) o:Destruct()" },
        { "bound component table", "local o = SceneObject.New('c') local c = o:AddCmp(LuaCmp) c.luaTable = Class.New('x') c.luaTable = Class.New('y') o:Destruct()" },
    };

    [Theory]
    [MemberData(nameof(Holders))]
    public void Twenty_cycles_leave_the_registry_as_one_cycle_left_it(string holder, string cycle)
    {
        // Loaded once and outside the cycle, so the callbacks handed to LuaCmp.Init are part of
        // the baseline.
        Run(Protocol);
        // The chunk's locals end with each call of the function, so objects, closures and tables
        // from one cycle are not kept alive by the script itself.
        Run($"function cycle() {cycle} end");
        // Whatever the first use creates and keeps is counted in the baseline and is not mistaken
        // for growth.
        Cycles(1);
        int baseline = RegistryCount();
        // Repetition makes a small leak plain: a holder that kept one reference per cycle would
        // end 20 above the baseline.
        Cycles(20);
        Assert.True(baseline == RegistryCount(), $"{holder}: {RegistryCount() - baseline} references left after 20 cycles");
        AssertTopZero();
    }

    /// <summary>
    /// All n cycles run within one chunk, with no engine step between them, so work put off to a
    /// later frame piles up until the loop below.
    /// </summary>
    void Cycles(int n)
    {
        Run($"for i = 1, {n} do cycle() end");
        // Five steps of 0.05 make 0.25 seconds, enough for the 0.01 second tweens to finish and
        // call back. The 5 second tweens cannot finish in that time, so their references must go
        // through the clear or the destruction.
        for (int i = 0; i < 5; i++) Engine.Step(0.05f);
    }

    // Registry slots holding a value, as Lua counts them (freed slots hold numbers), once the release queue is worked off.
    int RegistryCount()
    {
        // Released references wait in a queue until this call, so counting without it would report
        // slots that are already given up.
        _lua.Collect();
        // The test on the key leaves out entries stored under names, and the test on the value
        // leaves out freed slots, which hold a number. Lua hands the count back as a boxed double,
        // which must be unboxed as double before it can become an int.
        return (int)(double)Eval("(function() local n = 0 for k, v in pairs(debug.getregistry()) do if type(k) == 'number' and type(v) ~= 'number' then n = n + 1 end end return n end)()")!;
    }
}
