using Orix.Engine;

// Scene renderers are not part of the engine layer yet; the bindings that drive one find it
// through this interface, so a renderer component only has to implement it.

/// <summary>A renderer's sorting order and its own material instance (made on first use).</summary>
public interface IRendererCarrier
{
    int sortingOrder { get; set; }
    Material? material { get; }
}
