using Orix.Lua;

// Script components of windows that scripts reach through generated members: the animation front of
// windows and pages, and the window button. Buttons, windows, pages, bridges
// and outside-press listeners register their own Lua classes in the custom binding step.
[LuaExport(typeof(AnimationAdapter), Only = new[] { "Reset", "Play", "PlayReverse", "Pause", "Stop", "IsPlaying", "IsPause",
    "onFinished", "timeout", "canForward", "canReverse", "playActive", "reverseInactive", "isForward", "isPlaying", "isPause" })]
[LuaExport(typeof(AnimationAdapter.PlayTag))]
[LuaExport(typeof(WinButton), Only = new[] { "win", "action", "refreshCd" })]
[LuaExport(typeof(WinButton.Action))]
// The toolkit's event camera, so a screen of windows can add the one that turns the pointer into presses.
[LuaExport(typeof(Orix.Engine.Toolkit.UICamera), Only = new[] { "tooltipDelay" })]
static partial class SceneComponentExports;
