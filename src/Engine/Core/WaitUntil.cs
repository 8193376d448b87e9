namespace Orix.Engine;

/// <summary>Suspends a routine until the condition is true (checked once per frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public override bool keepWaiting => !_condition();
}
