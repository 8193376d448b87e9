/*
 * Attach adds the component to the scene's own object and hands it the scene; OnStart then loads a
 * template and a texture by name, logs whether each was found, and passes the texture to the
 * scene, which draws it.
 */
using Orix.Engine;

namespace Orix.Host;

/// <summary>Once the game has started, loads one template and one texture through the asset system and shows them.</summary>
public sealed class DemoAssets : Behaviour
{
    public const string TemplateName = "ui_hello";
    public const string TextureName = "tex_demo";

    DemoScene? _scene;

    public static DemoAssets Attach(DemoScene scene)
    {
        var a = scene.sceneObject.AddComponent<DemoAssets>();
        a._scene = scene;
        return a;
    }

    protected override void OnStart()
    {
        var template = AssetManager.LoadPrefab(TemplateName);
        var copy = template == null ? null : ObjectTemplate.Instantiate(template);
        EngineLog.Log(copy != null ? $"demo: template {TemplateName} made \"{copy.name}\"" : $"demo: no template {TemplateName}");
        var texture = AssetManager.LoadTexture(TextureName, false);
        EngineLog.Log(texture != null ? $"demo: texture {TextureName} {texture.width}x{texture.height}" : $"demo: no texture {TextureName}");
        // A failed load stores null here; DemoScene checks for that each frame and leaves out this
        // texture's quad.
        if (_scene != null) _scene.loadedTexture = texture;
    }
}
