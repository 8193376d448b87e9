using System.Diagnostics;
using Crc32Hasher = System.IO.Hashing.Crc32;

namespace Durnel.Util;

/// <summary>
/// The CRC-32 of gzip and zlib over a byte range or a file. An instance is one background job on a
/// thread of its own that scripts poll through <see cref="isDone"/> and then read <see cref="crc"/>.
/// </summary>
public sealed class CRC32
{
    /// <summary>10 seconds in ticks of 100 ns.</summary>
    public const long TIME_OUT_TICKS = 100000000;

    /// <summary>The reflected table of 0xEDB88320; scripts read it. The sums use a vectorised routine with the same results.</summary>
    public static readonly uint[] Table = BuildTable();

    private const int Running = 0, Finished = 1, TimedOut = 2;

    private readonly Thread _thread;
    private uint _crc;
    private readonly long _expTime;
    private int _state;

    /// <summary>Starts a job computing <see cref="CalcFile"/> of the file.</summary>
    public CRC32(string fileName)
        : this(() => CalcFile(fileName))
    {
    }

    /// <summary>Starts a job computing <see cref="Calc"/> of the range.</summary>
    public CRC32(byte[]? data, int from, int count)
        : this(() => Calc(data, from, count))
    {
    }

    private CRC32(Func<uint> work)
    {
        // A monotonic clock: the wall clock jumps with time-zone and daylight-saving changes.
        _expTime = MonotonicTicks() + TIME_OUT_TICKS;
        _thread = new Thread(() => Run(work)) { IsBackground = true, Name = "CRC32" };
        _thread.Start();
    }

    private void Run(Func<uint> work)
    {
        uint value = work();
        _crc = value;
        // A job that already timed out keeps reporting 0: its result must not change after isDone.
        Interlocked.CompareExchange(ref _state, Finished, Running);
    }

    public Thread thread => _thread;

    /// <summary>The result; 0 until the job has finished, and 0 for a job that timed out.</summary>
    public uint crc => Volatile.Read(ref _state) == Finished ? _crc : 0;

    public bool isTimeOut
    {
        get
        {
            int state = Volatile.Read(ref _state);
            if (state == TimedOut)
                return true;
            if (state == Finished || MonotonicTicks() <= _expTime)
                return false;
            return Interlocked.CompareExchange(ref _state, TimedOut, Running) != Finished;
        }
    }

    public bool isDone => Volatile.Read(ref _state) != Running || !_thread.IsAlive || isTimeOut;

    public float process => isDone ? 1f : 0f;

    public string processMsg => "";

    /// <summary>CRC of data[from] up to data[end]: end is the length when count ≤ 0, else min(from + count, length).</summary>
    public static uint Calc(byte[]? data, int from, int count)
    {
        // A negative start is an empty range rather than an index error.
        if (data == null || from < 0)
            return 0;
        long end = count <= 0 ? data.Length : Math.Min((long)from + count, data.Length);
        if (from >= end)
            return 0;
        return Crc32Hasher.HashToUInt32(data.AsSpan(from, (int)(end - from)));
    }

    /// <summary>CRC of a whole file; 0 (logged) when it can not be read.</summary>
    public static uint CalcFile(string? filePath)
    {
        if (string.IsNullOrEmpty(filePath))
            return 0;
        try
        {
            using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            var hasher = new Crc32Hasher();
            var block = new byte[81920];
            // The length at the start bounds the work: a file that grows while read, or a device
            // that never ends (/dev/zero), is not followed.
            long left = stream.Length;
            int read;
            while (left > 0 && (read = stream.Read(block, 0, (int)Math.Min(block.Length, left))) > 0)
            {
                hasher.Append(block.AsSpan(0, read));
                left -= read;
            }
            return hasher.GetCurrentHashAsUInt32();
        }
        catch (Exception e)
        {
            KLogger.Log("CalculateCRC32 For " + filePath + " Error:" + e);
            return 0;
        }
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? (c >> 1) ^ 0xEDB88320u : c >> 1;
            table[i] = c;
        }
        return table;
    }

    private static long MonotonicTicks() =>
        (long)(Stopwatch.GetTimestamp() * (10_000_000.0 / Stopwatch.Frequency));
}
