/*
 * Grows two offsets by speed times frame time and applies them to the material in the chosen slot,
 * fetching the renderer anew each frame.
 */
using Orix.Engine;

/// <summary>Scrolls the main texture of one of its renderer's own materials, chosen by slot.</summary>
public class SM_UVScroller : Behaviour
{
    public int targetMaterialSlot;
    public float speedX = 0.5f;
    public float speedY = 0.5f;

    [NotSaved] public float timeWentX, timeWentY;

    protected override void OnFrame()
    {
        timeWentY += Time.deltaTime * speedY;
        timeWentX += Time.deltaTime * speedX;
        var r = GetComponent<Renderer>();
        if (r == null) return;
        var materials = r.materials;
        // As unsigned, a negative slot becomes huge, so one comparison rejects both -1 and 2 when
        // there are two materials.
        if ((uint)targetMaterialSlot >= (uint)materials.Length) return;
        var m = materials[targetMaterialSlot];
        if (m != null) m.SetTextureOffset(Particle_UVScroller.MainTex, new Vector2(timeWentX, timeWentY));
    }
}
