using Durnel.Collections;
using Durnel.Util;
using Orix.Engine;

/// <summary>
/// The runtime texture atlas: draws the small textures of many widgets into a few square render
/// textures (the packs), one entry per source texture shared by every widget that shows it. When
/// there is no room, a setting changes or memory was released, the whole atlas is rebuilt at the
/// end of the frame, largest textures first.
/// </summary>
public static partial class PackTexture
{
    public static readonly Matrix2D MATRIX_ZERO = default;
    public const float ROTATION_DEG = 90f;

    const string NormalShaderName = "Pelnor/Texture Pack";
    const string RotationShaderName = "Pelnor/Texture Pack (Rotation)";
    const string ReBuildName = "PackTextureReBuild";
    const int PackPlaces = 8;

    static int _PackTextureSize = 2048;
    static int _TextureMaxSize = 512;
    static int _Padding = 1;
    static bool _AllowRotation;
    static int _MaxPackQty = 4;
    static Material? _RotationMat, _NormalMat;
    static readonly WeakKeyDictionary<IPackable, int> _Holder = new(64);
    static readonly Dictionary<int, Entry> _Entry = new(64);
    static readonly Pack?[] _Packs = new Pack?[PackPlaces];
    static SceneObject? _ReBuild;
    static bool _ReBuildTag;
    static Texture2D? _Clear;

    // ---- settings ----

    public static int PackTextureSize
    {
        get => _PackTextureSize;
        set
        {
            int v = Math.Clamp(NearestPowerOfTwo(value), 1024, 2048);
            if (v == _PackTextureSize) return;
            _PackTextureSize = v;
            ReBuild();
        }
    }

    public static int TextureMaxSize
    {
        get => _TextureMaxSize;
        set
        {
            int v = Math.Clamp(NearestPowerOfTwo(value), 8, 512);
            if (v == _TextureMaxSize) return;
            _TextureMaxSize = v;
            ReBuild();
        }
    }

    /// <summary>Pixels added to each placed texture's width and height; placements made later use it.</summary>
    public static int Padding
    {
        get => _Padding;
        set => _Padding = Math.Clamp(value, 0, 8);
    }

    /// <summary>Quarter turns in placements; stays off when the rotation shader is missing.</summary>
    public static bool AllowRotation
    {
        get => _AllowRotation;
        set
        {
            if (value == _AllowRotation) return;
            _AllowRotation = value && RotationMat != null;
        }
    }

    public static int MaxPackQty
    {
        get => _MaxPackQty;
        set
        {
            int v = Math.Clamp(value, 1, PackPlaces);
            if (v == _MaxPackQty) return;
            if (v < _MaxPackQty) ReBuild();
            _MaxPackQty = v;
        }
    }

    /// <summary>The nearest power of two; halfway goes up.</summary>
    static int NearestPowerOfTwo(int value)
    {
        if (value <= 1) return 1;
        int up = 1;
        while (up < value && up < (1 << 30)) up <<= 1;
        int down = up >> 1;
        return value - down < up - value ? down : up;
    }

    internal static Material? NormalMat => _NormalMat != null ? _NormalMat : _NormalMat = MakeMaterial(NormalShaderName, "Shader[Pelnor/Texture Pack] can not find");

    internal static Material? RotationMat => _RotationMat != null ? _RotationMat
        : _RotationMat = MakeMaterial(RotationShaderName, "Shader[Pelnor/Texture Pack (Rotation)] can not find, PackTexture.AllowRotation not allowed");

    static Material? MakeMaterial(string shaderName, string missing)
    {
        var shader = Shader.Find(shaderName);
        if (shader == null)
        {
            EngineLog.LogWarning(missing);
            return null;
        }
        return new Material(shader) { name = shaderName, hideFlags = HideFlags.HiddenAndNotSaved };
    }

    /// <summary>The framework's two drawing recipes: copy a texture into a pack, upright or turned a quarter.</summary>
    internal static void RegisterShaders()
    {
        if (Shader.Find(NormalShaderName) == null) Shader.Register(NormalShaderName, BlendMode.Copy);
        if (Shader.Find(RotationShaderName) == null) Shader.Register(RotationShaderName, BlendMode.Copy, quarterTurn: true);
    }

    /// <summary>Whether a rebuild is scheduled or running.</summary>
    public static bool isReBuilding => _ReBuild != null;

    // ---- registry ----

    /// <summary>Registers the holder and packs its texture; true when it was told an atlas place now.</summary>
    public static bool Add(IPackable? holder)
    {
        if (!ObjectExtend.NotNull(holder) || !holder!.packable) return false;
        var tex = holder.texture;
        if (tex == null || tex.width > _TextureMaxSize || tex.height > _TextureMaxSize)
        {
            if (_Holder.Remove(holder)) Tell(holder, null, MATRIX_ZERO);
            return false;
        }
        int id = tex.instanceId;
        _Holder[holder] = id;
        if (_ReBuild != null) return false;
        if (_Entry.TryGetValue(id, out var entry))
        {
            if (!entry.ContainsRef(holder)) entry.AddRef(holder);
            Tell(holder, entry.pack.texture, entry.m2d);
            return true;
        }
        Entry? placed = null;
        // A rebuild that had nothing to place released every pack and set the tag; without taking
        // a pack again nothing could ever be placed (and so the tag never reset).
        if (NoPackInUse()) _Packs[0]?.Init();
        for (int i = 0; i < _MaxPackQty && placed == null; i++)
        {
            var pack = _Packs[i] ??= new Pack();
            placed = pack.Insert(id, tex.width, tex.height, true);
        }
        if (placed == null)
        {
            _Holder[holder] = 0;
            ReBuild();
            return false;
        }
        _Entry[id] = placed;
        placed.AddRef(holder);
        var target = placed.pack.texture!;
        BeginDraw(target);
        try { placed.Draw(tex); }
        finally { EndDraw(); }
        Tell(holder, target, placed.m2d);
        return true;
    }

    static bool NoPackInUse()
    {
        for (int i = 0; i < _MaxPackQty; i++)
            if (_Packs[i]?.texture != null) return false;
        return true;
    }

    /// <summary>Unregisters the holder; a registered one is told it is no longer packed. Its pixels stay until a trim or rebuild.</summary>
    public static void Remove(IPackable? holder)
    {
        if (holder == null) return;
        if (_Holder.Remove(holder)) Tell(holder, null, MATRIX_ZERO);
    }

    /// <summary>Schedules a rebuild at the end of the frame (once; not again until a texture was placed after the last one).</summary>
    public static void ReBuild()
    {
        if (_ReBuild != null || _ReBuildTag) return;
        var carrier = new SceneObject(ReBuildName);
        var cmp = carrier.AddComponent<EmptyCmp>();
        _ReBuild = carrier;
        cmp.StartRoutine(ReBuildRoutine(carrier));
    }

    /// <summary>Redraws packs whose texture content was lost (a lost graphics context).</summary>
    public static void CheckTexture()
    {
        if (_ReBuild != null) return;
        foreach (var p in _Packs) p?.CheckTexture();
    }

    public static RenderTexture?[] GetAllTexture()
    {
        var all = new RenderTexture?[_MaxPackQty];
        for (int i = 0; i < all.Length; i++) all[i] = _Packs[i]?.texture;
        return all;
    }

    static System.Collections.IEnumerator ReBuildRoutine(SceneObject carrier)
    {
        yield return new WaitForEndOfFrame();
        // A scene change that destroyed the carrier cancels this rebuild.
        if (carrier != null && ReferenceEquals(carrier, _ReBuild)) RunReBuild();
    }

    static void RunReBuild()
    {
        int releaseStart = 0;
        try
        {
            _ReBuildTag = true;
            _Entry.Clear();
            if (_Holder.Count == 0) return;
            var list = new List<(IPackable holder, int area)>(_Holder.Count);
            foreach (var kv in _Holder)
            {
                var h = kv.Key;
                if (!ObjectExtend.NotNull(h)) continue;
                var t = h.texture;
                list.Add((h, t == null ? 0 : t.width * t.height));
            }
            _Holder.Clear();
            if (list.Count == 0) return;
            list.Sort(static (a, b) => b.area.CompareTo(a.area));

            releaseStart = _MaxPackQty;
            int pos = 0;
            for (int place = 0; place < _MaxPackQty && pos < list.Count; place++)
            {
                var pack = _Packs[place];
                if (pack == null) _Packs[place] = pack = new Pack();
                else pack.Init();
                var target = pack.texture;
                if (target == null || !target.IsCreated()) continue;
                BeginDraw(target);
                try
                {
                    pack.DrawClear();
                    pos = PlaceFrom(list, pos, pack);
                }
                finally { EndDraw(); }
                if (pos >= list.Count) releaseStart = place + 1;
            }
            if (pos < list.Count)
            {
                // Second pass into the room the first one left, content kept.
                releaseStart = _MaxPackQty;
                for (int place = 0; place < _MaxPackQty && pos < list.Count; place++)
                {
                    var pack = _Packs[place];
                    if (pack?.texture == null) continue;
                    BeginDraw(pack.texture);
                    try { pos = PlaceFrom(list, pos, pack); }
                    finally { EndDraw(); }
                }
            }
            for (; pos < list.Count; pos++) Tell(list[pos].holder, null, MATRIX_ZERO);
            // Release before sorting: a stale pack beyond the ones used must not sort ahead of them
            // and be kept while a freshly filled one is released.
            for (int i = releaseStart; i < PackPlaces; i++) _Packs[i]?.Dispose();
            SortPacks();
        }
        finally
        {
            var carrier = _ReBuild;
            _ReBuild = null;
            if (carrier != null) EngineObject.Destroy(carrier);
            for (int i = releaseStart; i < PackPlaces; i++) _Packs[i]?.Dispose();
        }
    }

    /// <summary>Places holders from <paramref name="pos"/> on; returns the first one the pack could not take.</summary>
    static int PlaceFrom(List<(IPackable holder, int area)> list, int pos, Pack pack)
    {
        for (; pos < list.Count; pos++)
        {
            var h = list[pos].holder;
            var tex = h.texture;
            if (tex == null || !h.packable || tex.width > _TextureMaxSize || tex.height > _TextureMaxSize)
            {
                if (tex != null && h.packable)
                    EngineLog.LogWarning("PackTexture.ReBuild holder(" + h + ").texture(" + tex + ") is large than TextureMaxSize[" + _TextureMaxSize + "]");
                Tell(h, null, MATRIX_ZERO);
                continue;
            }
            int id = tex.instanceId;
            _Holder[h] = id;
            if (!_Entry.TryGetValue(id, out var entry))
            {
                entry = pack.Insert(id, tex.width, tex.height, false);
                if (entry == null) return pos;
                _Entry[id] = entry;
                entry.Draw(tex);
            }
            if (!entry.ContainsRef(h)) entry.AddRef(h);
            Tell(h, entry.pack.texture, entry.m2d);
        }
        return pos;
    }

    /// <summary>Orders the packs in use by free area, most first, empty and released places last.</summary>
    internal static void SortPacks()
    {
        static bool InUse(Pack? p) => p != null && p.texture != null;
        for (int i = 0; i < _MaxPackQty - 1; i++)
            for (int j = i + 1; j < _MaxPackQty; j++)
                if (InUse(_Packs[j]) && (!InUse(_Packs[i]) || _Packs[i]!.spaceArea < _Packs[j]!.spaceArea))
                    (_Packs[i], _Packs[j]) = (_Packs[j], _Packs[i]);
    }

    static void Tell(IPackable holder, Texture? tex, Matrix2D m2d)
    {
        // One widget's failure must not stop the atlas from telling the others.
        try { holder.OnPackTexture(tex, m2d); }
        catch (Exception e) { EngineLog.LogException(e); }
    }

    // ---- the drawing frame ----

    static void BeginDraw(RenderTexture target)
    {
        RenderTexture.active = target;
        Graphics.PushMatrix();
        Graphics.LoadPixelMatrix();
    }

    static void EndDraw()
    {
        Graphics.PopMatrix();
        RenderTexture.active = null;
    }

    // Transparent black, so padding never bleeds dark edges under filtering.
    static Texture2D ClearTexture
    {
        get
        {
            if (_Clear == null)
            {
                var t = new Texture2D(4, 4, TextureFormat.RGBA32, false) { name = "pack_clear", hideFlags = HideFlags.HiddenAndNotSaved };
                t.SetPixels32(new Color32[16]);
                t.Apply(false, false);
                _Clear = t;
            }
            return _Clear;
        }
    }

    /// <summary>A holder still shows the entry's texture and is registered.</summary>
    static bool ValidRef(IPackable? h, int texID)
    {
        if (!ObjectExtend.NotNull(h)) return false;
        var t = h!.texture;
        return t != null && t.instanceId == texID && _Holder.ContainsKey(h);
    }

    internal static IReadOnlyList<Pack?> packs => _Packs;
    internal static int entryCount => _Entry.Count;
    internal static bool reBuildTag => _ReBuildTag;

    internal static void ResetForTests()
    {
        foreach (var p in _Packs) p?.Dispose();
        Array.Clear(_Packs);
        _Holder.Clear();
        _Entry.Clear();
        if (_ReBuild != null) EngineObject.Destroy(_ReBuild);
        _ReBuild = null;
        _ReBuildTag = false;
        _PackTextureSize = 2048;
        _TextureMaxSize = 512;
        _Padding = 1;
        _AllowRotation = false;
        _MaxPackQty = 4;
        _NormalMat = _RotationMat = null;
    }
}
