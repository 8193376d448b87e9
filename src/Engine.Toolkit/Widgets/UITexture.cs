namespace Orix.Engine.Toolkit;

/// <summary>
/// A widget drawn from a whole texture (or a rectangle of it), optionally from a page of the
/// runtime texture atlas while packed.
/// </summary>
public class UITexture : UIBasicSprite
{
    /// <summary>The runtime atlas; none means packing is off.</summary>
    public static IUITexturePacker? packer;

    [SavedField] Rect mRect = new(0f, 0f, 1f, 1f);
    [SavedField] protected Texture? mTexture;
    [SavedField] Shader? mShader;
    [SavedField] Vector4 mBorder = Vector4.zero;
    [SavedField] protected bool mPackable;
    protected Texture? mPackTexture;
    protected UIPackMatrix mPackMatrix;
    protected int mPMA = -1;

    /// <summary>The texture the widget's own pixels come from (never the atlas page).</summary>
    public Texture? texture => mTexture != null ? mTexture : mMaterial != null ? mMaterial.mainTexture : null;

    public Texture? packTexture => mPackTexture;

    public UIPackMatrix packMatrix => mPackMatrix;

    public bool packable
    {
        get => mPackable;
        set
        {
            if (mPackable == value) return;
            mPackable = value;
            if (value) PackAdd(); else PackRemove();
        }
    }

    bool PackAdd() => packer is { } p && p.Add(this);

    void PackRemove() => packer?.Remove(this);

    bool isPacked => mPackable && mPackTexture != null;

    /// <summary>The atlas tells the widget where it draws from now.</summary>
    public void OnPackTexture(Texture? tex, UIPackMatrix matrix)
    {
        if (mPackTexture == tex && mPackMatrix == matrix) return;
        mPackTexture = tex;
        mPackMatrix = matrix;
        mPMA = -1;
        RemoveFromPanel();
        MarkAsChanged();
    }

    public bool IsPackTex(Texture? tex) => mPackable && tex == mPackTexture;

    public override Texture? mainTexture
    {
        get
        {
            if (mPackable && mPackTexture != null) return mPackTexture;
            if (mTexture != null) return mTexture;
            return mMaterial != null ? mMaterial.mainTexture : null;
        }
        set
        {
            if (mTexture == value) return;
            if (value != null && value == mPackTexture) return;
            mTexture = value;
            if (mPackable && PackAdd()) return;
            if (drawCall != null && drawCall.widgetCount == 1 && mMaterial == null)
            {
                drawCall.mainTexture = value;
                return;
            }
            mPMA = -1;
            RemoveFromPanel();
            MarkAsChanged();
        }
    }

    public override Material? material
    {
        get => mMaterial;
        set
        {
            if (mMaterial == value) return;
            mMaterial = value;
            mShader = null;
            if (mTexture == null && mPackable && PackAdd()) return;
            mPMA = -1;
            RemoveFromPanel();
            MarkAsChanged();
        }
    }

    public override Shader? shader
    {
        get
        {
            if (mMaterial != null) return mMaterial.shader;
            if (mShader == null) mShader = Shader.Find("Unlit/Transparent Colored");
            return mShader;
        }
        set
        {
            if (mShader == value) return;
            if (drawCall != null && drawCall.widgetCount == 1 && mMaterial == null)
            {
                mShader = value;
                drawCall.shader = value;
                return;
            }
            RemoveFromPanel();
            mShader = value;
            if (mMaterial == null) { mPMA = -1; MarkAsChanged(); }
        }
    }

    public override bool premultipliedAlpha
    {
        get
        {
            if (mPMA == -1)
            {
                var s = shader;
                mPMA = s != null && s.blendMode == BlendMode.Premultiplied ? 1 : 0;
            }
            return mPMA == 1;
        }
    }

    public Rect uvRect
    {
        get => mRect;
        set { if (mRect != value) { mRect = value; MarkAsChanged(); } }
    }

    /// <summary>Border in texels (left, bottom, right, top).</summary>
    public override Vector4 border => mBorder;

    public void SetBorder(Vector4 value)
    {
        if (mBorder == value) return;
        mBorder = value;
        MarkAsChanged();
    }

    protected override void OnInit()
    {
        base.OnInit();
        if (mPackable && mTexture != null) PackAdd();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (mPackable) PackRemove();
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (mType == Type.Tiled) return;
        var tex = texture;
        if (tex == null || mType is Type.Sliced) return;
        width = Math.Max(2, (int)MathF.Round(tex.width * mRect.width));
        height = Math.Max(2, (int)MathF.Round(tex.height * mRect.height));
    }

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        var tex = texture;
        if (tex == null) return;
        float w = tex.width, h = tex.height;
        var outer = new Rect(mRect.x * w, mRect.y * h, w * mRect.width, h * mRect.height);
        var inner = Rect.MinMaxRect(outer.xMin + mBorder.x, outer.yMin + mBorder.y, outer.xMax - mBorder.z, outer.yMax - mBorder.w);
        outer = new Rect(outer.x / w, outer.y / h, outer.width / w, outer.height / h);
        inner = new Rect(inner.x / w, inner.y / h, inner.width / w, inner.height / h);
        if (isPacked)
        {
            outer = mPackMatrix.MultiplyRect(outer);
            inner = mPackMatrix.MultiplyRect(inner);
        }
        Fill(verts, uvs, cols, outer, inner);
    }
}
