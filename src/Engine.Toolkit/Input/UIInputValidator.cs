namespace Orix.Engine.Toolkit;

/// <summary>Decides one character about to enter an input's text at <paramref name="charIndex"/>: the character to insert, or '\0' to refuse it.</summary>
public delegate char UIInputValidator(string text, int charIndex, char addedChar);
