/*
 * Lays a text out and animates it character by character. Setters that alter the layout call
 * Change, which disposes of the old labels, computes positions through GetLayout or
 * GetLayoutVertical and builds new labels; Play then gives them disabled tweens through AddTween,
 * and OnFrame switches these on in turn. The text, the positions and _texts share one index, so a
 * character without a label still keeps its slot. _isPlay, _playIndex and _deltaTime carry the
 * sequence from frame to frame.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Shows a text with an entrance per character: lays the text out itself (lines or columns), one
/// label per character, each with a small tween started one after another at <see cref="Rate"/>;
/// after <see cref="Sleep"/> the sequence starts again. Without an effect the text is one label.
/// </summary>
public class WordEffect : Behaviour
{
    public enum EffectStyle { None = 0, Upper = 1, Right = 2, Left = 3, UpperRight = 4, UpperLeft = 5, Amplification = 6, Fade = 7 }

    /// <summary>
    /// Glyphs are measured and drawn at this size, then scaled to _fontSize: Advance does it by
    /// arithmetic, the labels by shrinking into their box.
    /// </summary>
    public const int BASE_SIZE = 32;

    [SavedField("font")] Font? _font;
    [SavedField("fontSize")] int _fontSize = 24;
    [SavedField("text")] string _text = "";
    /// <summary>
    /// Longest line, or longest column when vertical; 0 or less means no limit.
    /// </summary>
    [SavedField("width")] float _width;
    [SavedField("color")] Color _color = Color.white;
    [SavedField("effect")] EffectStyle _effect = EffectStyle.None;
    /// <summary>
    /// Seconds of pause before the sequence repeats; 0 or less plays it once.
    /// </summary>
    [SavedField("sleep")] float _sleep = 1f;
    [SavedField("rate")] float _rate = 0.1f;
    [SavedField("sTime")] float _sTime = 0.3f;
    [SavedField("pivot")] UIPivot _pivot = UIPivot.Center;
    [SavedField("depth")] int _depth;
    [SavedField("vertical")] bool _vertical;
    [SavedField("lineSpace")] float _lineSpace;
    /// <summary>
    /// With an effect, one slot per character of _text, null for line breaks and '\0'; without one,
    /// a single label. Null as a whole means nothing is built, and Play then tries Change.
    /// </summary>
    [NotSaved] UILabel?[]? _texts;
    [NotSaved] Transform? _trans;
    Vector2 _size;
    bool _isPlay;
    int _playIndex;
    float _deltaTime;

    /// <summary>False only while nothing runs the game (an editor preview).</summary>
    public static bool gameRunning = true;

    public Font? Font { get => _font; set { if (_font != value) { _font = value; Change(); } } }
    public int FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; Change(); } } }
    public float MaxWidth { get => _width; set { if (_width != value) { _width = value; Change(); } } }
    public float LineSpace { get => _lineSpace; set { if (_lineSpace != value) { _lineSpace = value; Change(); } } }
    public bool Vertical { get => _vertical; set { if (_vertical != value) { _vertical = value; Change(); } } }
    public EffectStyle Effect { get => _effect; set { if (_effect != value) { _effect = value; Change(); } } }
    public UIPivot Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Change(); } } }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            Change();
            // New text starts the sequence even if none was running; the other setters restart it
            // through Change only while _isPlay is set.
            if (gameRunning) Play();
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            // Colour and depth do not move anything, so the existing labels are updated without a
            // rebuild.
            ForEachLabel(l => l.color = _color);
        }
    }

    public int Depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            ForEachLabel(l => l.depth = _depth);
        }
    }

    /// <summary>
    /// Sleep and Rate are read in OnFrame and act at once; STime is copied into the tweens by
    /// AddTween and so waits for the next Play.
    /// </summary>
    public float Sleep { get => _sleep; set => _sleep = value; }
    public float Rate { get => _rate; set => _rate = value; }
    public float STime { get => _sTime; set => _sTime = value; }
    public Vector2 Size => _size;
    public UILabel?[]? Labels => _texts;
    public Transform CachedTransform => _trans != null ? _trans : (_trans = transform);
    public bool isPlaying => _isPlay;

    void ForEachLabel(Action<UILabel> act)
    {
        if (_texts == null) return;
        foreach (var l in _texts) if (l != null) act(l);
    }

    /// <summary>Rebuilds the labels from the current settings.</summary>
    public void Change()
    {
        if (string.IsNullOrEmpty(_text)) { Clear(); return; }
        // Comes before the font test, so taking the font away also removes the labels, and before
        // the layout, because it sets _size to zero.
        Dispose();
        // Without a font nothing shows, but the text stays for the font that comes later.
        if (_font == null) return;
        var go = sceneObject;
        if (_effect == EffectStyle.None)
        {
            var l = TkitExtend.AddWidget<UILabel>(go, "text")!;
            // With a width the label keeps it and grows downwards; without one it grows with the
            // text.
            l.overflowMethod = _width > 0f ? UILabel.Overflow.ResizeHeight : UILabel.Overflow.ResizeFreely;
            l.trueTypeFont = _font;
            l.fontSize = _fontSize;
            l.supportEncoding = false;
            l.color = _color;
            l.depth = _depth;
            l.pivot = _pivot;
            l.width = (int)_width;
            l.text = _text;
            l.transform.localPosition = Vector3.zero;
            l.MarkAsChanged();
            // Read last, since the printed size depends on the text, font and width set above.
            _size = l.printedSize;
            _texts = new UILabel?[] { l };
            return;
        }
        // Both layout methods also set _size.
        var pos = _vertical ? GetLayoutVertical() : GetLayout();
        _texts = new UILabel?[_text.Length];
        for (int i = 0; i < _text.Length; i++)
        {
            char ch = _text[i];
            // The slot stays null, so the indexes of _texts, _text and pos still match. In OnFrame
            // such a slot uses up one beat like any other.
            if (ch == '\0' || ch == '\n') continue;
            var l = TkitExtend.AddWidget<UILabel>(go, "word_" + i)!;
            l.overflowMethod = UILabel.Overflow.ShrinkContent;
            l.trueTypeFont = _font;
            l.fontSize = BASE_SIZE;
            l.supportEncoding = false;
            l.maxLineCount = 1;
            l.color = _color;
            l.depth = _depth;
            l.width = _fontSize;
            l.height = _fontSize;
            l.transform.localPosition = new Vector3(pos[i].x, pos[i].y, 0f);
            l.text = ch.ToString();
            l.MarkAsChanged();
            _texts[i] = l;
        }
        // The new labels carry no tweens yet, so a running sequence has to begin again from the
        // first character.
        if (gameRunning && _isPlay) Play();
    }

    int Advance(char ch)
    {
        if (_font == null) return 0;
        if (!_font.GetCharacterInfo(ch, out var info, BASE_SIZE))
        {
            // Requests the characters of the whole text at once, then asks a second time; a glyph
            // the font still does not give takes no width.
            _font.RequestCharactersInTexture(_text.Replace("\0", ""), BASE_SIZE);
            if (!_font.GetCharacterInfo(ch, out info, BASE_SIZE)) return 0;
        }
        // Whole-number arithmetic that drops the fraction: an advance of 17 at font size 24 gives
        // 17 * 24 / 32 = 12.
        return info.advance * _fontSize / BASE_SIZE;
    }

    /// <summary>One position per character of the text, laid out in lines.</summary>
    public Vector2[] GetLayout()
    {
        if (string.IsNullOrEmpty(_text)) return new[] { Vector2.zero };
        var lines = Walk(false, out float longest);
        // Line space lies between lines only: two lines of size 24 with space 6 are 54 high.
        _size = new Vector2(longest, _lineSpace * (lines.Count - 1) + lines.Count * _fontSize);
        var pos = new Vector2[_text.Length];
        for (int i = 0; i < lines.Count; i++)
        {
            var (slots, w) = lines[i];
            var start = InitPos(w, _size.y, i);
            float x = start.x;
            foreach (var (idx, a) in slots)
            {
                // Half the advance before and half after puts the position at the middle of the
                // character: advances 12 and 14 from x = 0 give 6 and 19.
                x += a / 2f;
                pos[idx] = new Vector2(x, start.y);
                x += a / 2f;
            }
        }
        return pos;
    }

    /// <summary>One position per character of the text, laid out in columns from left to right.</summary>
    public Vector2[] GetLayoutVertical()
    {
        if (string.IsNullOrEmpty(_text)) return new[] { Vector2.zero };
        var cols = Walk(true, out float longest);
        // The roles are swapped against GetLayout: the columns add up to the width and the longest
        // one is the height.
        _size = new Vector2(_lineSpace * (cols.Count - 1) + cols.Count * _fontSize, longest);
        var pos = new Vector2[_text.Length];
        for (int i = 0; i < cols.Count; i++)
        {
            var (slots, len) = cols[i];
            var start = InitVerticalPos(_size.x, len, i);
            float y = start.y;
            foreach (var (idx, a) in slots)
            {
                // Columns run downwards from their top: characters of size 24 starting at 0 sit at
                // -12 and -36.
                y -= a / 2f;
                pos[idx] = new Vector2(start.x, y);
                y -= a / 2f;
            }
        }
        return pos;
    }

    /// <summary>Splits the text into lines (columns) of (character index, advance) slots.</summary>
    List<(List<(int idx, float a)> slots, float length)> Walk(bool columns, out float longest)
    {
        var lines = new List<(List<(int, float)>, float)>();
        var cur = new List<(int, float)>();
        float run = 0f;
        longest = 0f;
        for (int i = 0; i < _text.Length; i++)
        {
            char ch = _text[i];
            if (ch == '\n')
            {
                longest = Math.Max(longest, run);
                // The break belongs to the line it ends, with no advance, so each index of the
                // text lands in exactly one slot. A text ending in a break gets an empty last
                // line, which counts in the size.
                cur.Add((i, 0f));
                lines.Add((cur, run));
                cur = new List<(int, float)>();
                run = 0f;
                continue;
            }
            // In columns each character takes the full font size; in lines '\0' takes nothing and
            // the others their own advance.
            float a = columns ? _fontSize : ch == '\0' ? 0f : Advance(ch);
            // A character wider than the line starts it rather than leaving an empty line before it.
            if (_width > 0f && run > 0f && _width < run + a)
            {
                // With width 50 and advances of 24, the third character would reach 72, so the
                // line closes with two and the third opens the next.
                lines.Add((cur, run));
                longest = Math.Max(longest, run);
                cur = new List<(int, float)>();
                run = 0f;
            }
            cur.Add((i, a));
            run += a;
        }
        // The last line is not closed by a break or an overflow, so it is measured and added here.
        longest = Math.Max(longest, run);
        lines.Add((cur, run));
        return lines;
    }

    /// <summary>Where line i of width w starts, for a text of height h.</summary>
    public Vector2 InitPos(float w, float h, int i)
    {
        // The middle of line i below the top edge: size 24 and space 6 give -12 and -42.
        float y0 = -(i + 0.5f) * _fontSize - _lineSpace * i;
        int p = (int)_pivot;
        float x = (p % 3) switch { 0 => 0f, 1 => -w / 2f, _ => -w };
        float y = (p / 3) switch { 0 => y0, 1 => h / 2f + y0, _ => h + y0 };
        return new Vector2(x, y);
    }

    /// <summary>Where column i of length l starts, for a text of width wt.</summary>
    public Vector2 InitVerticalPos(float wt, float l, int i)
    {
        float x0 = (i + 0.5f) * _fontSize + _lineSpace * i;
        int p = (int)_pivot;
        float x = (p % 3) switch { 0 => x0, 1 => x0 - wt / 2f, _ => x0 - wt };
        // Uses the column's own length, so a short column is aligned by itself, while x above uses
        // the width of the whole text.
        float y = (p / 3) switch { 0 => 0f, 1 => l / 2f, _ => l };
        return new Vector2(x, y);
    }

    void AddTween(UILabel label)
    {
        var go = label.sceneObject;
        var p = label.transform.localPosition;
        UITweener? tw = null;
        Vector3 hop = _effect switch
        {
            EffectStyle.Upper => new Vector3(0f, 10f, 0f),
            EffectStyle.Right => new Vector3(10f, 0f, 0f),
            EffectStyle.Left => new Vector3(-10f, 0f, 0f),
            EffectStyle.UpperRight => new Vector3(5f, 10f, 0f),
            EffectStyle.UpperLeft => new Vector3(-5f, 10f, 0f),
            _ => Vector3.zero,
        };
        switch (_effect)
        {
            case EffectStyle.Upper or EffectStyle.Right or EffectStyle.Left or EffectStyle.UpperRight or EffectStyle.UpperLeft:
                var tp = go.AddComponent<TweenPosition>();
                tp.from = p;
                // The resting place is kept in from, and Play relies on that to put the label
                // back.
                tp.to = p + hop;
                tw = tp;
                break;
            case EffectStyle.Amplification:
                var s = label.transform.localScale;
                var ts = go.AddComponent<TweenScale>();
                ts.from = s;
                ts.to = new Vector3(1.5f * s.x, 1.5f * s.y, s.z);
                tw = ts;
                break;
            case EffectStyle.Fade:
                var c = _color;
                c.a = 0f;
                // Hidden at once, since the tween stays off until the character's turn comes.
                label.color = c;
                var ta = go.AddComponent<TweenAlpha>();
                ta.from = 0f;
                ta.to = 1f;
                tw = ta;
                break;
        }
        if (tw == null) return;
        // OnFrame switches the tweens on one by one; left enabled they would all start together.
        tw.enabled = false;
        tw.duration = _sTime;
        // Fade must stay at its end value, whereas the other effects have to return from theirs to
        // the resting state.
        if (_effect == EffectStyle.Fade) { tw.method = UITweener.Method.Linear; tw.style = UITweener.Style.Once; }
        else { tw.method = UITweener.Method.EaseInOut; tw.style = UITweener.Style.PingPongOnce; }
    }

    /// <summary>(Re)starts the sequence from the first character.</summary>
    public void Play()
    {
        if (string.IsNullOrEmpty(_text)) { Clear(); return; }
        // Nothing is built yet, or there was no font; if Change still leaves no labels there is
        // nothing to play.
        if (_texts == null) { Change(); if (_texts == null) return; }
        StopAllRoutines();
        if (_effect == EffectStyle.None) return;
        foreach (var l in _texts)
        {
            if (l == null) continue;
            var old = l.GetComponent<UITweener>();
            if (old != null)
            {
                // The old tween may have stopped halfway. AddTween takes the current position or
                // scale as the resting one, so without this step each restart would shift or
                // enlarge the label further.
                if (old is TweenPosition tp) l.transform.localPosition = tp.from;
                else if (old is TweenScale ts) l.transform.localScale = ts.from;
                // Removed at once, so that a later GetComponent finds the new tween and not this
                // one.
                old.DestroyNow();
            }
            AddTween(l);
        }
        _playIndex = 0;
        _deltaTime = 0f;
        _isPlay = true;
    }

    protected override void OnFrame()
    {
        if (!_isPlay || _texts == null) return;
        if (_playIndex < _texts.Length)
        {
            // The timer starts at 0, so the first character waits one Rate as well.
            if (_deltaTime >= _rate)
            {
                var l = _texts[_playIndex++];
                _deltaTime = 0f;
                if (l != null && l.GetComponent<UITweener>() is { } tw && tw != null) tw.PlayForward();
            }
            else _deltaTime += Time.deltaTime;
            return;
        }
        if (_sleep <= 0f) { _isPlay = false; return; }
        // The time runs from the start of the last character: with Sleep 1 and Rate 0.1 the next
        // round begins after about 1.1 seconds.
        if (_deltaTime >= _sleep + _rate)
        {
            _playIndex = 0;
            _deltaTime = 0f;
            // The tweens are used again in the next round. Faded characters end visible, so they
            // are rewound, switched off and hidden until their turn.
            if (_effect == EffectStyle.Fade)
                ForEachLabel(l =>
                {
                    if (l.GetComponent<UITweener>() is { } tw && tw != null)
                    {
                        TkitExtend.ResetToInit(tw, true);
                        tw.enabled = false;
                    }
                    l.alpha = 0f;
                });
            return;
        }
        _deltaTime += Time.deltaTime;
    }

    /// <summary>Destroys the labels and empties the text; children it did not make stay.</summary>
    public void Clear()
    {
        Dispose();
        // Writes the field and not the property, whose setter would call Change and come back
        // here.
        _text = "";
    }

    void Dispose()
    {
        StopAllRoutines();
        _size = Vector2.zero;
        if (_texts == null) return;
        // Only its own labels leave (at once, so the next build starts on an empty row); other children stay.
        foreach (var l in _texts)
        {
            if (l == null) continue;
            // Detached first, so that the label has left this object before the next build adds
            // its own.
            l.transform.SetParent(null, false);
            EngineObject.Destroy(l.sceneObject);
        }
        _texts = null;
    }
}
