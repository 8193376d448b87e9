namespace Orix.Engine;

/// <summary>
/// The frame loop. One frame: input (and web request results) → fixed steps → routines and delayed calls → OnStart for new
/// behaviours → OnFrame → OnLateFrame → deferred destruction → render steps → OnAfterRender and
/// OnImmediateGui → end-of-frame routines. Main thread only.
/// </summary>
public static class Engine
{
    const int MaxDestroyRounds = 16;

    static IPlatform s_platform = new HeadlessPlatform();
    static int s_mainThreadId = Environment.CurrentManagedThreadId;
    static bool s_inStep;
    static double s_fixedAccumulator;
    static long s_renderSeq;

    internal static readonly StepLists s_steps = new();
    internal static readonly RoutineRunner s_routines = new();
    internal static readonly DelayedCallRunner s_delayedCalls = new();
    static readonly List<Behaviour> s_pendingStart = new();
    static readonly List<(EngineObject obj, double due)> s_pendingDestroy = new();
    static readonly List<(int order, long seq, Action step)> s_renderSteps = new();
    // Reused every frame, so the frame's own bookkeeping allocates nothing once warm.
    static readonly List<EngineObject> s_dueDestroys = new();
    static readonly List<(int order, long seq, Action step)> s_renderSnapshot = new();
    static readonly List<AsyncOperation> s_operations = new();

    public static IPlatform platform => s_platform;

    /// <summary>Frames completed or in progress since the last reset.</summary>
    public static int frameCount => Time.frameCount;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == s_mainThreadId;

    /// <summary>Live behaviours that have a frame step (what a frame's cost grows with).</summary>
    public static int frameStepCount => s_steps.frame.Count;

    /// <summary>
    /// Fresh state: destroys every object, drops routines, delayed calls, render steps and event
    /// handlers, and resets time. The calling thread becomes the main thread.
    /// </summary>
    public static void Reset(IPlatform? platform = null)
    {
        if (s_inStep) throw new InvalidOperationException("Engine.Reset can't run inside a frame");
        s_mainThreadId = Environment.CurrentManagedThreadId;
        s_platform = platform ?? new HeadlessPlatform();
        SceneManager.Reset();
        s_steps.Clear();
        s_routines.Clear();
        s_delayedCalls.Clear();
        s_pendingStart.Clear();
        s_pendingDestroy.Clear();
        s_renderSteps.Clear();
        Graphics.ResetForEngine();
        AudioListener.ResetForEngine();
        s_operations.Clear();
        s_fixedAccumulator = 0;
        Time.Reset(s_platform.realTime);
        Input.Reset();
        Screen.Reset();
        Application.Reset(s_platform);
        EngineLog.Reset();
        LayerNames.Reset();
        Preferences.UseDefaultPath();
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> real seconds.</summary>
    public static void Step(float deltaTime)
    {
        if (!IsMainThread) throw new InvalidOperationException("Engine.Step must run on the main thread");
        if (s_inStep) throw new InvalidOperationException("Engine.Step can't run inside a frame");
        s_inStep = true;
        try
        {
            Time.BeginFrame(deltaTime);
            EngineLog.FlushQueued();
            Input.BeginFrame(s_platform, deltaTime);
            Screen.Poll();
            Application.Poll(s_platform);
            WebRequest.PollAll();

            RunFixedSteps();
            PollOperations();
            s_routines.Resume(endOfFrame: false);
            s_delayedCalls.Run();
            RunPendingStarts();
            s_steps.frame.Run(static b => b.OnFrame(), startFirst: false);
            s_steps.lateFrame.Run(static b => b.OnLateFrame(), startFirst: false);
            RunDestroys();
            RunRenderSteps();
            s_steps.afterRender.Run(static b => b.OnAfterRender(), startFirst: false);
            s_steps.immediateGui.Run(static b => b.OnImmediateGui(), startFirst: false);
            Graphics.PresentFrame();
            s_routines.Resume(endOfFrame: true);
            Application.FinishQuitIfRequested();
        }
        finally
        {
            Graphics.PresentFrame();
            Time.inFixedTimeStep = false;
            s_inStep = false;
        }
    }

    /// <summary>The host loop: frames timed by the platform clock until the game quits.</summary>
    public static void Run()
    {
        double last = s_platform.realTime;
        while (!Application.hasQuit)
        {
            double start = s_platform.realTime;
            Step((float)(start - last));
            last = start;
            int fps = Application.targetFrameRate;
            if (fps > 0) s_platform.WaitUntil(start + 1.0 / fps);
        }
    }

    /// <summary>Adds a step to the render phase; steps run in ascending order, ties in the order added.</summary>
    public static void AddRenderStep(int order, Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        int i = 0;
        while (i < s_renderSteps.Count && s_renderSteps[i].order <= order) i++;
        s_renderSteps.Insert(i, (order, s_renderSeq++, step));
    }

    public static bool RemoveRenderStep(Action step) => s_renderSteps.RemoveAll(r => r.step == step) > 0;

    /// <summary>Polls <paramref name="operation"/> once a frame, before routines resume, until it is done.</summary>
    public static void PollEachFrame(AsyncOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        if (!operation.isDone && !s_operations.Contains(operation)) s_operations.Add(operation);
    }

    // Calls into components: one failing never stops the frame.
    internal static void Call(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { EngineLog.LogException(e, b); }
    }

    internal static void QueueStart(Behaviour b)
    {
        if (b._startQueued) return;
        b._startQueued = true;
        s_pendingStart.Add(b);
    }

    /// <summary>Starts a behaviour now (a step that runs before the start phase reached it).</summary>
    internal static void StartNow(Behaviour b)
    {
        if (b._started) return;
        b._started = true;
        if (b.Has(StepHooks.Start)) Call(b, static x => x.OnStart());
    }

    static void RunPendingStarts()
    {
        if (s_pendingStart.Count == 0) return;
        var batch = s_pendingStart.ToArray();
        s_pendingStart.Clear();
        foreach (var b in batch)
        {
            b._startQueued = false;
            if (b._started || !b.IsAlive) continue;
            // Disabled since it was queued: it starts when next enabled.
            if (!b._live) continue;
            StartNow(b);
        }
    }

    static void RunFixedSteps()
    {
        float step = Time.fixedDeltaTime;
        s_fixedAccumulator += Time.deltaTime;
        // The scaled frame is capped, so this loop is bounded by maximumDeltaTime / fixedDeltaTime.
        while (s_fixedAccumulator + 1e-7 >= step)
        {
            s_fixedAccumulator -= step;
            Time.fixedTime += step;
            Time.inFixedTimeStep = true;
            try { s_steps.fixedStep.Run(static b => b.OnFixedStep(), startFirst: true); }
            finally { Time.inFixedTimeStep = false; }
        }
    }

    // Polls in order without copying the list; those done (or failing) leave in one pass. An operation a
    // poll starts joins the end and is polled next frame.
    static void PollOperations()
    {
        int count = s_operations.Count;
        if (count == 0) return;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var op = s_operations[i];
            bool keep;
            try { op.Poll(); keep = !op.isDone; }
            catch (Exception e) { EngineLog.LogException(e); keep = false; }
            if (keep) s_operations[kept++] = op;
        }
        s_operations.RemoveRange(kept, count - kept);
    }

    internal static void ScheduleDestroy(EngineObject obj, float delay)
    {
        double due = Time.timeAsDouble + (delay > 0f ? delay : 0f);
        s_pendingDestroy.Add((obj, due));
    }

    static void RunDestroys()
    {
        // Destroy calls made while destroying are honoured in the same frame.
        for (int round = 0; round < MaxDestroyRounds && s_pendingDestroy.Count > 0; round++)
        {
            double now = Time.timeAsDouble;
            var due = s_dueDestroys;
            due.Clear();
            int kept = 0;
            for (int i = 0; i < s_pendingDestroy.Count; i++)
            {
                var p = s_pendingDestroy[i];
                if (p.due > now) s_pendingDestroy[kept++] = p;
                else due.Add(p.obj);
            }
            s_pendingDestroy.RemoveRange(kept, s_pendingDestroy.Count - kept);
            if (due.Count == 0) return;
            foreach (var o in due)
            {
                try { o.DestroyNow(); }
                catch (Exception e) { EngineLog.LogException(e, o); }
            }
            due.Clear();
        }
    }

    static void RunRenderSteps()
    {
        if (s_renderSteps.Count == 0) return;
        // A snapshot: steps may add or remove steps while they run.
        var steps = s_renderSnapshot;
        steps.Clear();
        steps.AddRange(s_renderSteps);
        try
        {
            foreach (var (_, _, step) in steps)
            {
                try { step(); }
                catch (Exception e) { EngineLog.LogException(e); }
            }
        }
        finally { steps.Clear(); }
    }
}
