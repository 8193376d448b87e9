namespace Orix.Engine;

public sealed class ObjectTemplate : EngineObject
{
    public static Func<string, Type, EngineObject?>? assetResolver;
    internal static EngineObject? Decode(AssetDecodeContext ctx) { ctx.Fail("templates need the object model"); return null; }
}
