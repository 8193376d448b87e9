namespace Orix.Engine;

/// <summary>A bundle load finished by polling; <see cref="bundle"/> is none when the file was refused.</summary>
public sealed class BundleLoadOperation : AsyncOperation
{
    readonly string _path;

    internal BundleLoadOperation(string path) => _path = path;

    public Bundle? bundle { get; private set; }

    public override void Poll()
    {
        if (isDone) return;
        bundle = Bundle.LoadFromFile(_path);
        Finish();
    }

    public override bool keepWaiting
    {
        get { Poll(); return !isDone; }
    }
}
