using Durnel.Collections;
using Orix.Engine;

/// <summary>
/// The canvas widgets' sprite atlas: sprites by name and by words, an optional replacement (a newer
/// atlas of the same name from an external bundle) that lookups follow, and a weak registry of the
/// widgets that use it, told when the replacement arrives.
/// </summary>
public class UIAtlas : DataObject, IAssetLoader
{
    /// <summary>Most replacement links a lookup follows, so that a cycle of replacements ends.</summary>
    const int MaxChain = 16;

    [SavedField] Sprite?[]? mSprites;
    [SavedField] UIAtlas? mRep;
    Dictionary<string, Sprite>? mSpriteDic;
    readonly WeakHashSet<IAtlasHolder> mHolder = new();
    readonly Predicate<IAtlasHolder?> mTrimHolder;
    int mHolderTrimCount = 16;
    readonly List<IAtlasHolder> mNotify = new();

    public UIAtlas() => mTrimHolder = h => !IsValid(h);

    /// <summary>An atlas made at run time from sprites, awakened as a loaded one is.</summary>
    public static UIAtlas FromSprites(string name, params Sprite?[] sprites)
    {
        var a = new UIAtlas { name = name ?? "", mSprites = sprites };
        Awaken(a);
        return a;
    }

    public int spriteCount => mSprites?.Length ?? 0;

    public UIAtlas? replacement
    {
        get => mRep != null ? mRep : null;
        set
        {
            if (mRep == value) return;
            mRep = value == this ? null : value;
            NotifyHolderUpdate();
        }
    }

    bool IsValid(IAtlasHolder? h) => h != null && !(h is EngineObject e && e == null) && h.atlas == this;

    /// <summary>The last live atlas of the replacement chain.</summary>
    UIAtlas Final()
    {
        var a = this;
        for (int i = 0; i < MaxChain && a.mRep != null && a.mRep != this; i++) a = a.mRep;
        return a;
    }

    public Sprite? GetSprite(string? name)
    {
        var a = Final();
        if (name == null || a.mSprites == null) return null;
        if (a.mSpriteDic != null && a.mSpriteDic.TryGetValue(name, out var s) && s != null) return s;
        foreach (var sp in a.mSprites)
            if (sp != null && sp.name == name) return sp;
        return null;
    }

    /// <summary>Copies the first sprites into <paramref name="sprites"/>; the number copied.</summary>
    public int GetSprites(Sprite?[]? sprites)
    {
        var own = Final().mSprites;
        if (sprites == null || sprites.Length == 0 || own == null) return 0;
        int n = Math.Min(sprites.Length, own.Length);
        Array.Copy(own, sprites, n);
        return n;
    }

    /// <summary>
    /// The sprites whose name equals <paramref name="match"/> ignoring case; when none, those whose
    /// lower-cased name holds every word of it. Atlas order, until the array is full.
    /// </summary>
    public int GetSprites(Sprite?[]? sprites, string? match)
    {
        var own = Final().mSprites;
        if (sprites == null || match == null || sprites.Length == 0 || own == null || own.Length == 0) return 0;
        int n = 0;
        foreach (var s in own)
        {
            if (n >= sprites.Length) return n;
            if (s != null && string.Equals(s.name, match, StringComparison.OrdinalIgnoreCase)) sprites[n++] = s;
        }
        if (n > 0) return n;
        var words = match.ToLowerInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var s in own)
        {
            if (n >= sprites.Length) break;
            if (s == null) continue;
            var lower = s.name.ToLowerInvariant();
            bool all = true;
            foreach (var w in words)
                if (!lower.Contains(w, StringComparison.Ordinal)) { all = false; break; }
            if (all) sprites[n++] = s;
        }
        return n;
    }

    public void Register(IAtlasHolder? holder)
    {
        if (!IsValid(holder) || !mHolder.Add(holder!)) return;
        if (mHolder.Count <= mHolderTrimCount) return;
        mHolder.RemoveWhere(mTrimHolder);
        mHolderTrimCount = mHolder.Count + 16;
    }

    public void UnRegister(IAtlasHolder? holder)
    {
        if (holder == null || (holder is EngineObject e && e == null))
        {
            mHolder.RemoveWhere(mTrimHolder);
            return;
        }
        mHolder.Remove(holder);
    }

    /// <summary>Every live holder looks its sprites up again; dead ones are purged.</summary>
    public void NotifyHolderUpdate()
    {
        if (mHolder.Count == 0) return;
        mNotify.Clear();
        bool invalid = false;
        foreach (var h in mHolder)
        {
            if (IsValid(h)) mNotify.Add(h);
            else invalid = true;
        }
        foreach (var h in mNotify) h.UpdateAtlasSprite();
        mNotify.Clear();
        if (invalid) mHolder.RemoveWhere(mTrimHolder);
    }

    /// <summary>Builds the name map and squeezes out empty entries; an atlas marked external asks for its newer copy.</summary>
    protected override void OnAwake()
    {
        if (mSprites != null)
        {
            mSpriteDic = new Dictionary<string, Sprite>(mSprites.Length, StringComparer.Ordinal);
            int n = 0;
            for (int i = 0; i < mSprites.Length; i++)
            {
                var s = mSprites[i];
                if (s == null) continue;
                mSpriteDic[s.name] = s;
                mSprites[n++] = s;
            }
            if (n < mSprites.Length) Array.Resize(ref mSprites, n);
        }
        var meta = AssetManager.GetAssetMeta(name);
        if (meta != null && meta.HasTag(AssetMetaTag.IsExt)) AssetManager.LoadAssetAsync(name, this);
    }

    public void OnAssetAdd(Asset asset) { }

    public void OnAssetComplete(Asset asset)
    {
        if (asset?.res is UIAtlas loaded && loaded != this && loaded.name == name) replacement = loaded;
    }

    /// <summary>
    /// Whether the atlas still wants the asset: while its copy of the same name is loading, and
    /// afterwards only while some widget uses this atlas.
    /// </summary>
    public bool Contains(Asset asset)
    {
        if (asset == null || asset.name != name) return false;
        if (!asset.isDone) return true;
        if (asset.res is not UIAtlas loaded || loaded == this || loaded.name != name) return false;
        mHolder.RemoveWhere(mTrimHolder);
        return mHolder.Count > 0;
    }
}
