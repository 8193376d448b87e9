namespace Orix.Engine;

/// <summary>Resumes a routine at the end of the current frame, after rendering and the immediate GUI.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public override bool keepWaiting => false;
}
