using System.Collections;
using Orix.Engine.Tests.Support;
using static Orix.Engine.Tests.Web.WebServerFixture;

namespace Orix.Engine.Tests.Web;

// Alone, so that no other test's polling publishes these requests.
[Collection(WebGlobalsCollection.Name)]
public sealed class WebPollingTests(WebServerFixture web) : IClassFixture<WebServerFixture>
{
    [Fact]
    public void StateChangesOnlyWhenPolled()
    {
        // counted before sending: a quick answer must not be in the count it is waited against
        int before = web.server.answered;
        using var r = WebRequest.Get(web.Url("/file.bin?tag=unpolled"));
        var op = r.Send();
        Polling.Until(() => web.server.answered > before, () => { });
        // However long the transfer has been over, nothing shows until a poll publishes it.
        Thread.Sleep(50);
        Assert.False(r.isDone);
        Assert.False(op.isDone);
        Assert.Equal(0, r.downloadedBytes);
        Assert.Equal(0, r.responseCode);

        int completions = 0;
        op.completed += _ => completions++;
        Polling.Until(() => r.isDone);
        Assert.True(op.isDone);
        Assert.Equal(1, completions);
        Assert.Equal(Content, r.downloadHandler!.data);
    }

    sealed class Fetcher : Behaviour
    {
        public readonly List<string> log = [];

        public IEnumerator Fetch(string url)
        {
            using var r = WebRequest.Get(url);
            log.Add("sent");
            yield return r.Send();
            log.Add($"done {r.responseCode} {r.downloadedBytes}");
        }
    }

    [Fact]
    public void ARoutineYieldingARequestResumesOnceItIsDone()
    {
        Engine.Reset();
        try
        {
            var fetcher = new SceneObject("fetcher").AddComponent<Fetcher>();
            var routine = fetcher.StartRoutine(fetcher.Fetch(web.Url("/file.bin?tag=routine")));
            Polling.Until(() => !routine.keepWaiting, () => Engine.Step(0.02f));
            Assert.Equal(["sent", $"done 200 {Length}"], fetcher.log);
        }
        finally
        {
            Engine.Reset();
        }
    }
}
