namespace Orix.Engine.Canvas;

/// <summary>How a canvas maps to the screen.</summary>
public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels; the canvas fills the screen.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Fills the screen as seen through <see cref="Canvas.worldCamera"/>.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A rectangle placed in the world, seen through its camera (or the main camera).</summary>
    WorldSpace = 2,
}
