/// <summary>The container placed on scene objects of a scene; it adds nothing to <see cref="LuaContainer"/>.</summary>
public class LuaScene : LuaContainer
{
}
