/*
 * Keeps an editable string with a caret and mirrors it into a label and a placeholder. Selection
 * or a left click opens the edit, OnUpdateSelected then turns keys into caret moves, removals and
 * Append calls, and DeactivateInputField closes it and raises onEndEdit. Text changes take two
 * paths: SetText filters and cuts a whole string, for assignments and removals, while Append
 * inserts a single judged character. Both keep the caret within the text, refresh the label and
 * then raise the change event, which SetText can leave out.
 */
namespace Orix.Engine.Canvas;

/// <summary>
/// A one-line (or multi-line) text entry: while selected it takes typed characters at the caret,
/// each passed through the per-character validation callback when one is set, else through the
/// field's own validation for its content type. Backspace and Delete remove, the arrows, Home and
/// End move the caret, Return ends the edit (single line) and Escape ends it too.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler
{
    public enum ContentType { Standard = 0, Autocorrected = 1, IntegerNumber = 2, DecimalNumber = 3, Alphanumeric = 4, Name = 5, EmailAddress = 6, Password = 7, Pin = 8 }

    public enum LineType { SingleLine = 0, MultiLineSubmit = 1, MultiLineNewline = 2 }

    /// <summary>Returns the character to insert, or '\0' to refuse it.</summary>
    public delegate char OnValidateInput(string text, int charIndex, char addedChar);

    [SavedField("m_TextComponent")] Text? _textComponent;
    [SavedField("m_Placeholder")] Graphic? _placeholder;
    [SavedField("m_Text")] string _text = "";
    [SavedField("m_CharacterLimit")] int _characterLimit;
    [SavedField("m_ContentType")] ContentType _contentType = ContentType.Standard;
    /// <summary>
    /// Insertion index from 0 to the text length inclusive; Insert and Remove rely on that range.
    /// </summary>
    int _caret;
    bool _focused;

    public OnValidateInput? onValidateInput { get; set; }

    public UIEvent<string> onValueChanged { get; } = new();

    public UIEvent<string> onEndEdit { get; } = new();

    public Text? textComponent
    {
        get => _textComponent != null ? _textComponent : null;
        set { _textComponent = value; UpdateLabel(); }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder
    {
        get => _placeholder != null ? _placeholder : null;
        set { _placeholder = value; UpdateLabel(); }
    }

    public LineType lineType { get; set; } = LineType.SingleLine;

    public bool multiLine => lineType != LineType.SingleLine;

    public bool readOnly { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            // A negative limit becomes 0, meaning none. A lower limit cuts the present text and
            // notifies: with "abcde", a limit of 3 leaves "abc".
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit) SetText(_text[.._characterLimit], true);
        }
    }

    public ContentType contentType { get => _contentType; set => _contentType = value; }

    public char asteriskChar { get; set; } = '*';

    public bool isFocused => _focused;

    public int caretPosition
    {
        get => _caret;
        // The clamp lets the arrow keys ask for one step past either end without a check of their
        // own.
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>
    /// The text. Setting it keeps the character limit and the content type's rule (assigned text
    /// does not pass through <see cref="onValidateInput"/>, which judges typing).
    /// </summary>
    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>
    /// Filters first and cuts to the limit second, so refused characters do not use up the limit. A
    /// result equal to the present text ends here, with no label update and no event.
    /// </summary>
    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_contentType != ContentType.Standard && _contentType != ContentType.Autocorrected)
        {
            var sb = new System.Text.StringBuilder(value.Length);
            foreach (char c in value)
            {
                // Each character is judged against what has been kept so far, not the raw input.
                // For an integer field "1a-2" becomes "12": the a is no digit, and the minus would
                // land at position 1.
                char v = Validate(sb.ToString(), sb.Length, c);
                if (v != '\0') sb.Append(v);
            }
            value = sb.ToString();
        }
        if (_characterLimit > 0 && value.Length > _characterLimit) value = value[.._characterLimit];
        if (value == _text) return;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        UpdateLabel();
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>
    /// Masks only what the label shows, one mask character per character of text; the stored text
    /// and the events carry the real string.
    /// </summary>
    void UpdateLabel()
    {
        var label = textComponent;
        if (label != null)
            label.text = _contentType is ContentType.Password or ContentType.Pin ? new string(asteriskChar, _text.Length) : _text;
        var ph = placeholder;
        if (ph != null) ph.enabled = _text.Length == 0;
    }

    /// <summary>
    /// The field's own rule for one character at <paramref name="pos"/> of <paramref name="text"/>, by
    /// content type: the character to insert, or '\0' to refuse it.
    /// </summary>
    public virtual char Validate(string text, int pos, char ch)
    {
        switch (_contentType)
        {
            case ContentType.IntegerNumber:
            case ContentType.Pin:
                if (ch is >= '0' and <= '9') return ch;
                // A minus is accepted only at the very front, and only when the text does not
                // already begin with one.
                if (ch == '-' && pos == 0 && _contentType == ContentType.IntegerNumber && !text.StartsWith('-')) return ch;
                return '\0';
            case ContentType.DecimalNumber:
                if (ch is >= '0' and <= '9') return ch;
                if (ch == '-' && pos == 0 && !text.StartsWith('-')) return ch;
                if (ch == '.' && !text.Contains('.')) return ch;
                return '\0';
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch) ? ch : '\0';
            case ContentType.Name:
                if (char.IsLetter(ch))
                {
                    // Case follows the character before: "jOHN sMITH" becomes "John Smith". The
                    // space rule below refuses a leading space and a second one in a row.
                    bool wordStart = pos == 0 || text[pos - 1] == ' ';
                    return wordStart ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch);
                }
                if (ch == ' ' && pos > 0 && text[pos - 1] != ' ') return ch;
                if (ch == '\'' && pos > 0 && !text.Contains('\'')) return ch;
                return '\0';
            case ContentType.EmailAddress:
                // A dot straight after another dot is refused; only the character before the
                // position is looked at, not the one after.
                if (char.IsAsciiLetterOrDigit(ch) || "!#$%&'*+-/=?^_`{|}~.".Contains(ch)) return ch == '.' && pos > 0 && text[pos - 1] == '.' ? '\0' : ch;
                if (ch == '@' && !text.Contains('@')) return ch;
                return '\0';
            default:
                return ch;
        }
    }

    /// <summary>
    /// Puts the caret at the end each time, so a click in a field already being edited moves it
    /// there too.
    /// </summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        _focused = true;
        _caret = _text.Length;
    }

    /// <summary>
    /// The focus check gives one onEndEdit per edit, although Return, deselection and disabling all
    /// come through here. The flag is cleared before the event so that a handler which deselects or
    /// disables the field does not raise it again.
    /// </summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        onEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    /// <summary>
    /// Return and Escape close the edit without deselecting the field, so a click can reopen it
    /// while it is still selected.
    /// </summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) ActivateInputField();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        // Tested before the other keys, so characters arriving in the same frame are not inserted.
        // Escape keeps the text as edited; nothing is rolled back.
        if (Input.GetKeyDown(KeyCode.Escape) || (!multiLine && Input.GetKeyDown(KeyCode.Return)))
        {
            DeactivateInputField();
            eventData.Use();
            return;
        }
        // Caret keys are handled before removals and typing, so characters of the same frame go in
        // at the moved caret.
        if (Input.GetKeyDown(KeyCode.LeftArrow)) caretPosition = _caret - 1;
        if (Input.GetKeyDown(KeyCode.RightArrow)) caretPosition = _caret + 1;
        if (Input.GetKeyDown(KeyCode.Home)) caretPosition = 0;
        if (Input.GetKeyDown(KeyCode.End)) caretPosition = _text.Length;
        if (!readOnly)
        {
            if (Input.GetKeyDown(KeyCode.Backspace) && _caret > 0)
            {
                // Stepping back first makes the caret the index of the character to remove: "abc"
                // with the caret at 3 becomes "ab" with it at 2. SetText then filters the
                // remainder again, so in a name field removing the J of "John" gives "Ohn".
                _caret--;
                SetText(_text.Remove(_caret, 1), true);
            }
            if (Input.GetKeyDown(KeyCode.Delete) && _caret < _text.Length) SetText(_text.Remove(_caret, 1), true);
            if (multiLine && lineType == LineType.MultiLineNewline && Input.GetKeyDown(KeyCode.Return)) Append('\n');
            // Control characters are skipped here because Backspace and Return are handled as keys
            // above.
            foreach (char c in Input.inputString)
                if (!char.IsControl(c)) Append(c);
        }
        eventData.Use();
    }

    /// <summary>Types one character at the caret, as the keyboard would.</summary>
    public void Append(char input)
    {
        if (readOnly || !IsInteractable()) return;
        if (_characterLimit > 0 && _text.Length >= _characterLimit) return;
        // The callback replaces the field's own rule rather than adding to it, and whatever it
        // returns other than '\0' is inserted unchecked. Both get the text before insertion and
        // the caret as the position.
        char c = onValidateInput != null ? onValidateInput(_text, _caret, input) : Validate(_text, _caret, input);
        if (c == '\0') return;
        var next = _text.Insert(_caret, c.ToString());
        _text = next;
        _caret++;
        UpdateLabel();
        onValueChanged.Invoke(_text);
    }
}
