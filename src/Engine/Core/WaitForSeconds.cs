namespace Orix.Engine;

/// <summary>Suspends a routine for a number of seconds of scaled time, counted from the yield.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    readonly float _created = Time.time;

    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; }

    // Routines time the wait from the yield; this answer serves callers that poll it themselves.
    public override bool keepWaiting => Time.time < _created + seconds;
}
