/*
 * Tallies frames per direction with interlocked 64-bit counters, so several threads can count
 * without a lock; each property is read on its own, so two read in a row may reflect different
 * moments.
 */
namespace Orix.Net;

/// <summary>Counts of frames one side sent and received, by flag; updated from the I/O threads.</summary>
public sealed class FrameCounters
{
    private long _sent, _received, _compressedSent, _compressedReceived, _scrambledSent, _scrambledReceived;

    public long Sent => Interlocked.Read(ref _sent);
    public long Received => Interlocked.Read(ref _received);
    public long CompressedSent => Interlocked.Read(ref _compressedSent);
    public long CompressedReceived => Interlocked.Read(ref _compressedReceived);
    public long ScrambledSent => Interlocked.Read(ref _scrambledSent);
    public long ScrambledReceived => Interlocked.Read(ref _scrambledReceived);

    internal void CountSent(byte flags) => Count(flags, ref _sent, ref _compressedSent, ref _scrambledSent);
    internal void CountReceived(byte flags) => Count(flags, ref _received, ref _compressedReceived, ref _scrambledReceived);

    /// <summary>
    /// The ref parameters let both directions share one rule: a frame flagged 0x60 adds one to all
    /// three counters, so compressed and scrambled counts overlap and are not parts that sum to the
    /// total.
    /// </summary>
    private static void Count(byte flags, ref long all, ref long compressed, ref long scrambled)
    {
        Interlocked.Increment(ref all);
        if ((flags & FrameFlags.Compressed) != 0) Interlocked.Increment(ref compressed);
        if ((flags & FrameFlags.Scrambled) != 0) Interlocked.Increment(ref scrambled);
    }
}
