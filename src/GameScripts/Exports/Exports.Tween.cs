using Orix.Engine.Tween;
using Orix.Lua;

// The tween package.
[LuaExport(typeof(Tween))]
[LuaExport(typeof(Tweens))]
[LuaExport(typeof(Glidex))]
[LuaExport(typeof(TransformTween))]
[LuaExport(typeof(ColorTween))]
[LuaExport(typeof(ShakeTween))]
[LuaExport(typeof(PathTween))]
[LuaExport(typeof(Ease))]
[LuaExport(typeof(LoopType))]
[LuaExport(typeof(TransformProperty))]
static partial class TweenExports;
