namespace Orix.Engine;

/// <summary>
/// A copy keeps this field pointing at the original's object even when that object lies inside
/// the copied tree (a component that must remember which template it came from).
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class KeepReferenceAttribute : Attribute { }
