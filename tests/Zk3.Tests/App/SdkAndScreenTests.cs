/*
 * Drives the SDK module, the ScreenEvent notifications and the ProgressHub component, mostly by
 * changing a fake's state, running a frame and looking at what came out. SDK requests end in
 * DesktopSdkBridge, whose calls list shows which requests got through and whose flags make it fail
 * or refuse. Screen and clock changes go through _platform and are noticed when Frame runs. The
 * hub tests feed Step components, whose progress values are set by hand, into one hub per test.
 */
using Durnel.Util;
using Orix.Engine;
using Pelnor.Zk3.Desktop;

namespace Pelnor.Zk3.Tests.App;

public sealed class SdkAndScreenTests : AppTestBase
{
    public SdkAndScreenTests() => CoreModule<SDK>.Init();

    /// <summary>
    /// Each row wraps its request in a lambda, so the request is made in the test body, after the
    /// constructor has created the module. The expected answers are 0, false or null.
    /// </summary>
    public static TheoryData<string, Func<object?>, object?> Disabled => new()
    {
        { "GetSdkId", () => SDK.GetSdkId("x"), 0 },
        { "GetPermissions", () => SDK.GetPermissions(), null },
        { "CheckPermission", () => SDK.CheckPermission("camera"), false },
        { "GetConfig", () => SDK.GetConfig(0), null },
        { "SetConfig", () => SDK.SetConfig(0, "{}"), false },
        { "Login", () => SDK.Login(0, ""), false },
        { "Pay", () => SDK.Pay(0, "order"), false },
        { "Invoke", () => SDK.Invoke(0, "f", ""), null },
    };

    [Theory]
    [MemberData(nameof(Disabled))]
    public void While_disabled_requests_answer_without_a_call(string request, Func<object?> call, object? expected)
    {
        Assert.False(SDK.isEnabled);
        Assert.Equal(expected, call());
        Assert.Empty(DesktopSdkBridge.calls);
        // The label only tells the rows apart; the discard counts as a use of the parameter.
        _ = request;
    }

    [Fact]
    public void Init_while_disabled_is_ready_at_once_and_a_second_one_warns()
    {
        // No frame runs between the two calls: while disabled, the first sets status to 1 before
        // it returns, which is why the second already warns.
        SDK.SdkInit("");
        Assert.Equal(1, SDK.status);
        SDK.SdkInit("");
        Assert.Contains("SDK was inited!!", Lines(LogType.Warning));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, -1)]
    public void Init_result_arrives_by_name_in_a_later_frame(bool fail, int status)
    {
        DesktopSdkBridge.failInit = fail;
        SDK.isEnabled = true;
        SDK.SdkInit("cfg");
        // The bridge has recorded the call, but status stays 0 until the next frame brings 1, or
        // -1 when failInit is set.
        Assert.Equal(0, SDK.status);
        Assert.Equal("Init(SDK, cfg)", DesktopSdkBridge.calls.Single());

        Frame();
        Assert.Equal(status, SDK.status);
    }

    [Fact]
    public void A_repeated_login_is_debounced_but_a_payment_after_it_is_not()
    {
        SDK.isEnabled = true;
        Assert.True(SDK.Login(0, "a"));
        // The second login also answers true, yet it adds nothing to calls; the payment straight
        // after it does get through.
        Assert.True(SDK.Login(0, "a"));
        Assert.True(SDK.Pay(0, "order"));
        Assert.Equal(new[] { "Login(0, a)", "Pay(0, order)" }, DesktopSdkBridge.calls);

        _platform.realTime += 6;
        Assert.True(SDK.Login(0, "b"));
        Assert.Equal(3, DesktopSdkBridge.calls.Count);

        // The clock moves on once more so that this login reaches the bridge. A debounced one
        // would answer true and hide the refusal.
        DesktopSdkBridge.refuse = true;
        _platform.realTime += 6;
        Assert.False(SDK.Login(0, "c"));
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("1", false)]
    public void Exit_result_quits_only_on_zero(string ret, bool quits)
    {
        SDK.Instance!.SendMessage("OnSdkExit", ret);
        Assert.Equal(quits, Application.isQuitting);
        Assert.Contains("OnSdkExit = " + ret, Lines(LogType.Log));
    }

    [Fact]
    public void Resize_comes_before_rotation_and_the_own_watcher_goes_after_the_last_unsubscribe()
    {
        var seen = new List<string>();
        Action resize = () => seen.Add("resize");
        Action<DeviceOrientation> rotate = o => seen.Add("rotate " + o);
        // Rotation is subscribed first, so the resize-first order checked below cannot come from
        // the order of subscription.
        ScreenEvent.OnRotation += rotate;
        ScreenEvent.OnResize += resize;
        var watcher = SceneObject.Find("ScreenEvent");
        Assert.True(watcher != null);

        // Both values change before a single frame. The second frame changes nothing, so a
        // repeated notification would show up as a third entry.
        _platform.screenWidth = 800;
        _platform.orientation = DeviceOrientation.Portrait;
        Frame();
        Frame();
        Assert.Equal(new[] { "resize", "rotate Portrait" }, seen);

        ScreenEvent.OnResize -= resize;
        ScreenEvent.OnRotation -= rotate;
        Frame();
        // The variable still holds its reference; the engine's == reports a destroyed object as
        // equal to null.
        Assert.True(watcher == null);
    }
}

public sealed class Step : Behaviour, IProgress
{
    public float p;
    public bool done, timedOut;
    public string msg = "";
    public float process => p;
    public bool isDone => done;
    public bool isTimeOut => timedOut;
    public string processMsg => msg;
}

public sealed class ProgressHubTests : AppTestBase
{
    readonly ProgressHub _hub;

    public ProgressHubTests() => _hub = new SceneObject("hub").AddComponent<ProgressHub>();

    /// <summary>
    /// The item is parented to the hub because OnProgressJoin turns away anything that is not the
    /// hub's child.
    /// </summary>
    Step Child(float p, bool done = false, bool timedOut = false, string msg = "")
    {
        var obj = new SceneObject("item");
        obj.transform.SetParent(_hub.transform);
        var s = obj.AddComponent<Step>();
        (s.p, s.done, s.timedOut, s.msg) = (p, done, timedOut, msg);
        return s;
    }

    /// <summary>
    /// The process is the mean over the joined items, with a destroyed one counting as 1: (0.5 + 1)
    /// / 2 = 0.75 in the second row and (1 + 0.5) / 2 = 0.75 in the last. An empty hub is done at
    /// 1. The message comes from the first item still unfinished.
    /// </summary>
    [Theory]
    [InlineData("", 1f, true, false, "")]
    [InlineData("0.5 pending|1 done", 0.75f, false, false, "pending")]
    [InlineData("0.4 timeout|0.2 pending", 0.3f, false, true, "timeout")]
    [InlineData("0.1 destroyed|0.5 pending", 0.75f, false, false, "pending")]
    public void Hub_combines_its_items(string items, float process, bool done, bool timeOut, string msg)
    {
        var doomed = new List<Step>();
        foreach (var item in items.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = item.Split(' ');
            var s = Child(float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), parts[1] == "done", parts[1] == "timeout", parts[1]);
            _hub.OnProgressJoin(s);
            if (parts[1] == "destroyed") doomed.Add(s);
        }
        // Destruction waits until every item has joined, so the hub meets a dead item in a slot it
        // already holds.
        doomed.ForEach(s => EngineObject.DestroyImmediate(s.sceneObject));
        Assert.Equal(process, _hub.process, 4);
        Assert.Equal(done, _hub.isDone);
        Assert.Equal(timeOut, _hub.isTimeOut);
        Assert.Equal(msg, _hub.processMsg);
        Assert.Equal(done, _hub.DoneAndProcess(out float p));
        Assert.Equal(process, p, 4);
        if (items.Length == 0) Assert.Null(_hub.Progress);
    }

    [Fact]
    public void Join_and_leave_keep_slots_in_order()
    {
        Step a = Child(0), b = Child(0), c = Child(0);
        // The repeated join of a takes no new slot, hence three slots for four calls.
        foreach (var s in new[] { a, b, c, a }) _hub.OnProgressJoin(s);
        Assert.Equal(3, _hub.Progress!.Length);

        _hub.OnProgressLeave(b);
        _hub.OnProgressLeave(b);
        Assert.Equal(new IProgress[] { a, c }, _hub.Progress);

        // The destroyed item's slot is reused: d lands in front of c, where appending would have
        // given c, d.
        EngineObject.DestroyImmediate(a.sceneObject);
        var d = Child(0);
        _hub.OnProgressJoin(d);
        Assert.Equal(new IProgress[] { d, c }, _hub.Progress);

        var outsider = new SceneObject("outside").AddComponent<Step>();
        _hub.OnProgressJoin(outsider);
        Assert.False(_hub.ContainsProgress(outsider));
        Assert.Contains("OnProgressJoin, arg pro must be child of this", Lines(LogType.Warning));
    }
}
