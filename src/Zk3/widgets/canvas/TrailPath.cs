using Orix.Engine;

/// <summary>
/// The path both trails keep: points dropped as their transform moves, each ageing over the life
/// time; the head is the current position. Shared by the canvas trail and the toolkit trail.
/// </summary>
public sealed class TrailPath
{
    readonly List<UITrail.Trail> mTrails = new();
    float mListDis;
    UITrail.Trail mTrail;

    /// <summary>The kept points, oldest first.</summary>
    public List<UITrail.Trail> points => mTrails;

    /// <summary>The head: the current position, not among the kept points.</summary>
    public UITrail.Trail head => mTrail;

    /// <summary>Total length of the kept points' segments.</summary>
    public float length => mListDis;

    public void Clear()
    {
        mListDis = 0f;
        mTrail.position = Vector3.zero;
        mTrail.dis = 0f;
        mTrail.life = 1f;
        mTrails.Clear();
    }

    /// <summary>Ages every point by <paramref name="dt"/> of a <paramref name="lifeTime"/>; true when one expired.</summary>
    public bool Age(float dt, float lifeTime)
    {
        bool expired = false;
        // A life time of 0 lets points expire at once instead of dividing by zero.
        float loss = lifeTime > 0f ? dt / lifeTime : float.PositiveInfinity;
        for (int i = 0; i < mTrails.Count; i++)
        {
            var pt = mTrails[i];
            pt.life -= loss;
            if (pt.life > 0f)
            {
                mTrails[i] = pt;
                continue;
            }
            if (i + 1 < mTrails.Count)
            {
                var next = mTrails[i + 1];
                if (i == 0)
                {
                    mListDis = MathF.Max(0f, mListDis - next.dis);
                    next.dis = 0f;
                }
                else next.dis += pt.dis;
                mTrails[i + 1] = next;
            }
            mTrails.RemoveAt(i);
            i--;
            expired = true;
        }
        return expired;
    }

    /// <summary>Moves the head to <paramref name="p"/>, keeping a point every <paramref name="minDistance"/>; true when the path changed.</summary>
    public bool Sample(Vector3 p, int startFrame, float minDistance)
    {
        if (mTrails.Count == 0)
        {
            if (Time.frameCount < startFrame) return false;
            mTrail.position = p;
            mTrail.dis = 0f;
            mListDis = 0f;
            mTrails.Add(mTrail);
            return true;
        }
        var last = mTrails[^1];
        var d = p - last.position;
        mTrail.position = p;
        mTrail.vector = new Vector3(-d.y, d.x, 0f).normalized;
        mTrail.dis = d.magnitude;
        if (mTrails.Count == 1)
        {
            last.vector = mTrail.vector;
            mTrails[0] = last;
        }
        if (mTrail.dis >= minDistance)
        {
            mListDis += mTrail.dis;
            mTrails.Add(mTrail);
            mTrail.dis = 0f;
        }
        return true;
    }
}
