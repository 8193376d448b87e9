/*
 * Checks that media entries (textures, sounds, materials, sprites, atlases and meshes) decode into
 * typed engine objects and that their references to other assets resolve. Tests build payloads
 * with MediaPayloads, pack them with BundleWriter, load them from memory under the source name
 * "media-test" and compare the result with the values they started from. ErrorLog collects the
 * messages, so good input must leave it empty and bad input must leave one exact kind of line. The
 * engine, the asset resolver and the lists of bundles and mounts are static state, which is why
 * the class joins the non-parallel collection and clears them all in Dispose.
 */
using System.Text;
using Orix.Engine.Tests.Support;
using static Orix.Engine.Tests.Support.MediaFixtures;

namespace Orix.Engine.Tests.Data;

[Collection(EngineDataCollection.Name)]
public sealed class MediaBundleTests : IDisposable
{
    /// <summary>
    /// Stands in for a file path in log messages; the tests match it as a prefix.
    /// </summary>
    const string Source = "media-test";
    readonly ErrorLog _log;

    public MediaBundleTests()
    {
        Engine.Reset();   // drops log listeners, so listen afterwards
        _log = new ErrorLog();
    }

    /// <summary>
    /// The log is closed first, so messages from the teardown aren't collected. The loop unloads
    /// bundles while it walks the result of GetAllLoadedBundles, so it depends on that result not
    /// being the live list.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        ObjectTemplate.assetResolver = null;
        foreach (var b in Bundle.GetAllLoadedBundles()) b.Unload(true);
        PackagedResources.UnmountAll();
        Engine.Reset();
    }

    /// <summary>
    /// The rectangle is deliberately off-centre and the pivot, border and scale all differ from one
    /// another, so a swapped or dropped value shows up. It fits the 8x4 texture: 1 + 4 = 5 across
    /// and 0 + 3 = 3 up.
    /// </summary>
    static readonly SpriteRegion s_okButton = new("ok", new Rect(1, 0, 4, 3), new Vector2(0.25f, 1f), new Vector4(1, 1, 1, 0), 50f);
    /// <summary>
    /// Covers just the last pixel: 7 + 1 = 8 and 3 + 1 = 4 touch the texture's edges exactly, which
    /// must still count as inside. The values not given take the defaults of SpriteRegion.
    /// </summary>
    static readonly SpriteRegion s_corner = new("corner", new Rect(7, 3, 1, 1));

    /// <summary>
    /// Builds a new mesh on each call, so the expected one shares no arrays with the decoded one.
    /// The last vertex has z = 0.5 to give the bounds some depth, and the two triangles share the
    /// edge 0-2.
    /// </summary>
    static Mesh Quad()
    {
        var m = new Mesh { name = "quad" };
        m.vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0.5f) };
        m.uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        m.normals = new[] { Vector3.back, Vector3.back, Vector3.back, Vector3.back };
        m.colors32 = new[] { new Color32(1, 2, 3, 4), new Color32(5, 6, 7, 8), new Color32(9, 10, 11, 12), new Color32(255, 255, 255, 255) };
        m.triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return m;
    }

    /// <summary>
    /// The starting point for most tests here: sprites, atlases and materials refer to this texture
    /// by the entry name "ui_tex".
    /// </summary>
    static BundleWriter WithTexture() => new BundleWriter().AddEntry("ui_tex", AssetKind.Texture, "", Png());

    [Fact]
    public void Every_media_kind_comes_back_typed_with_its_references_to_the_bundles_texture()
    {
        // The texture is named as the main texture, as an extra material texture and as the image
        // of the sprite and the atlas, so one object must serve all of them.
        var bytes = WithTexture()
            .AddEntry("click", AssetKind.Sound, "", Wav())
            .AddEntry("button", AssetKind.Material, "", MediaPayloads.Material("Unlit/Transparent Colored", name: "Button",
                mainTexture: "ui_tex", color: new Color(1, 0.5f, 0.25f, 0.75f), renderQueue: 3100,
                floats: new Dictionary<string, float> { ["_Cutoff"] = 0.125f },
                colors: new Dictionary<string, Color> { ["_TintColor"] = new Color(0, 1, 0, 1) },
                vectors: new Dictionary<string, Vector4> { ["_ClipRect"] = new Vector4(-1, -2, 3, 4) },
                textures: new Dictionary<string, string> { ["_AlphaTex"] = "ui_tex" }))
            .AddEntry("ok", AssetKind.Sprite, "", MediaPayloads.Sprite("ui_tex", s_okButton))
            .AddEntry("ui", AssetKind.Atlas, "", MediaPayloads.Atlas("ui", "ui_tex", new[] { s_okButton, s_corner }))
            .AddEntry("quad", AssetKind.Mesh, "", MediaPayloads.Mesh(Quad()))
            .ToArray();

        var bundle = Bundle.LoadFromMemory(bytes, Source)!;
        var texture = bundle.LoadAsset<Texture2D>("ui_tex")!;
        Assert.Equal((TextureWidth, TextureHeight), (texture.width, texture.height));
        // Pixel (0, 0) is the bottom left and (7, 3) the top right of the 8x4 image; an image
        // decoded upside down would fail here.
        Assert.Equal((BottomLeft, TopRight), (texture.GetPixel32(0, 0), texture.GetPixel32(7, 3)));

        var clip = bundle.LoadAsset<AudioClip>("click")!;
        Assert.Equal(("click", 1, WavRate, WavSamples.Length), (clip.name, clip.channels, clip.frequency, clip.samples));

        var material = bundle.LoadAsset<Material>("button")!;
        // The payload's own name "Button" wins over the entry name "button".
        Assert.Equal(("Button", "Unlit/Transparent Colored", 3100), (material.name, material.shader.name, material.renderQueue));
        // Compared by identity: a reference must reuse the texture the bundle already holds, not
        // decode a second one.
        Assert.Same(texture, material.mainTexture);
        Assert.Same(texture, material.GetTexture("_AlphaTex"));
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.75f), material.color);
        Assert.Equal(0.125f, material.GetFloat("_Cutoff"));
        Assert.Equal(new Color(0, 1, 0, 1), material.GetColor("_TintColor"));
        Assert.Equal(new Vector4(-1, -2, 3, 4), material.GetVector("_ClipRect"));

        var sprite = bundle.LoadAsset<Sprite>("ok")!;
        AssertRegion(s_okButton, sprite, texture);
        // The order is left, bottom, right, top: 1/8, 0/4, (1 + 4)/8 and (0 + 3)/4.
        Assert.Equal(new Vector4(1 / 8f, 0, 5 / 8f, 3 / 4f), sprite.outerUV);   // bottom-left origin, no flip

        var atlas = bundle.LoadAsset<SpriteAtlas>("ui")!;
        Assert.Equal(("ui", 2), (atlas.name, atlas.spriteCount));
        AssertRegion(s_okButton, atlas.GetSprite("ok")!, texture);
        AssertRegion(s_corner, atlas.GetSprite("corner")!, texture);
        Assert.All(atlas.GetSprites(), s => Assert.True(s.instanceId > 0));

        var mesh = bundle.LoadAsset<Mesh>("quad")!;
        // A fresh Quad gives the expected values. Bounds are compared too, though the payload is
        // built from the mesh as a whole and the test never sets them.
        var quad = Quad();
        Assert.Equal(quad.vertices, mesh.vertices);
        Assert.Equal(quad.uv, mesh.uv);
        Assert.Equal(quad.normals, mesh.normals);
        Assert.Equal(quad.colors32, mesh.colors32);
        Assert.Equal(quad.triangles, mesh.triangles);
        Assert.Equal(quad.bounds, mesh.bounds);

        Assert.Empty(_log.lines);
    }

    /// <summary>
    /// Checks a decoded sprite against the region it was written from, with the texture by identity
    /// and the rest by value. It serves both single sprites and those taken from an atlas.
    /// </summary>
    static void AssertRegion(SpriteRegion expected, Sprite s, Texture2D texture)
    {
        Assert.Same(texture, s.texture);
        Assert.Equal((expected.name, expected.rect, expected.pivot, expected.border, expected.pixelsPerUnit),
            (s.name, s.rect, s.pivot, s.border, s.pixelsPerUnit));
    }

    [Fact]
    public void References_look_in_the_same_bundle_first_then_through_the_asset_resolver()
    {
        var outside = new Texture2D(2, 2) { name = "outside" };
        var asked = new List<string>();
        // Notes each name it is asked for, then offers the outside texture only where the wanted
        // type can hold a Texture2D; any other type gets null.
        ObjectTemplate.assetResolver = (name, type) => { asked.Add(name); return type.IsAssignableFrom(typeof(Texture2D)) ? outside : null; };
        var bundle = Bundle.LoadFromMemory(WithTexture()
            .AddEntry("m", AssetKind.Material, "", MediaPayloads.Material("UI/Default", mainTexture: "ui_tex",
                textures: new Dictionary<string, string> { ["_Extra"] = "shared/outside" }))
            .ToArray(), Source)!;

        var m = bundle.LoadAsset<Material>("m")!;
        Assert.Same(bundle.LoadAsset<Texture2D>("ui_tex"), m.mainTexture);
        Assert.Same(outside, m.GetTexture("_Extra"));
        // Only the name the bundle lacks may reach the resolver. If "ui_tex" turned up here as
        // well, the bundle would no longer come first.
        Assert.Equal(new[] { "shared/outside" }, asked);
        Assert.Equal("m", m.name);    // no name in the payload: the entry's
    }

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Each row holds an entry kind, a payload with one fault and a fragment the message must
    /// contain. Some faults are a matter of arithmetic: a sprite rect at x = 6 and 4 wide ends at
    /// 10 on a texture 8 wide, borders of 3 and 3 need 6 of the 4 pixels available, and triangle
    /// index 3 is out of range for 3 vertices, whose last index is 2. The texture "ui_tex" used by
    /// the rows comes from the bundle that the test builds around the payload.
    /// </summary>
    public static TheoryData<string, byte[], string> BadPayloads => new()
    {
        { AssetKind.Sound, Utf8("not a sound at all"), "not a RIFF/WAVE file" },
        { AssetKind.Sound, Utf8("OggS but nothing after it"), "OGG 'bad'" },
        { AssetKind.Material, Utf8("""{"shader": "No/Such Shader"}"""), "unknown shader 'No/Such Shader'" },
        { AssetKind.Material, Utf8("""{"shader": "UI/Default", "mainTexture": "missing"}"""), "'mainTexture' names texture 'missing', which is not found" },
        { AssetKind.Material, Utf8("""{"shader": "UI/Default", "color": [1, 1, 1]}"""), "'color' must be an array of 4 numbers" },
        { AssetKind.Material, Utf8("""{"shader": "UI/Default", "floats": {"_A": "x"}}"""), "'floats._A' must be a finite number" },
        { AssetKind.Material, Utf8("""{"shader": """), "bad JSON" },
        { AssetKind.Mesh, Utf8("""{"vertices": [[0,0,0],[1,0,0],[0,1,0]], "triangles": [0, 1, 3]}"""), "'triangles[2]' is 3, outside 3 vertices" },
        { AssetKind.Mesh, Utf8("""{"vertices": [[0,0,0],[1,0,0],[0,1,0]], "triangles": [0, 1]}"""), "2 indices, not whole triangles" },
        { AssetKind.Mesh, Utf8("""{"vertices": [[0,0,0],[1,0,0]], "uv": [[0,0]]}"""), "'uv' has 1 items for 2 vertices" },
        { AssetKind.Mesh, Utf8("""{"vertices": [[0,0,0]], "colors32": [[1,2,3,256]]}"""), "'colors32[0]' must hold whole numbers 0..255" },
        { AssetKind.Mesh, Utf8("""{"vertices": [[0,0,0]], "colors32": [[1,2,3,4]], "colors": [[1,1,1,1]]}"""), "not both" },
        { AssetKind.Mesh, Utf8("""[1, 2, 3]"""), "must be a JSON object" },
        { AssetKind.Sprite, Utf8("""{"texture": "ui_tex", "rect": [6, 0, 4, 4]}"""), "is outside texture 'ui_tex' of 8x4" },
        { AssetKind.Sprite, Utf8("""{"texture": "ui_tex", "rect": [0, 0, 4, 4], "border": [3, 0, 3, 0]}"""), "does not fit rect" },
        { AssetKind.Sprite, Utf8("""{"texture": "gone", "rect": [0, 0, 1, 1]}"""), "'texture' names texture2d 'gone', which is not found" },
        { AssetKind.Sprite, Utf8("""{"rect": [0, 0, 1, 1]}"""), "'texture' is missing" },
        { AssetKind.Atlas, Utf8("""{"texture": "ui_tex", "sprites": [{"name": "a", "rect": [0,0,1,1]}, {"name": "a", "rect": [1,0,1,1]}]}"""), "sprite name 'a' appears twice" },
        { AssetKind.Atlas, Utf8("""{"texture": "ui_tex", "sprites": [{"name": "a", "texture": "other", "rect": [0,0,1,1]}]}"""), "'sprites[0].texture' is 'other'" },
        { AssetKind.Atlas, Utf8("""{"texture": "ui_tex", "sprites": [{"rect": [0,0,1,1]}]}"""), "'sprites[0].name' is missing" },
        { AssetKind.Atlas, Utf8("""{"texture": "ui_tex", "sprites": [{"name": "a", "rect": [0,0,9,1]}]}"""), "sprites[0]: Sprite rect" },
        { AssetKind.Atlas, Utf8("""{"texture": "ui_tex"}"""), "'sprites' must be an array" },
    };

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void A_bad_payload_gives_none_and_a_message_naming_bundle_entry_and_fault(string kind, byte[] payload, string fault)
    {
        // The bundle loads although one payload is bad, because payloads are decoded on request
        // and not while the bundle is opened.
        var bundle = Bundle.LoadFromMemory(WithTexture().AddEntry("bad", kind, "", payload).ToArray(), Source)!;

        Assert.Null(bundle.LoadAsset("bad"));
        // Exactly one line: a fault must not be reported again by an outer step.
        var line = Assert.Single(_log.lines);
        Assert.StartsWith($"{Source}: bad: cannot decode {kind}: ", line);
        // The prefix is fixed for all rows, while the fault is matched as a fragment, so the
        // wording around it may change.
        Assert.Contains(fault, line);
        Assert.NotNull(bundle.LoadAsset<Texture2D>("ui_tex"));   // the rest of the bundle still loads
    }

    [Fact]
    public void Memory_bundles_are_checked_like_files_and_named_in_messages()
    {
        var bytes = WithTexture().ToArray();
        // Flipping all bits of one payload byte leaves the header and the entry table intact. The
        // bundle thus still opens, and the damage shows only when the entry's CRC is checked on
        // loading.
        bytes[^20] ^= 0xFF;   // inside the PNG payload

        var bundle = Bundle.LoadFromMemory(bytes, Source)!;
        Assert.Null(bundle.LoadAsset("ui_tex"));
        // Thirty bytes cut the data off within the entry table, so this time the bundle itself is
        // refused. The damaged byte near the end plays no part, as it is cut away.
        Assert.Null(Bundle.LoadFromMemory(bytes[..30], Source));
        // The lines are checked in the order of the two failures above, so those calls can't be
        // swapped without swapping these.
        Assert.Collection(_log.lines,
            l => Assert.Equal($"Bundle '{Source}': entry 'ui_tex' is damaged (CRC mismatch).", l),
            l => Assert.StartsWith($"Bundle '{Source}': entry table of", l));
    }

    [Fact]
    public void Packaged_folders_decode_the_same_forms_and_resolve_within_the_folder()
    {
        string dir = BundleFixtures.TempDir();
        // Creates the parent folders first, since WriteAllBytes doesn't create them.
        void Put(string rel, byte[] data)
        {
            string p = Path.Combine(dir, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(p)!);
            File.WriteAllBytes(p, data);
        }
        Put("Textures/ui.png", Png());
        Put("Sounds/click.wav", Wav());
        // Inside a folder the reference is the resource key, a path without extension, and not an
        // entry name. The whole ".sprite.json" ending is dropped from this file's own key, as the
        // load of "Sprites/ok" shows.
        Put("Sprites/ok.sprite.json", MediaPayloads.Sprite("Textures/ui", s_okButton));
        Assert.True(PackagedResources.Mount(dir));

        var sprite = PackagedResources.Load<Sprite>("Sprites/ok")!;
        // Loading the sprite already brought in its texture; a direct load must return that same
        // object.
        Assert.Same(PackagedResources.Load<Texture2D>("Textures/ui"), sprite.texture);
        Assert.Equal(WavSamples.Length, PackagedResources.Load<AudioClip>("Sounds/click")!.samples);
        Assert.Empty(_log.lines);
    }

    /// <summary>
    /// Pairs a fragment of the expected message with a call that must throw. The calls are wrapped
    /// in functions so that they run inside the test; called directly, they would throw while the
    /// table is being built.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> RefusedByTheWriter => new()
    {
        { "twice", () => MediaPayloads.Atlas("ui", "t", new[] { s_corner, s_corner }) },
        { "needs a name", () => MediaPayloads.Atlas("ui", "t", new[] { new SpriteRegion("", new Rect(0, 0, 1, 1)) }) },
        { "finite", () => MediaPayloads.Sprite("t", new SpriteRegion("s", new Rect(0, 0, float.NaN, 1))) },
        { "texture", () => MediaPayloads.Material("UI/Default", textures: new Dictionary<string, string> { ["_A"] = "" }) },
    };

    [Theory]
    [MemberData(nameof(RefusedByTheWriter))]
    public void The_writer_refuses_what_the_decoder_would(string fault, Func<byte[]> write) =>
        Assert.Contains(fault, Assert.ThrowsAny<ArgumentException>(write).Message);
}
