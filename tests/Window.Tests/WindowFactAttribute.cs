using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>A test that needs a real window: skipped, with the reason, where no display exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibWindow.DisplayAvailable) Skip = NoDisplay;
    }

    public const string NoDisplay = "no display: DISPLAY is not set (run through `orix test`, which starts Xvfb, or under xvfb-run)";
}

/// <summary>The table form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!RaylibWindow.DisplayAvailable) Skip = WindowFactAttribute.NoDisplay;
    }
}
