using Orix.Engine;
using Orix.Lua;

/// <summary>
/// The hand-written part of the script surface: the alive test, the value types and the few functions
/// that are no member of their class. The class tables come from the export list (Exports/).
/// </summary>
public static partial class LuaBinder
{
    static partial void OnBinding(LuaState state)
    {
        // Destroyed engine objects reach scripts as nil and equal any other destroyed one.
        state.IsAlive = static o => o is not EngineObject e || e.IsAlive;
        RegisterValueTypes();
    }

    /// <summary>ObjectTemplate.Load(name): a template from the asset system.</summary>
    public static void ObjectTemplateLoad(LuaState state)
        => state.RegFunction("Load", static L =>
        {
            LuaStack.PushObject(L, AssetManager.LoadPrefab(LuaStack.CheckString(L, 1) ?? ""));
            return 1;
        }, 1);

    static void RegisterValueTypes()
    {
        LuaValueTypes.Register<Vector2>(LuaValueTypes.Vector2, "Vector2",
            static (L, v) => LuaValueTypes.PushVector(L, LuaValueTypes.Vector2, v.x, v.y), static (L, p) => Read(L, p, LuaValueTypes.Vector2, (a, b, _, _) => new Vector2(a, b)));
        LuaValueTypes.Register<Vector3>(LuaValueTypes.Vector3, "Vector3",
            static (L, v) => LuaValueTypes.PushVector(L, LuaValueTypes.Vector3, v.x, v.y, v.z), static (L, p) => Read(L, p, LuaValueTypes.Vector3, (a, b, c, _) => new Vector3(a, b, c)));
        LuaValueTypes.Register<Vector4>(LuaValueTypes.Vector4, "Vector4",
            static (L, v) => LuaValueTypes.PushVector(L, LuaValueTypes.Vector4, v.x, v.y, v.z, v.w), static (L, p) => Read(L, p, LuaValueTypes.Vector4, (a, b, c, d) => new Vector4(a, b, c, d)));
        LuaValueTypes.Register<Quaternion>(LuaValueTypes.Quaternion, "Quaternion",
            static (L, v) => LuaValueTypes.PushVector(L, LuaValueTypes.Quaternion, v.x, v.y, v.z, v.w), static (L, p) => Read(L, p, LuaValueTypes.Quaternion, (a, b, c, d) => new Quaternion(a, b, c, d)));
        LuaValueTypes.Register<Color>(LuaValueTypes.Color, "Color",
            static (L, v) => LuaValueTypes.PushVector(L, LuaValueTypes.Color, v.r, v.g, v.b, v.a), static (L, p) => Read(L, p, LuaValueTypes.Color, (a, b, c, d) => new Color(a, b, c, d)));
        // The Lua manager replaces this one with the scripts' own Rect.New and Rect.Get once the state has started.
        LuaValueTypes.Register<Rect>(LuaValueTypes.Rect, "Rect",
            static (L, v) => LuaValueTypes.PushVector(L, LuaValueTypes.Rect, v.x, v.y, v.width, v.height), static (L, p) => Read(L, p, LuaValueTypes.Rect, (a, b, c, d) => new Rect(a, b, c, d)));
        LuaValueTypes.Register<Bounds>(LuaValueTypes.Bounds, "Bounds",
            static (L, v) => LuaValueTypes.PushBounds(L, v.center.x, v.center.y, v.center.z, v.size.x, v.size.y, v.size.z),
            static (L, p) =>
            {
                if (!LuaValueTypes.TryReadBounds(L, p, out var cx, out var cy, out var cz, out var sx, out var sy, out var sz)) throw LuaStack.TypeError(L, p, "Bounds");
                return new Bounds(new Vector3((float)cx, (float)cy, (float)cz), new Vector3((float)sx, (float)sy, (float)sz));
            });
    }

    static T Read<T>(IntPtr L, int pos, int id, Func<float, float, float, float, T> make)
    {
        if (!LuaValueTypes.TryReadVector(L, pos, id, out var a, out var b, out var c, out var d)) throw LuaStack.TypeError(L, pos, LuaValueTypes.NameOf(id));
        return make((float)a, (float)b, (float)c, (float)d);
    }
}
