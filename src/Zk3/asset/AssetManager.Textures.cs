using Orix.Engine;

// Plain textures made at run time, the CPU texture packer with a material, and unloading by
// origin: objects made at run time (negative ids) are destroyed, loaded ones (positive ids) are
// unloaded so they can be loaded again.
public sealed partial class AssetManager
{
    const string TempTextureName = "temp_texture";
    const string PackedShaderName = "Unlit/Transparent Colored";

    // Hidden and not saved also keeps the unload of unreferenced objects away from these.
    static void ApplyTextureSettings(Texture t)
    {
        t.name = TempTextureName;
        t.hideFlags = HideFlags.HiddenAndNotSaved;
        t.wrapMode = TextureWrapMode.Clamp;
        t.filterMode = FilterMode.Trilinear;
        t.anisoLevel = 4;
    }

    /// <summary>A texture without mip levels; its pixels are left as made and nothing is uploaded.</summary>
    public static Texture2D CreatTexture(int width, int height, TextureFormat format)
    {
        var t = new Texture2D(width, height, format, false);
        ApplyTextureSettings(t);
        return t;
    }

    /// <summary>A texture filled with one colour, uploaded only when <paramref name="apply"/>.</summary>
    public static Texture2D CreatTexture(int width, int height, Color color, TextureFormat format, bool apply)
    {
        var t = CreatTexture(width, height, format);
        var px = new Color[width * height];
        Array.Fill(px, color);
        t.SetPixels(px);
        if (apply) t.Apply(false, false);
        return t;
    }

    /// <summary>
    /// Packs <paramref name="texs"/> into one texture with the engine's packer and hands out a
    /// material showing it; one 0..1 rectangle per input, in order.
    /// </summary>
    public static Rect[] PackTextures(Texture2D[] texs, out Material mat, bool unloadTexs, int padding, int maxSize)
    {
        var packed = CreatTexture(1, 1, Color.clear, TextureFormat.RGBA32, true);
        var rects = packed.PackTextures(texs, padding, maxSize, true);
        if (unloadTexs) UnLoadTexture(texs);
        ApplyTextureSettings(packed);
        mat = new Material(Shader.Find(PackedShaderName)!) { mainTexture = packed };
        return rects;
    }

    public static void UnLoadTexture(Texture? texture)
    {
        if (texture == null) return;
        if (texture.instanceId <= 0) EngineObject.Destroy(texture);
        else PackagedResources.Unload(texture);
    }

    public static void UnLoadTexture(Texture?[]? textures)
    {
        if (textures == null) return;
        foreach (var t in textures) UnLoadTexture(t);
    }

    public static void UnLoadTextures(IEnumerable<Texture?>? textures)
    {
        if (textures == null) return;
        foreach (var t in textures) UnLoadTexture(t);
    }

    public static void UnLoadMaterial(Material? material)
    {
        if (material == null) return;
        UnLoadTexture(material.mainTexture);
        if (material.instanceId <= 0) EngineObject.Destroy(material);
        else PackagedResources.Unload(material);
    }

    public static void UnLoadMaterial(Material?[]? materials)
    {
        if (materials == null) return;
        foreach (var m in materials) UnLoadMaterial(m);
    }

    public static void UnLoadMaterials(IEnumerable<Material?>? materials)
    {
        if (materials == null) return;
        foreach (var m in materials) UnLoadMaterial(m);
    }

    public static void UnLoadObject(EngineObject? obj)
    {
        switch (obj)
        {
            case null: return;
            case var dead when dead == null: return;
            case ObjectTemplate tpl:
                if (tpl.instanceId < 0) EngineObject.Destroy(tpl);
                return;
            case SceneObject so:
                // A loaded template is left alone; only copies made at run time go.
                if (so.instanceId < 0) EngineObject.Destroy(so);
                return;
            case Bundle b: b.Unload(true); return;
            case Material m: UnLoadMaterial(m); return;
            case Component c:
                if (c.instanceId < 0) EngineObject.Destroy(c.sceneObject);
                return;
            default:
                if (obj.instanceId > 0) PackagedResources.Unload(obj);
                else EngineObject.Destroy(obj);
                return;
        }
    }

    public static void UnLoadObject(EngineObject?[]? objs)
    {
        if (objs == null) return;
        foreach (var o in objs) UnLoadObject(o);
    }

    public static void UnLoadObjects(IEnumerable<EngineObject?>? objs)
    {
        if (objs == null) return;
        foreach (var o in objs) UnLoadObject(o);
    }
}
