/*
 * Translates a key and hands the result to the widget on the same object. OnStart completes the
 * settings, then OnLocalize strips head and tail, looks the words up through L.Get, puts head and
 * tail back and passes the text to the value setter, which picks the target by widget type. The
 * key itself is not overwritten by a translation, so a language change starts from it again.
 */
using System.Text;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Turns one word key (with an optional literal head, tail and separator) into the text of a label,
/// the default text of an input or the sprite name of a sprite; runs again on "OnLocalize".
/// </summary>
public class NUILocalize : Behaviour
{
    [SavedField] public string? key;
    [SavedField] public string? head;
    [SavedField] public string? tail;
    [SavedField] public string? split;
    [SavedField] public bool spPerfect;

    public NUILocalize() => OnMessage("OnLocalize", OnLocalize);

    protected override void OnStart()
    {
        if (string.IsNullOrEmpty(key) && GetComponent<UILabel>() is { } l && l != null) key = l.text;
        // Separators typed as a backslash and a letter become the real control characters; this
        // must come before the first OnLocalize, which searches the key for them.
        if (!string.IsNullOrEmpty(split)) split = split.Replace("\\n", "\n").Replace("\\r", "\r").Replace("\\t", "\t");
        OnLocalize();
    }

    public void OnLocalize()
    {
        if (string.IsNullOrEmpty(key)) return;
        string k = key;
        // Head and tail are cut off so that the table sees the bare word: with head "[" and tail
        // "]" the key "[ok]" looks up "ok". They are added again below, also to a key that did not
        // contain them.
        if (!string.IsNullOrEmpty(head) && k.StartsWith(head, StringComparison.Ordinal)) k = k[head.Length..];
        if (!string.IsNullOrEmpty(tail) && k.EndsWith(tail, StringComparison.Ordinal)) k = k[..^tail.Length];
        string? result;
        if (string.IsNullOrEmpty(split)) result = L.Get(k);
        else
        {
            var sb = new StringBuilder();
            int from = 0;
            for (int at; (at = k.IndexOf(split, from, StringComparison.Ordinal)) >= 0; from = at + split.Length)
            {
                // Looks up the words between separators one by one and keeps the separators: "a+b"
                // split at "+" gives the word for "a", then "+", then the word for "b". The empty
                // part between two adjacent separators is skipped.
                if (at > from) sb.Append(L.Get(k[from..at]));
                sb.Append(split);
            }
            sb.Append(L.Get(k[from..]));
            result = sb.ToString();
        }
        if (!string.IsNullOrEmpty(head)) result = head + result;
        if (!string.IsNullOrEmpty(tail)) result += tail;
        value = result;
    }

    /// <summary>Puts a finished text into the widget of this object.</summary>
    public string? value
    {
        set
        {
            if (string.IsNullOrEmpty(value)) return;
            var w = GetComponent<UIWidget>();
            if (w == null) return;
            if (w is UILabel label)
            {
                var input = GetComponentInParent<UIInput>();
                // When this label is the one an input writes to, the text becomes the input's
                // default instead of being set on the label directly.
                if (input != null && input.label == label) input.defaultText = value;
                else label.text = value;
            }
            else if (w is UISprite sprite)
            {
                var button = GetComponentInParent<UIButton>();
                // A button that targets this object holds its own sprite name, so both are set to
                // keep them in agreement.
                if (button != null && button.tweenTarget == sceneObject) button.normalSprite = value;
                sprite.spriteName = value;
                if (spPerfect) sprite.MakePixelPerfect();
            }
        }
    }
}
