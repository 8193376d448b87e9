using Orix.Engine;

public sealed partial class HUD
{
    /// <summary>One line (or block) of the overlay; changing a layout property lays it out again at the next pass.</summary>
    public sealed class Element
    {
        public bool hide;
        string? _content;
        Style _style = Style.None;
        public Color color = Color.white;
        Vector2 _pivot = Vector2.zero;
        Vector2 _offset = Vector2.zero;
        Vector2 _scale = Vector2.one;
        Effect _effect = Effect.None;
        public Color effectColor = Color.white;
        Vector2 _effectOffset = Vector2.zero;
        internal int _quadCount;
        /// <summary>Cached vertices, four per glyph: texture u, v and normalised screen x, y.</summary>
        internal readonly List<Vector4> _quads = new(128);

        public string? content { get => _content; set => Set(ref _content, value); }
        public Style style { get => _style; set => Set(ref _style, value); }
        public Vector2 pivot { get => _pivot; set => Set(ref _pivot, value); }
        public Vector2 offset { get => _offset; set => Set(ref _offset, value); }
        public Vector2 scale { get => _scale; set => Set(ref _scale, value); }
        public Effect effect { get => _effect; set => Set(ref _effect, value); }
        public Vector2 effectOffset { get => _effectOffset; set => Set(ref _effectOffset, value); }

        /// <summary>Text vertices at the start of the cache; the rest belong to the shadow or outline.</summary>
        internal int quadCount => _quadCount;
        internal int vertexCount => _quads.Count;
        internal Vector4 GetVertex(int i) => _quads[i];

        void Set<T>(ref T field, T value)
        {
            if (EqualityComparer<T>.Default.Equals(field, value)) return;
            field = value;
            Clear();
        }

        internal void Clear()
        {
            _quads.Clear();
            _quadCount = 0;
        }
    }
}
