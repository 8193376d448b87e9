namespace Orix.Engine.Toolkit;

/// <summary>How the renderer treats colours: gamma (colours used as given) or linear (converted before blending).</summary>
public enum ColorSpace { Gamma = 0, Linear = 1 }

/// <summary>The colour space the toolkit draws in; widgets that pre-convert colours read it.</summary>
public static class UIColorSpace
{
    /// <summary>The backend blends in gamma space; a linear renderer sets this.</summary>
    public static ColorSpace active = ColorSpace.Gamma;

    public static bool isLinear => active == ColorSpace.Linear;
}
