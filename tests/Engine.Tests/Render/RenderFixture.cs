/*
 * Gives each render test a known engine state and undoes it afterwards. The constructor resets the
 * engine, collects log messages, installs a backend that keeps the last frame's draw items and
 * adds a camera; tests then build objects, step the engine and read those items. Backend and log
 * switch are static, so Dispose must run before another test uses them.
 */
namespace Orix.Engine.Tests.Render;

/// <summary>A fresh engine on a 200×100 headless screen with an orthographic camera showing 2 world units per 100 pixels (1 unit = 50 px).</summary>
public abstract class RenderFixture : IDisposable
{
    protected readonly HeadlessRenderBackend _backend = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this catches the backend that was set
    /// before the headless one replaces it.
    /// </summary>
    readonly IRenderBackend _saved = Graphics.backend;
    protected readonly Camera _camera;
    protected readonly List<(string text, LogType type)> _logged = new();

    protected RenderFixture()
    {
        Engine.Reset(new HeadlessPlatform(200, 100));
        EngineLog.writeToStderr = false;
        EngineLog.messageLogged += (m, _, t) => _logged.Add((m, t));
        Graphics.backend = _backend;
        _camera = new SceneObject("cam").AddComponent<Camera>();
        _camera.orthographic = true;
        // The size is half the visible height: 1 up and 1 down fill the 100 pixels.
        _camera.orthographicSize = 1f;
        _camera.transform.position = new Vector3(0f, 0f, -10f);
    }

    /// <summary>
    /// An override must call this too, or the headless backend stays installed for later tests.
    /// </summary>
    public virtual void Dispose()
    {
        Graphics.backend = _saved;
        Engine.Reset();
        EngineLog.writeToStderr = true;
    }

    protected static Texture2D Solid(int w, int h, Color32 c)
    {
        var t = new Texture2D(w, h);
        var px = new Color32[w * h];
        Array.Fill(px, c);
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    /// <summary>A sprite renderer showing a 100×100 px sprite at 100 px per unit (1×1 units, pivot centre).</summary>
    protected static SpriteRenderer AddSprite(string name, Vector3 at)
    {
        var sr = new SceneObject(name).AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(Solid(100, 100, new Color32(255, 255, 255, 255)), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f));
        sr.transform.position = at;
        return sr;
    }

    /// <summary>
    /// Names come in drawing order; an owner that is not a component, such as the string "ui-0",
    /// stands for itself.
    /// </summary>
    protected string[] DrawnOwners() =>
        _backend.lastFrameItems.Select(i => i.owner is Component c ? c.sceneObject.name : i.owner?.ToString() ?? "").ToArray();
}
