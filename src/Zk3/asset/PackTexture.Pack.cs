using Durnel.Util;
using Orix.Engine;

public static partial class PackTexture
{
    /// <summary>
    /// One atlas texture: free space kept as maximal rectangles (possibly overlapping), placements
    /// by best area fit with short-side ties, optional quarter turns. Rectangles are in pixels of
    /// the texture with the origin at its top left, y downward.
    /// </summary>
    public sealed class Pack
    {
        RenderTexture? mTexture;
        readonly List<Rect> mSpace = new(8);
        readonly List<Entry> mUsed = new(8);
        int mSpaceArea;

        public Pack() => Init();

        public RenderTexture? texture => mTexture;
        internal IReadOnlyList<Rect> space => mSpace;
        internal IReadOnlyList<Entry> used => mUsed;
        internal int spaceArea => mSpaceArea;

        /// <summary>Empty and ready: one free rectangle over the whole texture (its pixels are not cleared here).</summary>
        public void Init()
        {
            mSpace.Clear();
            mUsed.Clear();
            mSpaceArea = 0;
            if (mTexture == null || mTexture.width != s_state.packTextureSize || mTexture.height != s_state.packTextureSize)
            {
                if (mTexture != null) RenderTexture.ReleaseTemporary(mTexture);
                mTexture = RenderTexture.GetTemporary(s_state.packTextureSize, s_state.packTextureSize, 0, RenderTextureFormat.ARGB32);
            }
            if (!mTexture.IsCreated() && !mTexture.Create()) return;
            mTexture.DiscardContents();
            mSpace.Add(new Rect(0, 0, mTexture.width, mTexture.height));
            mSpaceArea = mTexture.width * mTexture.height;
        }

        /// <summary>Places a texture of the given size; none when it does not fit (after one trim when allowed).</summary>
        public Entry? Insert(int texID, int width, int height, bool trim)
        {
            int w = width + s_state.padding, h = height + s_state.padding;
            while (true)
            {
                if (FindPosition(w, h, out var best, out bool turned))
                {
                    Allocation(best);
                    if (s_state.reBuild == null) s_state.reBuildTag = false;
                    var entry = new Entry(texID, this, best, s_state.padding, turned);
                    mUsed.Add(entry);
                    mSpaceArea -= entry.area;
                    return entry;
                }
                if (!trim || !Trim()) return null;
                trim = false;
            }
        }

        bool FindPosition(int w, int h, out Rect best, out bool turned)
        {
            best = default;
            turned = false;
            long bestArea = int.MaxValue;
            int bestShort = 0;
            bool found = false;
            long area = (long)w * h;
            foreach (var f in mSpace)
            {
                int fw = (int)f.width, fh = (int)f.height;
                long leftover = (long)fw * fh - area;
                if (w <= fw && h <= fh)
                {
                    int shortSide = Math.Min(Math.Abs(fw - w), Math.Abs(fh - h));
                    if (leftover < bestArea || (leftover == bestArea && shortSide < bestShort))
                    {
                        best = new Rect(f.x, f.y, w, h);
                        turned = false;
                        bestArea = leftover;
                        bestShort = shortSide;
                        found = true;
                    }
                }
                // A square gains nothing from a turn; a turn wins only when strictly better.
                if (s_state.allowRotation && w != h && w <= fh && h <= fw)
                {
                    int shortSide = Math.Min(Math.Abs(fw - h), Math.Abs(fh - w));
                    if (leftover < bestArea || (leftover == bestArea && shortSide < bestShort))
                    {
                        best = new Rect(f.x, f.y, h, w);
                        turned = true;
                        bestArea = leftover;
                        bestShort = shortSide;
                        found = true;
                    }
                }
            }
            return found && best.height > 0;
        }

        /// <summary>Carves a used rectangle out of the free list and keeps the list maximal.</summary>
        internal void Allocation(Rect used)
        {
            int n = mSpace.Count;
            for (int i = 0; i < n; i++)
            {
                if (!SplitFreeSpace(mSpace[i], used)) continue;
                mSpace.RemoveAt(i);
                i--;
                n--;
            }
            Prune(fullPruneForTests ? 0 : n);
        }

        /// <summary>Compare every pair when pruning (the reference the faster form is tested against).</summary>
        internal static bool fullPruneForTests;

        bool SplitFreeSpace(Rect f, Rect u)
        {
            if (u.x >= f.x + f.width || f.x >= u.x + u.width || u.y >= f.y + f.height || f.y >= u.y + u.height) return false;
            if (u.y > f.y) mSpace.Add(new Rect(f.x, f.y, f.width, u.y - f.y));
            if (u.y + u.height < f.y + f.height) mSpace.Add(new Rect(f.x, u.y + u.height, f.width, f.y + f.height - (u.y + u.height)));
            if (u.x > f.x) mSpace.Add(new Rect(f.x, f.y, u.x - f.x, f.height));
            if (u.x + u.width < f.x + f.width) mSpace.Add(new Rect(u.x + u.width, f.y, f.x + f.width - (u.x + u.width), f.height));
            return true;
        }

        /// <summary>
        /// Drops rectangles that lie inside another (of two equal ones the earlier). The rectangles
        /// before <paramref name="newStart"/> were already pruned among themselves, so only pairs
        /// with a new one are compared: the same result as comparing every pair, in linear time per
        /// placement instead of quadratic.
        /// </summary>
        void Prune(int newStart)
        {
            for (int i = 0; i < mSpace.Count; i++)
            {
                for (int j = Math.Max(i + 1, newStart); j < mSpace.Count; j++)
                {
                    if (IsContainedIn(mSpace[i], mSpace[j]))
                    {
                        mSpace.RemoveAt(i);
                        if (i < newStart) newStart--;
                        i--;
                        break;
                    }
                    if (IsContainedIn(mSpace[j], mSpace[i]))
                    {
                        mSpace.RemoveAt(j);
                        j--;
                    }
                }
            }
        }

        static bool IsContainedIn(Rect a, Rect b) =>
            a.x >= b.x && a.y >= b.y && a.x + a.width <= b.x + b.width && a.y + a.height <= b.y + b.height;

        /// <summary>Reclaims the slots of entries nobody shows any more, when that frees more than a tenth of the texture.</summary>
        public bool Trim()
        {
            if (mUsed.Count == 0 || mTexture == null) return false;
            int total = mTexture.width * mTexture.height;
            int free = total;
            foreach (var e in mUsed)
                if (e.CheckRefs()) free -= e.area;
            if (mSpaceArea >= free || (float)(free - mSpaceArea) / total <= 0.1f) return false;
            mSpaceArea = free;
            mSpace.Clear();
            mSpace.Add(new Rect(0, 0, mTexture.width, mTexture.height));
            BeginDraw(mTexture);
            try
            {
                mTexture.DiscardContents();
                DrawClear();
                for (int i = mUsed.Count - 1; i >= 0; i--)
                {
                    var e = mUsed[i];
                    if (!e.CheckRefs())
                    {
                        mUsed.RemoveAt(i);
                        if (s_state.entry.TryGetValue(e.texID, out var mapped) && ReferenceEquals(mapped, e)) s_state.entry.Remove(e.texID);
                        continue;
                    }
                    Allocation(e.rect);
                    e.Repaint();
                }
            }
            finally { EndDraw(); }
            SortPacks();
            return true;
        }

        /// <summary>Redraws every entry when the texture's content was lost.</summary>
        public void CheckTexture()
        {
            if (mTexture == null || mTexture.IsCreated()) return;
            if (!mTexture.Create() || mUsed.Count == 0) return;
            BeginDraw(mTexture);
            try
            {
                mTexture.DiscardContents();
                DrawClear();
                foreach (var e in mUsed.ToArray()) e.Repaint();
            }
            finally { EndDraw(); }
        }

        /// <summary>Covers the whole pack with transparent black (inside an open drawing frame).</summary>
        internal void DrawClear()
        {
            if (mTexture != null) Graphics.Blit(ClearTexture, mTexture);
        }

        public void Dispose()
        {
            mSpace.Clear();
            mUsed.Clear();
            mSpaceArea = 0;
            if (mTexture != null) RenderTexture.ReleaseTemporary(mTexture);
            mTexture = null;
        }
    }

    /// <summary>One packed source texture: its slot, where it is drawn, the matrix handed to its widgets, and those widgets (weakly).</summary>
    public sealed class Entry
    {
        public readonly int texID;
        public readonly Pack pack;
        public readonly Rect rect;
        public readonly Rect drawRect;
        public readonly bool isRotation;
        public readonly int area;
        public readonly Matrix2D m2d;
        WeakReference<IPackable>?[] mRefs = new WeakReference<IPackable>?[4];
        int mRefCount;

        internal Entry(int texID, Pack pack, Rect r, int padding, bool turned)
        {
            this.texID = texID;
            this.pack = pack;
            rect = r;
            isRotation = turned;
            area = (int)(r.width * r.height);
            drawRect = padding != 0 ? new Rect(r.x, r.y, r.width - padding, r.height - padding) : r;
            float tw = pack.texture!.width, th = pack.texture.height;
            float x = drawRect.x / tw, y = 1f - (drawRect.y + drawRect.height) / th;
            float w = drawRect.width / tw, h = drawRect.height / th;
            if (!turned) m2d = Matrix2D.TRS(x, y, w, h, 0f);
            else
            {
                // The rotation material turns the source a quarter counter-clockwise: source (u, v)
                // lands at (1 - v, u) of the draw rectangle, so u runs up the slot and v right to left.
                m2d = new Matrix2D { m00 = 0f, m01 = -w, m02 = x + w, m10 = h, m11 = 0f, m12 = y, m22 = 1f };
            }
        }

        public Material? material => isRotation ? RotationMat : NormalMat;

        internal int refCount => mRefCount;

        public void AddRef(IPackable holder)
        {
            if (mRefCount == mRefs.Length && CheckRefs() && mRefCount == mRefs.Length)
                Array.Resize(ref mRefs, mRefs.Length * 2);
            mRefs[mRefCount++] = new WeakReference<IPackable>(holder);
        }

        public bool ContainsRef(IPackable holder)
        {
            for (int i = 0; i < mRefCount; i++)
                if (mRefs[i] is { } r && r.TryGetTarget(out var h) && ReferenceEquals(h, holder)) return true;
            return false;
        }

        /// <summary>Moves the valid holders to the front; true when one is left.</summary>
        public bool CheckRefs()
        {
            if (mRefCount <= 0) return false;
            int kept = 0;
            for (int i = 0; i < mRefCount; i++)
            {
                var r = mRefs[i];
                if (r != null && r.TryGetTarget(out var h) && ValidRef(h, texID))
                {
                    (mRefs[kept], mRefs[i]) = (mRefs[i], mRefs[kept]);
                    kept++;
                }
            }
            mRefCount = kept;
            return kept > 0;
        }

        internal void Draw(Texture source) => Graphics.DrawTexture(drawRect, source, material);

        /// <summary>Draws the texture again (inside an open drawing frame) and tells every valid holder.</summary>
        public void Repaint()
        {
            CheckRefs();
            for (int i = 0; i < mRefCount; i++)
            {
                if (!mRefs[i]!.TryGetTarget(out var h)) continue;
                if (i == 0 && h.texture is { } t) Draw(t);
                Tell(h, pack.texture, m2d);
            }
            if (mRefCount == 0 && s_state.entry.TryGetValue(texID, out var mapped) && ReferenceEquals(mapped, this)) s_state.entry.Remove(texID);
        }

        public override string ToString() => $"Entry {texID} {rect}{(isRotation ? " turned" : "")}";
    }
}
