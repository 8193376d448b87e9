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

    public const int BASE_SIZE = 32;

    [SavedField] Font? font;
    [SavedField] int fontSize = 24;
    [SavedField] string text = "";
    [SavedField] float width;
    [SavedField] Color color = Color.white;
    [SavedField] EffectStyle effect = EffectStyle.None;
    [SavedField] float sleep = 1f;
    [SavedField] float rate = 0.1f;
    [SavedField] float sTime = 0.3f;
    [SavedField] UIPivot pivot = UIPivot.Center;
    [SavedField] int depth;
    [SavedField] bool vertical;
    [SavedField] float lineSpace;
    [NotSaved] UILabel?[]? texts;
    [NotSaved] Transform? trans;
    Vector2 size;
    bool isPlay;
    int playIndex;
    float deltaTime;

    /// <summary>False only while nothing runs the game (an editor preview).</summary>
    public static bool gameRunning = true;

    public Font? Font { get => font; set { if (font != value) { font = value; Change(); } } }
    public int FontSize { get => fontSize; set { if (fontSize != value) { fontSize = value; Change(); } } }
    public float MaxWidth { get => width; set { if (width != value) { width = value; Change(); } } }
    public float LineSpace { get => lineSpace; set { if (lineSpace != value) { lineSpace = value; Change(); } } }
    public bool Vertical { get => vertical; set { if (vertical != value) { vertical = value; Change(); } } }
    public EffectStyle Effect { get => effect; set { if (effect != value) { effect = value; Change(); } } }
    public UIPivot Pivot { get => pivot; set { if (pivot != value) { pivot = value; Change(); } } }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (text == value) return;
            text = value;
            Change();
            if (gameRunning) Play();
        }
    }

    public Color Color
    {
        get => color;
        set
        {
            if (color == value) return;
            color = value;
            ForEachLabel(l => l.color = color);
        }
    }

    public int Depth
    {
        get => depth;
        set
        {
            if (depth == value) return;
            depth = value;
            ForEachLabel(l => l.depth = depth);
        }
    }

    public float Sleep { get => sleep; set => sleep = value; }
    public float Rate { get => rate; set => rate = value; }
    public float STime { get => sTime; set => sTime = value; }
    public Vector2 Size => size;
    public UILabel?[]? Labels => texts;
    public Transform CachedTransform => trans != null ? trans : (trans = transform);
    public bool isPlaying => isPlay;

    void ForEachLabel(Action<UILabel> act)
    {
        if (texts == null) return;
        foreach (var l in texts) if (l != null) act(l);
    }

    /// <summary>Rebuilds the labels from the current settings.</summary>
    public void Change()
    {
        if (string.IsNullOrEmpty(text)) { Clear(); return; }
        Dispose();
        // Without a font nothing shows, but the text stays for the font that comes later.
        if (font == null) return;
        var go = sceneObject;
        if (effect == EffectStyle.None)
        {
            var l = TkitExtend.AddWidget<UILabel>(go, "text")!;
            l.overflowMethod = width > 0f ? UILabel.Overflow.ResizeHeight : UILabel.Overflow.ResizeFreely;
            l.trueTypeFont = font;
            l.fontSize = fontSize;
            l.supportEncoding = false;
            l.color = color;
            l.depth = depth;
            l.pivot = pivot;
            l.width = (int)width;
            l.text = text;
            l.transform.localPosition = Vector3.zero;
            l.MarkAsChanged();
            size = l.printedSize;
            texts = new UILabel?[] { l };
            return;
        }
        var pos = vertical ? GetLayoutVertical() : GetLayout();
        texts = new UILabel?[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\0' || ch == '\n') continue;
            var l = TkitExtend.AddWidget<UILabel>(go, "word_" + i)!;
            l.overflowMethod = UILabel.Overflow.ShrinkContent;
            l.trueTypeFont = font;
            l.fontSize = BASE_SIZE;
            l.supportEncoding = false;
            l.maxLineCount = 1;
            l.color = color;
            l.depth = depth;
            l.width = fontSize;
            l.height = fontSize;
            l.transform.localPosition = new Vector3(pos[i].x, pos[i].y, 0f);
            l.text = ch.ToString();
            l.MarkAsChanged();
            texts[i] = l;
        }
        if (gameRunning && isPlay) Play();
    }

    int Advance(char ch)
    {
        if (font == null) return 0;
        if (!font.GetCharacterInfo(ch, out var info, BASE_SIZE))
        {
            font.RequestCharactersInTexture(text.Replace("\0", ""), BASE_SIZE);
            if (!font.GetCharacterInfo(ch, out info, BASE_SIZE)) return 0;
        }
        return info.advance * fontSize / BASE_SIZE;
    }

    /// <summary>One position per character of the text, laid out in lines.</summary>
    public Vector2[] GetLayout()
    {
        if (string.IsNullOrEmpty(text)) return new[] { Vector2.zero };
        var lines = Walk(false, out float longest);
        size = new Vector2(longest, lineSpace * (lines.Count - 1) + lines.Count * fontSize);
        var pos = new Vector2[text.Length];
        for (int i = 0; i < lines.Count; i++)
        {
            var (slots, w) = lines[i];
            var start = InitPos(w, size.y, i);
            float x = start.x;
            foreach (var (idx, a) in slots)
            {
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
        if (string.IsNullOrEmpty(text)) return new[] { Vector2.zero };
        var cols = Walk(true, out float longest);
        size = new Vector2(lineSpace * (cols.Count - 1) + cols.Count * fontSize, longest);
        var pos = new Vector2[text.Length];
        for (int i = 0; i < cols.Count; i++)
        {
            var (slots, len) = cols[i];
            var start = InitVerticalPos(size.x, len, i);
            float y = start.y;
            foreach (var (idx, a) in slots)
            {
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
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                longest = Math.Max(longest, run);
                cur.Add((i, 0f));
                lines.Add((cur, run));
                cur = new List<(int, float)>();
                run = 0f;
                continue;
            }
            float a = columns ? fontSize : ch == '\0' ? 0f : Advance(ch);
            // A character wider than the line starts it rather than leaving an empty line before it.
            if (width > 0f && run > 0f && width < run + a)
            {
                lines.Add((cur, run));
                longest = Math.Max(longest, run);
                cur = new List<(int, float)>();
                run = 0f;
            }
            cur.Add((i, a));
            run += a;
        }
        longest = Math.Max(longest, run);
        lines.Add((cur, run));
        return lines;
    }

    /// <summary>Where line i of width w starts, for a text of height h.</summary>
    public Vector2 InitPos(float w, float h, int i)
    {
        float y0 = -(i + 0.5f) * fontSize - lineSpace * i;
        int p = (int)pivot;
        float x = (p % 3) switch { 0 => 0f, 1 => -w / 2f, _ => -w };
        float y = (p / 3) switch { 0 => y0, 1 => h / 2f + y0, _ => h + y0 };
        return new Vector2(x, y);
    }

    /// <summary>Where column i of length l starts, for a text of width wt.</summary>
    public Vector2 InitVerticalPos(float wt, float l, int i)
    {
        float x0 = (i + 0.5f) * fontSize + lineSpace * i;
        int p = (int)pivot;
        float x = (p % 3) switch { 0 => x0, 1 => x0 - wt / 2f, _ => x0 - wt };
        float y = (p / 3) switch { 0 => 0f, 1 => l / 2f, _ => l };
        return new Vector2(x, y);
    }

    void AddTween(UILabel label)
    {
        var go = label.sceneObject;
        var p = label.transform.localPosition;
        UITweener? tw = null;
        Vector3 hop = effect switch
        {
            EffectStyle.Upper => new Vector3(0f, 10f, 0f),
            EffectStyle.Right => new Vector3(10f, 0f, 0f),
            EffectStyle.Left => new Vector3(-10f, 0f, 0f),
            EffectStyle.UpperRight => new Vector3(5f, 10f, 0f),
            EffectStyle.UpperLeft => new Vector3(-5f, 10f, 0f),
            _ => Vector3.zero,
        };
        switch (effect)
        {
            case EffectStyle.Upper or EffectStyle.Right or EffectStyle.Left or EffectStyle.UpperRight or EffectStyle.UpperLeft:
                var tp = go.AddComponent<TweenPosition>();
                tp.from = p;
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
                var c = color;
                c.a = 0f;
                label.color = c;
                var ta = go.AddComponent<TweenAlpha>();
                ta.from = 0f;
                ta.to = 1f;
                tw = ta;
                break;
        }
        if (tw == null) return;
        tw.enabled = false;
        tw.duration = sTime;
        if (effect == EffectStyle.Fade) { tw.method = UITweener.Method.Linear; tw.style = UITweener.Style.Once; }
        else { tw.method = UITweener.Method.EaseInOut; tw.style = UITweener.Style.PingPongOnce; }
    }

    /// <summary>(Re)starts the sequence from the first character.</summary>
    public void Play()
    {
        if (string.IsNullOrEmpty(text)) { Clear(); return; }
        if (texts == null) { Change(); if (texts == null) return; }
        StopAllRoutines();
        if (effect == EffectStyle.None) return;
        foreach (var l in texts)
        {
            if (l == null) continue;
            var old = l.GetComponent<UITweener>();
            if (old != null)
            {
                if (old is TweenPosition tp) l.transform.localPosition = tp.from;
                else if (old is TweenScale ts) l.transform.localScale = ts.from;
                old.DestroyNow();
            }
            AddTween(l);
        }
        playIndex = 0;
        deltaTime = 0f;
        isPlay = true;
    }

    protected override void OnFrame()
    {
        if (!isPlay || texts == null) return;
        if (playIndex < texts.Length)
        {
            if (deltaTime >= rate)
            {
                var l = texts[playIndex++];
                deltaTime = 0f;
                if (l != null && l.GetComponent<UITweener>() is { } tw && tw != null) tw.PlayForward();
            }
            else deltaTime += Time.deltaTime;
            return;
        }
        if (sleep <= 0f) { isPlay = false; return; }
        if (deltaTime >= sleep + rate)
        {
            playIndex = 0;
            deltaTime = 0f;
            if (effect == EffectStyle.Fade)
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
        deltaTime += Time.deltaTime;
    }

    /// <summary>Destroys the labels and empties the text; children it did not make stay.</summary>
    public void Clear()
    {
        Dispose();
        text = "";
    }

    void Dispose()
    {
        StopAllRoutines();
        size = Vector2.zero;
        if (texts == null) return;
        // Only its own labels leave (at once, so the next build starts on an empty row); other children stay.
        foreach (var l in texts)
        {
            if (l == null) continue;
            l.transform.SetParent(null, false);
            EngineObject.Destroy(l.sceneObject);
        }
        texts = null;
    }
}
