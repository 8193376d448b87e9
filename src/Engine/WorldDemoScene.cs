namespace Orix.Engine;

/// <summary>
/// A small world scene: a mesh tinted by its material, a sprite drawn over it by its sorting order
/// and a sprite that an animation slides to the right. One world unit is a sixth of the screen's height.
/// </summary>
public static class WorldDemoScene
{
    public sealed record Parts(SceneObject root, Camera camera, MeshRenderer mesh, SpriteRenderer sprite, Animation slider);

    public const string SlideClip = "slide";

    public static Parts Build()
    {
        var root = new SceneObject("World demo");
        var camera = Child(root, "Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 3f;
        camera.backgroundColor = Color.black;
        camera.transform.localPosition = new Vector3(0f, 0f, -10f);

        // A white quad from (-2.5, -1.5) to (0, 0.5), green through its material's colour.
        var meshObj = Child(root, "Mesh");
        meshObj.AddComponent<MeshFilter>().sharedMesh = new Mesh
        {
            name = "quad",
            vertices = new[] { new Vector3(-2.5f, -1.5f, 0f), new Vector3(0f, -1.5f, 0f), new Vector3(0f, 0.5f, 0f), new Vector3(-2.5f, 0.5f, 0f) },
            uv = new[] { Vector2.zero, Vector2.right, Vector2.one, Vector2.up },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        var mesh = meshObj.AddComponent<MeshRenderer>();
        mesh.sharedMaterial = new Material(Shader.Find("Unlit/Transparent Colored")!) { mainTexture = Solid(4, 4), color = new Color(0f, 1f, 0f, 1f) };

        // A red unit square at the centre, over the mesh's right edge.
        var sprite = Child(root, "Sprite").AddComponent<SpriteRenderer>();
        sprite.sprite = Sprite.Create(Solid(100, 100), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f));
        sprite.color = Color.red;
        sprite.sortingOrder = 1;

        // A blue half-unit square sliding from x = 0 to x = 2 over a second, looping.
        var sliderObj = Child(root, "Slider");
        sliderObj.transform.localPosition = new Vector3(0f, -1.2f, 0f);
        var blue = sliderObj.AddComponent<SpriteRenderer>();
        blue.sprite = Sprite.Create(Solid(50, 50), new Rect(0, 0, 50, 50), new Vector2(0.5f, 0.5f));
        blue.color = Color.blue;
        var clip = new AnimationClip { name = SlideClip, wrapMode = WrapMode.Loop };
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, 1f, 2f));
        clip.SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.Constant(0f, 1f, -1.2f));
        var slider = sliderObj.AddComponent<Animation>();
        slider.AddClip(clip, SlideClip);
        slider.clip = clip;
        return new Parts(root, camera, mesh, sprite, slider);
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        return o;
    }

    static Texture2D Solid(int w, int h)
    {
        var t = new Texture2D(w, h) { name = "white" };
        var px = new Color32[w * h];
        Array.Fill(px, new Color32(255, 255, 255, 255));
        t.SetPixels32(px);
        t.Apply();
        return t;
    }
}
