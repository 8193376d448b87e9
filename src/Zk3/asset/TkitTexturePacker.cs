using System.Runtime.CompilerServices;
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// The toolkit's texture widgets take part in the runtime atlas through this adapter: each widget
/// gets one holder for its life, which the atlas keeps weakly like any other.
/// </summary>
internal sealed class TkitTexturePacker : IUITexturePacker
{
    public static readonly TkitTexturePacker Instance = new();

    static readonly ConditionalWeakTable<UITexture, Holder> s_holders = new();

    sealed class Holder(UITexture widget) : IPackable
    {
        readonly WeakReference<UITexture> _widget = new(widget);

        UITexture? Widget => _widget.TryGetTarget(out var w) && w != null ? w : null;

        public bool packable => Widget is { } w && w.packable;
        public Texture? texture => Widget?.texture;

        public void OnPackTexture(Texture? tex, Matrix2D m) => Widget?.OnPackTexture(tex, new UIPackMatrix
        {
            m00 = m.m00, m01 = m.m01, m02 = m.m02,
            m10 = m.m10, m11 = m.m11, m12 = m.m12,
            m20 = m.m20, m21 = m.m21, m22 = m.m22,
        });

        // A holder whose widget was destroyed counts as absent, as the widget itself would.
        public override bool Equals(object? obj) => obj is null ? Widget == null : ReferenceEquals(this, obj);
        public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
    }

    public bool Add(UITexture widget) => PackTexture.Add(s_holders.GetValue(widget, static w => new Holder(w)));

    public void Remove(UITexture widget)
    {
        if (s_holders.TryGetValue(widget, out var h)) PackTexture.Remove(h);
    }
}
