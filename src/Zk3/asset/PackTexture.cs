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

    /// <summary>Every mutable static of the packer, each with its starting value: a reset is a new one.</summary>
    sealed class State : IDisposable
    {
        public int packTextureSize = 2048;
        public int textureMaxSize = 512;
        public int padding = 1;
        public bool allowRotation;
        public int maxPackQty = 4;
        public Material? rotationMat, normalMat;
        public readonly WeakKeyDictionary<IPackable, int> holder = new(64);
        public readonly Dictionary<int, Entry> entry = new(64);
        public readonly Pack?[] packs = new Pack?[PackPlaces];
        public SceneObject? reBuild;
        public bool reBuildTag;

        /// <summary>Frees the atlas textures and the rebuild's object.</summary>
        public void Dispose()
        {
            foreach (var p in packs) p?.Dispose();
            if (reBuild != null) EngineObject.Destroy(reBuild);
        }
    }

    static State s_state = new();
    // the shared transparent texture outlives resets: it holds nothing of a game
    static Texture2D? s_clear;

    // ---- settings ----

    public static int PackTextureSize
    {
        get => s_state.packTextureSize;
        set
        {
            int v = Math.Clamp(NearestPowerOfTwo(value), 1024, 2048);
            if (v == s_state.packTextureSize) return;
            s_state.packTextureSize = v;
            ReBuild();
        }
    }

    public static int TextureMaxSize
    {
        get => s_state.textureMaxSize;
        set
        {
            int v = Math.Clamp(NearestPowerOfTwo(value), 8, 512);
            if (v == s_state.textureMaxSize) return;
            s_state.textureMaxSize = v;
            ReBuild();
        }
    }

    /// <summary>Pixels added to each placed texture's width and height; placements made later use it.</summary>
    public static int Padding
    {
        get => s_state.padding;
        set => s_state.padding = Math.Clamp(value, 0, 8);
    }

    /// <summary>Quarter turns in placements; stays off when the rotation shader is missing.</summary>
    public static bool AllowRotation
    {
        get => s_state.allowRotation;
        set
        {
            if (value == s_state.allowRotation) return;
            s_state.allowRotation = value && RotationMat != null;
        }
    }

    public static int MaxPackQty
    {
        get => s_state.maxPackQty;
        set
        {
            int v = Math.Clamp(value, 1, PackPlaces);
            if (v == s_state.maxPackQty) return;
            if (v < s_state.maxPackQty) ReBuild();
            s_state.maxPackQty = v;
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

    internal static Material? NormalMat => s_state.normalMat != null ? s_state.normalMat : s_state.normalMat = MakeMaterial(NormalShaderName, "Shader[Pelnor/Texture Pack] can not find");

    internal static Material? RotationMat => s_state.rotationMat != null ? s_state.rotationMat
        : s_state.rotationMat = MakeMaterial(RotationShaderName, "Shader[Pelnor/Texture Pack (Rotation)] can not find, PackTexture.AllowRotation not allowed");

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
    public static bool isReBuilding => s_state.reBuild != null;

    // ---- registry ----

    /// <summary>Registers the holder and packs its texture; true when it was told an atlas place now.</summary>
    public static bool Add(IPackable? holder)
    {
        if (!ObjectExtend.NotNull(holder) || !holder!.packable) return false;
        var tex = holder.texture;
        if (tex == null || tex.width > s_state.textureMaxSize || tex.height > s_state.textureMaxSize)
        {
            if (s_state.holder.Remove(holder)) Tell(holder, null, MATRIX_ZERO);
            return false;
        }
        int id = tex.instanceId;
        s_state.holder[holder] = id;
        if (s_state.reBuild != null) return false;
        if (s_state.entry.TryGetValue(id, out var entry))
        {
            if (!entry.ContainsRef(holder)) entry.AddRef(holder);
            Tell(holder, entry.pack.texture, entry.m2d);
            return true;
        }
        Entry? placed = null;
        // A rebuild that had nothing to place released every pack and set the tag; without taking
        // a pack again nothing could ever be placed (and so the tag never reset).
        if (NoPackInUse()) s_state.packs[0]?.Init();
        for (int i = 0; i < s_state.maxPackQty && placed == null; i++)
        {
            var pack = s_state.packs[i] ??= new Pack();
            placed = pack.Insert(id, tex.width, tex.height, true);
        }
        if (placed == null)
        {
            s_state.holder[holder] = 0;
            ReBuild();
            return false;
        }
        s_state.entry[id] = placed;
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
        for (int i = 0; i < s_state.maxPackQty; i++)
            if (s_state.packs[i]?.texture != null) return false;
        return true;
    }

    /// <summary>Unregisters the holder; a registered one is told it is no longer packed. Its pixels stay until a trim or rebuild.</summary>
    public static void Remove(IPackable? holder)
    {
        if (holder == null) return;
        if (s_state.holder.Remove(holder)) Tell(holder, null, MATRIX_ZERO);
    }

    /// <summary>Schedules a rebuild at the end of the frame (once; not again until a texture was placed after the last one).</summary>
    public static void ReBuild()
    {
        if (s_state.reBuild != null || s_state.reBuildTag) return;
        var carrier = new SceneObject(ReBuildName);
        var cmp = carrier.AddComponent<EmptyCmp>();
        s_state.reBuild = carrier;
        cmp.StartRoutine(ReBuildRoutine(carrier));
    }

    /// <summary>Redraws packs whose texture content was lost (a lost graphics context).</summary>
    public static void CheckTexture()
    {
        if (s_state.reBuild != null) return;
        foreach (var p in s_state.packs) p?.CheckTexture();
    }

    public static RenderTexture?[] GetAllTexture()
    {
        var all = new RenderTexture?[s_state.maxPackQty];
        for (int i = 0; i < all.Length; i++) all[i] = s_state.packs[i]?.texture;
        return all;
    }

    static System.Collections.IEnumerator ReBuildRoutine(SceneObject carrier)
    {
        yield return new WaitForEndOfFrame();
        // A scene change that destroyed the carrier cancels this rebuild.
        if (carrier != null && ReferenceEquals(carrier, s_state.reBuild)) RunReBuild();
    }

    static void RunReBuild()
    {
        int releaseStart = 0;
        try
        {
            s_state.reBuildTag = true;
            s_state.entry.Clear();
            if (s_state.holder.Count == 0) return;
            var list = new List<(IPackable holder, int area)>(s_state.holder.Count);
            foreach (var kv in s_state.holder)
            {
                var h = kv.Key;
                if (!ObjectExtend.NotNull(h)) continue;
                var t = h.texture;
                list.Add((h, t == null ? 0 : t.width * t.height));
            }
            s_state.holder.Clear();
            if (list.Count == 0) return;
            list.Sort(static (a, b) => b.area.CompareTo(a.area));

            releaseStart = s_state.maxPackQty;
            int pos = 0;
            for (int place = 0; place < s_state.maxPackQty && pos < list.Count; place++)
            {
                var pack = s_state.packs[place];
                if (pack == null) s_state.packs[place] = pack = new Pack();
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
                releaseStart = s_state.maxPackQty;
                for (int place = 0; place < s_state.maxPackQty && pos < list.Count; place++)
                {
                    var pack = s_state.packs[place];
                    if (pack?.texture == null) continue;
                    BeginDraw(pack.texture);
                    try { pos = PlaceFrom(list, pos, pack); }
                    finally { EndDraw(); }
                }
            }
            for (; pos < list.Count; pos++) Tell(list[pos].holder, null, MATRIX_ZERO);
            // Release before sorting: a stale pack beyond the ones used must not sort ahead of them
            // and be kept while a freshly filled one is released.
            for (int i = releaseStart; i < PackPlaces; i++) s_state.packs[i]?.Dispose();
            SortPacks();
        }
        finally
        {
            var carrier = s_state.reBuild;
            s_state.reBuild = null;
            if (carrier != null) EngineObject.Destroy(carrier);
            for (int i = releaseStart; i < PackPlaces; i++) s_state.packs[i]?.Dispose();
        }
    }

    /// <summary>Places holders from <paramref name="pos"/> on; returns the first one the pack could not take.</summary>
    static int PlaceFrom(List<(IPackable holder, int area)> list, int pos, Pack pack)
    {
        for (; pos < list.Count; pos++)
        {
            var h = list[pos].holder;
            var tex = h.texture;
            if (tex == null || !h.packable || tex.width > s_state.textureMaxSize || tex.height > s_state.textureMaxSize)
            {
                if (tex != null && h.packable)
                    EngineLog.LogWarning("PackTexture.ReBuild holder(" + h + ").texture(" + tex + ") is large than TextureMaxSize[" + s_state.textureMaxSize + "]");
                Tell(h, null, MATRIX_ZERO);
                continue;
            }
            int id = tex.instanceId;
            s_state.holder[h] = id;
            if (!s_state.entry.TryGetValue(id, out var entry))
            {
                entry = pack.Insert(id, tex.width, tex.height, false);
                if (entry == null) return pos;
                s_state.entry[id] = entry;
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
        for (int i = 0; i < s_state.maxPackQty - 1; i++)
            for (int j = i + 1; j < s_state.maxPackQty; j++)
                if (InUse(s_state.packs[j]) && (!InUse(s_state.packs[i]) || s_state.packs[i]!.spaceArea < s_state.packs[j]!.spaceArea))
                    (s_state.packs[i], s_state.packs[j]) = (s_state.packs[j], s_state.packs[i]);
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
            if (s_clear == null)
            {
                var t = new Texture2D(4, 4, TextureFormat.RGBA32, false) { name = "pack_clear", hideFlags = HideFlags.HiddenAndNotSaved };
                t.SetPixels32(new Color32[16]);
                t.Apply(false, false);
                s_clear = t;
            }
            return s_clear;
        }
    }

    /// <summary>A holder still shows the entry's texture and is registered.</summary>
    static bool ValidRef(IPackable? h, int texID)
    {
        if (!ObjectExtend.NotNull(h)) return false;
        var t = h!.texture;
        return t != null && t.instanceId == texID && s_state.holder.ContainsKey(h);
    }

    internal static IReadOnlyList<Pack?> packs => s_state.packs;
    internal static int entryCount => s_state.entry.Count;
    internal static bool reBuildTag => s_state.reBuildTag;

    internal static void ResetForTests() => Interlocked.Exchange(ref s_state, new State()).Dispose();
}
