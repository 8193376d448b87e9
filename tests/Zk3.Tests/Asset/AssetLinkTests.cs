/*
 * Follows loaded assets into the fields of canvas graphics, toolkit widgets and a custom
 * component, by way of AssetLink.ApplyAsset. Known pairs of component and field go through
 * handlers that use the component's setters; anything else falls to a walk that finds members by
 * name along a dotted path. The two differ in how they refuse: the walk logs a line, the handlers
 * stay silent, so several tests read the log to tell which one took the request. Each test calls
 * PackAndStart before it loads, since the assets come from the packaged copy. AddAssets supplies
 * the sprite, font and template that the base game lacks.
 */
using Orix.Engine;
using Orix.Engine.Canvas;
using Orix.Engine.Toolkit;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>Loaded objects reach the engine's canvas graphics and the toolkit's widgets through their setters.</summary>
public sealed class AssetLinkTests : AssetTestBase
{
    protected override void AddAssets(string assetsFolder)
    {
        // The sprite names tex_a, the 4 by 2 texture WriteGame writes, and its rect covers all of
        // it.
        File.WriteAllText(Path.Combine(assetsFolder, "spr_a.sprite.json"), """{ "texture": "tex_a", "rect": [0, 0, 4, 2] }""");
        // The headless font backend keeps the bytes as they are.
        File.WriteAllBytes(Path.Combine(assetsFolder, "fnt_a.ttf"), new byte[] { 0, 1, 0, 0, 9, 9, 9, 9 });
        File.WriteAllText(Path.Combine(assetsFolder, "ui_pic.template.json"),
            """{ "root": { "name": "Pic", "components": [ { "type": "RawImage", "fields": { "m_Color": { "r": 1, "g": 0, "b": 0, "a": 1 } } } ] } }""");
    }

    // Before, a template asked for a component type answered null, so holders and loaders naming one got nothing.
    [Theory]
    [InlineData("type")]
    [InlineData("type name")]
    [InlineData("link")]
    public void A_template_asked_for_a_component_type_gives_its_component_the_same_each_time_until_released(string how)
    {
        PackAndStart();
        var asset = AssetManager.LoadAsset("ui_pic");
        Assert.IsType<ObjectTemplate>(asset.res);
        string typeName = typeof(RawImage).FullName + "," + typeof(RawImage).Assembly.GetName().Name;
        // Asks afresh on each call, so the Assert.Same below compares two separate requests.
        EngineObject? Ask() => how switch
        {
            "type" => asset.GetAsset(typeof(RawImage)),
            "type name" => asset.GetAsset(typeName),
            _ => AssetLink.GetAssetByTypeId(asset, typeName),
        };
        var image = Assert.IsType<RawImage>(Ask());
        // Red comes from the template's m_Color, so the component was filled from the template and
        // not left at its defaults.
        Assert.Equal(new Color(1, 0, 0, 1), image.color);
        Assert.Same(image, Ask());
        Assert.False(image.sceneObject.activeInHierarchy);   // a dormant stand-in, not a live copy
        Assert.Null(asset.GetAsset(typeof(Text)));            // a type it has not

        asset.Dispose(true);
        Engine.Step(0f);
        // Compared with == because a destroyed engine object equals null while its C# reference is
        // still set; Assert.Null would look at the reference.
        Assert.True(image == null);
    }

    /// <summary>
    /// A plain class and no engine object, so the walk has to pass through it to reach the font.
    /// </summary>
    public sealed class FontHolder
    {
        /// <summary>
        /// Paths use the SavedField name m_Font, not the C# name _font.
        /// </summary>
        [SavedField("m_Font")] internal Font? _font = null;
    }

    /// <summary>A component of the game's own with font data of its own shape: only the by-name walk can fill it.</summary>
    public sealed class Caption : Behaviour
    {
        [SavedField("m_FontData")] internal FontHolder _fontData = new();
        /// <summary>
        /// Stays null so that a path through it ends at a missing holder.
        /// </summary>
        [SavedField("m_Empty")] internal FontHolder? _empty = null;
        [SavedField("m_Label")] internal string _label = "caption";
    }

    [Fact]
    public void The_by_name_walk_never_writes_a_field_that_holds_no_engine_object()
    {
        PackAndStart();
        var caption = new SceneObject("caption").AddComponent<Caption>();
        // Forcing rules out a mismatch as the reason for the refusal, which leaves the field's
        // type.
        EngineObject? from = AssetLink.FORCE_APPLY_FROM;
        // Null would fit a string field, so only a check of the declared type keeps the caption
        // from being wiped.
        AssetLink.ApplyAsset(caption, "m_Label", ref from, null);
        Assert.Equal("caption", caption._label);
        Assert.True(Logged("[m_Label] error : String is no engine-object field"));
    }

    [Theory]
    [InlineData("m_FontData.m_Font", true, null)]
    [InlineData("m_FontData.m_Size", false, "AssetLink.ApplyAsset {0}[m_FontData.m_Size] error : can not get FieldInfo")]
    [InlineData("m_Empty.m_Font", false, "AssetLink.ApplyAsset {0}[m_Empty.m_Font] error : value is null")]
    public void The_by_name_walk_follows_a_dotted_path_through_reference_holders(string path, bool written, string? warning)
    {
        PackAndStart();
        var caption = new SceneObject("caption").AddComponent<Caption>();
        var font = AssetManager.LoadAsset("fnt_a").GetAsset<Font>()!;
        // The font field starts out null, so null is the matching expectation and no force is
        // needed.
        EngineObject? from = null;
        AssetLink.ApplyAsset(caption, path, ref from, font);
        Assert.Equal(written, caption._fontData._font == font);
        // A path that can't be followed must leave from at null, or the caller would believe it
        // owns a field it never wrote.
        Assert.Equal(written, from == font);
        if (warning != null) Assert.True(Logged(string.Format(warning, caption)), warning);
    }

    [Theory]
    [InlineData("texs.1", false, true, null)]
    [InlineData("texs.x", false, false, "AssetLink.ApplyAsset {0}[x] IList index invalid")]
    [InlineData("texs.7", false, false, "AssetLink.ApplyAsset {0}[7] IList index invalid")]
    [InlineData("tex", true, false, "AssetLink.ApplyAsset {0}[tex] error : res[{1}] exists")]
    [InlineData("tex", false, true, null)]
    public void Lists_take_an_index_and_a_field_holding_something_else_is_kept(string path, bool occupied, bool written, string? line)
    {
        PackAndStart();
        var target = new SceneObject("target").AddComponent<StripTarget>();
        var other = new Texture2D(1, 1) { name = "other" };
        if (occupied) target.tex = other;
        var tex = AssetManager.LoadAsset("tex_a").texture!;
        // Null matches an empty field. In the occupied row the field holds other, so the same null
        // is a mismatch, and the logged line names the occupant.
        EngineObject? from = null;
        AssetLink.ApplyAsset(target, path, ref from, tex);
        // One check serves both rows that write: "texs.1" fills the list element and "tex" the
        // plain field.
        Assert.Equal(written, target.tex == tex || target.texs[1] == tex);
        Assert.Equal(written, from == tex);
        if (occupied) Assert.Same(other, target.tex);
        if (line != null) Assert.True(Logged(string.Format(line, target, other)), line);
    }

    static T AddGraphic<T>(Canvas canvas) where T : Component
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.transform.SetParent(canvas.transform, false);
        // A size of 40 by 20 gives the graphic an area to draw in.
        obj.AddComponent<RectTransform>().sizeDelta = new Vector2(40, 20);
        return obj.AddComponent<T>();
    }

    /// <summary>Loads <paramref name="assetName"/> with a loader component and applies its object of <paramref name="typeId"/>.</summary>
    static EngineObject? LoadAndApply(Component target, string field, string assetName, string typeId, EngineObject? from)
    {
        var loader = new SceneObject("loader").AddComponent<SingleAssetLoader>();
        // Set before Load because the callback runs inside it. The lambda captures the parameter
        // from, so the value ApplyAsset leaves there is what this method returns.
        loader.onAssetLoad = (_, asset) => AssetLink.ApplyAsset(target, field, ref from, AssetLink.GetAssetByTypeId(asset, typeId));
        loader.Load(assetName);
        // No frame is stepped in between, so a packaged asset has to finish within the Load call
        // itself.
        Assert.True(loader.isDone, assetName + " did not load");
        return from;
    }

    Canvas StartCanvas()
    {
        PackAndStart();
        return new SceneObject("Canvas").AddComponent<Canvas>();
    }

    [Theory]
    [InlineData("image")]
    [InlineData("raw image")]
    [InlineData("text")]
    public void A_loaded_object_reaches_the_graphic_and_is_drawn_at_the_next_render(string kind)
    {
        var canvas = StartCanvas();
        Graphic graphic = kind switch
        {
            "image" => AddGraphic<Image>(canvas),
            "raw image" => AddGraphic<RawImage>(canvas),
            _ => AddGraphic<Text>(canvas),
        };
        // Without characters the label would have no vertices even with a font, and the rebuild
        // could not be seen.
        if (graphic is Text label) label.text = "Hi";
        // Renders once with the field still unfilled, to get the texture and vertex count that the
        // later render is compared with.
        Engine.Step(0f);
        var before = (graphic.canvasRenderer.GetTexture(), graphic.canvasRenderer.vertexCount);

        var (field, asset, typeId) = kind switch
        {
            "image" => (AssetLink.FIELD_UI_IMAGE_SPRITE, "spr_a", AssetLink.ASSET_TYPE_SPRITE),
            "raw image" => (AssetLink.FIELD_UI_IMAGE_TEXTURE, "tex_a", AssetLink.ASSET_TYPE_TEXTURE),
            _ => (AssetLink.FIELD_UI_TEXT_FONT, "fnt_a", AssetLink.ASSET_TYPE_FONT),
        };
        var from = LoadAndApply(graphic, field, asset, typeId, AssetLink.FORCE_APPLY_FROM);

        EngineObject? held = graphic switch
        {
            Image i => i.sprite,
            RawImage r => r.texture,
            Text t => t.font,
            _ => null,
        };
        // Has to come before the comparison with from, which would also pass if both were null.
        Assert.True(held != null, "the field was not filled");
        Assert.True(from == held, "the caller was not handed the value written");
        // The setter only has to mark the graphic as changed; this frame is where the new texture
        // or glyphs reach the canvas renderer.
        Engine.Step(0f);
        var tex = graphic.canvasRenderer.GetTexture();
        switch (graphic)
        {
            case Image i: Assert.True(tex == i.sprite!.texture); break;
            case RawImage r: Assert.True(tex == r.texture); break;
            case Text t:
                // A label without a font draws nothing, so any vertices afterwards come from the
                // font just applied.
                Assert.Equal(0, before.vertexCount);
                Assert.True(graphic.canvasRenderer.vertexCount > 0, "the text was not rebuilt with its new font");
                break;
        }
        if (graphic is not Text) Assert.False(tex == before.Item1, "the texture drawn did not change");
    }

    [Fact]
    public void The_stock_rules_filter_by_kind_keep_what_another_party_set_and_reach_the_material()
    {
        var canvas = StartCanvas();
        var raw = AddGraphic<RawImage>(canvas);
        var image = AddGraphic<Image>(canvas);
        var text = AddGraphic<Text>(canvas);
        var texture = AssetManager.LoadAsset("tex_a").texture!;
        var sprite = AssetManager.LoadAsset("spr_a").GetAsset<Sprite>()!;

        // A sprite is no texture: the field is emptied and the caller told so.
        raw.texture = texture;
        // Asking for the sprite type id hands ApplyAsset an object of the wrong kind. The field
        // was filled just before so that its emptying shows.
        var from = LoadAndApply(raw, AssetLink.FIELD_UI_IMAGE_TEXTURE, "spr_a", AssetLink.ASSET_TYPE_SPRITE, AssetLink.FORCE_APPLY_FROM);
        Assert.True(raw.texture == null);
        Assert.True(from == null);

        // The loader's last value no longer in the field: what another party set stays.
        image.sprite = sprite;
        // A texture can never be what a sprite field holds, so this expectation is sure to
        // mismatch.
        var stale = (EngineObject?)texture;
        from = LoadAndApply(image, AssetLink.FIELD_UI_IMAGE_SPRITE, "spr_a", AssetLink.ASSET_TYPE_SPRITE, stale);
        Assert.True(image.sprite == sprite);
        Assert.True(from == texture);
        // The walk's refusal reads "res[...] exists"; its absence shows that a handler took the
        // request.
        Assert.False(Logged("res["), "the stock handlers refuse silently");

        // "m_Material" on each kind of graphic reaches the graphic handler; no material set counts as none.
        var material = new Material(Shader.Find("UI/Default")!) { name = "loaded" };
        foreach (Graphic g in new Graphic[] { raw, image, text })
        {
            // Declared inside the loop because each call overwrites it; carried over, it would
            // hold the material and no longer match the next graphic's empty field.
            EngineObject? none = null;
            AssetLink.ApplyAsset(g, AssetLink.FIELD_UI_GRAPHIC_MAT, ref none, material);
            Assert.True(g.material == material, g.GetType().Name);
            Assert.True(none == material);
        }

        // A field of another graphic kind falls through to the by-name walk, which does not find it.
        EngineObject? f = AssetLink.FORCE_APPLY_FROM;
        AssetLink.ApplyAsset(raw, AssetLink.FIELD_UI_IMAGE_SPRITE, ref f, sprite);
        Assert.True(Logged("can not get FieldInfo"));
        // Compares references, as == on engine objects is overloaded and could hide a change.
        Assert.True(ReferenceEquals(f, AssetLink.FORCE_APPLY_FROM));
    }

    [Fact]
    public void Toolkit_widgets_take_their_fields_through_their_setters()
    {
        PackAndStart();
        var texture = AssetManager.LoadAsset("tex_a").texture!;
        var font = AssetManager.LoadAsset("fnt_a").GetAsset<Font>()!;

        var widget = new SceneObject("tex").AddComponent<UITexture>();
        EngineObject? from = AssetLink.FORCE_APPLY_FROM;
        AssetLink.ApplyAsset(widget, AssetLinkTkit.FIELD_TKIT_TEXTURE, ref from, texture);
        Assert.True(widget.mainTexture == texture);
        Assert.True(from == texture);

        // The label's setter drops the bitmap font when a dynamic one is set; a raw field write would keep both.
        var label = new SceneObject("label").AddComponent<UILabel>();
        label.bitmapFont = new SceneObject("bitmap").AddComponent<UIFont>();
        // Passing the label's current font makes this an ordinary matching write instead of a
        // forced one.
        from = label.trueTypeFont;
        AssetLink.ApplyAsset(label, AssetLinkTkit.FIELD_TKIT_LABEL_TRUETYPE, ref from, font);
        Assert.True(label.trueTypeFont == font);
        Assert.True(label.bitmapFont == null);

        // A sprite draws with its atlas's material: the request is taken and nothing changes.
        var sprite = new SceneObject("sprite").AddComponent<UISprite>();
        from = AssetLink.FORCE_APPLY_FROM;
        AssetLink.ApplyAsset(sprite, AssetLinkTkit.FIELD_TKIT_MAT, ref from, new Material(Shader.Find("UI/Default")!));
        Assert.True(ReferenceEquals(from, AssetLink.FORCE_APPLY_FROM));
        // The walk's messages begin with this text, so its absence shows that all three requests
        // were taken by the toolkit handlers.
        Assert.False(Logged("AssetLink.ApplyAsset"));
    }
}
