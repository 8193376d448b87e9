namespace Orix.Engine;

/// <summary>Suspends a routine for a number of real seconds, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    readonly float _created = Time.realtimeSinceStartup;

    public WaitForSecondsRealtime(float seconds) => waitTime = seconds;

    public float waitTime { get; set; }

    public override bool keepWaiting => Time.realtimeSinceStartup < _created + waitTime;
}
