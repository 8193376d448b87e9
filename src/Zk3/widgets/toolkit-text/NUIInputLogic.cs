using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Sits beside a toolkit input and decides every character it takes: byte and display-width limits,
/// Chinese and white-space filters, then the input's own validation kind.
/// </summary>
public class NUIInputLogic : Behaviour
{
    public int widthLimit;
    public int byteLimit;
    public bool disableCN;
    public bool TrimSpace;
    public UIInput? input;

    protected override void OnStart()
    {
        input = GetComponent<UIInput>();
        if (input != null) input.onValidate = Validate;
    }

    /// <summary>1 per character below 128, 2 for every other (16-bit units).</summary>
    public static int GetInputByteCount(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        int n = 0;
        foreach (char c in text) n += c < 128 ? 1 : 2;
        return n;
    }

    /// <summary>The character that enters the text, or '\0' when refused.</summary>
    public char Validate(string text, int position, char ch)
    {
        text ??= "";
        if (InputFilter.Refuses(text, ch, ByteCount, widthLimit, byteLimit, disableCN, TrimSpace)) return InputFilter.Refused;
        return OValidate(text, position, ch);
    }

    static int ByteCount(string text, char ch) => GetInputByteCount(text) + (ch < 128 ? 1 : 2);

    /// <summary>The input's validation kind; a disabled component lets the character through.</summary>
    public char OValidate(string text, int position, char ch)
    {
        if (input == null || input.validation == UIInput.Validation.None || !enabled) return ch;
        return UIInput.ValidateKind(input.validation, text, position, ch);
    }
}
