namespace Orix.Lua;

/// <summary>
/// A host function as Lua sees it: reads its arguments from the stack of L, pushes its results and
/// returns their count. It may throw: the runtime turns the exception into a Lua error raised after
/// this frame has returned. It must not call anything that raises a Lua error itself.
/// </summary>
public delegate int LuaHostFunction(IntPtr L);
