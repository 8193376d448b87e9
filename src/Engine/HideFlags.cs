namespace Orix.Engine;

[Flags]
public enum HideFlags
{
    None = 0,
    /// <summary>Not listed in hierarchy views.</summary>
    Hidden = 1,
    /// <summary>Never written to templates and skipped by the unload-unused sweep.</summary>
    NotSaved = 2,
    HiddenAndNotSaved = Hidden | NotSaved,
}
