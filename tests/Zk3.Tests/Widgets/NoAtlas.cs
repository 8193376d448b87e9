/// <summary>Takes the runtime atlas out of the packing seam for one test, so a widget's own side can be driven by hand.</summary>
public sealed class NoAtlas : IDisposable
{
    readonly Func<IPackable, bool>? _add = WidgetPacking.add;
    readonly Action<IPackable>? _remove = WidgetPacking.remove;

    public NoAtlas() { WidgetPacking.add = null; WidgetPacking.remove = null; }

    public void Dispose() { WidgetPacking.add = _add; WidgetPacking.remove = _remove; }
}
