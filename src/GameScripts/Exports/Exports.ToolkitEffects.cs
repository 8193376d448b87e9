using Orix.Engine.Toolkit;
using Orix.Lua;

// The toolkit effects that scripts drive: particles, cloth, the point-ladder texture and the fragment effects.
[LuaExport(typeof(NUIParticle))]
[LuaExport(typeof(NUIParticle.P_Float))]
[LuaExport(typeof(NUIParticle.P_Color))]
[LuaExport(typeof(NUIParticle.EmitShape))]
[LuaExport(typeof(NUIParticle.ValueStyle))]
[LuaExport(typeof(NUIParticle.ShapeStyle))]
[LuaExport(typeof(NUIParticle.SimulationSpace))]
[LuaExport(typeof(ParticleFloat))]
[LuaExport(typeof(ParticleColor))]
[LuaExport(typeof(ParticleEmitShape))]
[LuaExport(typeof(ParticleValueStyle))]
[LuaExport(typeof(ParticleShapeStyle))]
[LuaExport(typeof(ParticleSimulationSpace))]
[LuaExport(typeof(UIEffectFlip))]
[LuaExport(typeof(NUICloth), Only = new[]
{
    "Play", "Pause", "Stop", "GetKeyFrame", "AddKeyFrame", "DeleteKeyFrame", "CreatAnimation", "DeleteAnimation",
    "RebuildMesh", "MakePixelPerfect", "loop", "playScale", "playOnAwake", "HasAnimation", "sepX", "sepY", "points",
    "totalPlayTime", "material", "mainTexture", "shader", "res", "value", "fontSize", "applyGradient", "gradientTop",
    "gradientBottom", "effectStyle", "effectColor", "effectDistance", "spriteData", "packable", "texture",
})]
[LuaExport(typeof(NUICloth.PointFrame))]
[LuaExport(typeof(NUIMeshTexture), Only = new[] { "AddNewPoiint", "RemovePoint", "GetPoint", "SetPoint", "points", "pointCount" })]
[LuaExport(typeof(WidgetEffect), Only = new[]
{
    "Detonate", "Elimination", "method", "widget", "elimination", "eliminationTime", "sepX", "sepY", "lost",
    "minMomentum", "maxMomentum", "playOnAwake", "destroyWidget", "onFinished",
})]
[LuaExport(typeof(WidgetEffect.Method))]
static partial class ToolkitEffectsExports;
