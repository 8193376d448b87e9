using Orix.Engine;

/// <summary>A framework-side window whose operations do nothing; the scripts' window manager does the real work.</summary>
public class Win : Behaviour, IWin
{
    public virtual void Enter() { }
    public virtual void Exit() { }
    public virtual void Return() { }
    public virtual void Refresh() { }
    public virtual void Help() { }

    /// <summary>Opening by name belongs to the scripts; the framework's own form does nothing.</summary>
    public static void Open(string? winName, object? initArg) { }

    public static Win? GetActiveWin(string? winName) => null;
}
