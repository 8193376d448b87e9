using System.Text;

namespace Orix.Engine.Toolkit;

/// <summary>
/// A one-line text input shown through a label: selected by a press, it takes the frame's typed
/// text at its caret, checks every character (its own kinds or a replaceable callback), keeps to
/// a character limit, and tells its change and submit lists. Empty and unselected, it shows its
/// default text.
/// </summary>
public class UIInput : Behaviour
{
    public enum Validation { None = 0, Integer = 1, Float = 2, Alphanumeric = 3, Username = 4, Name = 5, Filename = 6 }

    public enum InputType { Standard = 0, AutoCorrect = 1, Password = 2 }

    /// <summary>The input whose change or submit list is running.</summary>
    public static UIInput? current;

    /// <summary>The selected input, if any.</summary>
    public static UIInput? selection;

    public UILabel? label;
    public InputType inputType = InputType.Standard;
    public Validation validation = Validation.None;

    /// <summary>Longest text in characters; 0 for no limit.</summary>
    public int characterLimit;

    public Color activeTextColor = Color.white;

    /// <summary>Replaces the validation kinds when set.</summary>
    public UIInputValidator? onValidate;

    public readonly List<EventDelegate> onChange = new();
    public readonly List<EventDelegate> onSubmit = new();

    [SavedField("mValue")] string _value = "";
    [SavedField("mDefaultText")] string? _defaultText;
    [SavedField("mDefaultColor")] Color _defaultColor = Color.white;
    bool _defaultsTaken;
    int _caret;

    public UIInput()
    {
        OnMessage("OnSelect", a => isSelected = a is true);
        OnMessage("OnKey", a => { if (a is KeyCode k) OnKey(k); });
    }

    public string value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>Shown while the input is empty and not selected; by default the label's first text.</summary>
    public string defaultText
    {
        get { TakeDefaults(); return _defaultText ?? ""; }
        set { TakeDefaults(); _defaultText = value ?? ""; UpdateLabel(); }
    }

    /// <summary>The label's colour while it shows the default text.</summary>
    public Color defaultColor
    {
        get { TakeDefaults(); return _defaultColor; }
        set { TakeDefaults(); _defaultColor = value; UpdateLabel(); }
    }

    public int cursorPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _value.Length);
    }

    public bool isSelected
    {
        get => selection == this;
        set
        {
            if (value == isSelected) return;
            if (value)
            {
                if (selection != null) selection.isSelected = false;
                selection = this;
                UICamera.selectedObject = sceneObject;
                _caret = _value.Length;
            }
            else
            {
                selection = null;
                if (UICamera.selectedObject == sceneObject) UICamera.selectedObject = null;
            }
            UpdateLabel();
        }
    }

    protected override void OnStart()
    {
        TakeDefaults();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        if (selection == this) isSelected = false;
    }

    void TakeDefaults()
    {
        if (_defaultsTaken) return;
        _defaultsTaken = true;
        if (label == null) label = GetComponentInChildren<UILabel>();
        if (label == null) return;
        _defaultText ??= label.text;
        _defaultColor = label.color;
    }

    /// <summary>Sets the text, every character checked as if typed; with <paramref name="notify"/> the change list runs on a change.</summary>
    public void Set(string? text, bool notify = true)
    {
        var sb = new StringBuilder();
        foreach (char c in text ?? "")
        {
            if (characterLimit > 0 && sb.Length >= characterLimit) break;
            char ch = Validate(sb.ToString(), sb.Length, c);
            if (ch != '\0') sb.Append(ch);
        }
        var v = sb.ToString();
        if (v == _value) return;
        _value = v;
        _caret = Math.Min(_caret, _value.Length);
        if (isSelected) _caret = _value.Length;
        UpdateLabel();
        if (notify) Run(onChange);
    }

    /// <summary>Puts typed text in at the caret; control characters, refused characters and those past the limit are dropped.</summary>
    public void Insert(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var before = _value;
        var sb = new StringBuilder(_value);
        foreach (char c in text)
        {
            if (char.IsControl(c)) continue;
            if (characterLimit > 0 && sb.Length >= characterLimit) break;
            char ch = Validate(sb.ToString(), _caret, c);
            if (ch == '\0') continue;
            sb.Insert(_caret, ch);
            _caret++;
        }
        Changed(before, sb.ToString());
    }

    /// <summary>The character that enters the text, or '\0' when refused.</summary>
    public char Validate(string text, int pos, char ch)
    {
        if (onValidate != null) return onValidate(text, pos, ch);
        return validation == Validation.None ? ch : ValidateKind(validation, text, pos, ch);
    }

    /// <summary>The built-in validation kinds.</summary>
    public static char ValidateKind(Validation kind, string text, int pos, char ch)
    {
        text ??= "";
        switch (kind)
        {
            case Validation.None:
                return ch;
            case Validation.Integer:
                if (ch is >= '0' and <= '9') return ch;
                return ch == '-' && pos == 0 && !text.Contains('-') ? ch : '\0';
            case Validation.Float:
                if (ch is >= '0' and <= '9') return ch;
                if (ch == '-') return pos == 0 && !text.Contains('-') ? ch : '\0';
                return ch == '.' && !text.Contains('.') ? ch : '\0';
            case Validation.Alphanumeric:
                return ch is >= '0' and <= '9' or >= 'A' and <= 'Z' or >= 'a' and <= 'z' ? ch : '\0';
            case Validation.Username:
                if (ch is >= 'A' and <= 'Z') return (char)(ch - 'A' + 'a');
                return ch is >= '0' and <= '9' or >= 'a' and <= 'z' ? ch : '\0';
            case Validation.Name:
                return ValidateName(text, pos, ch);
            case Validation.Filename:
                return ch is '\t' or '\n' or '"' or '*' or '/' or ':' or ';' or '<' or '>' or '\\' or '^' or '`' or '|' ? '\0' : ch;
            default:
                return '\0';
        }
    }

    static char ValidateName(string text, int pos, char ch)
    {
        char prev = text.Length > 0 ? text[Math.Clamp(pos, 0, text.Length - 1)] : ' ';
        char next = text.Length > 0 ? text[Math.Clamp(pos + 1, 0, text.Length - 1)] : '\n';
        if (ch is >= 'a' and <= 'z') return prev == ' ' ? (char)(ch - 'a' + 'A') : ch;
        if (ch is >= 'A' and <= 'Z') return prev != ' ' && prev != '\'' ? (char)(ch - 'A' + 'a') : ch;
        if (ch == '\'') return prev != ' ' && prev != '\'' && next != '\'' && !text.Contains('\'') ? ch : '\0';
        if (ch == ' ') return prev != ' ' && prev != '\'' && next != ' ' && next != '\'' ? ch : '\0';
        return '\0';
    }

    protected override void OnFrame()
    {
        if (!isSelected) return;
        var typed = Input.inputString;
        if (!string.IsNullOrEmpty(typed)) Insert(typed);
    }

    void OnKey(KeyCode key)
    {
        if (!isSelected) return;
        switch (key)
        {
            case KeyCode.Backspace:
                if (_caret > 0) { _caret--; Changed(_value, _value.Remove(_caret, 1)); }
                break;
            case KeyCode.Delete:
                if (_caret < _value.Length) Changed(_value, _value.Remove(_caret, 1));
                break;
            case KeyCode.LeftArrow: cursorPosition = _caret - 1; break;
            case KeyCode.RightArrow: cursorPosition = _caret + 1; break;
            case KeyCode.Return: Submit(); break;
            case KeyCode.Escape: isSelected = false; break;
        }
    }

    /// <summary>Runs the submit list with this input as the current one.</summary>
    public void Submit() => Run(onSubmit);

    void Changed(string before, string after)
    {
        if (before == after) return;
        _value = after;
        _caret = Math.Clamp(_caret, 0, _value.Length);
        UpdateLabel();
        Run(onChange);
    }

    void Run(List<EventDelegate> list)
    {
        var before = current;
        current = this;
        try { EventDelegate.Execute(list); }
        finally { current = before; }
    }

    /// <summary>The label shows the value (starred for passwords) while there is one or the input is selected, else the default text.</summary>
    public void UpdateLabel()
    {
        TakeDefaults();
        if (label == null) return;
        if (_value.Length > 0 || isSelected)
        {
            // Typed brackets are text, not colour markup.
            label.supportEncoding = false;
            label.text = inputType == InputType.Password ? new string('*', _value.Length) : _value;
            label.color = activeTextColor;
        }
        else
        {
            label.supportEncoding = true;
            label.text = _defaultText ?? "";
            label.color = _defaultColor;
        }
    }
}
