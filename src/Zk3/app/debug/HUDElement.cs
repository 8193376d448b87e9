using Orix.Engine;

public sealed partial class HUD
{
    /// <summary>One line (or block) of the overlay; changing a layout property lays it out again at the next pass.</summary>
    public sealed class Element
    {
        public bool hide;
        string? mContent;
        Style mStyle = Style.None;
        public Color color = Color.white;
        Vector2 mPivot = Vector2.zero;
        Vector2 mOffset = Vector2.zero;
        Vector2 mScale = Vector2.one;
        Effect mEffect = Effect.None;
        public Color effectColor = Color.white;
        Vector2 mEffectOffset = Vector2.zero;
        internal int mQuadCount;
        /// <summary>Cached vertices, four per glyph: texture u, v and normalised screen x, y.</summary>
        internal readonly List<Vector4> quads = new(128);

        public string? content { get => mContent; set => Set(ref mContent, value); }
        public Style style { get => mStyle; set => Set(ref mStyle, value); }
        public Vector2 pivot { get => mPivot; set => Set(ref mPivot, value); }
        public Vector2 offset { get => mOffset; set => Set(ref mOffset, value); }
        public Vector2 scale { get => mScale; set => Set(ref mScale, value); }
        public Effect effect { get => mEffect; set => Set(ref mEffect, value); }
        public Vector2 effectOffset { get => mEffectOffset; set => Set(ref mEffectOffset, value); }

        /// <summary>Text vertices at the start of the cache; the rest belong to the shadow or outline.</summary>
        internal int quadCount => mQuadCount;
        internal int vertexCount => quads.Count;
        internal Vector4 GetVertex(int i) => quads[i];

        void Set<T>(ref T field, T value)
        {
            if (EqualityComparer<T>.Default.Equals(field, value)) return;
            field = value;
            Clear();
        }

        internal void Clear()
        {
            quads.Clear();
            mQuadCount = 0;
        }
    }
}
