/*
 * Holds the values a shader is drawn with, in one dictionary per kind of value, keyed by
 * case-sensitive property name. Getters never fail on an unset name but return a neutral default.
 * The main texture, colour, offset and scale are shortcuts to the entries for _MainTex and _Color.
 * MaterialDrawing reads the colour, offset and scale to alter vertices, and Graphics passes the
 * shader and colour to the backend.
 */
namespace Orix.Engine;

/// <summary>A shader plus its property values, looked up by property name.</summary>
public class Material : EngineObject
{
    public const string MainTexProperty = "_MainTex";
    public const string ColorProperty = "_Color";

    readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, (Vector2 Offset, Vector2 Scale)> _textureTransforms = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    /// <summary>
    /// Negative means no queue of its own, so renderQueue follows the shader.
    /// </summary>
    int _renderQueue = -1;

    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader), "A material needs a shader.");
        name = shader.name;
    }

    /// <summary>A copy of the shader and every property value of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        name = source.name;
        // Copies the field, not the property, so a source that follows its shader's queue gives a
        // copy that does too.
        _renderQueue = source._renderQueue;
        // The copy gets its own entries, but the textures themselves are shared with the source.
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._textureTransforms) _textureTransforms[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
    }

    /// <summary>
    /// Swapping the shader keeps the name and the values set here, while blendMode, and renderQueue
    /// unless set, follow the new shader.
    /// </summary>
    public Shader shader { get; set; }

    public Texture? mainTexture
    {
        get => GetTexture(MainTexProperty);
        set => SetTexture(MainTexProperty, value);
    }

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The queue set on this material, else the shader's.</summary>
    public int renderQueue
    {
        // Zero counts as a set queue. After setting 2450 this returns 2450; after setting -1 it
        // returns the shader's value again, or 3000 without a shader.
        get => _renderQueue >= 0 ? _renderQueue : shader != null ? shader.renderQueue : 3000;
        set => _renderQueue = value;
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(MainTexProperty);
        set => SetTextureOffset(MainTexProperty, value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale(MainTexProperty);
        set => SetTextureScale(MainTexProperty, value);
    }

    /// <summary>True when the shader declares the property or a value was set on this material.</summary>
    public bool HasProperty(string name) =>
        (shader != null && shader.HasProperty(name)) || _textures.ContainsKey(name) || _colors.ContainsKey(name)
        || _floats.ContainsKey(name) || _vectors.ContainsKey(name);

    /// <summary>
    /// Setting null keeps the entry, so HasProperty stays true while GetTexture returns none.
    /// </summary>
    public void SetTexture(string name, Texture? value) => _textures[name] = value;

    /// <summary>The texture set under this name; none when unset or destroyed.</summary>
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) && t != null ? t : null;

    /// <summary>
    /// Offset and scale share one entry, so each setter reads the other half back first. With scale
    /// (2, 2) stored, setting offset (0.5, 0) keeps the scale at (2, 2).
    /// </summary>
    public void SetTextureOffset(string name, Vector2 offset) => _textureTransforms[name] = (offset, GetTextureScale(name));

    public Vector2 GetTextureOffset(string name) => _textureTransforms.TryGetValue(name, out var t) ? t.Offset : Vector2.zero;

    public void SetTextureScale(string name, Vector2 scale) => _textureTransforms[name] = (GetTextureOffset(name), scale);

    /// <summary>
    /// The default is one because texture coordinates are multiplied by it; zero would collapse
    /// them all onto the offset.
    /// </summary>
    public Vector2 GetTextureScale(string name) => _textureTransforms.TryGetValue(name, out var t) ? t.Scale : Vector2.one;

    public void SetColor(string name, Color value) => _colors[name] = value;

    /// <summary>The colour under this name; white when unset, as shaders default their tint.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.white;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    /// <summary>
    /// Integers share the float table, so SetInt and SetFloat on one name overwrite each other.
    /// Float holds whole numbers exactly only up to 16777216.
    /// </summary>
    public void SetInt(string name, int value) => _floats[name] = value;

    /// <summary>
    /// The cast drops the fraction: a stored 2.9 reads as 2, and -2.9 as -2.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : default;

    /// <summary>The blend the backends use for this material.</summary>
    public BlendMode blendMode => shader != null ? shader.blendMode : BlendMode.Alpha;
}
