namespace Orix.Engine.Canvas;

/// <summary>What a graphic's next rebuild redoes.</summary>
[Flags]
internal enum GraphicDirty : byte
{
    None = 0,
    /// <summary>The mesh is built again.</summary>
    Vertices = 1,
    /// <summary>The material and texture are handed to the renderer again.</summary>
    Material = 2,
}

/// <summary>
/// Base of everything a canvas draws. A graphic builds its geometry into a vertex builder when it
/// is marked changed; the canvas render step rebuilds marked graphics and draws them in order.
/// </summary>
public abstract class Graphic : Behaviour
{
    static Texture2D? s_defaultTexture;
    static Material? s_defaultMaterial;
    static readonly VertexHelper s_vertexHelper = new();
    static readonly List<IMeshModifier> s_modifiers = new();

    [SavedField("m_Material")] protected Material? _material;
    [SavedField("m_Color")] Color _color = Color.white;
    [SavedField("m_RaycastTarget")] bool _raycastTarget = true;

    CanvasRenderer? _renderer;
    GraphicDirty _dirty = GraphicDirty.Vertices | GraphicDirty.Material;
    // The rect as last read, and the pose count it was read at: while no transform moved it is still the rect.
    internal Remembered<long> _seenPose;
    internal Remembered<Rect> _seenRect = new(default);

    /// <summary>
    /// What graphics without a texture of their own draw with: white unless replaced; setting none
    /// restores the white one.
    /// </summary>
    public static Texture2D defaultTexture
    {
        get => s_defaultTexture != null ? s_defaultTexture : Texture2D.whiteTexture;
        set
        {
            s_defaultTexture = value;
            CanvasUpdate.MarkAllGraphicsDirty(null);
        }
    }

    /// <summary>The plain white texture, whatever the shared default is now.</summary>
    public static Texture2D whiteTexture => Texture2D.whiteTexture;

    /// <summary>The material graphics use when none is set.</summary>
    public static Material defaultGraphicMaterial
    {
        get
        {
            if (s_defaultMaterial == null)
                s_defaultMaterial = new Material(Shader.Find("UI/Default")!) { name = "Default UI Material" };
            return s_defaultMaterial;
        }
    }

    public Color color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool raycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>Order within its canvas as last drawn (hierarchy order); -1 when not drawn.</summary>
    public int depth { get; internal set; } = -1;

    public virtual Material defaultMaterial => defaultGraphicMaterial;

    public virtual Material material
    {
        get => _material != null ? _material : defaultMaterial;
        set
        {
            if (_material == value) return;
            _material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material actually drawn with.</summary>
    public virtual Material materialForRendering => material;

    /// <summary>The texture drawn; the material's main texture, else the shared default.</summary>
    public virtual Texture mainTexture
    {
        get
        {
            var m = material;
            if (m != null && m.mainTexture is { } t && t != null) return t;
            return defaultTexture;
        }
    }

    public RectTransform rectTransform => CanvasObjects.RectOf(this);

    /// <summary>The nearest enabled canvas above (or on) this graphic's object.</summary>
    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t != null; t = t.parent)
            {
                var c = t.sceneObject.GetComponent<Canvas>();
                if (c != null && c.enabled) return c;
            }
            return null;
        }
    }

    public CanvasRenderer canvasRenderer
    {
        get
        {
            if (_renderer == null)
                _renderer = CanvasObjects.GetOrAdd<CanvasRenderer>(sceneObject);
            return _renderer;
        }
    }

    /// <summary>Sprite pixels per canvas unit: the canvas's reference, 100 without a canvas.</summary>
    public float referencePixelsPerUnit
    {
        get
        {
            var c = canvas;
            return c != null ? c.referencePixelsPerUnit : 100f;
        }
    }

    internal bool isDirty => _dirty != 0;

    /// <summary>Marks what the next rebuild redoes; every Set…Dirty of the base ends here.</summary>
    internal void SetDirty(GraphicDirty what) => _dirty |= what;

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetLayoutDirty() { }

    public virtual void SetVerticesDirty() => SetDirty(GraphicDirty.Vertices);

    public virtual void SetMaterialDirty() => SetDirty(GraphicDirty.Material);

    /// <summary>Brings geometry and material up to date where marked changed.</summary>
    public virtual void Rebuild()
    {
        if ((_dirty & GraphicDirty.Vertices) != 0)
        {
            _dirty &= ~GraphicDirty.Vertices;
            UpdateGeometry();
        }
        if ((_dirty & GraphicDirty.Material) != 0)
        {
            _dirty &= ~GraphicDirty.Material;
            UpdateMaterial();
        }
    }

    /// <summary>Builds the mesh, lets the object's mesh modifiers change it, and hands it to the renderer.</summary>
    protected virtual void UpdateGeometry()
    {
        var vh = s_vertexHelper;
        vh.Clear();
        var r = rectTransform.rect;
        if (r.width >= 0f && r.height >= 0f) OnPopulateMesh(vh);
        s_modifiers.Clear();
        sceneObject.GetComponents(s_modifiers);
        foreach (var m in s_modifiers)
            if (m is not Behaviour b || b.enabled) m.ModifyMesh(vh);
        canvasRenderer.SetMesh(vh);
        vh.Clear();
    }

    protected virtual void UpdateMaterial() => canvasRenderer.SetMaterial(materialForRendering, mainTexture);

    /// <summary>Fills the builder with this graphic's geometry; the base draws its rectangle in its colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        vh.AddQuad(r.min, r.max, Vector2.zero, Vector2.one, color);
    }

    /// <summary>The rectangle to draw in, snapped to whole screen pixels on pixel-perfect overlay canvases.</summary>
    public Rect GetPixelAdjustedRect()
    {
        var r = rectTransform.rect;
        var c = canvas;
        if (c == null || !c.pixelPerfect || c.rootCanvas.renderMode == RenderMode.WorldSpace) return r;
        var min = PixelAdjustPoint(r.min);
        var max = PixelAdjustPoint(r.max);
        return Rect.MinMaxRect(min.x, min.y, max.x, max.y);
    }

    /// <summary>A local point moved to the nearest whole screen pixel.</summary>
    public Vector2 PixelAdjustPoint(Vector2 point)
    {
        var world = transform.TransformPoint(point);
        var snapped = new Vector3(MathF.Round(world.x), MathF.Round(world.y), world.z);
        return transform.InverseTransformPoint(snapped);
    }

    public virtual void SetNativeSize() { }

    /// <summary>Whether a screen point that lies in this graphic's rectangle hits it (masks and filters on its ancestors agree).</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!isActiveAndEnabled) return false;
        for (Transform? t = transform; t != null; t = t.parent)
        {
            // by index, not a copied array: the pointer asks this of every hit ancestor each frame
            var so = t.sceneObject;
            Canvas? c = null;
            for (int i = 0; i < so.componentCount; i++)
            {
                var component = so.GetComponentAtIndex(i);
                if (!component.IsAlive) continue;
                if (component is Canvas canvasHere) c ??= canvasHere;
                if (component is not ICanvasRaycastFilter f) continue;
                if (f is Behaviour b && !b.enabled) continue;
                if (f is Mask && ReferenceEquals(t, transform)) continue;
                if (!f.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
            }
            if (c != null && c.enabled && c.isRootCanvas) break;
        }
        return true;
    }

    /// <summary>Fades the renderer's tint towards <paramref name="target"/> (the graphic's own colour is untouched).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var from = canvasRenderer.GetColor();
        if (!useAlpha) target.a = from.a;
        CanvasUpdate.StartFade(this, from, target, duration, ignoreTimeScale);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var from = canvasRenderer.GetColor();
        CanvasUpdate.StartFade(this, from, from.WithAlpha(alpha), duration, ignoreTimeScale);
    }

    protected override void OnEnable()
    {
        _ = canvasRenderer;
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        if (_renderer != null) _renderer.Clear();
        SetDirty(GraphicDirty.Vertices);
        depth = -1;
    }

    protected override void OnDestroyed()
    {
        if (_renderer != null) _renderer.Clear();
    }
}
