namespace Orix.Lua;

/// <summary>
/// Thrown by host functions (argument checks included) to raise a Lua error in the calling script;
/// the runtime raises it on the Lua side after the host frame has returned.
/// </summary>
public class LuaException(string message, Exception? inner = null) : Exception(message, inner)
{
    public static LuaException InvalidArguments(string classAndMember) => new("invalid arguments to method: " + classAndMember);
    public static LuaException RequiresAtLeast(string usage, int count) => new($"{usage} requires at least {count} params");
    public static LuaException StateWasDisposed(string usage) => new(usage + ", the State was Disposed");
    public static LuaException NoOverload(int count) => new($"no overload for method takes '{count}' arguments");
}
