namespace Orix.Tools;

/// <summary>
/// Switches that make the content server misbehave on purpose, for tests; they may be changed
/// while it runs. The defaults serve files faithfully.
/// </summary>
public sealed class ContentServerFaults
{
    readonly object _gate = new();
    CancellationTokenSource _release = new();

    /// <summary>When not 0, every request is answered with this status and no file (404, 500...).</summary>
    public volatile int forcedStatus;

    readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> _missing = new(StringComparer.Ordinal);

    /// <summary>Answers 404 for one file, named by its path in the folder ("res/adr/tex_a.orix3d"), as if it were not there.</summary>
    public void Hide(string path) => _missing[Normal(path)] = true;

    /// <summary>Serves a hidden file again.</summary>
    public void Unhide(string path) => _missing.TryRemove(Normal(path), out _);

    internal bool IsHidden(string requestPath) => !_missing.IsEmpty && _missing.ContainsKey(Normal(requestPath));

    readonly System.Collections.Concurrent.ConcurrentDictionary<string, TaskCompletionSource> _held = new(StringComparer.Ordinal);

    /// <summary>Requests for one file (named as for <see cref="Hide"/>) wait, unanswered, until <see cref="Let"/>.</summary>
    public void Hold(string path) => _held.TryAdd(Normal(path), new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));

    /// <summary>Answers the held requests for one file, and those that come later.</summary>
    public void Let(string path)
    {
        if (_held.TryRemove(Normal(path), out var gate)) gate.TrySetResult();
    }

    /// <summary>Requests for held files waiting now.</summary>
    public int holding => Volatile.Read(ref _holding);
    int _holding;

    internal async Task WaitIfHeld(string requestPath, CancellationToken aborted)
    {
        if (_held.IsEmpty || !_held.TryGetValue(Normal(requestPath), out var gate)) return;
        Interlocked.Increment(ref _holding);
        try { await gate.Task.WaitAsync(aborted).ConfigureAwait(false); }
        catch (OperationCanceledException) { }
        finally { Interlocked.Decrement(ref _holding); }
    }

    // Empty parts are skipped as the server skips them, so "res//adr/x" and "/res/adr/x" are one file.
    static string Normal(string path) => string.Join('/', path.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(Uri.UnescapeDataString));

    /// <summary>When 0 or more, the next response body is cut (connection aborted) after this many bytes; then it resets to -1.</summary>
    public long cutAfterBytes = -1;

    /// <summary>When 0 or more, every response body stops after this many bytes and the connection is held open until <see cref="Release"/>.</summary>
    public long stallAfterBytes = -1;

    /// <summary>Answer range requests with the whole file and 200, as a server without range support does.</summary>
    public volatile bool ignoreRange;

    /// <summary>Answer range requests with 206 and their Content-Range but an empty body.</summary>
    public volatile bool emptyRanges;

    /// <summary>Keep every request in <see cref="ContentServer.requests"/>; off by default, so a long-running server holds none.</summary>
    public volatile bool recordRequests;

    /// <summary>When 0 or more, GET answers (not HEAD) announce this Content-Length, whatever they send: a server that lies about a body's size.</summary>
    public long announcedLength = -1;

    /// <summary>When above 0, every range answer (206) carries this many bytes past the range asked for (the file's next bytes, then zeros).</summary>
    public long overshootBytes;

    /// <summary>When above 0, GET bodies are sent one byte at a time with this many milliseconds between bytes, until <see cref="Release"/>.</summary>
    public volatile int trickleDelayMs;

    /// <summary>Connections cut so far.</summary>
    public int cuts => Volatile.Read(ref _cuts);
    internal int _cuts;

    /// <summary>Responses held so far (after their bytes were sent).</summary>
    public int stalls => Volatile.Read(ref _stalls);
    internal int _stalls;

    /// <summary>Lets every held response go on (stalled ones then end their connections), clears the stall switch and every hold, the server start's included.</summary>
    public void Release()
    {
        CancellationTokenSource old;
        lock (_gate)
        {
            Interlocked.Exchange(ref stallAfterBytes, -1);
            trickleDelayMs = 0;
            old = _release;
            _release = new CancellationTokenSource();
        }
        old.Cancel();
        foreach (var path in _held.Keys) Let(path);
        LetServerStart();
    }

    internal CancellationToken releaseToken
    {
        get { lock (_gate) return _release.Token; }
    }

    TaskCompletionSource? _serverStart;

    /// <summary>Keeps the web server from starting behind the open port until <see cref="LetServerStart"/> (or a failure).</summary>
    public void HoldServerStart() => _serverStart = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Lets a held web server start; with <paramref name="failure"/>, its start fails with it.</summary>
    public void LetServerStart(Exception? failure = null)
    {
        if (_serverStart is not { } gate) return;
        if (failure == null) gate.TrySetResult();
        else gate.TrySetException(failure);
    }

    internal Task WaitForServerStart() => _serverStart?.Task ?? Task.CompletedTask;

    /// <summary>Takes the cut switch for one response: the byte count, or -1.</summary>
    internal long TakeCut() => Interlocked.Exchange(ref cutAfterBytes, -1);
}
