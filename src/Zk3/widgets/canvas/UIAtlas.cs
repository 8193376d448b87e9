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

    [SavedField("mSprites")] Sprite?[]? _sprites;
    [SavedField("mRep")] UIAtlas? _rep;
    Dictionary<string, Sprite>? _spriteDic;
    readonly WeakHashSet<IAtlasHolder> _holder = new();
    readonly Predicate<IAtlasHolder?> _trimHolder;
    int _holderTrimCount = 16;
    readonly List<IAtlasHolder> _notify = new();

    public UIAtlas() => _trimHolder = h => !IsValid(h);

    /// <summary>An atlas made at run time from sprites, awakened as a loaded one is.</summary>
    public static UIAtlas FromSprites(string name, params Sprite?[] sprites)
    {
        var a = new UIAtlas { name = name ?? "", _sprites = sprites };
        Awaken(a);
        return a;
    }

    public int spriteCount => _sprites?.Length ?? 0;

    public UIAtlas? replacement
    {
        get => _rep != null ? _rep : null;
        set
        {
            if (_rep == value) return;
            _rep = value == this ? null : value;
            NotifyHolderUpdate();
        }
    }

    bool IsValid(IAtlasHolder? h) => h != null && !(h is EngineObject e && e == null) && h.atlas == this;

    /// <summary>The last live atlas of the replacement chain.</summary>
    UIAtlas Final()
    {
        var a = this;
        for (int i = 0; i < MaxChain && a._rep != null && a._rep != this; i++) a = a._rep;
        return a;
    }

    public Sprite? GetSprite(string? name)
    {
        var a = Final();
        if (name == null || a._sprites == null) return null;
        if (a._spriteDic != null && a._spriteDic.TryGetValue(name, out var s) && s != null) return s;
        foreach (var sp in a._sprites)
            if (sp != null && sp.name == name) return sp;
        return null;
    }

    /// <summary>Copies the first sprites into <paramref name="sprites"/>; the number copied.</summary>
    public int GetSprites(Sprite?[]? sprites)
    {
        var own = Final()._sprites;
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
        var own = Final()._sprites;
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
        if (!IsValid(holder) || !_holder.Add(holder!)) return;
        if (_holder.Count <= _holderTrimCount) return;
        _holder.RemoveWhere(_trimHolder);
        _holderTrimCount = _holder.Count + 16;
    }

    public void UnRegister(IAtlasHolder? holder)
    {
        if (holder == null || (holder is EngineObject e && e == null))
        {
            _holder.RemoveWhere(_trimHolder);
            return;
        }
        _holder.Remove(holder);
    }

    /// <summary>Every live holder looks its sprites up again; dead ones are purged.</summary>
    public void NotifyHolderUpdate()
    {
        if (_holder.Count == 0) return;
        _notify.Clear();
        bool invalid = false;
        foreach (var h in _holder)
        {
            if (IsValid(h)) _notify.Add(h);
            else invalid = true;
        }
        foreach (var h in _notify) h.UpdateAtlasSprite();
        _notify.Clear();
        if (invalid) _holder.RemoveWhere(_trimHolder);
    }

    /// <summary>Builds the name map and squeezes out empty entries; an atlas marked external asks for its newer copy.</summary>
    protected override void OnAwake()
    {
        if (_sprites != null)
        {
            _spriteDic = new Dictionary<string, Sprite>(_sprites.Length, StringComparer.Ordinal);
            int n = 0;
            for (int i = 0; i < _sprites.Length; i++)
            {
                var s = _sprites[i];
                if (s == null) continue;
                _spriteDic[s.name] = s;
                _sprites[n++] = s;
            }
            if (n < _sprites.Length) Array.Resize(ref _sprites, n);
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
        _holder.RemoveWhere(_trimHolder);
        return _holder.Count > 0;
    }
}
