/*
 * Tests the transform hierarchy: conversion between local and world space, parenting, sibling
 * order, lookups by path or type, and the layout of `RectTransform`. Most pose tests start from
 * `Pair`, whose parent is moved, turned and scaled at once, so that a step left out or done in the
 * wrong order changes the result. `Near` compares positions with a small tolerance, as the
 * rotations leave rounding errors. `Recorder.Fresh` opens each test because scenes and the log are
 * shared.
 */
using Orix.Engine;

namespace Orix.Engine.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual)
        => Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The two are returned unlinked, so that each test chooses how to attach the child.
    /// </summary>
    static (Transform parent, Transform child) Pair()
    {
        var p = new SceneObject("p").transform;
        p.position = new Vector3(10, 0, 0);
        p.rotation = Quaternion.Euler(0, 0, 90);
        p.localScale = new Vector3(2, 2, 2);
        var c = new SceneObject("c").transform;
        return (p, c);
    }

    [Fact]
    public void WorldAndLocalRoundTripThroughAParent()
    {
        Recorder.Fresh();
        var (p, c) = Pair();
        c.SetParent(p, false);
        c.localPosition = new Vector3(1, 0, 0);
        // Rotated 90° about z and scaled 2: local +x lands 2 units up from the parent.
        Near(new Vector3(10, 2, 0), c.position);
        Near(new Vector3(1, 0, 0), p.InverseTransformPoint(c.position));
        // A direction has unit length: the parent's scale of 2 does not show in it.
        Near(new Vector3(0, 1, 0), c.right);

        c.position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 0, 0), c.position);
        // Worked backwards: (0,0,0) less the parent's position is (-10,0,0), turning it by -90°
        // about z gives (0,10,0), and dividing by the scale of 2 gives (0,5,0).
        Near(new Vector3(0, 5, 0), c.localPosition);
        Near(c.position, p.TransformPoint(c.localPosition));
        // A vector takes rotation and scale but not position, hence length 2; a direction, on the
        // next line, takes rotation only.
        Near(new Vector3(0, 2, 0), p.TransformVector(new Vector3(1, 0, 0)));
        Near(new Vector3(0, 1, 0), p.TransformDirection(new Vector3(1, 0, 0)));
        var m = c.worldToLocalMatrix * c.localToWorldMatrix;
        Near(new Vector3(3, 4, 5), m.MultiplyPoint3x4(new Vector3(3, 4, 5)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldOrLocalPose(bool worldPositionStays)
    {
        Recorder.Fresh();
        var (p, c) = Pair();
        c.position = new Vector3(3, 4, 0);
        c.SetParent(p, worldPositionStays);
        if (worldPositionStays)
        {
            Near(new Vector3(3, 4, 0), c.position);
            // To keep its world size under a parent scaled by 2, the child's local scale has to
            // become 0.5.
            Near(Vector3.one, c.lossyScale);
        }
        else Near(new Vector3(3, 4, 0), c.localPosition);
        Assert.Same(p, c.parent);
        Assert.Equal(1, p.childCount);
        Assert.DoesNotContain(c.sceneObject, SceneManager.GetActiveScene().GetRootObjects());
    }

    [Fact]
    public void HierarchyQueriesAndSiblingOrder()
    {
        Recorder.Fresh();
        var root = new SceneObject("root").transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new SceneObject(n).transform.SetParent(root);
        new SceneObject("deep").transform.SetParent(root.Find("b"));

        Assert.Equal("deep", root.Find("b/deep")!.name);
        Assert.Null(root.Find("b/none"));
        Assert.Same(root.Find("b/deep")!.sceneObject, SceneObject.Find("root/b/deep"));
        Assert.True(root.Find("b/deep")!.IsChildOf(root));
        Assert.Same(root, root.Find("b/deep")!.root);

        root.GetChild(2).SetAsFirstSibling();
        Assert.Equal("c a b", string.Join(" ", Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).name)));
        // The order is now "c a b", so child 0 is "c", and moving it to index 1 gives "a c b".
        root.GetChild(0).SetSiblingIndex(1);
        Assert.Equal(1, root.Find("c")!.GetSiblingIndex());
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(3));

        // "deep" is a child of "b", so this move would close a loop in the hierarchy. The outcome
        // checked is a logged error, not an exception.
        root.Find("b")!.SetParent(root.Find("b/deep"));
        Assert.Contains(Recorder.logged, l => l.type == LogType.Error && l.message.Contains("inside it"));
        root.DetachChildren();
        Assert.Equal(0, root.childCount);
    }

    [Fact]
    public void DeactivatedParentHidesChildrenFromLookups()
    {
        Recorder.Fresh();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform);
        var q = child.AddComponent<Quiet>();
        root.SetActive(false);
        // The child's own flag stays true; only the state that takes its parents into account
        // turns false. The lookups below follow the latter unless inactive objects are asked for.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
        Assert.Null(root.GetComponentInChildren<Quiet>());
        Assert.Same(q, root.GetComponentInChildren<Quiet>(includeInactive: true));
        Assert.Null(SceneObject.Find("child"));
        Assert.Null(EngineObject.FindObjectOfType<Quiet>());
        Assert.Single(EngineObject.FindObjectsOfType<Quiet>(includeInactive: true));
        Assert.Same(q, child.GetComponent("Quiet"));
        Assert.Same(q, child.GetComponent(typeof(Quiet).FullName!));
        // The transform counts as a component, next to `Quiet`.
        Assert.Equal(2, child.componentCount);
    }

    public static TheoryData<float, float, float, float, float, float, Rect> RectCases() => new()
    {
        // anchorMin, anchorMax, sizeDelta → rect in own space (pivot at centre, parent 200 x 100)
        { 0.5f, 0.5f, 0.5f, 0.5f, 40f, 20f, new Rect(-20, -10, 40, 20) },
        { 0f, 0f, 1f, 1f, 0f, 0f, new Rect(-100, -50, 200, 100) },
        { 0f, 0f, 1f, 1f, -20f, -10f, new Rect(-90, -45, 180, 90) },
        { 0f, 0.5f, 1f, 0.5f, 0f, 30f, new Rect(-100, -15, 200, 30) },
    };

    /// <summary>
    /// On each axis the size is the parent's size times the anchor span, plus sizeDelta. In the
    /// third case the width is 200 * 1 - 20 = 180 and the height 100 * 1 - 10 = 90, and the centred
    /// pivot puts the minimum corner at (-90, -45). Where both anchors are equal the span is 0 and
    /// sizeDelta alone is the size.
    /// </summary>
    [Theory]
    [MemberData(nameof(RectCases))]
    public void RectComesFromTheParentRectAndAnchors(float minX, float minY, float maxX, float maxY, float w, float h, Rect expected)
    {
        Recorder.Fresh();
        var parent = new SceneObject("p").AddComponent<RectTransform>();
        parent.sizeDelta = new Vector2(200, 100);
        var child = new SceneObject("c").AddComponent<RectTransform>();
        child.SetParent(parent, false);
        child.anchorMin = new Vector2(minX, minY);
        child.anchorMax = new Vector2(maxX, maxY);
        child.sizeDelta = new Vector2(w, h);
        child.anchoredPosition = Vector2.zero;
        Assert.Equal(expected, child.rect);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // World corners equal the child's own rect only because the parent sits at the origin and
        // the anchors in every case are symmetric about its centre. Index 0 is the minimum corner
        // and index 2 the maximum.
        Near(new Vector3(expected.xMin, expected.yMin, 0), corners[0]);
        Near(new Vector3(expected.xMax, expected.yMax, 0), corners[2]);
    }

    [Fact]
    public void RectTransformEdgesAndOffsets()
    {
        Recorder.Fresh();
        var parent = new SceneObject("p").AddComponent<RectTransform>();
        parent.sizeDelta = new Vector2(200, 100);
        var so = new SceneObject("c");
        so.transform.SetParent(parent, false);
        var c = so.AddComponent<RectTransform>();
        // Adding a RectTransform replaces the object's plain transform, and the parent set before
        // must carry over.
        Assert.Same(c, so.transform);
        Assert.Same(parent, c.parent);

        // The parent spans y from -50 to 50, so an inset of 10 puts the top edge at 40, and a size
        // of 30 puts the bottom edge at 10.
        c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 10, 30);
        var corners = new Vector3[4];
        c.GetWorldCorners(corners);
        Assert.Equal(50 - 10, corners[1].y, 3); // top edge 10 below the parent's top (y-up)
        Assert.Equal(50 - 40, corners[0].y, 3);

        c.anchorMin = Vector2.zero;
        c.anchorMax = Vector2.one;
        c.offsetMin = new Vector2(5, 5);
        c.offsetMax = new Vector2(-5, -5);
        // With anchors stretched over the parent, the offsets move its corners (-100,-50) and
        // (100,50) to (-95,-45) and (95,45), which is 190 by 90.
        Assert.Equal(new Rect(-95, -45, 190, 90), c.rect);
        // The anchors stay stretched, so a width of 50 has to come from a sizeDelta.x of 50 - 200
        // = -150.
        c.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 50);
        Assert.Equal(50, c.rect.width, 3);
    }
}
