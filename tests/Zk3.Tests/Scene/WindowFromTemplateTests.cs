/*
 * Runs a whole window from JSON template to player input. Open loads the scripts, creates both
 * event systems, instantiates the template and steps until the opening animation is over. Loading
 * a component's script creates its table, and the window's Start then wires the canvas button and
 * the animation. Click feeds mouse state to the platform, the event systems turn it into button
 * calls, and the Lua methods note each one in seen. The order of the clicks matters, since double
 * clicks, the cooldown and floating all depend on what came before.
 */
using Orix.Engine;
using Orix.Engine.Canvas;
using Orix.Engine.Toolkit;

namespace Pelnor.Zk3.Tests.Scene;

/// <summary>
/// A window made from a template, its script wiring its buttons, and the player's input through the
/// toolkit's and the canvas's event systems on a headless fixture: the table's methods run in order.
/// </summary>
public sealed class WindowFromTemplateTests : SceneTestBase
{
    /// <summary>
    /// The script names here must match the keys that Scripts puts into classes. Both toolkit
    /// buttons refer to the LuaWin on the root. In mFuncName the first slot answers a click and the
    /// second a double click.
    /// </summary>
    const string Template = """
        { "root": { "name": "Win",
            "components": [
              { "type": "UIPanel", "fields": { "mDepth": 3 } },
              { "type": "LuaWin", "fields": { "mScriptName": "ui/win", "mMutex": 2, "mLifeTime": 4.5, "mSizeStyle": "FullScreen" } },
              { "type": "TweenScale", "fields": { "from": { "x": 0.5, "y": 0.5, "z": 1 }, "duration": 0.3 } },
              { "type": "UITweenerAdapter" } ],
            "children": [
              { "name": "Ok", "transform": { "localPosition": { "x": 100, "y": 100, "z": 0 } },
                "components": [
                  { "type": "UIWidget", "fields": { "mWidth": 60, "mHeight": 40, "boxCollider": true } },
                  { "type": "TkitLuaButton", "fields": { "mLuaCmp": { "$ref": "", "$component": "LuaWin" }, "mFuncName": ["OnOk", "OnOkTwice", null, null, null] } } ] },
              { "name": "Refresh", "transform": { "localPosition": { "x": 300, "y": 100, "z": 0 } },
                "components": [
                  { "type": "UIWidget", "fields": { "mWidth": 60, "mHeight": 40, "boxCollider": true } },
                  { "type": "WinButton", "fields": { "mWin": { "$ref": "", "$component": "LuaWin" }, "mAction": "Refresh", "mRefreshCd": 2 } } ] },
              { "name": "Page", "components": [ { "type": "LuaPage", "fields": { "mScriptName": "ui/page", "mMutex": 7 } } ] },
              { "name": "Canvas", "rectTransform": { },
                "components": [ { "type": "Canvas" }, { "type": "GraphicRaycaster" } ],
                "children": [
                  { "name": "CBtn", "rectTransform": { "anchoredPosition": { "x": 0, "y": 0 }, "sizeDelta": { "x": 100, "y": 50 } },
                    "components": [ { "type": "Image" }, { "type": "LuaButtonCom" } ] } ] } ] } }
        """;

    /// <summary>
    /// Takes the place of Protocol, with a bind callback that writes nothing, so seen holds the
    /// window's own notes. The load callback finds the class by script name and fails on an unknown
    /// one. W:Start reads the page's table, so the page must be bound before the window starts.
    /// </summary>
    const string Scripts = """
        seen = {}
        local function note(s) seen[#seen + 1] = s end
        local classes = {}
        local binding = {}
        LuaCmp.Init(
          function(t, cmp)   -- binds through a nested assignment, so the component hears the bind
            if binding[cmp] then return end
            binding[cmp] = true
            cmp.luaTable = t
            binding[cmp] = nil
          end,
          nil,
          function(cmp, name) cmp.luaTable = classes[name].New(cmp) end,
          nil)

        local W = {}
        W.__index = W
        classes["ui/win"] = W
        function W.New(cmp) return setmetatable({ cmp = cmp }, W) end
        function W:Start()
          note("Start mutex=" .. self.mMutex .. " life=" .. self.mLifeTime .. " size=" .. self.mSizeStyle
            .. " float=" .. tostring(self.mIsFloat) .. " hide=" .. tostring(self.mAutoHide) .. " rect=" .. self.mRect.width)
          local page = self.cmp:Child("Page").luaC.luaTable
          note("page mutex=" .. page.mMutex .. " anim=" .. tostring(page.mAnim) .. " anima=" .. tostring(page.mAnima))
          local cbtn = self.cmp:Child("Canvas/CBtn").luaBtn
          cbtn.luaCmp = self.cmp
          cbtn:SetClick(function(t) t:OnCanvas("click") end)
          cbtn:SetDoubleClick("OnCanvas", "double")
          self.mAnima.onFinished = function(anim) note("opened forward=" .. tostring(anim.isForward)) end
          self.mAnima:Play()
        end
        function W:OnOk() note("ok") end
        function W:OnOkTwice() note("ok twice") end
        function W:OnCanvas(what) note("canvas " .. tostring(what)) end
        function W:Refresh() note("refresh") end
        function W:Exit() note("exit") end
        function W:Float() self.cmp.isFloat = true self.cmp.isFloat = true end

        local P = {}
        P.__index = P
        classes["ui/page"] = P
        function P.New(cmp) return setmetatable({}, P) end
        """;

    UICamera _tk = null!;
    EventSystem _events = null!;
    SceneObject _win = null!;

    void Open()
    {
        // Types and scripts have to be in place before the template is instantiated, because its
        // components ask the load callback for their classes.
        LuaValueTypeExtend.Register(_lua);   // the rectangle value type, as the Lua manager has it
        Run(Scripts);
        _tk = new SceneObject("ToolkitEvents").AddComponent<UICamera>();
        _events = new SceneObject("CanvasEvents").AddComponent<EventSystem>();
        EventSystem.current = _events;
        // Parse returns null on a bad template, and its message then becomes the exception's text.
        var template = ObjectTemplate.Parse(Template, "win", out var error) ?? throw new InvalidOperationException(error);
        _win = ObjectTemplate.Instantiate(template)!;
        // Thirty frames of 0.05 make 1.5 seconds, well beyond the 0.3 second animation.
        for (int i = 0; i < 30; i++) Frame();   // start, and the open animation (0.3 s) plays out
    }

    void Frame() => Engine.Step(0.05f);

    /// <summary>
    /// Move, press and release each get a frame of their own, so the event systems see every
    /// change. A click thus takes 0.15 seconds, short enough for two in a row to count as a double
    /// click and far below the refresh cooldown of 2.
    /// </summary>
    void Click(float x, float y)
    {
        _platform.mousePosition = new Vector2(x, y);
        Frame();
        _platform.SetMouseButton(0, true); Frame();
        _platform.SetMouseButton(0, false); Frame();
    }

    [Fact]
    public void The_window_hears_its_buttons_through_both_event_systems_in_order()
    {
        Open();
        // Checked first so that a window that never started fails with the log lines as its
        // message.
        Assert.True(Seen().Length > 0, string.Join("\n", Logged()));
        Assert.Equal(new[]
        {
            "Start mutex=2 life=4.5 size=2 float=false hide=true rect=0",
            "page mutex=7 anim=nil anima=nil",
            "opened forward=true",
        }, Seen());
        // The tween starts at a scale of 0.5, so a scale of one shows that it ran to its end.
        Assert.Equal(Vector3.one, _win.transform.localScale);

        ClearSeen();
        Click(100, 100);                         // toolkit: a named slot from the template
        Click(100, 100);                         // quick again: the double-click slot too
        Click(640, 360);                         // canvas: the function slot
        Click(640, 360);                         // click count 2: click, then double click with its param
        Click(300, 100);                         // window button: refresh
        Click(300, 100);                         // within the cooldown: dropped
        _lua.SetGlobal("winObj", _win);
        // Floating starts this late because a press outside the window would otherwise add an
        // exit; the note marks the point in the list.
        Run("seen[#seen + 1] = 'float' winObj.luaC.luaTable:Float()");
        Click(100, 100);                         // inside the floating window: stays
        Click(900, 600);                         // outside: exit, once although the handler was added twice

        // By click: "ok"; "ok" and "ok twice"; "canvas click"; "canvas click" and "canvas double";
        // "refresh"; nothing for the one in the cooldown; then, after the float mark, "ok" inside
        // and "exit" outside. The later click on Ok is single again because other clicks lie
        // between.
        Assert.Equal(new[]
        {
            "ok", "ok", "ok twice", "canvas click", "canvas click", "canvas double", "refresh",
            "float", "ok", "exit",
        }, Seen());
        // Catches failures that were logged during a frame and did not surface as an exception in
        // the test.
        Assert.Empty(Logged(LogType.Exception, LogType.Error));
    }

    public override void Dispose()
    {
        // The current event system is static, so it is cleared here, before the base class
        // disposes the Lua state and resets the engine.
        EventSystem.current = null;
        base.Dispose();
    }
}
