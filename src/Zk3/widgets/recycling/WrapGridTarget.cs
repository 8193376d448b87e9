using Orix.Engine;

/// <summary>
/// The window a recycling grid needs along its scroll axis: every grid (canvas or toolkit) asks
/// this with its expanded view range, its cells and the position of data index 0.
/// </summary>
public static class WrapGridTarget
{
    /// <summary>
    /// The new target end of <paramref name="win"/>'s window for the expanded view range
    /// <paramref name="eMin"/>..<paramref name="eMax"/> along the axis: the ring's size when it is
    /// smaller than what fits, else one step of lines towards the lines entering the view (at least
    /// what fits while the window is shorter); unchanged otherwise.
    /// </summary>
    public static int Next(WrapWindow win, int n, bool horizontal, float gw, float gh, Vector2 origin, float eMin, float eMax)
    {
        float c = horizontal ? gw : gh;
        long fit = EngineMath.Approximately(c, 0f) ? long.MaxValue : (long)MathF.Floor((eMax - eMin) / MathF.Abs(c)) * n;
        int end = win.viewEnd, count = win.itemCount;
        if (count < fit) return count;
        int t = Lines(win, n, horizontal, gw, gh, origin, eMin, eMax);
        // A short window grows at least to what fits, and further when the view lies past that.
        return end < fit ? Math.Max((int)fit, t) : t;
    }

    /// <summary>One step of lines from the window's end toward the lines entering the view; the target unchanged when none enter.</summary>
    static int Lines(WrapWindow win, int n, bool horizontal, float gw, float gh, Vector2 origin, float eMin, float eMax)
    {
        int end = win.viewEnd, count = win.itemCount;
        int nextLine = end / n, prevLine = (end - count - 1) / n;
        if (horizontal)
        {
            float next = origin.x + gw * nextLine, prev = origin.x + gw * prevLine;
            if (gw > 0f)
            {
                if (next < eMax) return end + n * (int)MathF.Ceiling((eMax - next) / gw);
                if (end > count && prev > eMin) return Shrunk(end, count, n * (int)MathF.Ceiling((prev - eMin) / gw));
            }
            else
            {
                if (next > eMin) return end + n * (int)MathF.Ceiling((eMin - next) / gw);
                if (end > count && prev < eMax) return Shrunk(end, count, n * (int)MathF.Ceiling((prev - eMax) / gw));
            }
            return win.target;
        }
        {
            float next = origin.y - gh * nextLine, prev = origin.y - gh * prevLine;
            if (gh > 0f)
            {
                if (next > eMin) return end + n * (int)MathF.Ceiling((next - eMin) / gh);
                if (end > count && prev < eMax) return Shrunk(end, count, n * (int)MathF.Ceiling((eMax - prev) / gh));
            }
            else
            {
                if (next < eMax) return end + n * (int)MathF.Ceiling((next - eMax) / gh);
                if (end > count && prev > eMin) return Shrunk(end, count, n * (int)MathF.Ceiling((eMin - prev) / gh));
            }
            return win.target;
        }
    }

    /// <summary>A window moved back by <paramref name="by"/> from <paramref name="end"/>, never ending before a full ring.</summary>
    static int Shrunk(int end, int count, int by) => Math.Max(count, end - by);
}
