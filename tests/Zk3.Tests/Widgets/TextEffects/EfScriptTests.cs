/*
 * Calls EF functions from Lua and judges them by what Lua can read afterwards, with further
 * theories for text conversion, the depth comparer and error texts. Setup runs first in each test
 * and defines the globals the chunks share; a result passes from the call to its check through a
 * global such as r, because locals end with their chunk. Time moves only through Engine.Step, so a
 * row with 0 frames sees just what the call did on the spot.
 */
using Orix.Engine;
using Pelnor.Zk3.Tests.Scene;

namespace Pelnor.Zk3.Tests.Widgets.TextEffects;

/// <summary>
/// Every EF function from the Lua side: a chunk that calls it (with the globals o, a live object with a
/// widget under a panel, and off, an inactive one), a number of frames of 1/20 s, and a Lua expression
/// that must be true afterwards.
/// </summary>
public sealed class EfScriptTests : SceneTestBase
{
    /// <summary>
    /// obj is local to this chunk, so it is also stored in the global o for the chunks that follow.
    /// count tells "returned nothing" (0) from "returned nil" (1), which a plain comparison with
    /// nil cannot do. off has no widget, and the rows about a missing sprite rely on that.
    /// </summary>
    const string Setup = """
        top = SceneObject.New("top") top:AddCmp(UIPanel)
        local obj = SceneObject.New("o") obj.transform:SetParent(top.transform, false)
        o = obj spr = obj:AddCmp(UISprite)
        off = SceneObject.New("off") off.transform:SetParent(top.transform, false) off:SetActive(false)
        r = nil
        function count(...) return select("#", ...) end
        """;

    /// <summary>
    /// Columns: failure message, call, frames of 0.05 s, check. Frame counts are chosen against the
    /// tween times. Ten frames are 0.5 s, well past a 0.1 s tween, so the end value is expected.
    /// One frame is a twentieth of a 1 s tween, so a "From" call is still near its far value:
    /// MoveFrom from 40 must be above 20. TypeText at 20 characters a second has typed 3 after 3
    /// frames, hence '123'. Move with delay 5 has not started after 4 frames, 0.2 s.
    /// </summary>
    public static TheoryData<string, string, int, string> Rows() => new()
    {
        // engine side
        { "Damp starts a move spring and returns it", "r = EF.Damp(o, Vector3.New(0, 80, 0), 1)", 1, "r ~= nil and EF.DampIsPlaying(o) == true" },
        { "Damp below three arguments does nothing", "r = count(EF.Damp(o, Vector3.New(0, 80, 0)))", 1, "r == 0 and EF.DampIsPlaying(o) == false" },
        { "DampIsPlaying with another count answers nothing", "r = count(EF.DampIsPlaying()) + count(EF.DampIsPlaying(o, o))", 0, "r == 0" },
        { "DampClear puts the object back", "EF.Damp(o, Vector3.New(0, 80, 0), 1)", 3, "(function() EF.DampClear(o) return o.transform.localPosition.y == 0 and not EF.DampIsPlaying(o) end)()" },
        { "Whirling spins about the axis", "EF.Whirling(o, Vector3.New(0, 0, 1), 90)", 10, "math.abs(o.localEuler.z) > 1" },
        { "MoveTo takes the pairs and drops an odd last value", "EF.MoveTo(o, 'position', Vector3.New(30, 0, 0), 'time', 0.1, 'islocal', true, 'odd')", 10, "math.abs(o.transform.localPosition.x - 30) < 0.01" },
        { "MoveTo with one value does nothing", "EF.MoveTo(o, 'position')", 5, "o.transform.localPosition.x == 0" },
        { "ScaleTo", "EF.ScaleTo(o, 'scale', Vector3.New(2, 2, 2), 'time', 0.1)", 10, "math.abs(o.transform.localScale.x - 2) < 0.01" },
        { "RotateTo", "EF.RotateTo(o, 'rotation', Vector3.New(0, 0, 45), 'time', 0.1)", 10, "math.abs(o.localEuler.z - 45) < 0.1" },
        { "MoveFrom starts away and comes back", "EF.MoveFrom(o, 'position', Vector3.New(40, 0, 0), 'time', 1, 'islocal', true)", 1, "o.transform.localPosition.x > 20" },
        { "ScaleFrom", "EF.ScaleFrom(o, 'scale', Vector3.New(3, 3, 3), 'time', 1)", 1, "o.transform.localScale.x > 2" },
        { "RotateFrom", "EF.RotateFrom(o, 'rotation', Vector3.New(0, 0, 80), 'time', 1)", 1, "o.localEuler.z > 40" },
        { "ColorTo fades to the value", "local g = SceneObject.New('g') img = g:AddCmp(Image) EF.ColorTo(g, 'alpha', 0, 'time', 0.1)", 10, "img.color.a < 0.01 and img.color.r == 1" },
        { "ColorFrom starts at the value and comes back", "local g = SceneObject.New('g') img = g:AddCmp(Image) EF.ColorFrom(g, 'alpha', 0, 'time', 1)", 2, "img.color.a > 0 and img.color.a < 0.5" },
        { "ShakePosition moves the object while it shakes", "EF.ShakePosition(o, 'amount', Vector3.New(5, 5, 0), 'time', 1)", 2, "o.transform.localPosition.x ~= 0 or o.transform.localPosition.y ~= 0" },
        { "ShakePosition puts the object back at its end", "EF.ShakePosition(o, 'amount', Vector3.New(5, 5, 0), 'time', 0.1)", 10, "o.transform.localPosition.x == 0 and o.transform.localPosition.y == 0" },
        { "ShakeScale scales the object while it shakes", "EF.ShakeScale(o, 'amount', Vector3.New(1, 1, 0), 'time', 1)", 2, "o.transform.localScale.x ~= 1 or o.transform.localScale.y ~= 1" },
        { "ClearGlidex removes every tween", "EF.MoveTo(o, 'position', Vector3.New(9, 0, 0), 'time', 5) EF.ClearGlidex(o) EF.ClearGlidex(nil)", 1, "o:GetCmp(Tween) == nil" },
        { "GetGlidexPath is nil without a path", "r = EF.GetGlidexPath(o)", 0, "r == nil and EF.GetGlidexPath() == nil" },
        { "GetGlidexPath gives the path's points", "EF.MoveTo(o, 'path', { Vector3.New(0, 0, 0), Vector3.New(10, 0, 0), Vector3.New(10, 10, 0) }, 'time', 5)", 0, "(function() local p = EF.GetGlidexPath(o) return p ~= nil and #p == 3 and p[3].y == 10 end)()" },
        // toolkit side
        { "GetOnTweenOut is one shared entry", "r = EF.GetOnTweenOut()", 0, "r ~= nil and r == EF.GetOnTweenOut()" },
        { "ScaleIn with no time shows the object at its end", "EF.ScaleIn(off)", 0, "off.activeSelf and off:GetCmp(TweenScale).enabled == false" },
        { "ScaleOut with no time hides the object", "EF.ScaleOut(o)", 0, "o.activeSelf == false" },
        { "ScaleOut with a time plays back and hides at the start", "local t = o:AddCmp(TweenScale) t.from = Vector3.New(0.5, 0.5, 1) t.tweenFactor = 1 EF.ScaleOut(o, 0.2)", 10, "o.activeSelf == false" },
        { "ScaleOut on an inactive object does nothing", "EF.ScaleOut(off, 0.2)", 1, "off:GetCmp(TweenScale) == nil" },
        { "ScaleIn beside a grouped tweener adds one in group 0", "local t = off:AddCmp(TweenScale) t.tweenGroup = 1 EF.ScaleIn(off, 0.2)", 1, "#off:GetCmps(TweenScale) == 2 and off.activeSelf" },
        { "Move returns a position tweener with delay 0", "r = EF.Move(o, 0.1, Vector3.New(0, 50, 0))", 10, "r.delay == 0 and math.abs(o.transform.localPosition.y - 50) < 0.01" },
        { "Move below three arguments does nothing", "r = count(EF.Move(o, 0.1))", 1, "r == 0 and o:GetCmp(TweenPosition) == nil" },
        { "Move keeps the delay", "r = EF.Move(o, 0.1, Vector3.New(0, 50, 0), 5)", 4, "r.delay == 5 and o.transform.localPosition.y == 0" },
        { "Scale", "EF.Scale(o, 0.1, Vector3.New(2, 3, 1))", 10, "math.abs(o.transform.localScale.y - 3) < 0.01" },
        { "Rotate turns Euler angles", "EF.Rotate(o, 0.1, Vector3.New(0, 0, 30))", 10, "math.abs(o.localEuler.z - 30) < 0.1" },
        { "Alpha fades the widget", "EF.Alpha(o, 0.1, 0.25)", 10, "math.abs(spr.alpha - 0.25) < 0.01" },
        { "Volume starts a volume tweener", "r = EF.Volume(o, 0.1, 0.5)", 0, "r ~= nil" },
        { "ResetToInit samples the start", "local t = EF.Move(o, 0.1, Vector3.New(0, 50, 0))", 10, "(function() EF.ResetToInit(o:GetCmp(TweenPosition)) return o.transform.localPosition.y == 0 end)()" },
        { "TweenClear disables, or destroys with true", "EF.Move(o, 1, Vector3.New(1, 1, 0)) EF.Scale(o, 1, Vector3.New(2, 2, 1)) EF.TweenClear(o)", 1, "o:GetCmp(TweenPosition).enabled == false and (function() EF.TweenClear(spr, true) return true end)()" },
        { "TweenClear with true destroys", "EF.Move(o, 1, Vector3.New(1, 1, 0)) EF.TweenClear(o, true)", 1, "o:GetCmp(TweenPosition) == nil" },
        { "PlayAni plays a clip and AniIsPlaying follows it", "r = EF.PlayAni(anim, 'hop')", 3, "r == true and EF.AniIsPlaying(anim) == true and anim.transform.localPosition.y > 0" },
        { "PlayAni ends at the clip's end", "EF.PlayAni(anim, 'hop')", 15, "EF.AniIsPlaying(anim) == false and math.abs(anim.transform.localPosition.y - 10) < 0.01" },
        { "PlayAni backward ends at the start and may hide the object", "EF.PlayAni(anim, 'hop', -1, 0, -1)", 15, "anim.activeSelf == false and anim.transform.localPosition.y == 0" },
        { "PlayAni on an object without animation answers nothing", "r = count(EF.PlayAni(o, 'hop'))", 0, "r == 0" },
        { "AniIsPlaying without a player is false", "r = EF.AniIsPlaying(o)", 0, "r == false and count(EF.AniIsPlaying()) == 0" },
        { "OnClipMoveAdd and OnClipMoveRemove", "n = 0 f = function() n = n + 1 end local p = top:GetCmp(UIPanel) EF.OnClipMoveAdd(p, f) p.clipOffset = Vector2.New(1, 0) EF.OnClipMoveRemove(top, f) p.clipOffset = Vector2.New(2, 0)", 0, "n == 1" },
        { "SpringPos springs towards the position", "EF.SpringPos(o, Vector3.New(100, 0, 0), 10)", 30, "math.abs(o.transform.localPosition.x - 100) < 1" },
        { "TypeText types the text", "local l = SceneObject.New('t'):AddCmp(UILabel) tt = l.sceneObject:AddCmp(TypeText) tt.charsPerSecond = 20 EF.TypeText(tt, 12345)", 3, "tt.sceneObject:GetCmp(UILabel).text == '123' and tt.isActive" },
        { "FadeIn shows an inactive object and fades it in", "EF.FadeIn(off, 0.1)", 10, "off.activeSelf and off:GetCmp(TweenFade).value == 1" },
        { "FadeOut fades an active object and hides it at the end", "EF.FadeOut(o, 0.1)", 10, "o.activeSelf == false" },
        { "FadeOut on an inactive object does nothing", "EF.FadeOut(off, 0.1)", 1, "off:GetCmp(TweenFade) == nil" },
        { "MoveIn shows the object with a move tweener", "EF.MoveIn(off, 0.1)", 1, "off.activeSelf and off:GetCmp(TweenMove) ~= nil" },
        { "MoveOut on an inactive object does nothing", "EF.MoveOut(off, 0.1)", 1, "off:GetCmp(TweenMove) == nil" },
        { "SpriteTurn starts a sprite turn", "EF.SpriteTurn(o, 'next')", 0, "o:GetCmp('TurnSprite') ~= nil" },
        { "SpriteTurn without a sprite does nothing", "EF.SpriteTurn(off, 'next')", 0, "off:GetCmp('TurnSprite') == nil" },
        { "TimerBegin starts a sprite timer", "EF.TimerBegin(spr, 5, 1)", 0, "o:GetCmp(NUISpriteTimer) ~= nil" },
        { "wsCast adds a shadow that never ends by itself", "EF.wsCast(spr, 0.05)", 2, "o:GetCmp(WidgetShadow) ~= nil and o:GetCmp(WidgetShadow).lifeTime == 0" },
    };

    /// <summary>
    /// Runs one row: animation object, Setup, the call, the frames, the check. A new row needs a
    /// call that leaves what it wants checked in globals or on the scene objects.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_function_does_what_it_says(string what, string call, int frames, string check)
    {
        // Creates the global anim that the PlayAni rows use; it has to exist before their call
        // runs.
        AddHopAnimation();
        Run(Setup);
        Run(call);
        for (int i = 0; i < frames; i++) Engine.Step(0.05f);
        // The check must yield the boolean true. A number or an object, which Lua would accept as
        // true, fails here, so a check has to end in a comparison. Checks that must act first and
        // then read, such as the one for DampClear, wrap both in a function called at once,
        // because Eval is given an expression.
        Assert.True(Eval(check) is true, what);
        // Comes after the check, so that the check's own evaluation is covered too.
        AssertTopZero();
    }

    // what the script hands TypeText, the text typed: as Lua's tostring writes it, whatever the culture
    [Theory]
    [InlineData("true", "true")]
    [InlineData("1.5", "1.5")]
    [InlineData("1e20", "1e+20")]
    [InlineData("'as is'", "as is")]
    [InlineData("setmetatable({}, { __tostring = function() return 'custom' end })", "custom")]
    [InlineData("nil", "")]
    public void TypeText_types_what_tostring_gives(string value, string typed)
    {
        // Kept so that the finally block can put it back; otherwise the German culture would stay
        // on this thread for whatever runs next.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // German writes 1.5 as "1,5", so a conversion that followed the current culture would fail
        // the "1.5" row.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Run(Setup);
            // The value is pasted into the chunk as Lua source: 'as is' keeps its quotes and
            // becomes a string, and nil is the real nil. tt is global so that the later Eval can
            // reach the label.
            Run($"local l = SceneObject.New('t'):AddCmp(UILabel) tt = l.sceneObject:AddCmp(TypeText) tt.charsPerSecond = 1000 EF.TypeText(tt, {value})");
            // Five frames are 0.25 s; at 1000 characters a second that is room for 250, far more
            // than the longest expected text, so typing is complete.
            for (int i = 0; i < 5; i++) Engine.Step(0.05f);
            Assert.Equal(typed, Eval("tt.sceneObject:GetCmp(UILabel).text"));
            AssertTopZero();
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    // depths of the widgets sorted (two of them equal), the order after the sort
    [Theory]
    [InlineData("3, 1, 3, 2, 1", "1 1 2 3 3")]
    [InlineData("5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5", "5 5 5 5 5 5 5 5 5 5 5 5")]
    public void The_depth_comparer_sorts_widgets_of_equal_depth(string depths, string sorted)
    {
        Run(Setup);
        // In this raw string double braces insert the C# value and single braces are Lua tables,
        // so the loop runs over { 3, 1, 3, 2, 1 }. table.sort needs a strict "less than", hence
        // Compare(a, b) < 0: for equal depths it is false both ways. An order that called equals
        // smaller could make Lua raise an "invalid order function" error, which the row of twelve
        // equal depths would bring out.
        Run($$"""
            local ws = {}
            for i, d in ipairs({ {{depths}} }) do
              local w = SceneObject.New('w' .. i):AddCmp(UISprite) w.depth = d ws[#ws + 1] = w
            end
            local cmp = spr.depthCompare
            table.sort(ws, function(a, b) return cmp:Compare(a, b) < 0 end)
            local out = {} for i, w in ipairs(ws) do out[i] = w.depth end
            r = table.concat(out, ' ')
            same = cmp:Compare(ws[1], ws[2]) .. ' ' .. cmp:Compare(ws[2], ws[1]) .. ' ' .. cmp:Compare(5, 'x') .. ' ' .. cmp:Compare(5, ws[1]) .. ' ' .. cmp:Compare(ws[1], nil)
            """);
        // The depths are read back from the sorted widgets themselves, so the string shows the
        // real order of the table.
        Assert.Equal(sorted, Eval("r"));
        // In both rows the first two sorted widgets have equal depth (1 and 1, or 5 and 5), so
        // they compare as 0 either way round. Two values that are not widgets also give 0. A value
        // that is no widget comes before a widget: (5, widget) gives -1 and (widget, nil) gives 1.
        Assert.Equal("0 0 0 -1 1", Eval("same"));
    }

    /// <summary>An object with a clip "hop": y from 0 to 10 over 0.5 s.</summary>
    void AddHopAnimation()
    {
        var obj = new SceneObject("anim");
        var clip = new AnimationClip { name = "hop" };
        // The curve climbs 20 units a second. After 3 frames, 0.15 s, y is near 3 and the clip
        // still plays; 15 frames, 0.75 s, are past its end, so y rests at 10, or at 0 when played
        // backward.
        clip.SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.Linear(0f, 0f, 0.5f, 10f));
        var a = obj.AddComponent<Animation>();
        a.AddClip(clip, "hop");
        // Set from C# before Setup runs; Setup does not assign anim, so it stays valid for the
        // call.
        _lua.SetGlobal("anim", obj);
    }

    /// <summary>
    /// Pins the error texts that scripts see. The name in a text can differ from the function
    /// called: PlayAni reports PlayAnim, and PlayFrame reports PlayFrameAnimation. A Lua number is
    /// reported as Double, its .NET type. ClearGlidex accepts nil, as a row above shows, while
    /// TweenClear raises an error for it. The last row fetches a property getter from its table and
    /// calls it without an object.
    /// </summary>
    [Theory]
    [InlineData("EF.PlayAni(o)", "PlayAnim requires at least 2 params")]
    [InlineData("EF.PlayAni(nil, 'x')", "PlayAnim: the first param must be Animation, Animator, SceneObject or Component")]
    [InlineData("EF.Whirling(nil, Vector3.New(0, 0, 1), 90)", "Whirling needs a live scene object or component")]
    [InlineData("EF.ClearGlidex(5)", "ClearGlidex: Double is neither a scene object nor a component")]
    [InlineData("EF.TweenClear(nil)", "TweenClear: nil is neither a scene object nor a component")]
    [InlineData("EF.TypeText(o, 'x')", "TypeText: the first param has no TypeText")]
    [InlineData("EF.OnClipMoveAdd(off, function() end)", "OnClipMove: the first param has no UIPanel")]
    [InlineData("EF.Damp(o, Vector3.New(1, 0, 0), 'x')", "bad argument #3 (number expected, got string)")]
    [InlineData("EF.Move(o, 'x', Vector3.New(1, 0, 0))", "bad argument #2 (number expected, got string)")]
    [InlineData("EF.Alpha(o, 1, 'half')", "bad argument #3 (number expected, got string)")]
    [InlineData("EF.PlayFrame(o)", "PlayFrameAnimation requires at least 2 params")]
    [InlineData("EF.PlayFrame(o, 1)", "PlayFrameAnimation: the first param must be a SceneObject or Component with a FrameAnimation")]
    [InlineData("EF.MoveSVTo(o, Vector3.New(0, 0, 0), true)", "MoveSVTo: the first param has no UIScrollView")]
    [InlineData("EF.SpriteTurn(o, true)", "bad argument #2 (string expected, got boolean)")]
    [InlineData("EF.BindWidgetDepth(nil, spr)", "BindWidgetDepth: the first param must be a live SceneObject or Component")]
    [InlineData("EF.bdMinDis(5, top, 1)", "bdMinDis: the first param must be a live SceneObject or Component")]
    [InlineData("local x = NUIRotationView['.get'].items x()", "attempt to index items on a nil value")]
    public void Misuse_raises_its_fixed_text(string call, string text)
    {
        Run(Setup);
        // Contains, not Equal, so the message may carry more text around the fixed part.
        Assert.Contains(text, ErrorOf(call));
        // A call that ends in an error has to pass the same check as one that succeeds.
        AssertTopZero();
    }
}
