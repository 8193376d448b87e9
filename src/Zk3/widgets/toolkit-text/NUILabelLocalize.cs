using System.Globalization;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Builds the text of the label on its object from a main text and argument texts, each a word key
/// or a literal, combined by a style; runs again on the language-change message "OnLocalize".
/// </summary>
public class NUILabelLocalize : Behaviour
{
    public enum Style { None = 0, Format = 1, CustomFormat = 2, Concat = 3, Join = 4 }

    /// <summary>A word key (looked up in the fixed-word table) or, when <see cref="local"/>, a literal text.</summary>
    [Serializable]
    public struct Text
    {
        public string? text;
        public bool local;

        public Text(string? text, bool local) { this.text = text; this.local = local; }

        public readonly string? value => local ? text : L.Get(text);
    }

    [SavedField("mStyle")] protected Style _style = Style.None;
    [SavedField("mText")] protected Text _text;
    [SavedField("mTexts")] protected Text[]? _texts;

    public NUILabelLocalize() => OnMessage("OnLocalize", OnLocalize);

    public Style style
    {
        get => _style;
        set { if (_style != value) { _style = value; OnLocalize(); } }
    }

    protected override void OnAwake()
    {
        if (string.IsNullOrEmpty(_text.text) && GetComponent<UILabel>() is { } l && l != null) _text = new Text(l.text, false);
        OnLocalize();
    }

    public void SetText(string? text, bool isLocal)
    {
        _text = new Text(text, isLocal);
        OnLocalize();
    }

    public void SetText(int index, string? text, bool isLocal)
    {
        if (_texts == null || index < 0 || index >= _texts.Length) return;
        _texts[index] = new Text(text, isLocal);
        OnLocalize();
    }

    /// <summary>Sets the label text again from the words of the current language.</summary>
    public void OnLocalize()
    {
        if (string.IsNullOrEmpty(_text.text)) return;
        var label = GetComponent<UILabel>();
        if (label == null) return;
        if (_style == Style.None || _texts == null || _texts.Length == 0)
        {
            label.text = _text.value ?? "";
            return;
        }
        var main = _text.value;
        string? result;
        switch (_style)
        {
            case Style.Format:
                result = string.Format(CultureInfo.InvariantCulture, main!, Values());
                break;
            case Style.CustomFormat:
                result = OnCustumFormat(main, _texts);
                if (result == null) return;
                break;
            case Style.Concat:
                result = main + string.Concat(Values());
                break;
            case Style.Join:
                result = string.Join(main, Values());
                break;
            default:
                return;
        }
        label.text = result;
    }

    string?[] Values()
    {
        var v = new string?[_texts!.Length];
        for (int i = 0; i < v.Length; i++) v[i] = _texts[i].value;
        return v;
    }

    /// <summary>The text for style <see cref="Style.CustomFormat"/>; null keeps the label's text.</summary>
    protected virtual string? OnCustumFormat(string? main, Text[] texts) => throw new NotImplementedException();
}
