using System.Text;
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>
/// Filters the characters typed into the input field on its object (byte and width limits, CJK
/// ideographs, whitespace) before the field's own validation.
/// </summary>
public class UIInputLogic : Behaviour
{
    /// <summary>Most width of the text, wide characters counting 2; 0 or less: no limit.</summary>
    [SavedField] public int widthLimit;

    /// <summary>Most UTF-8 bytes of the text; 0 or less: no limit.</summary>
    [SavedField] public int byteLimit;

    [SavedField] public bool disableCN;
    [SavedField] public bool trimSpace;

    InputField? _input;
    InputField.OnValidateInput? _inputValidate;

    protected override void OnStart()
    {
        _input = sceneObject.GetComponent<InputField>();
        if (_input == null) return;
        _inputValidate = _input.Validate;
        _input.onValidateInput = Validate;
    }

    /// <summary>The character to insert into <paramref name="text"/>, or '\0' to refuse it.</summary>
    public char Validate(string text, int position, char ch)
    {
        text ??= "";
        if (InputFilter.Refuses(text, ch, Utf8Bytes, widthLimit, byteLimit, disableCN, trimSpace)) return InputFilter.Refused;
        return _inputValidate != null ? _inputValidate(text, position, ch) : ch;
    }

    static int Utf8Bytes(string text, char ch) => Encoding.UTF8.GetByteCount(text) + Encoding.UTF8.GetByteCount(stackalloc char[] { ch });
}
