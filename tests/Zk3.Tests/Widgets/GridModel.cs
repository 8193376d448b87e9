using Orix.Engine;

namespace Pelnor.Zk3.Tests.Widgets;

/// <summary>One grid under test as the model sees it: a vertical list of 100-unit cells, one per line.</summary>
public interface IGridDriver
{
    IWrapView view { get; }

    /// <summary>Runs one frame.</summary>
    void Frame();

    /// <summary>Moves the view by <paramref name="dy"/> toward later entries, as a finger does in one frame.</summary>
    void Drag(float dy);

    void BeginDrag();
    void EndDrag();

    /// <summary>Lets the view coast at <paramref name="speed"/> toward later entries.</summary>
    void Fling(float speed);

    /// <summary>Puts the view's top edge <paramref name="offset"/> units below the top of entry 0's cell.</summary>
    void SetOffset(float offset);

    /// <summary>The view's centre along the axis, in the grid's item space.</summary>
    float viewCentre { get; }

    /// <summary>Half the view's length along the axis.</summary>
    float halfView { get; }

    /// <summary>Where an item stands, in the grid's item space.</summary>
    Vector2 PositionOf(SceneObject item);

    /// <summary>Where data index <paramref name="index"/> belongs, in the grid's item space.</summary>
    Vector2 CellOf(int index);

    /// <summary>Whether the view still moves by itself (coasting, springing, snapping).</summary>
    bool moving { get; }
}

/// <summary>
/// The data behind a grid: a list of entry ids the holder fills items from, and what each item object
/// was last filled with and when.
/// </summary>
public sealed class ModelHolder : IWrapViewHolder
{
    public readonly List<int> data = new();
    public readonly Dictionary<SceneObject, int> shown = new();
    public readonly List<int> frameFills = new();
    int _nextId;

    public void Fill(int count)
    {
        data.Clear();
        for (int i = 0; i < count; i++) data.Add(_nextId++);
    }

    public void Insert(int index, int count)
    {
        for (int i = 0; i < count; i++) data.Insert(index, _nextId++);
    }

    public void Remove(int index, int count) => data.RemoveRange(index, count);

    public bool OnWrapViewInitItem(IWrapView view, SceneObject item, int index)
    {
        frameFills.Add(index);
        shown[item] = data[index];
        return true;
    }

    public void OnWrapViewAlignItem(IWrapView view, int index) { }

    public bool OnWrapViewRequestCount(IWrapView view) => false;
}

/// <summary>
/// Drives a grid through random drags, flings, jumps, inserts and removes, and after every frame checks
/// that each item of the window shows the entry of the cell it stands in; once the view has stopped,
/// the window must settle within a bounded number of frames with every visible cell shown and then
/// refill nothing while at rest.
/// </summary>
public static class GridModel
{
    const float Cell = 100f;
    const int StopFrames = 900;

    public static void Run(IGridDriver grid, ModelHolder holder, int entries, int seed, int bursts)
    {
        var rnd = new Random(seed);
        var trace = new List<string>();
        // A ring's worth of steps (twice over for a jump), after the 0.2 s pause a removal makes.
        int settleBound = 2 * grid.view.itemCount + 6 + 13;
        for (int i = 0; i < 10; i++) Frame(grid, holder, trace);
        Settle(grid, holder, trace, settleBound);

        for (int burst = 0; burst < bursts; burst++)
        {
            int count = grid.view.realCount;
            float end = count * Cell;
            switch (rnd.Next(8))
            {
                case 0:
                case 1:
                {
                    // A drag of a few frames, sometimes long enough to leave the ring behind.
                    int frames = rnd.Next(1, 12);
                    float step = (float)(rnd.NextDouble() * 2 - 1) * (rnd.Next(3) == 0 ? 4000f : 120f);
                    trace.Add($"drag {frames} x {step:0.#}");
                    grid.BeginDrag();
                    for (int f = 0; f < frames; f++)
                    {
                        grid.Drag(step);
                        Frame(grid, holder, trace);
                    }
                    grid.EndDrag();
                    break;
                }
                case 2:
                {
                    float speed = (float)(rnd.NextDouble() * 2 - 1) * (rnd.Next(2) == 0 ? 60000f : 3000f);
                    trace.Add($"fling {speed:0.#}");
                    grid.Fling(speed);
                    break;
                }
                case 3:
                {
                    // A jump anywhere, past either end included.
                    float offset = rnd.Next(4) switch
                    {
                        0 => -(float)rnd.NextDouble() * 3000f,
                        1 => end + (float)rnd.NextDouble() * 3000f,
                        _ => (float)rnd.NextDouble() * end,
                    };
                    trace.Add($"set {offset:0.#}");
                    grid.SetOffset(offset);
                    break;
                }
                case 4:
                {
                    int index = rnd.Next(3) == 0 ? rnd.Next(Math.Min(count, 20)) : rnd.Next(count);
                    bool instant = rnd.Next(2) == 0;
                    trace.Add($"align {index} {(instant ? "instant" : "smooth")}");
                    grid.view.AlignItem(index, instant);
                    break;
                }
                case 5:
                {
                    int index = NearWindow(grid.view, rnd, count + 1);
                    int n = rnd.Next(1, 12);
                    trace.Add($"insert {index} +{n}");
                    holder.Insert(index, n);
                    grid.view.Insert(index, n);
                    break;
                }
                case 6:
                {
                    if (count <= 20) break;
                    int index = NearWindow(grid.view, rnd, count);
                    int n = Math.Min(rnd.Next(1, 12), count - index);
                    trace.Add($"remove {index} -{n}");
                    holder.Remove(index, n);
                    grid.view.Remove(index, n);
                    break;
                }
                default:
                {
                    // A move made while the window is still stepping after a long jump.
                    float offset = (float)rnd.NextDouble() * end;
                    trace.Add($"set {offset:0.#} then drag");
                    grid.SetOffset(offset);
                    Frame(grid, holder, trace);
                    grid.BeginDrag();
                    grid.Drag((float)(rnd.NextDouble() * 2 - 1) * 700f);
                    Frame(grid, holder, trace);
                    grid.EndDrag();
                    break;
                }
            }
            Assert.True(holder.data.Count == grid.view.realCount, Says(trace, "the data count differs from the grid's"));
            int frames2 = rnd.Next(0, 4);
            for (int f = 0; f < frames2; f++) Frame(grid, holder, trace);
            if (rnd.Next(3) == 0) Settle(grid, holder, trace, settleBound);
        }
        Settle(grid, holder, trace, settleBound);
    }

    /// <summary>
    /// Plays steps written as "set OFFSET", "drag DY" (over five frames), "fling SPEED" or "frames N"
    /// on a grid of <paramref name="holder"/>'s data, checking every frame, and then that it settles.
    /// </summary>
    public static void Play(IGridDriver grid, ModelHolder holder, string steps)
    {
        var trace = new List<string>();
        int bound = 2 * grid.view.itemCount + 6 + 13;
        for (int i = 0; i < 10; i++) Frame(grid, holder, trace);
        foreach (var step in steps.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            trace.Add(step);
            var parts = step.Split(' ');
            float v = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            switch (parts[0])
            {
                case "set": grid.SetOffset(v); break;
                case "fling": grid.Fling(v); break;
                case "frames":
                    for (int f = 0; f < (int)v; f++) Frame(grid, holder, trace);
                    break;
                case "drag":
                    grid.BeginDrag();
                    for (int f = 0; f < 5; f++)
                    {
                        grid.Drag(v / 5f);
                        Frame(grid, holder, trace);
                    }
                    grid.EndDrag();
                    break;
                default: throw new ArgumentException("unknown step " + step);
            }
            Frame(grid, holder, trace);
        }
        Settle(grid, holder, trace, bound);
    }

    /// <summary>An index in or near the window most of the time, anywhere otherwise.</summary>
    static int NearWindow(IWrapView view, Random rnd, int limit)
    {
        if (rnd.Next(3) == 0) return rnd.Next(limit);
        int start = Math.Max(0, view.viewEnd - view.itemCount);
        return Math.Clamp(start + rnd.Next(-4, view.itemCount + 4), 0, limit - 1);
    }

    static void Frame(IGridDriver grid, ModelHolder holder, List<string> trace)
    {
        holder.frameFills.Clear();
        grid.Frame();
        var twice = holder.frameFills.GroupBy(i => i).FirstOrDefault(g => g.Count() > 1);
        Assert.True(twice == null, Says(trace, $"index {twice?.Key} was filled {twice?.Count()} times in one frame"));
        CheckItems(grid, holder, trace);
    }

    /// <summary>Every shown item of the window stands on a cell and shows that cell's entry.</summary>
    static void CheckItems(IGridDriver grid, ModelHolder holder, List<string> trace)
    {
        var view = grid.view;
        var origin = grid.CellOf(0);
        foreach (var (index, item) in view.items)
        {
            if (item == null || !item.activeSelf || index >= view.realCount) continue;
            var p = grid.PositionOf(item);
            float lines = (origin.y - p.y) / Cell;
            int cell = (int)MathF.Round(lines);
            Assert.True(MathF.Abs(lines - cell) < 0.02f && MathF.Abs(p.x - origin.x) < 0.5f,
                Says(trace, $"item of index {index} stands between cells at {p}"));
            Assert.True(cell >= 0 && cell < holder.data.Count, Says(trace, $"item of index {index} stands at cell {cell}, outside the data"));
            Assert.True(holder.shown.TryGetValue(item, out int entry) && entry == holder.data[cell],
                Says(trace, $"item of index {index} at cell {cell} shows entry {(holder.shown.TryGetValue(item, out int e) ? e : -1)}, the cell holds {holder.data[cell]}"));
        }
    }

    /// <summary>
    /// Waits for the view to stop, then for the window to settle; at rest every visible cell is shown and
    /// nothing is refilled. A view that moves again once the window is complete (the scroll view given
    /// its restriction back springs inside its bounds) is waited for again.
    /// </summary>
    static void Settle(IGridDriver grid, ModelHolder holder, List<string> trace, int bound)
    {
        for (int round = 0; ; round++)
        {
            Assert.True(round < 4, Says(trace, "the view kept starting to move again"));
            for (int f = 0; grid.moving; f++)
            {
                Assert.True(f < StopFrames, Says(trace, "the view never stopped moving"));
                Frame(grid, holder, trace);
            }
            // Settled: every visible cell shown and a frame without item work or a pause of it.
            // (Two frames: one may go to learning that the data ends.)
            int frames = 0, quiet = 0;
            while (quiet < 2 || !Covered(grid, holder, out _))
            {
                Covered(grid, holder, out string missing);
                Assert.True(frames < bound, Says(trace, $"not settled after {bound} frames at rest: {missing} (window ends at {grid.view.viewEnd})"));
                Frame(grid, holder, trace);
                if (grid.moving) break;
                quiet = holder.frameFills.Count == 0 && grid.view.waitTime <= 0f ? quiet + 1 : 0;
                frames++;
            }
            if (grid.moving) continue;
            bool moved = false;
            for (int f = 0; f < 3 && !moved; f++)
            {
                Frame(grid, holder, trace);
                moved = grid.moving;
                if (!moved) Assert.True(holder.frameFills.Count == 0, Says(trace, $"at rest the grid refilled {string.Join(", ", holder.frameFills)}"));
            }
            if (moved) continue;
            Assert.True(Covered(grid, holder, out string gone), Says(trace, "at rest " + gone));
            return;
        }
    }

    /// <summary>Whether every cell whose centre lies in the view has a shown item standing on it.</summary>
    static bool Covered(IGridDriver grid, ModelHolder holder, out string missing)
    {
        missing = "";
        var view = grid.view;
        var origin = grid.CellOf(0);
        float c = grid.viewCentre, half = grid.halfView - 1f;
        int first = Math.Max(0, (int)MathF.Ceiling((origin.y - (c + half)) / Cell));
        int last = Math.Min(view.realCount - 1, (int)MathF.Floor((origin.y - (c - half)) / Cell));
        for (int cell = first; cell <= last; cell++)
        {
            var item = view.GetItem(cell);
            if (item == null || !item.activeSelf)
            {
                missing = $"cell {cell} in view (centre {c:0.#}) has no shown item";
                return false;
            }
            var p = grid.PositionOf(item);
            if (MathF.Abs(p.y - grid.CellOf(cell).y) > 0.5f || !holder.shown.TryGetValue(item, out int e) || e != holder.data[cell])
            {
                missing = $"cell {cell} in view shows the item standing at {p}";
                return false;
            }
        }
        return true;
    }

    static string Says(List<string> trace, string what) =>
        what + " after: " + string.Join("; ", trace.Skip(Math.Max(0, trace.Count - 12)));
}
