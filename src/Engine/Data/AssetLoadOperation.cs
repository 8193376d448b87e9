namespace Orix.Engine;

/// <summary>An asset load finished by polling; <see cref="asset"/> is none when nothing fitting was found.</summary>
public sealed class AssetLoadOperation : AsyncOperation
{
    Func<EngineObject?>? _load;

    internal AssetLoadOperation(Func<EngineObject?> load) => _load = load;

    public EngineObject? asset { get; private set; }

    public override void Poll()
    {
        if (isDone || _load is null) return;
        var load = _load;
        _load = null;
        try { asset = load(); }
        catch (Exception e) { EngineLog.LogError($"Asset load failed: {e.Message}"); }
        Finish();
    }

    public override bool keepWaiting
    {
        get { Poll(); return !isDone; }
    }
}
