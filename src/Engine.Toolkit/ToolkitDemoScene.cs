/*
 * Builds a small UI tree in code for checking rendering by eye. Build generates one 32 by 32
 * texture in memory, wraps it in an atlas with a single bordered sprite, and uses both across the
 * widgets, so no asset files are loaded here. Everything hangs under one root object, which is
 * returned to the caller.
 */
namespace Orix.Engine.Toolkit;

/// <summary>A small screen for visual checks: a sliced sprite, a label, a soft-clipped child panel and a texture widget.</summary>
public static class ToolkitDemoScene
{
    public static SceneObject Build(Font? font = null)
    {
        var rootGo = new SceneObject("UI Root");
        rootGo.AddComponent<UIRoot>();
        rootGo.AddComponent<UIPanel>();

        var tex = new Texture2D(32, 32);
        var px = new Color32[32 * 32];
        // Pixels with x or y below 8, or from 24 up, are blue, which leaves a pale 16 by 16
        // centre. The frame is as wide as the sprite's border of 8, so slicing faults show as a
        // distorted frame.
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                px[y * 32 + x] = x < 8 || y < 8 || x >= 24 || y >= 24 ? new Color32(40, 90, 200, 255) : new Color32(230, 230, 240, 255);
        tex.SetPixels32(px);
        tex.Apply();
        var atlas = new UIAtlas { name = "Atlas" };
        atlas.spriteMaterial = new Material(Shader.Find("Unlit/Transparent Colored")!) { mainTexture = tex };
        var box = new UISpriteData { name = "box" };
        box.SetRect(0, 0, 32, 32);
        box.SetBorder(8, 8, 8, 8);
        atlas.AddSprite(box);

        var sliced = UITools.AddWidget<UISprite>(rootGo, "Sliced");
        sliced.atlas = atlas; sliced.spriteName = "box"; sliced.type = UIBasicSprite.Type.Sliced;
        sliced.SetDimensions(300, 160);
        sliced.transform.localPosition = new Vector3(-200, 120, 0);

        var label = UITools.AddWidget<UILabel>(rootGo, "Label");
        label.trueTypeFont = font ?? new Font("Demo");
        // The markup prints as "Hello red world": [ff0000] pushes red and [-] pops it.
        label.fontSize = 24; label.text = "Hello [ff0000]red[-] world"; label.SetDimensions(300, 40);
        label.effectStyle = UILabel.Effect.Shadow;
        label.transform.localPosition = new Vector3(-200, -40, 0);

        var clipGo = UITools.AddChild(rootGo, "Clipped");
        var clip = clipGo.AddComponent<UIPanel>();
        clip.depth = 1; clip.clipping = UIDrawCall.Clipping.SoftClip;
        clip.baseClipRegion = new Vector4(0, 0, 200, 120); clip.clipSoftness = new Vector2(16, 16);
        clipGo.transform.localPosition = new Vector3(200, 120, 0);
        var inner = UITools.AddWidget<UISprite>(clipGo, "Inside");
        // At 300 by 200 the sprite exceeds the panel's 200 by 120 region, so its edges get
        // clipped.
        inner.atlas = atlas; inner.spriteName = "box"; inner.SetDimensions(300, 200);

        var picture = UITools.AddWidget<UITexture>(rootGo, "Texture");
        picture.mainTexture = tex;
        picture.SetDimensions(128, 128);
        picture.transform.localPosition = new Vector3(200, -120, 0);
        return rootGo;
    }
}
