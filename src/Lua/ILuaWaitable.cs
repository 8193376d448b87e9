namespace Orix.Lua;

/// <summary>A host object a routine can wait on with Routine.Until; polled once per frame.</summary>
public interface ILuaWaitable
{
    bool IsDone { get; }
}
