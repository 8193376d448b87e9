namespace Orix.Engine.Canvas;

/// <summary>
/// Finds the graphics of its canvas under a screen point: raycast targets whose rectangle holds the
/// point, inside every mask above them, not in a group that stops raycasts; topmost first.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    static readonly List<CanvasEntry> s_entries = new();

    /// <summary>Whether graphics facing away from the camera can be hit.</summary>
    public bool ignoreReversedGraphics { get; set; } = true;

    public Canvas? canvas
    {
        get
        {
            var c = GetComponent<Canvas>();
            return c == null ? null : c;
        }
    }

    public Camera? eventCamera
    {
        get
        {
            var c = canvas;
            return c == null ? null : c.eventCamera;
        }
    }

    /// <summary>Adds the hits of this canvas (and the canvases nested in it) to <paramref name="results"/>.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var c = canvas;
        if (c == null || !c.isActiveAndEnabled || !c.isRootCanvas) return;
        CanvasUpdate.Collect(c, s_entries);
        var cam = c.eventCamera;
        var sp = eventData.position;
        for (int i = s_entries.Count - 1; i >= 0; i--)
        {
            var e = s_entries[i];
            if (!e.MayHold(sp)) continue;
            var g = e.graphic;
            if (!g.raycastTarget || !e.blocksRaycasts || g.canvasRenderer.cull) continue;
            if (e.clip is { } clip && !clip.Contains(sp)) continue;
            if (!CanvasGeometry.ContainsScreenPoint(g.rectTransform, sp, cam)) continue;
            if (ignoreReversedGraphics && cam != null && Vector3.Dot(cam.transform.forward, g.transform.rotation * Vector3.forward) < 0f) continue;
            if (!g.Raycast(sp, cam)) continue;
            results.Add(new RaycastResult
            {
                sceneObject = g.sceneObject, graphic = g, module = this, canvas = e.sortCanvas, camera = cam,
                sortingLayer = e.sortCanvas.sortingLayerID, sortingOrder = e.sortCanvas.sortingOrder,
                depth = e.depth, screenPosition = sp,
            });
        }
    }
}
