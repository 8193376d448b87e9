namespace Orix.Lua;

/// <summary>
/// A Lua error that reached host code: the message carries the traceback added by the handler, and the
/// inner exception is the host error last recorded during the call, when one caused it.
/// </summary>
public sealed class LuaScriptException(string message, Exception? hostError = null) : Exception(message, hostError)
{
}
