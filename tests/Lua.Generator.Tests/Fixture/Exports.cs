using Orix.Lua;

[LuaExport(typeof(Fixture.Gadget), Exclude = new[] { "Secret" }, ReadOnly = new[] { "label" }, Hooks = new[] { "Fixture.Gadget.Hook", "Nowhere.Missing" })]
[LuaExport(typeof(Fixture.Widget))]
[LuaExport(typeof(Fixture.Mode))]
[LuaExport(typeof(Fixture.Meter))]
[LuaExport(typeof(Fixture.Money))]
static partial class FixtureExports;

[LuaExport(typeof(Fixture.Outer), Only = new string[0])]
[LuaExport(typeof(Fixture.Outer.Inner))]
[LuaExport(typeof(Fixture.Outer.Box))]
static partial class NestedExports;

public static partial class LuaBinder
{
    // Gadgets stand for engine objects: a dead one reaches scripts as such.
    static partial void OnBinding(LuaState state) => state.IsAlive = static o => o is not Fixture.Gadget g || g.alive;
}
