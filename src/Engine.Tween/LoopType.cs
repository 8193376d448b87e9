namespace Orix.Engine.Tween;

/// <summary>What a looping tween does at the end of each cycle.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value.</summary>
    Restart = 0,

    /// <summary>Runs back to the start value, then forward again.</summary>
    Yoyo = 1,
}
