/*
 * Checks how assets, their loaders and the loading queue work together: registration and
 * notification, progress, the parallel limit, and the release of assets by loader components.
 * Tests that load call PackAndStart first, then load at once with LoadAsset or queue with
 * LoadAssetAsync; queued loads are moved on by engine steps, taken directly or through RunUntil.
 * Probe acts as the loader, recording each completion and deciding through wants whether it
 * accepts an asset.
 */
using Orix.Engine;

namespace Pelnor.Zk3.Tests.Assets;

public sealed class QueueAndLoaderTests : AssetTestBase
{
    sealed class Probe : IAssetLoader
    {
        public readonly List<string> told = new();
        public Action<Asset>? onComplete;
        public bool wants = true;
        public Asset? held;
        /// <summary>
        /// With wants false the probe ignores the asset and Contains then denies it, which is how a
        /// loader declines registration.
        /// </summary>
        public void OnAssetAdd(Asset asset) { if (wants) held = asset; }
        /// <summary>
        /// The name is recorded before the callback runs, so a probe whose callback throws still
        /// shows that it was told.
        /// </summary>
        public void OnAssetComplete(Asset asset) { told.Add(asset.name); onComplete?.Invoke(asset); }
        public bool Contains(Asset asset) => wants && ReferenceEquals(held, asset);
    }

    [Fact]
    public void Loaders_are_all_told_even_when_one_unregisters_another_loads_and_a_third_throws()
    {
        PackAndStart();
        var leaver = new Probe();
        var thrower = new Probe { onComplete = _ => throw new InvalidOperationException("loader failure") };
        var loaderOfOther = new Probe();
        var last = new Probe();
        // This changes the asset's loaders during their own notification, and the next line adds
        // to the queue during it; neither may cost another loader its call.
        leaver.onComplete = a => a.RemoveLoader(leaver);
        loaderOfOther.onComplete = _ => AssetManager.LoadAssetAsync("ui_x", AssetManager.defaultCallback);
        foreach (var p in new[] { leaver, thrower, loaderOfOther, last }) AssetManager.LoadAssetAsync("tex_a", p);
        var asset = AssetManager.GetAsset("tex_a")!;
        // Waiting for tex_a alone would be too early: ui_x joins the queue only when tex_a
        // completes.
        RunUntil(() => asset.isDone && AssetManager.loadingCount == 0);

        foreach (var p in new[] { leaver, thrower, loaderOfOther, last }) Assert.Equal(new[] { "tex_a" }, p.told);
        Assert.Equal(Asset.LoadStatus.Done, AssetManager.GetAsset("ui_x")!._status);
        Assert.True(Logged("loader failure"));
        // A loader registered after the end is told at once; registering it again changes nothing.
        var late = new Probe();
        asset.AddLoader(late);
        asset.AddLoader(late);
        Assert.Single(late.told);
        Assert.Equal(5, asset.useCount);
    }

    [Fact]
    public void A_declining_loader_is_not_registered_and_not_told()
    {
        PackAndStart();
        var no = new Probe { wants = false };
        // Declining concerns registration alone; the load itself still ends Done.
        var asset = AssetManager.LoadAsset("tex_a", no);
        Assert.Equal(Asset.LoadStatus.Done, asset._status);
        Assert.Empty(no.told);
        Assert.False(asset.hasLoader);
    }

    // Before, the weak set's count, dead entries included, answered for it.
    [Fact]
    public void A_loader_that_died_no_longer_counts_as_wanting_the_asset()
    {
        PackAndStart();
        var asset = AssetManager.LoadAsset("tex_a");
        RegisterGone(asset);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection takes what was still reachable through finalizers during the
        // first.
        GC.Collect();
        Assert.False(asset.hasLoader);
        Assert.False(asset.hasRefer);
        var kept = new Probe();
        asset.AddLoader(kept);
        Assert.True(asset.hasLoader);
        // The asset does not keep its loaders alive, so without this the runtime could collect
        // kept before the assertion above has run.
        GC.KeepAlive(kept);
    }

    /// <summary>
    /// The new Probe is referenced only from this frame. If the call were inlined, the test method
    /// could hold it in a slot through the collections and hasLoader would stay true.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void RegisterGone(Asset asset) => asset.AddLoader(new Probe());

    [Fact]
    public void The_queue_steps_at_most_the_parallel_count_and_reports_progress()
    {
        PackAndStart();
        AssetManager.maxParallelCount = 2;
        var names = new[] { "tex_a", "ui_x", "dat_blob", "nothing_1", "nothing_2" };
        var assets = names.Select(n => AssetManager.LoadAssetAsync(n, AssetManager.defaultCallback)).ToArray();
        Assert.Same(assets[0], AssetManager.LoadAssetAsync("tex_a"));   // queued once
        Assert.Equal(5, AssetManager.loadingCount);
        Assert.Equal(0f, AssetManager.loadingProgress);
        // The argument is the total to measure against: progress is (total - remaining) / total,
        // never below 0. With five waiting, totals of 4 and 5 both give 0; with three left, a
        // total of 5 gives 2/5.
        Assert.Equal(0f, AssetManager.GetLoadingProgress(4));
        Assert.Equal(0f, AssetManager.GetLoadingProgress(5));

        Engine.Step(0f);
        // Only the first two moved; from the back, so both finished in this frame.
        Assert.Equal(new[] { true, true, false, false, false }, assets.Select(a => a.isDone));
        Assert.Equal(3, AssetManager.loadingCount);
        Assert.Equal(2f / 5f, AssetManager.GetLoadingProgress(5), 4);
        RunUntil(() => AssetManager.loadingCount == 0);
        Assert.Equal(1f, AssetManager.GetLoadingProgress(5));
        // Names the catalogue lacks end done without an object through the queue.
        Assert.Equal(Asset.LoadStatus.Done, assets[3]._status);
        Assert.True(assets[3].isInvalid);
        Assert.True(AssetManager.GetLoadingProgress(assets, out float pro));
        Assert.Equal(1f, pro);
    }

    [Fact]
    public void Group_progress_is_weighted_by_bundle_size_and_an_invalid_asset_ends_the_group()
    {
        PackAndStart();
        // An empty group counts as finished, with full progress.
        Assert.True(AssetManager.GetLoadingProgress(Array.Empty<Asset>(), out float pro));
        Assert.Equal(1f, pro);
        var done = AssetManager.LoadAsset("tex_a");
        // Sizes are set by hand to make the weighting visible: 100 / (100 + 300) is 0.25, where
        // counting assets would give 0.5.
        done.meta.bundleSize = 100;
        var waiting = AssetManager.LoadAssetAsync("ui_x", AssetManager.defaultCallback);
        waiting.meta.bundleSize = 300;
        Assert.False(AssetManager.GetLoadingProgress(new[] { done, waiting }, out pro));
        Assert.Equal(100f / 400f, pro, 4);

        // Nothing on the device for this name: a load now ends failed and holds nothing.
        var invalid = AssetManager.LoadAsset("nothing_here");
        Assert.Equal(Asset.LoadStatus.Failed, invalid._status);
        // One invalid asset makes the answer true although ui_x is still queued, so true does not
        // mean that the whole group has loaded.
        Assert.True(AssetManager.GetLoadingProgress(new[] { invalid, waiting }, out _));

        RunUntil(() => waiting.isDone);
        Assert.True(AssetManager.GetLoadingProgress(new[] { done, waiting }, out pro));
        Assert.Equal(1f, pro);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(40, 40)]
    public void Parallel_count_is_at_least_one(int set, int read)
    {
        // Only the lower end is limited: 0 and -5 become 1, while 40 is stored as given.
        AssetManager.maxParallelCount = set;
        Assert.Equal(read, AssetManager.maxParallelCount);
    }

    [Fact]
    public void Multi_loader_keeps_one_slot_per_kept_name_and_releases_only_what_nobody_else_wants()
    {
        PackAndStart();
        var keeper = new Probe();
        AssetManager.LoadAsset("ui_x", keeper);
        var obj = new SceneObject("loader");
        var multi = obj.AddComponent<MultiAssetLoader>();
        // The flag is private, so reflection turns it on; it has to be set before the object is
        // destroyed for the release checked at the end.
        typeof(MultiAssetLoader).GetField("_disposeRes", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(multi, true);
        // Four names give three slots: the second name takes none, so ui_x is index 1, while the
        // repeated tex_a gets its own slot at index 2.
        multi.Load(new[] { "tex_a", "", "ui_x", "tex_a" });
        // Asked straight after Load with no engine step, so the assets must already be complete.
        Assert.True(multi.doneAndProcess(out float p));
        Assert.Equal(1f, p);
        Assert.NotNull(multi.GetAsset<Texture>(0));
        Assert.NotNull(multi.GetAsset<ObjectTemplate>(1));
        Assert.NotNull(multi.GetAsset<Texture>(2));

        obj.DestroyNow();
        Assert.Null(AssetManager.GetAsset("tex_a")!.res);    // released: nobody else wanted it
        Assert.NotNull(AssetManager.GetAsset("ui_x")!.res);  // kept for the other loader
    }

    [Fact]
    public void Single_loader_is_told_inside_Load_when_the_asset_is_already_done()
    {
        PackAndStart();
        AssetManager.LoadAsset("tex_a");
        var loader = new SceneObject("single").AddComponent<SingleAssetLoader>();
        Asset? told = null;
        // The handler has to be attached before Load, because for a finished asset it is called
        // inside that method.
        loader.onAssetLoad = (_, a) => told = a;
        loader.Load("tex_a");
        Assert.Same(AssetManager.GetAsset("tex_a"), told);
        loader.processMsg = "mine";
        Assert.Equal("", loader.processMsg);
    }
}
