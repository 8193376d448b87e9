namespace Orix.Engine;

/// <summary>Which tangents of a key use their weight; unweighted tangents act with weight 1/3.</summary>
[Flags]
public enum WeightedMode
{
    None = 0,
    In = 1,
    Out = 2,
    Both = 3,
}
