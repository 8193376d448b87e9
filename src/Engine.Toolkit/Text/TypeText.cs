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

    [NotSaved] UILabel? mLabel;
    string mFull = "";
    int mOffset;
    float mNext;
    bool mActive;

    /// <summary>True while characters are still being typed.</summary>
    public bool isActive => mActive;

    /// <summary>The whole text being typed.</summary>
    public string fullText => mFull;

    /// <summary>Starts typing <paramref name="text"/> from an empty label.</summary>
    public void Play(string? text)
    {
        mLabel = GetComponent<UILabel>();
        mFull = text ?? "";
        mOffset = 0;
        // The first character shows after one character's time, like every later one.
        mNext = 1f / Math.Max(1, charsPerSecond);
        mActive = true;
        if (mLabel != null) mLabel.text = "";
        enabled = true;
    }

    /// <summary>Shows the whole text at once and ends the typing.</summary>
    public void Finish()
    {
        if (!mActive) return;
        mOffset = mFull.Length;
        Show();
        End();
    }

    protected override void OnFrame()
    {
        if (!mActive) return;
        mNext -= ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        float step = 1f / Math.Max(1, charsPerSecond);
        while (mNext <= 0f && mOffset < mFull.Length)
        {
            int markup = MarkupAt(mFull, mOffset);
            mOffset += markup > 0 ? markup : 1;
            if (markup == 0) mNext += step;
        }
        Show();
        if (mOffset >= mFull.Length) End();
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
        if (mLabel != null) mLabel.text = mFull[..mOffset];
    }

    void End()
    {
        mActive = false;
        enabled = false;
        var before = current;
        current = this;
        try { onFinished?.Invoke(); }
        finally { current = before; }
    }
}
