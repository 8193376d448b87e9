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
        RenderTexture? _texture;
        readonly List<Rect> _space = new(8);
        readonly List<Entry> _used = new(8);
        int _spaceArea;

        public Pack() => Init();

        public RenderTexture? texture => _texture;
        internal IReadOnlyList<Rect> space => _space;
        internal IReadOnlyList<Entry> used => _used;
        internal int spaceArea => _spaceArea;

        /// <summary>Empty and ready: one free rectangle over the whole texture (its pixels are not cleared here).</summary>
        public void Init()
        {
            _space.Clear();
            _used.Clear();
            _spaceArea = 0;
            if (_texture == null || _texture.width != s_state.packTextureSize || _texture.height != s_state.packTextureSize)
            {
                if (_texture != null) RenderTexture.ReleaseTemporary(_texture);
                _texture = RenderTexture.GetTemporary(s_state.packTextureSize, s_state.packTextureSize, 0, RenderTextureFormat.ARGB32);
            }
            if (!_texture.IsCreated() && !_texture.Create()) return;
            _texture.DiscardContents();
            _space.Add(new Rect(0, 0, _texture.width, _texture.height));
            _spaceArea = _texture.width * _texture.height;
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
                    _used.Add(entry);
                    _spaceArea -= entry.area;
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
            foreach (var f in _space)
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
            int n = _space.Count;
            for (int i = 0; i < n; i++)
            {
                if (!SplitFreeSpace(_space[i], used)) continue;
                _space.RemoveAt(i);
                i--;
                n--;
            }
            Prune(s_fullPruneForTests ? 0 : n);
        }

        /// <summary>Compare every pair when pruning (the reference the faster form is tested against).</summary>
        internal static bool s_fullPruneForTests;

        bool SplitFreeSpace(Rect f, Rect u)
        {
            if (u.x >= f.x + f.width || f.x >= u.x + u.width || u.y >= f.y + f.height || f.y >= u.y + u.height) return false;
            if (u.y > f.y) _space.Add(new Rect(f.x, f.y, f.width, u.y - f.y));
            if (u.y + u.height < f.y + f.height) _space.Add(new Rect(f.x, u.y + u.height, f.width, f.y + f.height - (u.y + u.height)));
            if (u.x > f.x) _space.Add(new Rect(f.x, f.y, u.x - f.x, f.height));
            if (u.x + u.width < f.x + f.width) _space.Add(new Rect(u.x + u.width, f.y, f.x + f.width - (u.x + u.width), f.height));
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
            for (int i = 0; i < _space.Count; i++)
            {
                for (int j = Math.Max(i + 1, newStart); j < _space.Count; j++)
                {
                    if (IsContainedIn(_space[i], _space[j]))
                    {
                        _space.RemoveAt(i);
                        if (i < newStart) newStart--;
                        i--;
                        break;
                    }
                    if (IsContainedIn(_space[j], _space[i]))
                    {
                        _space.RemoveAt(j);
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
            if (_used.Count == 0 || _texture == null) return false;
            int total = _texture.width * _texture.height;
            int free = total;
            foreach (var e in _used)
                if (e.CheckRefs()) free -= e.area;
            if (_spaceArea >= free || (float)(free - _spaceArea) / total <= 0.1f) return false;
            _spaceArea = free;
            _space.Clear();
            _space.Add(new Rect(0, 0, _texture.width, _texture.height));
            BeginDraw(_texture);
            try
            {
                _texture.DiscardContents();
                DrawClear();
                for (int i = _used.Count - 1; i >= 0; i--)
                {
                    var e = _used[i];
                    if (!e.CheckRefs())
                    {
                        _used.RemoveAt(i);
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
            if (_texture == null || _texture.IsCreated()) return;
            if (!_texture.Create() || _used.Count == 0) return;
            BeginDraw(_texture);
            try
            {
                _texture.DiscardContents();
                DrawClear();
                foreach (var e in _used.ToArray()) e.Repaint();
            }
            finally { EndDraw(); }
        }

        /// <summary>Covers the whole pack with transparent black (inside an open drawing frame).</summary>
        internal void DrawClear()
        {
            if (_texture != null) Graphics.Blit(ClearTexture, _texture);
        }

        public void Dispose()
        {
            _space.Clear();
            _used.Clear();
            _spaceArea = 0;
            if (_texture != null) RenderTexture.ReleaseTemporary(_texture);
            _texture = null;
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
        WeakReference<IPackable>?[] _refs = new WeakReference<IPackable>?[4];
        int _refCount;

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

        internal int refCount => _refCount;

        public void AddRef(IPackable holder)
        {
            if (_refCount == _refs.Length && CheckRefs() && _refCount == _refs.Length)
                Array.Resize(ref _refs, _refs.Length * 2);
            _refs[_refCount++] = new WeakReference<IPackable>(holder);
        }

        public bool ContainsRef(IPackable holder)
        {
            for (int i = 0; i < _refCount; i++)
                if (_refs[i] is { } r && r.TryGetTarget(out var h) && ReferenceEquals(h, holder)) return true;
            return false;
        }

        /// <summary>Moves the valid holders to the front; true when one is left.</summary>
        public bool CheckRefs()
        {
            if (_refCount <= 0) return false;
            int kept = 0;
            for (int i = 0; i < _refCount; i++)
            {
                var r = _refs[i];
                if (r != null && r.TryGetTarget(out var h) && ValidRef(h, texID))
                {
                    (_refs[kept], _refs[i]) = (_refs[i], _refs[kept]);
                    kept++;
                }
            }
            _refCount = kept;
            return kept > 0;
        }

        internal void Draw(Texture source) => Graphics.DrawTexture(drawRect, source, material);

        /// <summary>Draws the texture again (inside an open drawing frame) and tells every valid holder.</summary>
        public void Repaint()
        {
            CheckRefs();
            for (int i = 0; i < _refCount; i++)
            {
                if (!_refs[i]!.TryGetTarget(out var h)) continue;
                if (i == 0 && h.texture is { } t) Draw(t);
                Tell(h, pack.texture, m2d);
            }
            if (_refCount == 0 && s_state.entry.TryGetValue(texID, out var mapped) && ReferenceEquals(mapped, this)) s_state.entry.Remove(texID);
        }

        public override string ToString() => $"Entry {texID} {rect}{(isRotation ? " turned" : "")}";
    }
}
