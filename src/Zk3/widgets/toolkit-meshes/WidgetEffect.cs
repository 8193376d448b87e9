/*
 * Cuts a filled widget into triangle pieces over a grid and animates them until they are gone. The
 * static calls put the component on the widget's object through Prepare, copy the settings and run
 * the matching instance method, at once or after a delay; OnStart runs the same methods from saved
 * settings. Both methods go through Begin, which lays the grid and opens _fragments, ForEachCell,
 * which hands over the cells, and End, which hides the widget. A piece reports its end to
 * OnPieceEnded, and the last one leads to Finish, which destroys the widget's object if asked and
 * calls onFinished.
 */
using System.Collections;
using Orix.Engine;
using Orix.Engine.Toolkit;
using Orix.Lua;

/// <summary>
/// Breaks a toolkit widget into pieces: Detonate flies the cells of a jittered grid away,
/// Elimination shrinks and fades the cells of a regular grid one after another.
/// </summary>
public partial class WidgetEffect : Behaviour
{
    public enum Method { Detonate = 0, Elimination = 1 }

    public Method method = Method.Detonate;
    public UIWidget? widget;
    /// <summary>
    /// Pattern number for EliminationDelay. A number without a case there, 0 among them, gives the
    /// sweep from left to right.
    /// </summary>
    public int elimination;
    public float eliminationTime = 1f;
    public int sepX = 2;
    public int sepY = 2;
    /// <summary>
    /// Chance from 0 to 1 that a cell gets no piece; ForEachCell draws anew for each cell.
    /// </summary>
    public float lost;
    public float minMomentum = 10f;
    public float maxMomentum = 30f;
    public bool playOnAwake;
    public bool destroyWidget;
    Action<WidgetEffect>? _onFinished;

    /// <summary>Run when the effect ends. A script function replaced here, or held when the effect is destroyed, is released at once.</summary>
    public Action<WidgetEffect>? onFinished
    {
        get => _onFinished;
        set => LuaDelegates.Replace(ref _onFinished, value);
    }

    /// <summary>
    /// Objects of the current run; null before the first run and after Dispose. OnPieceEnded uses
    /// this list to tell a live piece from one already dealt with.
    /// </summary>
    [NotSaved] List<SceneObject>? _fragments;

    /// <summary>The random source of the grid jitter, the lost cells and the flights; seeded by tests.</summary>
    internal static RandomSource s_random = new(Environment.TickCount);

    /// <summary>Pieces still alive.</summary>
    internal int fragmentCount => _fragments?.Count ?? 0;

    protected override void OnStart()
    {
        if (!playOnAwake) return;
        if (method == Method.Elimination) Elimination();
        else if (method == Method.Detonate) Detonate();
    }

    protected override void OnDestroyed() => Dispose();

    protected override void OnObjectDestroying()
    {
        base.OnObjectDestroying();
        onFinished = null;
    }

    /// <summary>
    /// Returns null without a widget, otherwise the component, so the caller can set onFinished. A
    /// delay of 0 or less runs the effect before this method returns.
    /// </summary>
    public static WidgetEffect? Detonate(UIWidget widget, int sepX, int sepY, float delay = 0f, bool destroyWidget = true,
        float minMomentum = 10f, float maxMomentum = 30f, float lost = 0f)
    {
        var fx = Prepare(widget, sepX, sepY, destroyWidget, lost);
        if (fx == null) return null;
        fx.minMomentum = minMomentum;
        fx.maxMomentum = maxMomentum;
        fx.RunAfter(delay, fx.Detonate);
        return fx;
    }

    public static WidgetEffect? Elimination(UIWidget widget, int sepX, int sepY, float delay = 0f, bool destroyWidget = true,
        float time = 1f, int method = 0, float lost = 0f)
    {
        var fx = Prepare(widget, sepX, sepY, destroyWidget, lost);
        if (fx == null) return null;
        fx.eliminationTime = time;
        // A number outside 0 to 12 asks for a random pattern.
        fx.elimination = method is >= 0 and <= 12 ? method : s_random.Range(0, 13);
        fx.RunAfter(delay, fx.Elimination);
        return fx;
    }

    static WidgetEffect? Prepare(UIWidget widget, int sepX, int sepY, bool destroyWidget, float lost)
    {
        if (widget == null) return null;
        var fx = widget.GetComponent<WidgetEffect>();
        if (fx == null) fx = widget.sceneObject.AddComponent<WidgetEffect>();
        fx.widget = widget;
        fx.sepX = sepX;
        fx.sepY = sepY;
        fx.destroyWidget = destroyWidget;
        // Keeps OnStart from running the effect a second time on a component that was added just
        // now.
        fx.playOnAwake = false;
        fx.lost = EngineMath.Clamp01(lost);
        return fx;
    }

    void RunAfter(float delay, Action run)
    {
        if (delay > 0f) StartRoutine(Delayed(delay, run));
        else run();
    }

    static IEnumerator Delayed(float delay, Action run)
    {
        yield return new WaitForSeconds(delay);
        run();
    }

    public void Detonate()
    {
        if (!Begin(true, out var v, out var u, out var c, out var grid)) return;
        int made = 0;
        ForEachCell(grid, v, u, c, (r, col, a, b) =>
        {
            // About half of the cells break into two triangles that fly apart; the rest fly as one
            // four-cornered piece.
            if (s_random.Range(0, 100) < 50)
            {
                GenerateDetonateFragment(widget!, new[] { a });
                GenerateDetonateFragment(widget!, new[] { b });
                made += 2;
            }
            else
            {
                GenerateDetonateFragment(widget!, new[] { a, b });
                made++;
            }
        });
        End(made);
    }

    public void Elimination()
    {
        if (!Begin(false, out var v, out var u, out var c, out var grid)) return;
        int made = 0;
        ForEachCell(grid, v, u, c, (r, col, a, b) =>
        {
            var frag = NUIFragment.Generate(widget!, new[] { a, b });
            // A cell that yields no fragment is not counted, so End can recognise a run that made
            // nothing.
            if (frag == null) return;
            var go = frag.sceneObject;
            _fragments!.Add(go);
            made++;
            var (delay, step) = EliminationDelay(elimination, eliminationTime, sepX, sepY, r, col);
            // A piece shrinks for five steps, so neighbours overlap and eliminationTime spreads
            // the starts rather than the whole run. With pattern 0, time 1 and 4 columns the step
            // is 0.25: the last column starts at 0.75, lasts 1.25 and ends at 2. A time of 0 gives
            // step 0, and all pieces then take half a second together.
            float duration = step > 0f ? 5f * step : 0.5f;
            var scale = TweenScale.Begin(go, duration, Vector3.zero);
            scale.delay = delay;
            var alpha = TweenAlpha.Begin(go, duration, 0f);
            alpha.delay = delay;
            // Both tweens share delay and duration, so the alpha tween alone reports the end and
            // the piece is ended once.
            alpha.AddOnFinished(new EventDelegate(this, nameof(OnEliminationFinished), () => OnPieceEnded(go), true));
        });
        End(made);
    }

    /// <summary>The delay of cell (r, c) under an elimination pattern, and the pattern's step.</summary>
    internal static (float delay, float step) EliminationDelay(int pattern, float T, int X, int Y, int r, int c)
    {
        // Row 0 is the bottom row and column 0 the left one. In a run Begin has already raised X
        // and Y to at least 2, so no divisor below is zero.
        float b;
        switch (pattern)
        {
            // A diagonal sweep from the bottom left corner; 3, 5 and 7 are the same sweep from the
            // bottom right, top right and top left. With T = 1 on a 2 by 2 grid b is 1/3 and the
            // delays are 0, 1/3, 1/3 and 2/3.
            case 1: b = T / (X + Y - 1); return (b * (r + c), b);
            case 2: b = T / Y; return (b * r, b);
            case 3: b = T / (X + Y - 1); return (b * (X - 1 - c + r), b);
            case 4: b = T / X; return (b * (X - 1 - c), b);
            case 5: b = T / (X + Y - 1); return (b * (X + Y - 2 - r - c), b);
            case 6: b = T / Y; return (b * (Y - 1 - r), b);
            case 7: b = T / (X + Y - 1); return (b * (Y - 1 - r + c), b);
            case 8:
                b = MathF.Min(2f * T / X, 2f * T / Y);
                // Square rings from the centre outwards, because the larger of the two axis
                // distances decides. With T = 1 on a 4 by 4 grid the four middle cells wait 0.25
                // and the outer ring 0.75.
                return (MathF.Max(2f * T / Y * MathF.Abs(r - (Y / 2f - 0.5f)), 2f * T / X * MathF.Abs(c - (X / 2f - 0.5f))), b);
            case 9:
            {
                b = MathF.Min(2f * T / X, 2f * T / Y);
                // The far half counts from its own edge, so both edges start together.
                float rr = r <= Y / 2f - 0.5f ? r : Y - 1 - r;
                float cc = c <= X / 2f - 0.5f ? c : X - 1 - c;
                // The nearer edge decides, so rings close in from the outline: with T = 1 on a 4
                // by 4 grid the outer ring waits 0 and the middle cells 0.5.
                return (MathF.Min(2f * T / Y * rr, 2f * T / X * cc), b);
            }
            case 10:
            {
                float L = MathF.Sqrt((X - 1) * (X - 1) + (Y - 1) * (Y - 1));
                b = 2f * T / L;
                // Round rings from the centre outwards. L is the distance between opposite corner
                // cells, so a corner lies L / 2 from the centre and waits exactly T.
                return (b * Dist(r, c, X, Y), b);
            }
            case 11:
            {
                float L = MathF.Sqrt((X - 1) * (X - 1) + (Y - 1) * (Y - 1));
                b = T / (L / 2f);
                // The reverse of pattern 10: corner cells start at 0 and the cells nearest the
                // centre come last.
                return (b * (L / 2f - Dist(r, c, X, Y)), b);
            }
            case 12:
            {
                b = MathF.Min(2f * T / X, 2f * T / Y);
                float dy = 2f * T / Y * (r - (Y / 2f - 0.5f)), dx = 2f * T / X * (c - (X / 2f - 0.5f));
                // Each axis is scaled by its own cell count, so the rings are stretched to the
                // shape of the grid. A corner can wait longer than T: about 1.06 for T = 1 on a 4
                // by 4 grid.
                return (MathF.Sqrt(dx * dx + dy * dy), b);
            }
            default: b = T / X; return (b * c, b);
        }
    }

    static float Dist(int r, int c, int X, int Y)
    {
        float dr = r - (Y - 1) / 2f, dc = c - (X - 1) / 2f;
        return MathF.Sqrt(dr * dr + dc * dc);
    }

    // Common start: pieces of a running effect go, the widget is filled once and the grid laid.
    bool Begin(bool jitter, out List<Vector3> v, out List<Vector2> u, out List<Color32> c, out Vector2[,] grid)
    {
        v = new(); u = new(); c = new(); grid = null!;
        // Tested before Dispose, so a call that cannot start leaves the pieces of a running effect
        // alone.
        if (widget == null || widget.mainTexture == null) return false;
        Dispose();
        _fragments = new List<SceneObject>();
        // Written back to the fields because ForEachCell and EliminationDelay read them later and
        // must agree with the size of the grid.
        if (sepX <= 1) sepX = 2;
        if (sepY <= 1) sepY = 2;
        widget.OnFill(v, u, c);
        grid = MakeGrid(widget.drawingDimensions, sepX, sepY, jitter, s_random);
        return true;
    }

    /// <summary>
    /// Grid points [row, column] over (left, bottom, right, top); jittered points stay on the outline
    /// when they lie on it and move at most 0.4 of a cell inside.
    /// </summary>
    internal static Vector2[,] MakeGrid(Vector4 rect, int sepX, int sepY, bool jitter, RandomSource rnd)
    {
        float w = (rect.z - rect.x) / sepX, h = (rect.w - rect.y) / sepY;
        var p = new Vector2[sepY + 1, sepX + 1];
        for (int i = 0; i <= sepY; i++)
            for (int j = 0; j <= sepX; j++)
            {
                if (!jitter) { p[i, j] = new Vector2(rect.x + w * j, rect.y + h * i); continue; }
                // Cells 25 wide move an inner point by at most 10, so neighbours stay within 15 to
                // 35 and 40 to 60 and can never change places. Outline points stay put, so the
                // pieces together still cover the whole rectangle.
                float x = j == 0 ? rect.x : j == sepX ? rect.z : rect.x + w * j + rnd.Range(-0.4f * w, 0.4f * w);
                float y = i == 0 ? rect.y : i == sepY ? rect.w : rect.y + h * i + rnd.Range(-0.4f * h, 0.4f * h);
                p[i, j] = new Vector2(x, y);
            }
        return p;
    }

    void ForEachCell(Vector2[,] P, List<Vector3> v, List<Vector2> u, List<Color32> c, Action<int, int, Triangle, Triangle> piece)
    {
        for (int r = 0; r < sepY; r++)
            for (int col = 0; col < sepX; col++)
            {
                if (lost > s_random.value) continue;
                // Both triangles share the diagonal from the lower left to the upper right corner
                // and run round in the same direction, so together they fill the cell without a
                // gap.
                var a = new Triangle(new[] { P[r, col], P[r + 1, col], P[r + 1, col + 1] }, v, u, c);
                var b = new Triangle(new[] { P[r + 1, col + 1], P[r, col + 1], P[r, col] }, v, u, c);
                piece(r, col, a, b);
            }
    }

    void End(int made)
    {
        if (destroyWidget && widget != null)
        {
            // The routine is started on an active object only; otherwise, or when no piece was
            // made, the widget is hidden at once.
            if (sceneObject.activeInHierarchy && made > 0) StartRoutine(DisWidget(widget));
            else widget.enabled = false;
        }
        // An effect that made no piece would otherwise never finish.
        if (made == 0) Finish();
    }

    // The pieces draw first; the widget goes a frame later.
    static IEnumerator DisWidget(UIWidget w)
    {
        yield return null;
        // The widget may have been destroyed during the frame of waiting.
        if (w != null) w.enabled = false;
    }

    void GenerateDetonateFragment(UIWidget w, Triangle[] triangles)
    {
        var frag = NUIFragment.Generate(w, triangles);
        if (frag == null) return;
        var p = frag.transform.localPosition;
        Vector3 dir;
        if (p != Vector3.zero)
        {
            float m = new Vector2(p.x, p.y).magnitude;
            // Pieces closer to the centre than half the shorter side get a negative z, which
            // shortens x and y once normalized; z is then dropped from dir. In a 100 by 100 widget
            // a piece at (30, 0) has z = -20 and keeps a length of about 0.83, while one at (60,
            // 0) keeps 1.
            var v = new Vector3(p.x, p.y, MathF.Min(0f, m - Math.Min(w.width, w.height) * 0.5f)).normalized;
            // Turns the flight by up to 0.09 radians, about 5 degrees, to either side.
            float th = s_random.Range(-0.09f, 0.09f);
            dir = new Vector3(v.x * MathF.Cos(th) - v.y * MathF.Sin(th), v.x * MathF.Sin(th) + v.y * MathF.Cos(th), 0f);
        }
        else
        {
            // A piece at the origin has no outward direction, so it takes any angle of the full
            // circle.
            float th = s_random.Range(0f, 6.2831855f);
            dir = new Vector3(MathF.Cos(th), MathF.Sin(th), 0f);
        }
        // The flight direction turned by a quarter: (1, 0) gives (0, 1).
        var axis = new Vector3(-dir.y, dir.x, 0f);
        var mover = frag.sceneObject.AddComponent<MomentumMove>();
        mover.ApplyData(s_random.Range(minMomentum, maxMomentum), dir, axis, OnFragmentFinished);
        _fragments!.Add(frag.sceneObject);
    }

    void OnFragmentFinished(SceneObject go) => OnPieceEnded(go);

    void OnEliminationFinished() { }

    void OnPieceEnded(SceneObject go)
    {
        // A piece of an earlier run, or one that reports twice, is not in the list, so it cannot
        // trigger Finish again.
        if (_fragments == null || !_fragments.Remove(go)) return;
        Destroy(go);
        if (_fragments.Count == 0) Finish();
    }

    void Finish()
    {
        if (destroyWidget && widget != null) Destroy(widget.sceneObject);
        onFinished?.Invoke(this);
    }

    // Pieces of an earlier run go without a report.
    void Dispose()
    {
        if (_fragments == null) return;
        foreach (var go in _fragments)
            if (go != null) Destroy(go);
        // A null list makes OnPieceEnded ignore late reports from the pieces just destroyed.
        _fragments = null;
    }
}
