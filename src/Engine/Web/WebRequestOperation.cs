namespace Orix.Engine;

/// <summary>A sent web request, as something a routine can yield on.</summary>
public sealed class WebRequestOperation : AsyncOperation
{
    internal WebRequestOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }

    public override float progress => isDone ? 1f : webRequest.downloadProgress;

    public override void Poll() => webRequest.Poll();

    internal void Complete() => Finish();
}
