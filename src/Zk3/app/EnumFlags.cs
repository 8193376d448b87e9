/// <summary>Shows an enum field as a set of flags in the editor; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumFlags : Attribute { }
