namespace Orix.Engine;

/// <summary>
/// Saves a non-public instance field with templates, data objects and copies. Files store the field
/// under <see cref="Name"/> when one is given, so a field can be renamed in code and still read what
/// was saved under its old name.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SavedFieldAttribute : Attribute
{
    public SavedFieldAttribute() { }

    /// <param name="name">The name files store the field under.</param>
    public SavedFieldAttribute(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>The name files store the field under; null: the field's own name.</summary>
    public string? Name { get; }
}
