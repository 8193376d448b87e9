namespace Orix.Engine;

/// <summary>
/// A dynamic font: glyphs are baked into the font's atlas on request, at any size. When the atlas
/// is rebuilt, glyph coordinates handed out earlier are stale, and <see cref="textureRebuilt"/> says so.
/// </summary>
public sealed class Font : EngineObject
{
    public const int DefaultSize = 16;

    static IFontBackend s_backend = new HeadlessFontBackend();

    readonly IFontBackend _owner;
    Material? _material;
    int _fontSize = DefaultSize;

    /// <summary>Raised with the font whose atlas was rebuilt.</summary>
    public static event Action<Font>? textureRebuilt;

    /// <summary>Bakes glyphs for fonts made from now on; none puts the headless one back.</summary>
    public static IFontBackend backend
    {
        get => s_backend;
        set => s_backend = value ?? new HeadlessFontBackend();
    }

    /// <summary>The engine's default face under this name.</summary>
    public Font(string name) : this(name, null) { }

    Font(string name, byte[]? data)
    {
        this.name = string.IsNullOrEmpty(name) ? "Font" : name;
        _owner = s_backend;
        backendState = _owner.Open(this, data);
    }

    /// <summary>A font made from TrueType bytes.</summary>
    public static Font FromBytes(string name, byte[] fontData)
    {
        if (fontData is null || fontData.Length == 0) throw new ArgumentException($"Font '{name}': no font data.", nameof(fontData));
        return new Font(name, fontData);
    }

    /// <summary>The backend's per-font state.</summary>
    public object backendState { get; }

    public bool dynamic => true;

    /// <summary>Size used when a call passes 0.</summary>
    public int fontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0 ? value : DefaultSize;
    }

    public int lineHeight => _owner.GetLineMetrics(this, _fontSize).LineHeight;
    public int ascent => _owner.GetLineMetrics(this, _fontSize).Ascent;

    public int GetLineHeight(int size) => _owner.GetLineMetrics(this, size > 0 ? size : _fontSize).LineHeight;

    public Texture2D texture => _owner.GetAtlas(this);

    /// <summary>Draws with the atlas; kept pointing at the current atlas page.</summary>
    public Material material
    {
        get
        {
            _material ??= new Material(Shader.Find("UI/Default")!) { name = name + " Material" };
            _material.mainTexture = texture;
            return _material;
        }
        set => _material = value;
    }

    public bool HasCharacter(char c) => IsAlive && _owner.HasCharacter(this, c);

    public void RequestCharactersInTexture(string characters, int size = 0, FontStyle style = FontStyle.Normal)
    {
        if (!IsAlive || string.IsNullOrEmpty(characters)) return;
        if (!_owner.RequestCharacters(this, characters, size > 0 ? size : _fontSize, style)) return;
        if (_material != null) _material.mainTexture = texture;
        RaiseRebuilt(this);
    }

    /// <summary>Glyph of <paramref name="ch"/> at a size; false unless it was requested at that size and style first.</summary>
    public bool GetCharacterInfo(char ch, out CharacterInfo info, int size = 0, FontStyle style = FontStyle.Normal)
    {
        if (!IsAlive) { info = default; return false; }
        return _owner.TryGetCharacter(this, ch, size > 0 ? size : _fontSize, style, out info);
    }

    /// <summary>Calls every listener, each in its own guard so one failing listener does not starve the rest.</summary>
    static void RaiseRebuilt(Font font)
    {
        var handlers = textureRebuilt;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<Font>)d)(font); }
            catch (Exception e) { ReportListenerFault(e); }
        }
    }

    static void ReportListenerFault(Exception e) => EngineLog.LogException(e);

    protected override void OnObjectDestroyed() => _owner.Close(this);
}
