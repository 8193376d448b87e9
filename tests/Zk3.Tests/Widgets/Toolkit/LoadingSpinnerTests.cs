/*
 * Checks the life of the NUIAssetLoadAnim spinner: how it is created over a widget or a plain
 * object, how it looks, and how it goes away. Each test passes a Progress to Creat and, where
 * removal matters, either flips its done flag or calls Delete. Frames must run before fading, draw
 * order or removal can be seen. SpinnerOf searches below the holder, so a null result means that
 * no spinner was made or that it is gone.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.App;
using static Pelnor.Zk3.Tests.Widgets.Toolkit.TkitFixture;

namespace Pelnor.Zk3.Tests.Widgets.Toolkit;

/// <summary>The toolkit's loading spinner over a widget or a plain object.</summary>
[Collection(AppCollection.Name)]
public class LoadingSpinnerTests
{
    readonly UIPanel _panel = TkitFixture.Reset();

    /// <summary>
    /// A loader under test control: done switches both the progress value, from 0 to 1, and isDone.
    /// It never times out, so a spinner cannot end for that reason.
    /// </summary>
    sealed class Progress : IProgress
    {
        public bool done;
        public float process => done ? 1f : 0f;
        public bool isDone => done;
        public bool isTimeOut => false;
        public string processMsg => "";
    }

    static NUIAssetLoadAnim? SpinnerOf(SceneObject o) => OrixExtend.GetComponentInAllChild<NUIAssetLoadAnim>(o, true);

    [Fact]
    public void A_spinner_over_a_widget_takes_its_depth_size_and_pivot_and_draws_after_its_depth()
    {
        var atlas = Atlas(16, 16, Spr("a", 0, 0, 16, 16));
        var target = Add<UISprite>(_panel, 60, 40, UIPivot.Center);
        target.atlas = atlas;
        target.spriteName = "a";
        target.depth = 7;
        // An offset from the panel's origin, so that the zero local position checked below proves
        // that the spinner is placed relative to its target.
        target.transform.localPosition = new Vector3(30, 20, 0);
        var anim = NUIAssetLoadAnim.Creat(target, new Progress(), true)!;
        // Created after the spinner at the same depth, so creation order alone would draw it last.
        var later = Add<UISprite>(_panel);
        later.atlas = atlas;
        later.spriteName = "a";
        later.depth = 7;

        Assert.Equal((7, NUIAssetLoadAnim.SECOND_DEPTH), (anim.depth, anim.secondDepth));
        Assert.Equal((60, 40, UIPivot.Center), (anim.width, anim.height, anim.pivot));
        Assert.Equal("asset_loader_anim", anim.sceneObject.name);
        Assert.Same(target.transform, anim.transform.parent);
        Assert.Equal(Vector3.zero, anim.transform.localPosition);
        Assert.True((anim.sceneObject.hideFlags & HideFlags.NotSaved) != 0);
        // No frame has run yet, so the spinner is still fully transparent; it fades in over later
        // steps.
        Assert.Equal(0f, anim.alpha);

        Frames();
        // Without a material it goes after every widget of its depth that has one, even one added later.
        Assert.Equal(new UIWidget[] { target, later, anim }, _panel.widgets.Where(w => w.depth == 7));
    }

    [Fact]
    public void Its_look_follows_the_asset_manager_and_its_progress_whatever_is_written()
    {
        var anim = NUIAssetLoadAnim.Creat(Add<UISprite>(_panel), new Progress(), false)!;
        // These four writes must have no effect: the getters below still give the spinner's own
        // alpha, no material, and the shader and texture of AssetManager.
        anim.alpha = 1f;
        anim.material = new Material(Shader.Find("Unlit/Transparent Colored")!);
        anim.shader = Shader.Find("Unlit/Transparent Colored");
        anim.mainTexture = new Texture2D(2, 2);
        Assert.Equal(0f, anim.alpha);
        Assert.Null(anim.material);
        Assert.Same(AssetManager.commonShader, anim.shader);
        // Falls back to the blank texture when no loading texture is set, so the check holds in
        // both cases.
        Assert.Same(AssetManager.loadingTexture ?? AssetManager.blankTexture, anim.mainTexture);
        Frames(3, 0.1f);
        // After 0.3 seconds of steps the alpha has risen by the spinner's own fade, not by the 1
        // written earlier.
        Assert.True(anim.alpha > 0.5f);
    }

    [Fact]
    public void Over_a_plain_object_a_second_call_reuses_the_spinner_with_the_new_progress()
    {
        var holder = new SceneObject("Holder");
        holder.transform.SetParent(_panel.transform, false);
        // Work that is already done gets no spinner: Creat returns null and adds nothing under the
        // holder.
        Assert.Null(NUIAssetLoadAnim.Creat(holder, new Progress { done = true }, true));
        Assert.Null(SpinnerOf(holder));

        var first = new Progress();
        var anim = NUIAssetLoadAnim.Creat(holder, first, true)!;
        Assert.Same(holder.transform, anim.transform.parent);
        var second = new Progress();
        // The existing spinner is returned, with its loader and its mask setting both replaced by
        // the new arguments.
        Assert.Same(anim, NUIAssetLoadAnim.Creat(holder, second, false));
        Assert.Same(second, anim.loader);
        Assert.False(anim.showMask);

        // Only the second loader is finished. The spinner goes away although the first never ends,
        // so it really follows the replacement.
        second.done = true;
        Frames(3, 0.1f);
        Assert.Null(SpinnerOf(holder));
    }

    [Fact]
    public void A_spinner_that_shares_its_object_leaves_only_itself()
    {
        var holder = new SceneObject("Holder");
        holder.transform.SetParent(_panel.transform, false);
        var anim = NUIAssetLoadAnim.Creat(holder, new Progress(), true)!;
        // A second component on the spinner's own object. Delete must then remove just the spinner
        // component, because destroying the object would take this sprite with it.
        var other = anim.sceneObject.AddComponent<UISprite>();
        NUIAssetLoadAnim.Delete(holder);
        Frames();
        Assert.True(other.sceneObject.IsAlive);
        Assert.False(anim.IsAlive);
    }
}
