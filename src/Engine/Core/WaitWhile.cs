namespace Orix.Engine;

/// <summary>Suspends a routine while the condition is true (checked once per frame).</summary>
public sealed class WaitWhile : YieldInstruction
{
    readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public override bool keepWaiting => _condition();
}
