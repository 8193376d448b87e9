/// <summary>A <see cref="LuaCmp"/> of its own type, so scripts can ask for an unbound one of exactly this kind.</summary>
public class LuaCmpItem : LuaCmp
{
}
