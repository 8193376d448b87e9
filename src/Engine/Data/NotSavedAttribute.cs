namespace Orix.Engine;

/// <summary>Keeps a public instance field out of templates, data objects and copies.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class NotSavedAttribute : Attribute { }
