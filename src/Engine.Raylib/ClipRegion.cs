namespace Orix.Engine.Raylib;

/// <summary>A clip rectangle in engine space (pixels of the target, y-up) with its fade widths.</summary>
public readonly record struct ClipRegion(float XMin, float YMin, float XMax, float YMax, float SoftX = 0, float SoftY = 0)
{
    public bool IsSoft => SoftX > 0 || SoftY > 0;
}
