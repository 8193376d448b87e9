/*
 * Publishes toolkit effects to Lua: tweens, showing and hiding, animations, springs, clip handlers
 * and typed text. Register binds each name to a small wrapper that reads its arguments from the
 * Lua stack, calls the toolkit and returns the number of results it pushed; depending on the
 * function, missing arguments are ignored or raise an error. TweenBegin and ScaleIO can also be
 * called from C#, and ScaleIO relies on the shared OnTweenOut entry to deactivate an object at the
 * end of a reverse run. The only bookkeeping kept between calls is the per-panel list of clip
 * handlers.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// The second half of the script module EF: the toolkit's tweeners, animation player, springs and
/// typewriter, and the framework's toolkit effects.
/// </summary>
public static class TkitLuaEffect
{
    /// <summary>Finish entry that hides a tweened object which ended at its start.</summary>
    public static readonly EventDelegate OnTweenOut = new(typeof(TkitLuaEffect), nameof(OnTweenOut), HideFinishedAtStart);

    /// <summary>
    /// Works only while a tweener runs its finish entries, since it reads UITweener.current. A run
    /// that ended forward has factor 1 and stays visible, so the same entry serves both directions.
    /// </summary>
    static void HideFinishedAtStart()
    {
        var t = UITweener.current;
        if (t != null && t.tweenFactor <= 0f) t.sceneObject.SetActive(false);
    }

    public static void Register(LuaState state)
    {
        state.BeginModule("EF");
        EfArgs.Register(state, new (string, LuaHostFunction)[]
        {
            ("GetOnTweenOut", GetOnTweenOut),
            ("FadeIn", L => ShowHide(L, false, (go, d, t) => TweenFade.Begin(go, true, d, t))),
            ("FadeOut", L => ShowHide(L, true, (go, d, t) => TweenFade.Begin(go, false, d, t))),
            ("MoveIn", L => ShowHide(L, false, (go, d, t) => TweenMove.Begin(go, true, d, t))),
            ("MoveOut", L => ShowHide(L, true, (go, d, t) => TweenMove.Begin(go, false, d, t))),
            ("ScaleIn", L => ShowHide(L, false, (go, d, t) => ScaleIO(go, true, d, t))),
            ("ScaleOut", L => ShowHide(L, true, (go, d, t) => ScaleIO(go, false, d, t))),
            ("Move", Move), ("Scale", Scale), ("Rotate", Rotate), ("Alpha", Alpha), ("Volume", Volume),
            ("ResetToInit", ResetToInit), ("SpriteTurn", SpriteTurn), ("TweenClear", TweenClear), ("PlayAni", PlayAni),
            ("AniIsPlaying", AniIsPlaying), ("PlayFrame", PlayFrame), ("MoveSVTo", MoveSVTo),
            ("OnClipMoveAdd", L => ClipMove(L, true)), ("OnClipMoveRemove", L => ClipMove(L, false)),
            ("SpringPos", SpringPos), ("TypeText", TypeText),
        });
        // Both slices must cut at the same index, or a function would be registered twice or left
        // out.
        EfArgs.Register(state, TkitLuaBindings.EfFunctions[..3]);
        EfArgs.Register(state, new (string, LuaHostFunction)[] { ("TimerBegin", TimerBegin), ("wsCast", WsCast) });
        EfArgs.Register(state, TkitLuaBindings.EfFunctions[3..]);
        state.EndModule();
        // Comes after EndModule, so the classes are registered once the EF module has been closed.
        TkitLuaExtend.RegisterToolkitClasses(state);
    }

    /// <summary>
    /// The object's tweener of kind T in tween group 0 (added when missing), set to play once over
    /// duration after delay; its finish list, factor and values stay as they were.
    /// </summary>
    public static T? TweenBegin<T>(SceneObject go, float duration, float delay) where T : UITweener
    {
        T? tw = go.GetComponent<T>();
        // GetComponent returns a single component, which may belong to another group. The search
        // through all of them finds one in group 0, and tweeners of other groups are left alone.
        if (tw != null && tw.tweenGroup != 0)
        {
            tw = null;
            foreach (var t in go.GetComponents<T>())
                if (t.tweenGroup == 0) { tw = t; break; }
        }
        if (tw == null)
        {
            tw = go.AddComponent<T>();
            // Null is a possible result, so callers have to handle it; ScaleIO turns it into an
            // exception.
            if (tw == null)
            {
                EngineLog.LogError("Unable to add " + typeof(T).Name + " to " + Path(go), go);
                return null;
            }
        }
        tw.delay = delay;
        tw.duration = duration;
        tw.style = UITweener.Style.Once;
        // Only a missing or empty curve is replaced. The tangents of 1 between the two keys make
        // it a straight line, so time 0.25 gives 0.25.
        if (tw.animationCurve == null || tw.animationCurve.length == 0)
            tw.animationCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));
        // Clears the receiver of an earlier use, so that it is not notified about this run. The
        // onFinished list is not touched.
        tw.eventReceiver = null;
        tw.callWhenFinished = null;
        tw.enabled = true;
        return tw;
    }

    static string Path(SceneObject go)
    {
        var names = new List<string>();
        // The walk goes from the object up to the root, so the names are reversed to read
        // root/parent/object.
        for (var t = go.transform; t != null; t = t.parent) names.Add(t.sceneObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Scales an object in (shown, from its start scale) or out (hidden once back at the start).</summary>
    public static TweenScale? ScaleIO(SceneObject go, bool show, float duration, float delay)
    {
        var tw = TweenBegin<TweenScale>(go, duration, delay) ?? throw new InvalidOperationException("no scale tweener on " + go.name);
        // Needed for showing as well, because the same tweener may later be played in reverse;
        // after a forward run the entry does nothing.
        EventDelegate.Add(tw.onFinished, OnTweenOut);
        if (duration > 0f)
        {
            if (show)
            {
                // A hidden object is set to its start scale before it is activated, so it does not
                // appear at its old size first. One that is already active plays on from its
                // current factor, which lets a show take over from a hide in progress.
                if (!go.activeInHierarchy)
                {
                    tw.tweenFactor = 0f;
                    tw.Sample(0f, false);
                    go.SetActive(true);
                }
                tw.PlayForward();
                return tw;
            }
            if (go.activeInHierarchy) { tw.PlayReverse(); return tw; }
            tw.tweenFactor = 0f;
        }
        // Reached when the duration is zero or less, or when an object that is already inactive is
        // hidden. The end state is applied at once: showing gives factor 1 and an active object,
        // hiding gives factor 0 and an inactive one. The tweener is disabled so that it does not
        // run on afterwards.
        tw.tweenFactor = show ? 1f : 0f;
        tw.Sample(tw.tweenFactor, true);
        tw.enabled = false;
        go.SetActive(show);
        return tw;
    }

    static int GetOnTweenOut(IntPtr L)
    {
        LuaStack.PushObject(L, OnTweenOut);
        return 1;
    }

    static int ShowHide(IntPtr L, bool onlyActive, Action<SceneObject, float, float> start)
    {
        if (lua_gettop(L) < 1 || EfArgs.Go(L, 1) is not { } go) return 0;
        float duration = EfArgs.Number(L, 2, 0f), delay = EfArgs.Number(L, 3, 0f);
        // This tests the object's own flag, so an object that is hidden only through a parent is
        // still processed.
        if (onlyActive && !go.activeSelf) return 0;
        start(go, duration, delay);
        return 0;
    }

    static int SpriteTurn(IntPtr L)
    {
        if (lua_gettop(L) < 2) return 0;
        var sprite = EfArgs.Cmp<UISprite>(L, 1);
        // Nil is passed on as a null name, while another value has to pass CheckString. The life
        // defaults to 0.2 when omitted.
        string? name = lua_isnoneornil(L, 2) ? null : LuaStack.CheckString(L, 2);
        float life = EfArgs.Number(L, 3, 0.2f);
        global::TurnSprite.Begin(sprite, name, life);
        return 0;
    }

    static int PlayFrame(IntPtr L)
    {
        if (lua_gettop(L) < 2) throw new LuaException("PlayFrameAnimation requires at least 2 params");
        var fa = EfArgs.Cmp<FrameAnimation>(L, 1) ?? throw new LuaException("PlayFrameAnimation: the first param must be a SceneObject or Component with a FrameAnimation");
        fa.Play(EfArgs.Number(L, 2), 0f);
        return 0;
    }

    static int MoveSVTo(IntPtr L)
    {
        if (lua_gettop(L) != 3) return 0;
        var sv = EfArgs.Cmp<UIScrollView>(L, 1) ?? throw new InvalidOperationException("MoveSVTo: the first param has no UIScrollView");
        TkitExtend.MoveTo(sv, EfArgs.Vector(L, 2), LuaStack.CheckBoolean(L, 3));
        return 0;
    }

    static int TimerBegin(IntPtr L)
    {
        if (lua_gettop(L) < 2) return 0;
        var sprite = EfArgs.Cmp<UISprite>(L, 1);
        NUISpriteTimer.Begin(sprite, EfArgs.Number(L, 2), EfArgs.Number(L, 3, 0f));
        return 0;
    }

    static int Tween<T>(IntPtr L, Func<SceneObject, float, T> begin) where T : UITweener
    {
        if (lua_gettop(L) < 3) return 0;
        float duration = EfArgs.Number(L, 2);
        var go = EfArgs.Go(L, 1);
        if (go == null) return 0;
        // The callback reads argument 3 itself, so the end value is parsed only after the object
        // has been resolved. The delay is set afterwards because the callback is given only the
        // duration. The tweener is returned so that the script can adjust it further.
        var tw = begin(go, duration);
        tw.delay = EfArgs.Number(L, 4, 0f);
        LuaStack.PushObject(L, tw);
        return 1;
    }

    /// <summary>
    /// The five wrappers differ in the tweener and in the type of argument 3: a vector for
    /// position, scale and rotation, a number for alpha and volume.
    /// </summary>
    static int Move(IntPtr L) => Tween(L, (go, d) => TweenPosition.Begin(go, d, EfArgs.Vector(L, 3)));
    static int Scale(IntPtr L) => Tween(L, (go, d) => TweenScale.Begin(go, d, EfArgs.Vector(L, 3)));
    static int Rotate(IntPtr L) => Tween(L, (go, d) => TweenRotation.Begin(go, d, EfArgs.Vector(L, 3)));
    static int Alpha(IntPtr L) => Tween(L, (go, d) => TweenAlpha.Begin(go, d, EfArgs.Number(L, 3)));
    static int Volume(IntPtr L) => Tween(L, (go, d) => TweenVolume.Begin(go, d, EfArgs.Number(L, 3)));

    static int ResetToInit(IntPtr L)
    {
        if (lua_gettop(L) == 1 && EfArgs.Cmp<UITweener>(L, 1) is { } tw) TkitExtend.ResetToInit(tw, true);
        return 0;
    }

    static int TweenClear(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n < 1) return 0;
        // Nil and values that fail the null tests fall through to the last case and raise an
        // error, with "nil" as the name when there is no object at all.
        var go = LuaStack.ToHostObject(L, 1) switch
        {
            SceneObject so when so != null => so,
            Component c when c != null => c.sceneObject,
            var other => throw new InvalidOperationException($"TweenClear: {other?.GetType().Name ?? "nil"} is neither a scene object nor a component"),
        };
        bool destroy = n >= 2 && LuaStack.CheckBoolean(L, 2);
        // Asking for the base type finds tweeners of every kind and group. By default they are
        // only disabled and keep their settings; true as second argument removes them.
        foreach (var tw in go.GetComponents<UITweener>())
        {
            if (destroy) EngineObject.Destroy(tw);
            else tw.enabled = false;
        }
        return 0;
    }

    static int PlayAni(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n < 2) throw new LuaException("PlayAnim requires at least 2 params");
        Animation? anim = null;
        Animator? animator = null;
        switch (lua_isnoneornil(L, 1) ? null : LuaStack.ToHostObject(L, 1))
        {
            case Animation a: anim = a; break;
            case Animator a: animator = a; break;
            // An Animation wins over an Animator on the same object, and the Animator is looked up
            // only when there is none.
            case SceneObject so: anim = so.GetComponent<Animation>(); if (anim == null) animator = so.GetComponent<Animator>(); break;
            case Component c: anim = c.GetComponent<Animation>(); if (anim == null) animator = c.GetComponent<Animator>(); break;
            default: throw new LuaException("PlayAnim: the first param must be Animation, Animator, SceneObject or Component");
        }
        // Without either component the script receives no result at all, which differs from the
        // false pushed when Play yields no player.
        if (anim == null && animator == null) return 0;
        var clip = LuaStack.CheckString(L, 2);
        int dir = EfArgs.Integer(L, 3, 1), enable = EfArgs.Integer(L, 4, 0), disable = EfArgs.Integer(L, 5, 0);
        var player = anim != null ? UIAnimationPlayer.Play(anim, clip, dir, enable, disable) : UIAnimationPlayer.Play(animator!, clip, dir, enable, disable);
        lua_pushboolean(L, player != null ? 1 : 0);
        return 1;
    }

    static int AniIsPlaying(IntPtr L)
    {
        if (lua_gettop(L) != 1) return 0;
        var p = EfArgs.Cmp<UIAnimationPlayer>(L, 1);
        // An object without a player counts as not playing, so the script gets false and no error.
        lua_pushboolean(L, p != null && p.isPlaying ? 1 : 0);
        return 1;
    }

    static int ClipMove(IntPtr L, bool add)
    {
        if (lua_gettop(L) != 2) return 0;
        var panel = EfArgs.Cmp<UIPanel>(L, 1) ?? throw new InvalidOperationException("OnClipMove: the first param has no UIPanel");
        if (lua_type(L, 2) != LUA_TFUNCTION) throw LuaStack.TypeError(L, 2, "function");
        // This creates a holder that must be released: adding stores it in the handler list, and
        // removing disposes it as soon as the comparison is done.
        var fn = LuaStack.CheckLuaFunction(L, 2)!;
        var handlers = ClipHandlers(panel);
        if (add)
        {
            // The delegate is stored beside its function because unsubscribing needs the delegate
            // that was added, and the script can only name the function.
            var d = LuaDelegates.Create<OnClippingMoved>(fn);
            handlers.Add((fn, d));
            panel.onClipMove += d;
            return 0;
        }
        // Functions are compared as Lua values, since the new holder differs from the stored one.
        // Only the first match is removed, so a function added twice has to be removed twice.
        int at = handlers.FindIndex(h => TkitLuaExtend.SameValue(L, h.fn, 2));
        fn.Dispose();
        if (at < 0) return 0;
        // Unsubscribing comes first, so the panel can no longer call a function whose reference is
        // released on the next line.
        panel.onClipMove -= handlers[at].d;
        handlers[at].fn.Dispose();
        handlers.RemoveAt(at);
        return 0;
    }

    // Which delegate was made from which script function, so the same function can be removed again.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<UIPanel, List<(LuaFunction fn, OnClippingMoved d)>> s_clip = new();

    static List<(LuaFunction fn, OnClippingMoved d)> ClipHandlers(UIPanel p)
    {
        // The destroy hook below is installed only when the list is created, so each panel gets
        // one hook however many handlers it receives. The table holds its panels weakly and does
        // not keep them in memory.
        if (s_clip.TryGetValue(p, out var list)) return list;
        list = new();
        s_clip.Add(p, list);
        // the functions go with their panel
        p.WhenDestroyed(() =>
        {
            foreach (var (fn, _) in list) fn.Dispose();
            // Emptying the list leaves no entry through which a released function could be
            // disposed again.
            list.Clear();
        });
        return list;
    }

    static int SpringPos(IntPtr L)
    {
        if (lua_gettop(L) != 3) return 0;
        var go = EfArgs.Go(L, 1);
        var pos = EfArgs.Vector(L, 2);
        float strength = EfArgs.Number(L, 3);
        // The position and strength are read in any case; an object that does not resolve just
        // gets no spring.
        if (go != null) SpringPosition.Begin(go, pos, strength);
        return 0;
    }

    static int TypeText(IntPtr L)
    {
        if (lua_gettop(L) != 2) return 0;
        var tt = EfArgs.Cmp<TypeText>(L, 1) ?? throw new InvalidOperationException("TypeText: the first param has no TypeText");
        // Nil clears the text, whereas Lua's tostring would have produced the word nil.
        tt.Play(lua_isnil(L, 2) ? "" : ToText(L, 2));
        return 0;
    }

    // The text Lua's own tostring gives (numbers as Lua writes them, true as "true", a table's
    // __tostring), without holding the value.
    static string ToText(IntPtr L, int pos)
    {
        if (lua_type(L, pos) == LUA_TSTRING) return lua_tostring(L, pos) ?? "";
        int top = lua_gettop(L);
        // Looked up raw, so no metamethod of the globals table runs outside the protected call
        // below.
        lua_rawgetfield(L, LUA_GLOBALSINDEX, "tostring");
        lua_pushvalue(L, pos);
        // A __tostring metamethod can raise an error, and the protected call turns it into an
        // exception here. In both outcomes the string is copied out before lua_settop removes it
        // and restores the caller's stack height.
        if (lua_pcall(L, 1, 1, 0) != 0)
        {
            string msg = lua_tostring(L, -1) ?? "tostring failed";
            lua_settop(L, top);
            throw new LuaException("TypeText: " + msg);
        }
        string text = lua_tostring(L, -1) ?? "";
        lua_settop(L, top);
        return text;
    }

    static int WsCast(IntPtr L)
    {
        // Fewer than two arguments do nothing, and further ones are ignored because the last value
        // passed on is fixed at 0.
        if (lua_gettop(L) < 2) return 0;
        var w = EfArgs.Cmp<UIWidget>(L, 1);
        float interval = EfArgs.Number(L, 2);
        WidgetShadow.Cast(w, interval, 0f);
        return 0;
    }
}
