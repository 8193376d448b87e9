/// <summary>
/// Marks a partial widget class as a face over a core it holds in <paramref name="field"/>: the build
/// writes one public property per name in <paramref name="members"/>, forwarding to that core member
/// (read-only where the core's member is), and the nested types of <paramref name="types"/>, where
/// <c>$1</c>, <c>$2</c>… stand for the words of <paramref name="names"/>. Twins on different bases thus
/// share one list instead of two copies.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
internal sealed class CoreFaceAttribute(Type core, string field, string members, string types = "", string names = "") : Attribute
{
    public Type core { get; } = core;
    public string field { get; } = field;
    public string members { get; } = members;
    public string types { get; } = types;
    public string names { get; } = names;
}
