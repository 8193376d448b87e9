/*
 * Covers the path of a draw item from DrawList through sorting to the render backend. The first
 * tests sort lists directly and compare them with an expected stable order. The others install a
 * HeadlessRenderBackend, run Engine.Step and read what the backend recorded: items drawn and
 * skipped, clear colour and screen size. Graphics.backend and the engine are static, so Dispose
 * puts the backend back and resets the engine after each test.
 */
namespace Orix.Engine.Tests.Media;

/// <summary>
/// Shares its collection with the other tests that use the static engine, which keeps them from
/// running at the same time.
/// </summary>
[Collection("MediaGlobals")]
public sealed class DrawListTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so this holds the backend that was in place before the
    /// test replaced it.
    /// </summary>
    readonly IRenderBackend _saved = Graphics.backend;

    public void Dispose()
    {
        Graphics.backend = _saved;
        Engine.Reset();
    }

    /// <summary>
    /// renderQueue keeps its default in each of these items, so it cannot affect their order.
    /// </summary>
    static DrawItem Item(string tag, int layer, int order, int depth) =>
        new() { owner = tag, sortLayer = layer, sortOrder = order, depth = depth };

    [Fact]
    public void Sorts_by_layer_order_depth_and_keeps_ties_in_insertion_order()
    {
        var list = new DrawList();
        // Many equal keys make an unstable sort show itself.
        var added = new List<DrawItem>();
        // Multiples of 3 get depth 5 and the rest depth 2, giving groups of 14 and 26 items with
        // equal keys.
        for (int i = 0; i < 40; i++) added.Add(Item($"t{i}", 0, 1, i % 3 == 0 ? 5 : 2));
        // The three extra items show that each key outranks those after it: layer 1 goes last
        // despite order -10, layer -1 goes first despite order 100, and order 0 precedes order 1
        // despite depth 99.
        added.Add(Item("front", 1, -10, 0));
        added.Add(Item("back", -1, 100, 100));
        added.Add(Item("low order", 0, 0, 99));
        foreach (var it in added) list.Add(it);
        list.Sort();

        var owners = list.items.Select(i => (string)i.owner!).ToList();
        var expected = new List<string> { "back", "low order" };
        // Within layer 0 and order 1 the depth 2 items come first, and each group keeps its rising
        // insertion order.
        expected.AddRange(Enumerable.Range(0, 40).Where(i => i % 3 != 0).Select(i => $"t{i}"));
        expected.AddRange(Enumerable.Range(0, 40).Where(i => i % 3 == 0).Select(i => $"t{i}"));
        expected.Add("front");
        Assert.Equal(expected, owners);
    }

    // Key spreads: few values, wide ones, the full range of every field (too wide to pack), one field only.
    public static TheoryData<string, int, Func<Random, int>, Func<Random, int>, Func<Random, int>, Func<Random, int>> Spreads => new()
    {
        { "depths only", 2000, _ => 0, _ => 0, _ => 3000, r => r.Next(4) },
        { "few of each", 3000, r => r.Next(3) - 1, r => r.Next(5), r => 2999 + r.Next(3), r => r.Next(10) },
        { "wide orders and depths", 3000, r => r.Next(2), r => r.Next(int.MinValue, int.MaxValue), _ => 3000, r => r.Next(-100000, 100000) },
        { "every field full range", 1500, r => r.Next(int.MinValue, int.MaxValue), r => r.Next(int.MinValue, int.MaxValue),
            r => r.Next(int.MinValue, int.MaxValue), r => r.Next(int.MinValue, int.MaxValue) },
        { "extremes", 1000, r => r.Next(2) == 0 ? int.MinValue : int.MaxValue, r => r.Next(2) == 0 ? int.MinValue : int.MaxValue, _ => 3000, r => r.Next(3) },
    };

    /// <summary>
    /// Runs each spread of keys through DrawList.Sort and through LINQ's ordering, which is stable,
    /// and expects identical sequences. The spreads range from a single varying field to full-range
    /// values in all four, so both narrow and very wide keys are sorted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spreads))]
    public void Sorts_random_keys_as_a_stable_comparison_sort_would(string name, int count,
        Func<Random, int> layer, Func<Random, int> order, Func<Random, int> queue, Func<Random, int> depth)
    {
        // The seed depends on the case alone, so a failure repeats with the same keys.
        var rng = new Random(count ^ name.Length);
        var list = new DrawList();
        // Three rounds: items added after a sort are sorted with the ones already in order.
        for (int round = 0; round < 3; round++)
        {
            // The owner joins round and index, so each item is unique and a swapped tie is
            // visible.
            for (int i = 0; i < count; i++)
                list.Add(new DrawItem { owner = $"{round}:{i}", sortLayer = layer(rng), sortOrder = order(rng), renderQueue = queue(rng), depth = depth(rng) });
            // This must be evaluated before Sort, since ties are settled by the list's current
            // order; ToList forces that. From the second round on, that order is the sorted items
            // followed by the new ones.
            var expected = list.items.OrderBy(i => i.sortLayer).ThenBy(i => i.sortOrder).ThenBy(i => i.renderQueue).ThenBy(i => i.depth)
                .Select(i => (string)i.owner!).ToList();
            list.Sort();
            Assert.Equal(expected, list.items.Select(i => (string)i.owner!).ToList());
        }
    }

    [Fact]
    public void Frame_step_hands_the_sorted_list_to_the_backend_and_clears_it()
    {
        Engine.Reset(new HeadlessPlatform(320, 200));
        var backend = new HeadlessRenderBackend();
        Graphics.backend = backend;
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.backgroundColor = Color.red;
        var quad = new DrawVertex[] { new(Vector3.zero, Vector2.zero, new Color32(255, 255, 255, 255)),
            new(Vector3.right, Vector2.right, new Color32(255, 255, 255, 255)), new(Vector3.up, Vector2.up, new Color32(255, 255, 255, 255)) };
        Graphics.drawList.Add(new DrawItem { owner = "second", depth = 2, vertices = quad, indices = new[] { 0, 1, 2 } });
        Graphics.drawList.Add(new DrawItem { owner = "first", depth = 1, vertices = quad, indices = new[] { 0, 1, 2 } });
        // Index 7 points past the three vertices. With the lowest depth this item would be drawn
        // first, so its absence shows that it was skipped and did not stop the others.
        Graphics.drawList.Add(new DrawItem { owner = "broken", depth = 0, vertices = quad, indices = new[] { 0, 1, 7 } });
        // One step sorts the list, passes it on and empties it; the test never calls Sort itself.
        Engine.Step(0.016f);

        Assert.Equal(new[] { "first", "second" }, backend.lastFrameItems.Select(i => (string)i.owner!));
        Assert.Equal(1, backend.skippedItems);
        // The size comes from the platform given to Engine.Reset.
        Assert.Equal(new Vector2Int(320, 200), backend.screenSize);
        Assert.Equal(Color.red, backend.clearColor);
        Assert.Equal(0, Graphics.drawList.Count);
        Assert.Equal(1, backend.frameCount);
    }

    // Cameras as "name:depth:flags" with flags s (solid colour), k (depth only), off (disabled) or gone (destroyed);
    // the frame clears to the background of the lowest-depth solid camera, the first enabled on a tie, else black.
    [Theory]
    [InlineData("", "black")]
    [InlineData("red:0:s", "red")]
    [InlineData("red:1:s blue:0:s", "blue")]
    [InlineData("red:0:s blue:0:s", "red")]
    [InlineData("red:-1:k blue:0:s", "blue")]
    [InlineData("red:-1:off blue:0:s", "blue")]
    [InlineData("red:-1:gone green:2:s", "green")]
    public void The_frame_clears_to_the_first_solid_camera_in_drawing_order(string cameras, string expected)
    {
        Engine.Reset(new HeadlessPlatform(320, 200));
        var backend = new HeadlessRenderBackend();
        Graphics.backend = backend;
        var colours = new Dictionary<string, Color> { ["red"] = Color.red, ["blue"] = Color.blue, ["green"] = Color.green, ["black"] = Color.black };
        // Removing empty entries turns the empty string into no cameras at all, which is the black
        // case.
        foreach (var camera in cameras.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = camera.Split(':');
            var cam = new SceneObject(fields[0]).AddComponent<Camera>();
            cam.backgroundColor = colours[fields[0]];
            cam.depth = float.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture);
            // Cameras marked off or gone are also solid colour, so only being disabled or
            // destroyed can rule them out.
            cam.clearFlags = fields[2] == "k" ? CameraClearFlags.Depth : CameraClearFlags.SolidColor;
            if (fields[2] == "off") cam.enabled = false;
            // Destroying at once takes the camera away before the step below.
            if (fields[2] == "gone") EngineObject.DestroyImmediate(cam.sceneObject);
        }
        Engine.Step(0.016f);
        Assert.Equal(colours[expected], backend.clearColor);
    }

    // An item drawn once, then changed between frames: the backend's check must see every kind of change.
    public static TheoryData<string, Action<DrawItem>, bool> Changes => new()
    {
        { "nothing changed", _ => { }, true },
        { "index edited in place", d => { d.indices[4] = 9; d.IndicesChanged(); }, false },
        { "index edited in place, still inside", d => { d.indices[4] = 3; d.IndicesChanged(); }, true },
        { "another index array", d => d.indices = [0, 1, 2, 0, 2, 4], false },
        { "an index array of no whole triangle", d => d.indices = [0, 1, 2, 0], false },
        { "fewer vertices", d => d.vertices = d.vertices[..3], false },
        { "as many new vertices", d => d.vertices = (DrawVertex[])d.vertices.Clone(), true },
        { "broken, then mended in place", d => { d.indices[0] = -1; d.IndicesChanged(); Assert.False(d.IsWellFormed(out _)); d.indices[0] = 0; d.IndicesChanged(); }, true },
    };

    /// <summary>
    /// Each case changes an item that has already been drawn and says whether it should still be
    /// drawn. With four vertices the valid indices are 0 to 3, so 9, 4 and -1 break it, as does
    /// cutting to three vertices while index 3 is in use, or having four indices, which is not a
    /// multiple of 3. An edit inside the array leaves the reference the same, so those cases call
    /// IndicesChanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_a_drawn_item_is_checked_again(string name, Action<DrawItem> change, bool drawn)
    {
        Engine.Reset(new HeadlessPlatform(64, 64));
        var backend = new HeadlessRenderBackend();
        Graphics.backend = backend;
        new SceneObject("cam").AddComponent<Camera>();
        var white = new Color32(255, 255, 255, 255);
        // Two triangles form a square, and the second one uses the last vertex, index 3.
        var item = new DrawItem
        {
            owner = name,
            vertices = [new(Vector3.zero, Vector2.zero, white), new(Vector3.right, Vector2.right, white), new(Vector3.one, Vector2.one, white), new(Vector3.up, Vector2.up, white)],
            indices = [0, 1, 2, 0, 2, 3],
        };
        // The draw list is emptied each frame, so the step adds the same item object again every
        // time.
        Engine.AddRenderStep(950, () => Graphics.drawList.Add(item));
        // Two unchanged frames let the item pass the check before it is altered, so a stale result
        // would show up afterwards.
        for (int frame = 0; frame < 2; frame++) Engine.Step(0.016f);
        Assert.Equal(new[] { item }, backend.lastFrameItems);

        change(item);
        Engine.Step(0.016f);
        // A broken item is counted as skipped once, for the single frame drawn since the change.
        Assert.Equal(drawn ? 0 : 1, backend.skippedItems);
        Assert.Equal(drawn ? new[] { item } : [], backend.lastFrameItems);
        // IsWellFormed must agree with what the backend did, and its error text is empty exactly
        // when the item is valid.
        Assert.Equal(drawn, item.IsWellFormed(out var error));
        Assert.Equal(drawn, error == "");
    }
}
