/*
 * Exercises the scene-object, search, rotation, camera and web-request helpers of OrixExtend on a
 * headless engine. Engine state is static, so both test classes reset it in their constructors;
 * xUnit builds a new instance for each test case, which gives each case a fresh engine. Tests that
 * involve deferred destruction call the helper, step the engine once and only then compare with
 * null. The web tests fetch from a loopback server and judge the finished request.
 */
using Durnel.Util;
using Orix.Engine;

namespace Pelnor.Zk3.Tests.Foundation;

public class OrixExtendTests
{
    sealed class Marker : Behaviour { }
    sealed class Other : Behaviour { }

    /// <summary>
    /// The viewport test relies on this 800 by 600 size for its expected width.
    /// </summary>
    public OrixExtendTests() => Engine.Reset(new HeadlessPlatform(800, 600));

    [Theory]
    [InlineData(false, true)]  // transform + this component: the object goes
    [InlineData(true, false)]  // a third component: only the component goes
    public void DestructIfOnly_takes_the_object_only_when_nothing_else_lives_there(bool third, bool objectGone)
    {
        var obj = new SceneObject("o");
        var cmp = obj.AddComponent<Marker>();
        if (third) obj.AddComponent<Other>();
        OrixExtend.DestructIfOnly(cmp);
        // Destruction may be deferred to the engine's step, so the null checks come after one.
        Engine.Step(0.016f);
        Assert.True(cmp == null);
        // The variable still holds a reference, so the typed == operator is what reports a
        // destroyed object as null. Assert.Null compares plain references and would not see it.
        Assert.Equal(objectGone, obj == null);
    }

    [Fact]
    public void DestroyAllChild_empties_the_parent_at_once_and_destroys_later()
    {
        var parent = new SceneObject("p");
        // ToArray creates the three children now. A lazy sequence would build none before
        // DestroyChilds and new ones on each later enumeration.
        var kids = Enumerable.Range(0, 3).Select(i => OrixExtend.AddChild(parent, "c" + i, true)!).ToArray();
        OrixExtend.DestroyChilds(parent, null);
        // Before any step the children must already be detached and inactive; destruction itself
        // is only checked after the step.
        Assert.Equal(0, parent.transform.childCount);
        Assert.All(kids, k => Assert.Null(k.transform.parent));
        Assert.All(kids, k => Assert.False(k.activeSelf));
        Engine.Step(0.016f);
        Assert.All(kids, k => Assert.True(k == null));
        Assert.True(parent != null);
    }

    [Fact]
    public void AddChild_names_layers_and_places_as_told()
    {
        // Parent layer 5 differs from the template's layer 2, so the checks can tell an inherited
        // layer from a kept one.
        var parent = new SceneObject("p") { layer = 5 };
        parent.transform.localPosition = new Vector3(10, 0, 0);

        var empty = OrixExtend.AddChild(parent, "", false)!;
        Assert.Equal(SceneObject.DefaultName, empty.name);
        Assert.Equal(5, empty.layer);

        var template = new SceneObject("tpl") { layer = 2 };
        template.transform.localPosition = new Vector3(1, 2, 3);
        template.transform.localScale = new Vector3(2, 2, 2);
        // A null name keeps the template's name, and false keeps its local position. The layer
        // stays 2 instead of taking the parent's 5.
        var kept = OrixExtend.AddChild(parent, template, null, false)!;
        Assert.Equal("tpl", kept.name);
        Assert.Equal(2, kept.layer);
        Assert.Same(parent.transform, kept.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), kept.transform.localPosition);

        var reset = OrixExtend.AddChild(parent, template, "named", true)!;
        Assert.Equal("named", reset.name);
        Assert.Equal(Vector3.zero, reset.transform.localPosition);
        Assert.Equal(Vector3.one, reset.transform.localScale);

        Assert.Null(OrixExtend.AddChild(null, template, "x", true));
        // DestroyNow needs no engine step, so the very next call already sees a dead template and
        // returns null.
        template.DestroyNow();
        Assert.Null(OrixExtend.AddChild(parent, template, "x", true));
    }

    // root(Marker) -> a -> a1(Marker) ; root -> b(Marker, Marker)
    static (SceneObject root, SceneObject a, SceneObject a1, SceneObject b) Tree()
    {
        var root = new SceneObject("root");
        root.AddComponent<Marker>();
        var a = OrixExtend.AddChild(root, "a", true)!;
        var a1 = OrixExtend.AddChild(a, "a1", true)!;
        a1.AddComponent<Marker>();
        var b = OrixExtend.AddChild(root, "b", true)!;
        b.AddComponent<Marker>();
        // The second Marker on one object shows that a plural search returns each matching
        // component, not one per object.
        b.AddComponent<Marker>();
        return (root, a, a1, b);
    }

    [Fact]
    public void Searches_walk_depth_first_in_pre_order()
    {
        var (root, _, a1, b) = Tree();
        Assert.Same(root.GetComponent<Marker>(), OrixExtend.GetComponentInAllChild<Marker>(root, true));
        // With false the search starts below root. It passes a, which has no Marker, and descends
        // to a1 before it reaches the sibling b.
        Assert.Same(a1.GetComponent<Marker>(), OrixExtend.GetComponentInAllChild<Marker>(root, false));
        var all = OrixExtend.GetComponentsInAllChild<Marker>(root, true);
        Assert.Equal(new[] { "root", "a1", "b", "b" }, all.Select(m => m.sceneObject.name));
        // Four Markers in the tree minus the one on the excluded root leaves three.
        Assert.Equal(3, OrixExtend.GetComponentsInAllChild(root, typeof(Marker), false).Length);
        Assert.Null(OrixExtend.GetComponentInAllChild<Marker>(a1, false));   // carries it itself, children do not
        Assert.Empty(OrixExtend.GetComponentsInAllChild<Other>(root, true));
    }

    [Fact]
    public void Parent_searches_skip_or_test_the_start_as_told()
    {
        var (root, a, a1, _) = Tree();
        root.tag = "Top";
        // a1 carries a Marker itself and a has none, so getting root's proves that the search
        // skips its start.
        Assert.Same(root.GetComponent<Marker>(), OrixExtend.FindCmpInParent<Marker>(a1.transform));
        Assert.Null(OrixExtend.FindCmpInParent<Marker>(root.transform));
        Assert.Same(root.transform, OrixExtend.FindInParentByTag(a1.transform, "Top", false));
        Assert.Same(root.transform, OrixExtend.FindInParentByTag(root.transform, "Top", true));
        Assert.Null(OrixExtend.FindInParentByTag(root.transform, "Top", false));
        Assert.Null(OrixExtend.FindInParentByTag(a.transform, "Nope", true));
    }

    [Fact]
    public void Layer_is_set_on_the_whole_tree()
    {
        var (root, a, a1, b) = Tree();
        OrixExtend.SetLayer(root, 7);
        Assert.All(new[] { root, a, a1, b }, o => Assert.Equal(7, o.layer));
    }

    [Fact]
    public void Axis_rotations_snap_tiny_residues_only()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(v, OrixExtend.RotateZ(v, 0));
        var z = OrixExtend.RotateZ(new Vector3(1, 0, 0), MathF.PI / 2);
        // Twelve decimals are needed here: with five, a result snapped to zero would pass too.
        Assert.Equal(-4.371139e-8f, z.x, 12);   // single-precision cos(pi/2) stays
        Assert.Equal(1f, z.y);
        // A zero angle would leave 1e-12 unchanged, so an exact zero shows the snapping. The
        // residue of about 4.4e-8 above must survive, which bounds the cutoff from both sides.
        Assert.Equal(0f, OrixExtend.RotateX(new Vector3(0, 1e-12f, 0), 0).y);
        // The axis has length 2, so the half turn to (-1, 0, 0) also shows that axis length does
        // not distort the result.
        var r = OrixExtend.RotateAxis(new Vector3(1, 0, 0), new Vector3(0, 0, 2), MathF.PI);
        Assert.Equal(-1f, r.x, 5);
        Assert.Equal(0f, r.y, 5);
        // Three inputs that must come back unchanged: no axis, no vector, and a vector parallel to
        // its axis.
        foreach (var (vec, axis) in new[] { (v, Vector3.zero), (Vector3.zero, Vector3.up), (new Vector3(0, 3, 0), Vector3.up) })
            Assert.Equal(vec, OrixExtend.RotateAxis(vec, axis, 1.2f));
    }

    [Fact]
    public void Pointer_and_viewport_conversions_need_live_arguments()
    {
        var t = new SceneObject("t").transform;
        Assert.Equal(Vector3.zero, OrixExtend.GetMousePosition(t, null));   // no camera at all
        Assert.Equal(new Rect(0, 0, 0, 0), OrixExtend.GetScreenRect(t, null));
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 300;
        var rect = OrixExtend.GetScreenRect(t, cam);
        // The orthographic size is half the height: 2 * 300 = 600, and 600 * 800 / 600 = 800 wide.
        Assert.Equal(600f, rect.height, 2);
        Assert.Equal(800f, rect.width, 2);
        Assert.Equal(Vector3.zero, OrixExtend.GetMousePosition(null, cam));
    }

    [Fact]
    public void HasVolume_needs_all_three_sizes()
    {
        Assert.True(OrixExtend.HasVolume(new Bounds(Vector3.zero, Vector3.one)));
        // One flat side is enough to fail, here a depth of 0.
        Assert.False(OrixExtend.HasVolume(new Bounds(Vector3.zero, new Vector3(1, 1, 0))));
    }
}

public sealed class OrixExtendWebTests : IDisposable
{
    readonly Orix.Engine.Tests.Support.LoopbackHttpServer _server = new();

    public OrixExtendWebTests()
    {
        Engine.Reset(new HeadlessPlatform(800, 600));
        _server.Serve("/ok", System.Text.Encoding.UTF8.GetBytes("<!DOCTYPE HTML><p>fine</p>"));
        _server.Fault("/missing", Orix.Engine.Tests.Support.LoopbackFault.NotFound);
        _server.Fault("/broken", Orix.Engine.Tests.Support.LoopbackFault.ServerError);
        _server.Fault("/cut", Orix.Engine.Tests.Support.LoopbackFault.Cut, new byte[4000], 100);
    }

    WebRequest Fetch(string path)
    {
        var req = WebRequest.Get(_server.Url(path));
        var op = req.Send();
        // Polling drives the request by hand. The loop gives up after 6000 rounds of 5 ms, roughly
        // 30 seconds, so a stuck request fails the assertion instead of hanging the run.
        for (int i = 0; i < 6000 && !op.isDone; i++) { op.Poll(); Thread.Sleep(5); }
        Assert.True(op.isDone);
        // The caller owns the request and must dispose of it.
        return req;
    }

    /// <summary>
    /// Each failure counts as an error, but only the missing page is a 404 and only the cut
    /// transfer has a bad length.
    /// </summary>
    [Theory]
    [InlineData("/ok", false, false, false)]
    [InlineData("/missing", true, true, false)]
    [InlineData("/broken", true, false, false)]
    [InlineData("/cut", true, false, true)]
    public void Checks_read_the_request_outcome(string path, bool error, bool notFound, bool badLength)
    {
        using var req = Fetch(path);
        Assert.Equal(error, OrixExtend.HasGetResError(req));
        Assert.Equal(notFound, OrixExtend.Is404NotFound(req));
        Assert.Equal(badLength, OrixExtend.IsBadFileLength(req));
    }

    public void Dispose() => _server.Dispose();
}
