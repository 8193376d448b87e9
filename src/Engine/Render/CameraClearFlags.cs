namespace Orix.Engine;

public enum CameraClearFlags
{
    /// <summary>Clear colour and depth to the background colour.</summary>
    SolidColor,
    /// <summary>Keep the colour, clear depth only.</summary>
    Depth,
    /// <summary>Clear nothing.</summary>
    Nothing,
}
