namespace Orix.Engine;

/// <summary>Saves a non-public instance field with templates, data objects and copies.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SavedFieldAttribute : Attribute { }
