namespace Orix.Net.Testing;

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock : IClock
{
    private long _ms;

    public ManualClock(long start = 0) => _ms = start;

    public long Milliseconds => Interlocked.Read(ref _ms);

    public void Advance(long ms) => Interlocked.Add(ref _ms, ms);
}
