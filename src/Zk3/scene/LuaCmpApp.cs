/// <summary>A <see cref="LuaCmp"/> that also tells its table about the application's focus, pause and quit.</summary>
public class LuaCmpApp : LuaCmp
{
    protected override void OnAppFocus(bool focused) => CallFunction("OnApplicationFocus", focused);

    protected override void OnAppPause(bool paused) => CallFunction("OnApplicationPause", paused);

    protected override void OnAppQuit() => CallFunction("OnApplicationQuit");
}
