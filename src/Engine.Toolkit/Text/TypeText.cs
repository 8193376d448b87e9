namespace Orix.Engine.Toolkit;

/// <summary>
/// Types a text into the label on its object a few characters at a time. Markup such as "[ff0000]" or
/// "[-]" is taken in one step, so a half-typed colour never shows as raw text.
/// </summary>
public sealed class TypeText : Behaviour
{
    /// <summary>The typewriter whose finish callback is running.</summary>
    public static TypeText? current;

    public int charsPerSecond = 20;
    public bool ignoreTimeScale = true;
    public Action? onFinished;

    [NotSaved] UILabel? _label;
    string _full = "";
    int _offset;
    float _next;
    bool _active;

    /// <summary>True while characters are still being typed.</summary>
    public bool isActive => _active;

    /// <summary>The whole text being typed.</summary>
    public string fullText => _full;

    /// <summary>Starts typing <paramref name="text"/> from an empty label.</summary>
    public void Play(string? text)
    {
        _label = GetComponent<UILabel>();
        _full = text ?? "";
        _offset = 0;
        // The first character shows after one character's time, like every later one.
        _next = 1f / Math.Max(1, charsPerSecond);
        _active = true;
        if (_label != null) _label.text = "";
        enabled = true;
    }

    /// <summary>Shows the whole text at once and ends the typing.</summary>
    public void Finish()
    {
        if (!_active) return;
        _offset = _full.Length;
        Show();
        End();
    }

    protected override void OnFrame()
    {
        if (!_active) return;
        _next -= ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        float step = 1f / Math.Max(1, charsPerSecond);
        while (_next <= 0f && _offset < _full.Length)
        {
            int markup = MarkupAt(_full, _offset);
            _offset += markup > 0 ? markup : 1;
            if (markup == 0) _next += step;
        }
        Show();
        if (_offset >= _full.Length) End();
    }

    /// <summary>Length of "[-]" or "[rrggbb]" at i, else 0.</summary>
    static int MarkupAt(string s, int i)
    {
        if (s[i] != '[') return 0;
        if (i + 2 < s.Length && s[i + 1] == '-' && s[i + 2] == ']') return 3;
        if (i + 7 < s.Length && s[i + 7] == ']' && int.TryParse(s.AsSpan(i + 1, 6), System.Globalization.NumberStyles.HexNumber, null, out _)) return 8;
        return 0;
    }

    void Show()
    {
        if (_label != null) _label.text = _full[.._offset];
    }

    void End()
    {
        _active = false;
        enabled = false;
        var before = current;
        current = this;
        try { onFinished?.Invoke(); }
        finally { current = before; }
    }
}
