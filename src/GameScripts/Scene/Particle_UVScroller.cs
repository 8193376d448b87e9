/*
 * Adds speed times frame time to two running offsets each frame and writes them to the material of
 * the renderer looked up at start.
 */
using Orix.Engine;

/// <summary>Scrolls the main texture of its renderer's own material.</summary>
public class Particle_UVScroller : Behaviour
{
    internal const string MainTex = "_MainTex";

    public float speedX = 0.5f;
    public float speedY;

    [NotSaved] public Renderer? m_render;
    [NotSaved] public float timeWentX, timeWentY;

    protected override void OnStart() => m_render = GetComponent<Renderer>();

    protected override void OnFrame()
    {
        // At speed 0.5, two seconds add 1, a full texture width; the sum is not wrapped.
        timeWentX += Time.deltaTime * speedX;
        timeWentY += Time.deltaTime * speedY;
        if (m_render == null) return;
        var m = m_render.material;
        if (m != null) m.SetTextureOffset(MainTex, new Vector2(timeWentX, timeWentY));
    }
}
