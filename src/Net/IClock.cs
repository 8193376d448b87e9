namespace Orix.Net;

/// <summary>A monotonic clock; wall-clock changes must not move deadlines.</summary>
public interface IClock
{
    long Milliseconds { get; }
}
